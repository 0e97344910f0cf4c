/*
 * Works the main menu through its back key, buttons and popups, and tells from the active flags
 * whether the exit question, the dark backdrop or the menu buttons are showing. Tests start from
 * `Menu`, which decides beforehand what the player has already answered. They then press the key
 * and step a frame, because the menu responds to the key when the frame runs.
 */
namespace CampusPlay.Game.Tests;

/// <summary>The main menu's back key, exit question and privacy notice.</summary>
public sealed class ExitAndPrivacyTests
{
    private const string Question = "PopupCanvas/ExitPopBg";

    /// <summary>The main menu of a player who has answered the consent question.</summary>
    private static GameRun Menu(bool privacyRead)
    {
        // Filled in before the game is created, since the `GameRun` constructor loads the scene
        // straight away.
        var settings = Engine.SettingsStore.InMemory();
        settings.SetInt("ConsentSet", 1);
        if (privacyRead) settings.SetInt("Privacy", 1);
        var g = new GameRun(SceneNames.MainMenu, settings);
        g.Step();
        return g;
    }

    [Fact]
    public void The_back_key_asks_nothing_until_the_privacy_notice_is_read()
    {
        using var g = Menu(privacyRead: false);
        g.Back().Step();
        Assert.False(g.Find(Question).ActiveSelf);

        // Closing the notice is what counts as reading it; the same key press now brings up the
        // question.
        g.Tap("PopupCanvas/Notice/Card/Close");
        g.Back().Step();
        Assert.True(g.Find(Question).ActiveSelf);
        Assert.True(g.Find("PopupCanvas/BlackTexture").ActiveSelf);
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
        Assert.False(g.Find("PopupCanvas/BlackTexture").ActiveSelf);
        Assert.True(g.Find("MenuCanvas/PlayButton").ActiveSelf);

        g.Back().Step();
        g.Tap($"{Question}/Card/YesButton");
        // Quitting shows as a flag on the world, so the test process itself goes on.
        Assert.True(g.World.QuitRequested);
    }

    [Fact]
    public void No_with_the_key_still_held_asks_again_on_the_next_frame()
    {
        using var g = Menu(privacyRead: true);
        // Held down with no release, unlike `Back`, which presses and lets go.
        g.World.Input.KeyDown(Engine.Key.Escape);
        g.Step();
        Assert.True(g.Find(Question).ActiveSelf);
        // Clicked directly instead of tapped, so the question is seen closed before the next frame
        // reads the held key.
        g.Get<Engine.Button>($"{Question}/Card/NoButton").Click();
        Assert.False(g.Find(Question).ActiveSelf);
        g.Step();
        Assert.True(g.Find(Question).ActiveSelf);
    }

    [Fact]
    public void The_back_key_asks_nothing_while_the_settings_or_the_notice_are_up()
    {
        using var g = Menu(privacyRead: true);
        g.Tap("SettingsCanvas/SettingButton");
        g.Back().Step();
        Assert.False(g.Find(Question).ActiveSelf);
        // Settings are closed first, so that the next refusal can come from the notice alone.
        g.Tap("SettingsCanvas/SettingPanel/Board/CloseButton");

        g.Tap("MenuCanvas/PrivacyButton");
        Assert.True(g.Find("PopupCanvas/Notice").ActiveSelf);
        Assert.False(MainMenu.ExitIsOk);
        g.Back().Step();
        Assert.False(g.Find(Question).ActiveSelf);
    }
}
