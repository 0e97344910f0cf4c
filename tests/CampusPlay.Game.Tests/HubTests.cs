/*
 * Plays the hubs from entrance to exit in a headless run and checks travel, the entrance splash,
 * the back key and the rating prompt. A GameRun starts in a given scene; a test waits out the
 * entrance where it needs free touches, taps by object path and then waits for the next scene
 * within a time limit. Travel passes through the loading scene, whose static SceneName tells where
 * it leads. Tests of the rating prompt share one settings store between runs, which is how a count
 * or a stored rating outlives a run.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The five hubs: their entrance splash, travel buttons, back key and the rating prompt's turn.</summary>
public sealed class HubTests
{
    // The splash covers for 0.833 s and clears in 0.7 s; a travel button leads on 0.4 s after its press.
    private const float Entrance = 0.833f + 0.7f;
    /// <summary>
    /// Tested from both sides: 0.1 s before it the hub must still be there, and 0.05 s after it the
    /// loading scene must have come.
    /// </summary>
    private const float TravelDelay = 0.4f;

    /// <summary>
    /// The way back has its own name in the reception, NextBtn, so it is given for each hub.
    /// </summary>
    [Theory]
    [InlineData("ReceptionBtn", SceneNames.Reception, "NextBtn")]
    [InlineData("ClassroomBtn", SceneNames.Classroom, "NextButton")]
    [InlineData("CanteenBtn", SceneNames.Canteen, "NextButton")]
    [InlineData("StadumBtn", SceneNames.PlayingArea, "NextButton")]
    public void Every_hub_is_reached_from_the_campus_and_leads_back(string button, string hub, string next)
    {
        using var g = new GameRun(SceneNames.Outdoor);
        g.Wait(Entrance + 0.1f);
        g.Tap($"HubCanvas/{button}");
        Assert.True(g.Played(GameClips.LevelsBtnSound));
        g.WaitForScene(SceneNames.LoadingScene, TravelDelay + 0.05f);
        g.WaitForScene(hub, 4.2f);
        // One frame is enough before the way back is tapped: travel buttons respond during the
        // entrance, so the splash need not be waited out.
        g.Step();
        g.Tap($"HubCanvas/{next}");
        Assert.True(g.Played(GameClips.LevelsBtnSound));
        g.WaitForScene(SceneNames.LoadingScene, TravelDelay + 0.05f);
        g.WaitForScene(SceneNames.Outdoor, 4.2f);
        Assert.Empty(g.Errors);
    }

    /// <summary>
    /// A null target means that the button does not travel by itself; only its sound and staying in
    /// the hub are checked.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Outdoor, "StadumBtn", "LevelsBtnSound", SceneNames.PlayingArea)]
    [InlineData(SceneNames.Outdoor, "ReceptionBtn", "LevelsBtnSound", SceneNames.Reception)]
    [InlineData(SceneNames.Outdoor, "ClassroomBtn", "LevelsBtnSound", SceneNames.Classroom)]
    [InlineData(SceneNames.Outdoor, "CanteenBtn", "LevelsBtnSound", SceneNames.Canteen)]
    [InlineData(SceneNames.Reception, "CardMatchButtons", "LevelsBtnSound", SceneNames.CardsMatch)]
    [InlineData(SceneNames.Reception, "NextBtn", "LevelsBtnSound", SceneNames.Outdoor)]
    [InlineData(SceneNames.Classroom, "MathPuzzleButton", "LevelsBtnSound", null)]
    [InlineData(SceneNames.Classroom, "NextButton", "LevelsBtnSound", SceneNames.Outdoor)]
    [InlineData(SceneNames.Canteen, "PicturePuzzleBtn", "NormalBtnSound", SceneNames.PicturePuzzles)]
    [InlineData(SceneNames.Canteen, "NextButton", "LevelsBtnSound", SceneNames.Outdoor)]
    [InlineData(SceneNames.PlayingArea, "EmojiPuzzleBtn", "LevelsBtnSound", SceneNames.EmojiPuzzle)]
    [InlineData(SceneNames.PlayingArea, "NextButton", "LevelsBtnSound", SceneNames.Outdoor)]
    public void Each_hub_button_plays_its_own_sound_and_travels_four_tenths_of_a_second_later(
        string hub, string button, string sound, string? target)
    {
        using var g = new GameRun(hub);
        g.Wait(Entrance + 0.1f);
        // Noted just before the tap, so sounds from the entrance are not mistaken for the
        // button's.
        var pressed = g.World.Time.Time;
        g.Tap($"HubCanvas/{button}");
        var played = g.World.Audio.RecentSounds.Where(r => r.Time > pressed).Select(r => r.Clip).ToList();
        Assert.Contains(sound, played);
        // Also rules out the other button sound, which would be heard if a general click played on
        // top.
        Assert.DoesNotContain(sound == "LevelsBtnSound" ? "NormalBtnSound" : "LevelsBtnSound", played);

        // 0.3 s after the tap the hub must still be running; the 0.15 s allowed below then put the
        // change at 0.45 s at the latest.
        g.Wait(TravelDelay - 0.1f);
        Assert.Equal(hub, g.Scene);
        if (target == null) return;
        g.WaitForScene(SceneNames.LoadingScene, 0.15f);
        Assert.Equal(target, LoadingScene.SceneName);
    }

    [Fact]
    public void After_one_travel_button_no_other_responds_even_during_the_entrance()
    {
        using var g = new GameRun(SceneNames.Outdoor);
        // Two frames in, the splash is still up and ForUI is set, yet the tap below has to work.
        g.Step(2);
        Assert.True(g.Game.ForUI);
        g.Tap("HubCanvas/CanteenBtn");
        // The first press locks the whole row, the pressed button included, so a second tap cannot
        // change the destination during the delay.
        foreach (var b in new[] { "ReceptionBtn", "ClassroomBtn", "CanteenBtn", "StadumBtn" })
            Assert.False(g.Get<Button>($"HubCanvas/{b}").Interactable);
        g.Tap("HubCanvas/ReceptionBtn");
        g.WaitForScene(SceneNames.LoadingScene, 0.5f);
        Assert.Equal(SceneNames.Canteen, LoadingScene.SceneName);
    }

    [Fact]
    public void The_splash_covers_then_clears_and_the_camera_pans_only_after_it()
    {
        using var g = new GameRun(SceneNames.Outdoor);
        g.Step();
        var splash = g.Find("Main Camera/SplashAnim");
        var left = g.Find("Main Camera/SplashAnim/Curtains/CurtainLeft").Transform;
        var camera = g.Find("Main Camera").Transform;
        var start = camera.Position.X;

        g.Wait(0.5f);
        // At half a second the splash has not begun to clear, as it covers for 0.833 s, so the
        // curtain is still at its closed place.
        Assert.Equal(-4.6f, left.LocalPosition.X, 3);
        // A swipe of 600 pixels to the left in ten moves. The same one is made again after the
        // splash, so only the time differs.
        var from = new Vector2(1500f, 500f);
        g.Host.Down(from);
        for (var i = 1; i <= 10; i++) g.Host.Move(from - new Vector2(60f * i, 0f));
        g.Host.Up(from - new Vector2(600f, 0f));
        Assert.Equal(start, camera.Position.X);

        // Brings the waiting to the full 1.533 s, when the splash has switched itself off.
        g.Wait(Entrance - 0.5f);
        Assert.False(splash.ActiveSelf);
        Assert.True(left.LocalPosition.X < -14f);
        g.Host.Down(from);
        for (var i = 1; i <= 10; i++) g.Host.Move(from - new Vector2(60f * i, 0f));
        g.Host.Up(from - new Vector2(600f, 0f));
        // The camera goes to the right as the finger goes left, because the room is pulled along
        // under the finger.
        Assert.True(camera.Position.X > start + 3f);
    }

    [Theory]
    [InlineData(SceneNames.Reception, SceneNames.Outdoor)]
    [InlineData(SceneNames.Canteen, SceneNames.Outdoor)]
    [InlineData(SceneNames.Outdoor, SceneNames.MainMenu)]
    public void The_back_key_loads_its_scene_once(string hub, string target)
    {
        using var g = new GameRun(hub);
        g.Wait(Entrance + 0.1f);
        // Two presses in a row, as an impatient child would make; the second must not start
        // another load.
        g.Back().Back();
        g.WaitForScene(target, 0.3f);
        // Counted on arrival and compared half a second later, so a late second load shows up
        // whatever the count was before.
        var loads = g.CountLogged($"Scene \"{target}\" loaded");
        g.Wait(0.5f);
        Assert.Equal(loads, g.CountLogged($"Scene \"{target}\" loaded"));
    }

    [Fact]
    public void Leaving_by_the_back_key_during_the_splash_does_not_leave_touches_blocked()
    {
        using var g = new GameRun(SceneNames.Outdoor);
        g.Step(2);
        // Makes sure that touches really are blocked at this moment; without it the last check
        // would prove nothing.
        Assert.True(g.Game.ForUI);
        g.Back();
        g.WaitForScene(SceneNames.MainMenu, 0.3f);
        Assert.False(g.Game.ForUI);
    }

    [Fact]
    public void Every_entrance_counts_for_the_rating_prompt_which_asks_once_a_run_after_three()
    {
        using var g = new GameRun(SceneNames.Outdoor);
        // The run's first scene is the first visit and the other two are loaded directly, without
        // the time that travelling takes.
        for (var visit = 1; visit <= 3; visit++)
        {
            if (visit > 1) g.World.LoadSceneNow(SceneNames.Reception);
            g.Wait(Entrance + 0.05f);
            // The count is kept in the settings and goes up by one with each entrance; at three
            // the question for grown-ups appears.
            Assert.Equal(visit, g.Settings.GetInt(StarRatingPrompt.EventsKey));
        }
        // Only a grown-up gets past the question to the stars; the big cross leaves them.
        Assert.NotNull(GrownUpGate.Open);
        Assert.Null(g.Host.TryFind("RatingPrompt"));
        Assert.True(g.Game.ForUI);
        g.PassGate();
        var prompt = g.Find("RatingPrompt/Prompt");
        Assert.True(prompt.ActiveSelf);
        Assert.True(g.Game.ForUI);

        g.Tap("RatingPrompt/Prompt/Card/Close");
        Assert.Null(g.Host.TryFind("RatingPrompt"));
        Assert.False(g.Game.ForUI);
        // Closing without a rating starts the count again from 0.
        Assert.Equal(0, g.Settings.GetInt(StarRatingPrompt.EventsKey));

        // Four more entrances take the count past three again, yet nothing is asked, because this
        // run has had its turn.
        for (var visit = 0; visit < 4; visit++)
        {
            g.World.LoadSceneNow(SceneNames.Canteen);
            g.Wait(Entrance + 0.05f);
            Assert.Null(GrownUpGate.Open);
        }
    }

    [Fact]
    public void A_child_tapping_the_gate_at_random_never_reaches_the_stars_and_the_prompt_ends_with_its_scene()
    {
        var settings = SettingsStore.InMemory();
        // With two entrances already stored, the first one of this run is the third and brings up
        // the gate.
        settings.SetInt(StarRatingPrompt.EventsKey, 2);
        using var g = new GameRun(SceneNames.Classroom, settings);
        g.Wait(Entrance + 0.05f);
        var gate = GrownUpGate.Open!;
        // Four keys, none of them the first digit asked for: a wrong answer just closes the gate.
        var wrong = (gate.answer[0] + 1) % 10;
        for (var i = 0; i < GrownUpGate.DigitCount; i++) g.Tap($"GrownUpGate/Card/Keys/Key{wrong}");
        Assert.Null(GrownUpGate.Open);
        Assert.Null(g.Host.TryFind("RatingPrompt"));
        Assert.False(g.Game.ForUI);
        // Failing the gate must not be stored as a rating, or a grown-up would never be asked
        // later.
        Assert.Equal(0, settings.GetInt(StarRatingPrompt.RatedKey));

        // Once a run: the next entrance asks nothing. In a new run a grown-up gets to the stars, and the
        // scene ending under them takes them away and frees the next scene.
        g.World.LoadSceneNow(SceneNames.Canteen);
        g.Wait(Entrance + 0.05f);
        Assert.Null(GrownUpGate.Open);
        // The store is put back to two, and a new GameRun on the same store stands for starting
        // the game again.
        settings.SetInt(StarRatingPrompt.EventsKey, 2);
        using var next = new GameRun(SceneNames.Classroom, settings);
        next.Wait(Entrance + 0.05f).PassGate();
        Assert.True(next.Find("RatingPrompt/Prompt").ActiveSelf);
        // The scene is changed while the prompt is still open, so it has to go without anybody
        // closing it.
        next.World.LoadSceneNow(SceneNames.Canteen);
        next.Step();
        Assert.Null(next.Host.TryFind("RatingPrompt"));
        // ForUI alone cannot show whether the prompt let go, since the new entrance sets it too;
        // only its being clear after the entrance does.
        Assert.True(next.Game.ForUI, "the canteen's own entrance holds touches");
        next.Wait(Entrance + 0.05f);
        Assert.False(next.Game.ForUI);
        Assert.Equal(0, settings.GetInt(StarRatingPrompt.RatedKey));
    }

    /// <summary>
    /// Four and five stars lead on to the store, two stars do not; the rating is stored in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(4, true)]
    [InlineData(2, false)]
    public void A_rating_is_stored_once_and_good_ones_open_the_store(int stars, bool store)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt(StarRatingPrompt.EventsKey, 2);
        // The block ends the first run before the later one starts, so only the settings pass from
        // one to the other.
        using (var g = new GameRun(SceneNames.Classroom, settings))
        {
            g.Wait(Entrance + 0.05f);
            Assert.True(g.Game.ForUI);
            g.PassGate();
            // No link may be opened by passing the gate alone; it takes a star.
            Assert.Empty(g.Device.OpenedLinks);
            g.Tap($"RatingPrompt/Prompt/Card/Star{stars}");
            // The prompt stays up after the tap and goes only when SendDelay has passed, so the
            // checks below must wait for it.
            Assert.True(g.Find("RatingPrompt/Prompt").ActiveSelf);
            g.Wait(StarRatingPrompt.SendDelay);
            Assert.Null(g.Host.TryFind("RatingPrompt"));
            Assert.False(g.Game.ForUI);
            Assert.Equal(1, settings.GetInt(StarRatingPrompt.RatedKey));
            Assert.Equal(store, g.Device.OpenedLinks.Contains("market://details?id=" + g.Device.ApplicationId));
        }
        // Never again, in a later run either.
        using var later = new GameRun(SceneNames.Classroom, settings);
        later.Wait(Entrance + 0.05f);
        Assert.Null(GrownUpGate.Open);
        Assert.Null(later.Host.TryFind("RatingPrompt"));
    }
}
