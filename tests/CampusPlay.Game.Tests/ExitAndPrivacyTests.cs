/*
 * Starts the menus headless and checks which layer the back key acts on: a grown-ups' gate, a
 * card, or the question about leaving. The settings written before the scene loads decide what is
 * open at the start, since an unset "Privacy" key brings up the notice. HoldBack keeps the key
 * down over several frames to show that one press closes one layer, while Back followed by Step is
 * a quick press. Outcomes are read from the objects' ActiveSelf, the settings and
 * World.QuitRequested.
 */
namespace CampusPlay.Game.Tests;

/// <summary>The main menu's back key, exit question and privacy notice.</summary>
public sealed class ExitAndPrivacyTests
{
    private const string Question = "ExitCanvas/ExitPopBg";

    /// <summary>The main menu of a player who has answered the consent question.</summary>
    private static GameRun Menu(bool privacyRead)
    {
        var settings = Engine.SettingsStore.InMemory();
        settings.SetInt("ConsentSet", 1);
        if (privacyRead) settings.SetInt("Privacy", 1);
        var g = new GameRun(SceneNames.MainMenu, settings);
        // The first frame runs here, so a test finds the menu with its notice already up or left
        // closed.
        g.Step();
        return g;
    }

    [Fact]
    public void The_back_key_closes_the_unread_notice_and_asks_to_leave_only_at_the_next_press()
    {
        using var g = Menu(privacyRead: false);
        Assert.True(g.Find("PopupCanvas/Notice").ActiveSelf);
        // Held for three frames, the key must not go on from closing the notice to raising the
        // question.
        HoldBack(g);
        Assert.False(g.Find("PopupCanvas/Notice").ActiveSelf);
        Assert.False(g.Find(Question).ActiveSelf);
        // Closing the notice with the back key counts as having read it, so the key is stored as
        // 1.
        Assert.Equal(1, g.Settings.GetInt("Privacy"));

        g.Back().Step();
        Assert.True(g.Find(Question).ActiveSelf);
        Assert.True(g.Find("ExitCanvas/BlackTexture").ActiveSelf);
        Assert.False(g.Find("MenuCanvas/PlayButton").ActiveSelf);
        Assert.False(g.Find("MenuCanvas/RateButton").ActiveSelf);
    }

    [Fact]
    public void No_gives_back_a_usable_menu_and_yes_closes_the_game()
    {
        using var g = Menu(privacyRead: true);
        g.Back().Step();
        g.Tap($"{Question}/Card/NoButton");
        Assert.True(g.Played(GameClips.NormalBtnSound));
        Assert.False(g.Find(Question).ActiveSelf);
        Assert.False(g.Find("ExitCanvas/BlackTexture").ActiveSelf);
        Assert.True(g.Find("MenuCanvas/PlayButton").ActiveSelf);

        // Asking a second time shows that No left the menu able to raise the question again.
        g.Back().Step();
        g.Tap($"{Question}/Card/YesButton");
        Assert.True(g.World.QuitRequested);
    }

    [Fact]
    public void No_with_the_key_still_held_asks_again_on_the_next_frame()
    {
        using var g = Menu(privacyRead: true);
        // Pressed without a release, unlike Back, so the key is still down when No is clicked.
        g.World.Input.KeyDown(Engine.Key.Escape);
        g.Step();
        Assert.True(g.Find(Question).ActiveSelf);
        // Clicked directly and not by touch, so the closed state can be checked before another
        // frame raises the question again.
        g.Get<Engine.Button>($"{Question}/Card/NoButton").Click();
        Assert.False(g.Find(Question).ActiveSelf);
        g.Step();
        Assert.True(g.Find(Question).ActiveSelf);
    }

    [Fact]
    public void The_back_key_asks_nothing_while_the_settings_are_up()
    {
        using var g = Menu(privacyRead: true);
        g.Tap("SettingsCanvas/SettingButton");
        HoldBack(g);
        Assert.False(g.Find(Question).ActiveSelf);
        Assert.True(g.Find("SettingsCanvas/SettingPanel").ActiveSelf);
    }

    /// <summary>The back key held down over a few frames, then let go.</summary>
    private static void HoldBack(GameRun g)
    {
        // Three frames down would expose a key that acts again on each frame, and the two after
        // the release leave room for any late reaction.
        g.World.Input.KeyDown(Engine.Key.Escape);
        g.Step(3);
        g.World.Input.KeyUp(Engine.Key.Escape);
        g.Step(2);
    }

    [Fact]
    public void Over_the_notice_the_back_key_closes_the_top_card_only()
    {
        using var g = Menu(privacyRead: true);
        // The notice has been read already, so it has to be opened by hand, and its details are
        // then stacked on top.
        g.Tap("MenuCanvas/PrivacyButton");
        g.Tap("PopupCanvas/Notice/Card/More");
        Assert.True(g.Find("PopupCanvas/ConsentDetails").ActiveSelf);

        HoldBack(g);
        Assert.False(g.Find("PopupCanvas/ConsentDetails").ActiveSelf);
        Assert.True(g.Find("PopupCanvas/Notice").ActiveSelf);
        HoldBack(g);
        Assert.False(g.Find("PopupCanvas/Notice").ActiveSelf);
        Assert.False(g.Find(Question).ActiveSelf);
    }

    /// <summary>
    /// Each row gives the scene, the element whose tap raises the gate, and the card lying under
    /// the gate, or null where the menu itself is under it.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MainMenu, "MenuCanvas/RateButton", null)]
    [InlineData(SceneNames.MainMenu, "PopupCanvas/Notice/Card/Accept", "PopupCanvas/Notice")]
    [InlineData(SceneNames.StartMenu, "StartCanvas/RateNow", null)]
    [InlineData(SceneNames.StartMenu, "PopupCanvas/PrivacyPopup/Card/WebsiteLink", "PopupCanvas/PrivacyPopup")]
    public void The_back_key_closes_an_open_grown_ups_gate_and_nothing_under_it(string scene, string asks, string? under)
    {
        // "ConsentSet" is left out on purpose: the check near the end relies on its absence to
        // show that closing the gate did not accept anything.
        var settings = Engine.SettingsStore.InMemory();
        settings.SetInt("Privacy", 1);
        using var g = new GameRun(scene, settings);
        g.Step();
        // The tapped element sits on a card in these two cases, so the card must be opened first.
        if (under == "PopupCanvas/Notice") g.Tap("MenuCanvas/GrownUpsButton");
        if (under == "PopupCanvas/PrivacyPopup") g.Tap("StartCanvas/PolicyBtn");
        g.Tap(asks);
        Assert.NotNull(GrownUpGate.Open);

        HoldBack(g);
        Assert.Null(GrownUpGate.Open);
        // The two scenes have different exit popups, so TryFind is used and a popup the scene
        // lacks counts as not shown.
        Assert.False(g.Host.TryFind(Question)?.ActiveSelf ?? false);
        Assert.False(g.Host.TryFind("PopupCanvas/ExitPopup")?.ActiveSelf ?? false);
        if (under != null) Assert.True(g.Find(under).ActiveSelf);
        Assert.Empty(g.Device.OpenedLinks);
        Assert.False(g.Settings.HasKey("ConsentSet"));
        Assert.False(g.World.QuitRequested);
    }
}
