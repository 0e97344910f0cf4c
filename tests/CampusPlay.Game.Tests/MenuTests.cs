/*
 * Drives the start menu and the main menu by simulated taps, back keys and waits, then checks
 * scene, popups, stored settings and opened links. A test builds a GameRun on one scene and steps
 * it before its first tap. The run's Game.ForUI flag is the thread through many of them: it is
 * true while a popup or a scene change holds touches back, and must fall again afterwards. What a
 * player decided lives under two settings keys, "Privacy" for a notice that was closed and
 * "ConsentSet" for an answer given. Tests about a later visit fill a settings store first, or hand
 * one store to several runs.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The start menu, the main menu, the first-run path through them, and the store links.</summary>
public sealed class MenuTests
{
    [Fact]
    public void A_first_run_child_reaches_the_outdoor_campus_by_tapping_play_twice_and_answers_nothing()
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
        // One notice for grown-ups, beside Play rather than over it.
        Assert.True(g.Find("PopupCanvas/Notice").ActiveSelf);
        Assert.False(MainMenu.ExitIsOk);

        g.Tap("MenuCanvas/PlayButton");
        Assert.True(g.Played(GameClips.PlayBtnClickSound));
        Assert.False(g.Get<Button>("MenuCanvas/PlayButton").Interactable);
        g.WaitForScene(SceneNames.LoadingScene, 0.45f);
        g.WaitForScene(SceneNames.Outdoor, 4.2f);
        // HasKey is what tells "never asked" from "declined", because a decline is stored as 0
        // under the same key.
        Assert.False(g.Settings.HasKey("ConsentSet"));
        Assert.Equal(0, g.Settings.GetInt("Privacy"));

        // The entrance splash holds world touches for 1.533 seconds.
        g.Step();
        Assert.True(g.Game.ForUI);
        // These two waits bracket the splash: 1.5 seconds falls short of 1.533 and the touches are
        // still held, while 1.55 is past it. If the splash changes length, both numbers have to
        // move with it.
        g.Wait(1.5f);
        Assert.True(g.Game.ForUI);
        g.Wait(0.05f);
        Assert.False(g.Game.ForUI);
        Assert.False(g.Find("Main Camera/SplashAnim").ActiveSelf);
        Assert.Empty(g.Device.OpenedLinks);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Start_menu_play_rises_into_place_and_then_breathes()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        var play = g.Find("StartCanvas/PlayBtn").Transform;
        g.Wait(1.05f);
        // The comparison is exact, so the rise must end on the resting position itself and not
        // merely close to it.
        Assert.Equal(_1MainMenu.PlayRestPosition, play.LocalPosition);
        // A new minimum resets afterSmallest to 0, so that variable ends as the largest scale seen
        // since the lowest point. With scales 1, 0.8, 0.61, 0.7, 0.97 the result is 0.61 and 0.97;
        // the 1 at the start does not count as growing back. A button that only shrank would leave
        // afterSmallest near 0 and fail.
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
        // With the privacy popup up, the back key must not stack the exit question on top of it.
        // The same key is pressed again below once that popup is gone, and then it does ask.
        g.Back().Step();
        Assert.False(exit.ActiveSelf);
        g.Tap("PopupCanvas/PrivacyPopup/Card/PolicyOkBtn");

        g.Back().Step();
        Assert.True(exit.ActiveSelf);
        g.Tap("PopupCanvas/ExitPopup/Card/NoBtn");
        Assert.False(exit.ActiveSelf);
        Assert.False(g.Game.ForUI);
        // Play is tapped last to show that answering No gives back a working menu, not just a
        // hidden popup.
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
    public void Every_link_waits_for_the_grown_ups_gate_and_uses_the_right_identifier()
    {
        // The run gets an id of its own so the two rate buttons can be told apart: the start
        // menu's link carries BuildSettings.ApplicationId, the main menu's carries this running
        // id.
        using var g = new GameRun(SceneNames.StartMenu, appId: "org.example.running");
        g.Step();
        g.Tap("StartCanvas/RateNow");
        Assert.NotNull(GrownUpGate.Open);
        Assert.Empty(g.Device.OpenedLinks);
        g.PassGate();
        Assert.False(g.Game.ForUI);

        g.Tap("StartCanvas/PolicyBtn");
        g.Tap("PopupCanvas/PrivacyPopup/Card/PolicyLink");
        // Cancelling the gate opens nothing, which is why five link taps leave only four entries
        // in the list at the end. ForUI stays true here because the popup beneath the gate still
        // holds it, whereas the rate link above had no popup under it and ended with false.
        g.Tap("GrownUpGate/Card/Cancel");
        Assert.Null(GrownUpGate.Open);
        Assert.True(g.Game.ForUI, "the privacy popup is still up");
        g.Tap("PopupCanvas/PrivacyPopup/Card/WebsiteLink").PassGate();
        g.Tap("PopupCanvas/PrivacyPopup/Card/PolicyLink").PassGate();

        // The scene is changed inside the same run, so OpenedLinks keeps growing and the final
        // list checks the order across both menus.
        g.World.LoadSceneNow(SceneNames.MainMenu);
        g.Step();
        g.Tap("MenuCanvas/RateButton").PassGate();
        Assert.Equal(
        [
            "market://details?id=" + BuildSettings.ApplicationId,
            BuildSettings.WebsiteUrl,
            BuildSettings.PrivacyPolicyUrl,
            "market://details?id=org.example.running",
        ], g.Device.OpenedLinks);
    }

    [Theory]
    [InlineData("Accept", 1)]
    [InlineData("Decline", 0)]
    public void A_consent_answer_is_recorded_only_past_the_gate(string button, int recorded)
    {
        using var g = new GameRun(SceneNames.MainMenu);
        g.Step();
        var answer = $"PopupCanvas/Notice/Card/{button}";
        g.Tap(answer);
        // Adding one and wrapping at ten gives a key that differs from the answer's first digit,
        // so 4 becomes 5 and 9 becomes 0. Pressing it for the full digit count therefore fails
        // whatever the other digits are.
        var wrong = (GrownUpGate.Open!.answer[0] + 1) % 10;
        for (var i = 0; i < GrownUpGate.DigitCount; i++) g.Tap($"GrownUpGate/Card/Keys/Key{wrong}");
        // The second way to fail: the gate is called up again and cancelled. Only after both
        // attempts is the store checked for having no answer and the notice for still being up.
        g.Tap(answer).Tap("GrownUpGate/Card/Cancel");
        Assert.False(g.Settings.HasKey("ConsentSet"));
        Assert.True(g.Find("PopupCanvas/Notice").ActiveSelf);

        g.Tap(answer).PassGate();
        Assert.Equal(recorded, g.Settings.GetInt("ConsentSet"));
        // "Privacy" becomes 1 for a decline as well as for an accept, since it records that the
        // notice is done with and not what was answered.
        Assert.Equal(1, g.Settings.GetInt("Privacy"));
        Assert.False(g.Find("PopupCanvas/Notice").ActiveSelf);
        Assert.True(MainMenu.ExitIsOk);
        Assert.Empty(g.Device.OpenedLinks);
    }

    /// <summary>
    /// The values stand for a player never asked (null), one who declined (0) and one who accepted
    /// (1).
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void A_main_menu_visit_keeps_the_players_consent_answer(int? before)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("Privacy", 1);
        // The key is written only when there is a value, so the null case really has no key
        // instead of a stored 0.
        if (before is { } b) settings.SetInt("ConsentSet", b);
        using var g = new GameRun(SceneNames.MainMenu, settings);
        g.Step();
        Assert.Equal(before != null, settings.HasKey("ConsentSet"));
        if (before is { } kept) Assert.Equal(kept, settings.GetInt("ConsentSet"));
        // Only a player never asked is still asked, from the corner: the notice was closed once already.
        Assert.False(g.Find("PopupCanvas/Notice").ActiveSelf);
        Assert.Equal(before == null, g.Find("MenuCanvas/GrownUpsButton").ActiveSelf);
    }

    [Fact]
    public void The_main_menu_opens_free_to_tap_whatever_the_scene_before_left_up()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        g.Tap("StartCanvas/ExitBtn");
        Assert.True(g.Game.ForUI);
        // The exit popup is left open on purpose, so ForUI is still true when the scene changes.
        // The main menu has to clear it itself, or a child would arrive at buttons that ignore
        // taps.
        g.World.LoadSceneNow(SceneNames.MainMenu);
        g.Step();
        Assert.False(g.Game.ForUI);
    }

    [Fact]
    public void Once_a_child_closed_the_notice_it_waits_behind_a_corner_button_until_a_grown_up_answers()
    {
        var settings = SettingsStore.InMemory();
        const string Notice = "PopupCanvas/Notice";
        const string Corner = "MenuCanvas/GrownUpsButton";
        // The block ends this run before the next one starts on the same store, so whatever the
        // second visit knows must have come through the settings.
        using (var first = new GameRun(SceneNames.MainMenu, settings))
        {
            first.Step();
            Assert.True(first.Find(Notice).ActiveSelf);
            Assert.False(first.Find(Corner).ActiveSelf);
            first.Tap($"{Notice}/Card/Close").Step();
            Assert.False(first.Find(Notice).ActiveSelf);
            Assert.True(first.Find(Corner).ActiveSelf);
            Assert.True(MainMenu.ExitIsOk);
        }
        using (var second = new GameRun(SceneNames.MainMenu, settings))
        {
            second.Step();
            Assert.False(second.Find(Notice).ActiveSelf);
            Assert.True(second.Find(Corner).ActiveSelf);
            Assert.True(MainMenu.ExitIsOk);

            second.Tap(Corner).Step();
            Assert.True(second.Find(Notice).ActiveSelf);
            Assert.False(second.Find(Corner).ActiveSelf);
            // The back key must do the same as the notice's cross: put it away unanswered and
            // bring the corner button back.
            second.Back().Step();
            Assert.False(second.Find(Notice).ActiveSelf);
            Assert.True(second.Find(Corner).ActiveSelf);

            // An answer, even a decline, ends the asking: neither the notice nor the corner button
            // remains, and the third run shows that this lasts into a later visit.
            second.Tap(Corner).Tap($"{Notice}/Card/Decline").PassGate().Step();
            Assert.False(second.Find(Notice).ActiveSelf);
            Assert.False(second.Find(Corner).ActiveSelf);
        }
        using var third = new GameRun(SceneNames.MainMenu, settings);
        third.Step();
        Assert.False(third.Find(Notice).ActiveSelf);
        Assert.False(third.Find(Corner).ActiveSelf);
        Assert.True(MainMenu.ExitIsOk);
    }

    [Fact]
    public void The_settings_open_above_the_notice_and_their_own_cross_closes_them()
    {
        using var g = new GameRun(SceneNames.MainMenu);
        g.Step();
        Assert.True(g.Find("PopupCanvas/Notice").ActiveSelf);
        g.Tap("SettingsCanvas/SettingButton");
        Assert.True(g.Find("SettingsCanvas/SettingPanel").ActiveSelf);
        // Where the settings' cross is drawn, the notice's card lies too: the tap must reach the cross.
        g.Tap("SettingsCanvas/SettingPanel/Board/CloseButton");
        Assert.False(g.Find("SettingsCanvas/SettingPanel").ActiveSelf);
        Assert.True(g.Find("PopupCanvas/Notice").ActiveSelf);
        // The notice is still up at this point, yet ForUI is false: it leaves the menu free to
        // tap, unlike the settings panel or the exit popup.
        Assert.False(g.Game.ForUI);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_corner_button_for_grown_ups_stays_clear_of_the_other_buttons_and_the_banner(int width, int height)
    {
        var settings = SettingsStore.InMemory();
        // A closed notice without a stored answer is the state in which the corner button is
        // shown.
        settings.SetInt("Privacy", 1);
        using var g = new GameRun(SceneNames.MainMenu, settings);
        // The size is set before the step, so the rectangles read afterwards belong to this
        // screen.
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        g.Step();
        var corner = g.Get<UiRect>("MenuCanvas/GrownUpsButton").ScreenRect;
        Assert.True(g.Find("MenuCanvas/GrownUpsButton").ActiveInHierarchy);
        Assert.True(corner.X >= 0 && corner.Y >= 0 && corner.X + corner.Width <= width && corner.Y + corner.Height <= height,
            $"the button {corner} is cut off at {width}x{height}");
        foreach (var other in new[]
                 {
                     "MenuCanvas/PlayButton", "MenuCanvas/RateButton", "MenuCanvas/PrivacyButton",
                     "SettingsCanvas/SettingButton", "HouseAds/Banner",
                 })
        {
            var r = g.Get<UiRect>(other).ScreenRect;
            // The comparisons are strict, so buttons that only touch do not count as overlapping.
            // If the corner button spans x from 0 to 100 and another begins at 100, then 100 < 100
            // is false and the pair passes.
            var overlaps = r.X < corner.X + corner.Width && corner.X < r.X + r.Width && r.Y < corner.Y + corner.Height &&
                           corner.Y < r.Y + r.Height;
            Assert.False(overlaps, $"the corner button {corner} overlaps {other} {r} at {width}x{height}");
        }
    }
}
