using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The start menu, the main menu, the first-run path through them, and the store links.</summary>
public sealed class MenuTests
{
    [Fact]
    public void A_first_run_goes_from_the_start_menu_to_the_outdoor_campus()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        Assert.False(g.Game.ForUI);

        g.Tap("StartCanvas/PlayBtn");
        Assert.True(g.Played(GameClips.LetsPlay));
        Assert.True(g.Game.ForUI);
        g.Tap("StartCanvas/PolicyBtn"); // held back while Play is on its way
        Assert.False(g.Find("PopupCanvas/PrivacyPopup").ActiveSelf);

        g.WaitForScene(SceneNames.Loading, 1.1f);
        Assert.False(g.Game.ForUI);
        g.WaitForScene(SceneNames.MainMenu, 5.2f);
        g.Step();
        Assert.True(g.Find("PopupCanvas/PrivacyBox").ActiveSelf);
        Assert.False(MainMenu.ExitIsOk);

        g.Tap("PopupCanvas/ConsentPanel/Card/Accept");
        g.Tap("PopupCanvas/PrivacyBox/Card/OkButton");
        Assert.False(g.Find("PopupCanvas/PrivacyBox").ActiveSelf);
        Assert.Equal(1, g.Settings.GetInt("Privacy"));
        Assert.True(MainMenu.ExitIsOk);

        g.Tap("MenuCanvas/PlayButton");
        Assert.True(g.Played(GameClips.PlayBtnClickSound));
        Assert.False(g.Get<Button>("MenuCanvas/PlayButton").Interactable);
        g.WaitForScene(SceneNames.LoadingScene, 0.45f);
        g.WaitForScene(SceneNames.Outdoor, 4.2f);

        // The entrance splash holds world touches for 1.533 seconds.
        g.Step();
        Assert.True(g.Game.ForUI);
        g.Wait(1.5f);
        Assert.True(g.Game.ForUI);
        g.Wait(0.05f);
        Assert.False(g.Game.ForUI);
        Assert.False(g.Find("Main Camera/SplashAnim").ActiveSelf);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Start_menu_play_rises_into_place_and_then_breathes()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        var play = g.Find("StartCanvas/PlayBtn").Transform;
        g.Wait(1.05f);
        Assert.Equal(_1MainMenu.PlayRestPosition, play.LocalPosition);
        var smallest = 1f;
        var afterSmallest = 0f;
        for (var i = 0; i < 100; i++)
        {
            g.Step();
            var x = play.LocalScale.X;
            if (x < smallest) (smallest, afterSmallest) = (x, 0f);
            else afterSmallest = MathF.Max(afterSmallest, x);
        }
        Assert.InRange(smallest, 0.6f, 0.62f);
        Assert.True(afterSmallest > 0.95f, $"grew back only to {afterSmallest}");
    }

    [Fact]
    public void Start_menu_back_key_asks_to_leave_unless_another_layer_is_up()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        var exit = g.Find("PopupCanvas/ExitPopup");

        g.Tap("StartCanvas/PolicyBtn");
        Assert.True(g.Find("PopupCanvas/PrivacyPopup").ActiveSelf);
        g.Back().Step();
        Assert.False(exit.ActiveSelf);
        g.Tap("PopupCanvas/PrivacyPopup/Card/PolicyOkBtn");

        g.Back().Step();
        Assert.True(exit.ActiveSelf);
        g.Tap("PopupCanvas/ExitPopup/Card/NoBtn");
        Assert.False(exit.ActiveSelf);
        Assert.False(g.Game.ForUI);
        g.Tap("StartCanvas/PlayBtn");
        g.WaitForScene(SceneNames.Loading, 1.1f);
    }

    [Fact]
    public void Start_menu_yes_leaves_the_game()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        g.Tap("StartCanvas/ExitBtn");
        g.Tap("PopupCanvas/ExitPopup/Card/YesBtn");
        Assert.True(g.World.QuitRequested);
    }

    [Fact]
    public void The_start_menu_links_with_its_own_identifier_the_main_menu_with_the_running_one()
    {
        using var g = new GameRun(SceneNames.StartMenu, appId: "org.example.running");
        g.Step();
        g.Tap("StartCanvas/RateNow");
        g.Tap("StartCanvas/PolicyBtn");
        g.Tap("PopupCanvas/PrivacyPopup/Card/PolicyLink");
        g.Tap("PopupCanvas/PrivacyPopup/Card/WebsiteLink");
        g.World.LoadSceneNow(SceneNames.MainMenu);
        g.Step();
        g.Tap("PopupCanvas/ConsentPanel/Card/Decline");
        g.Tap("PopupCanvas/PrivacyBox/Card/OkButton");
        g.Tap("MenuCanvas/RateButton");
        Assert.Equal(
        [
            "market://details?id=" + BuildSettings.ApplicationId,
            BuildSettings.PrivacyPolicyUrl,
            BuildSettings.WebsiteUrl,
            "market://details?id=org.example.running",
        ], g.Device.OpenedLinks);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void A_main_menu_visit_keeps_the_players_consent_answer(int? before)
    {
        var settings = SettingsStore.InMemory();
        if (before is { } b) settings.SetInt("ConsentSet", b);
        using var g = new GameRun(SceneNames.MainMenu, settings);
        g.Step();
        Assert.Equal(before != null, settings.HasKey("ConsentSet"));
        if (before is { } kept) Assert.Equal(kept, settings.GetInt("ConsentSet"));
        // Only a player never asked sees the question.
        Assert.Equal(before == null, g.Find("PopupCanvas/ConsentPanel").ActiveSelf);
    }

    [Fact]
    public void The_privacy_box_comes_back_only_until_it_is_read()
    {
        var settings = SettingsStore.InMemory();
        using (var first = new GameRun(SceneNames.MainMenu, settings))
        {
            first.Step();
            Assert.True(first.Find("PopupCanvas/PrivacyBox").ActiveSelf);
            first.Tap("PopupCanvas/ConsentPanel/Card/Accept");
            first.Tap("PopupCanvas/PrivacyBox/Card/OkButton");
        }
        using var again = new GameRun(SceneNames.MainMenu, settings);
        again.Step();
        Assert.False(again.Find("PopupCanvas/PrivacyBox").ActiveSelf);
        Assert.True(MainMenu.ExitIsOk);
    }
}
