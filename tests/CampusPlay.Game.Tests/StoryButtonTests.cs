/*
 * Taps the hub's record button and the film's stop button in a headless game and checks both what
 * is shown and the state that Stories.Current reports. Recording opens a hub, starts a story and
 * waits until the hub has opened again; Playing builds on it, ends that story and plays it back in
 * the same hub. The wait is part of the film, so lengths and ring fractions have to count it.
 * Stories.Current and its folder are used after a game has been started, as they are set up for
 * that game.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>What the child sees of stories in a hub: the record button with its dot and ring, and a film's stop button.</summary>
public sealed class StoryButtonTests
{
    private const string Record = "HubCanvas/RecordButton";
    private const string Stop = "StoryCanvas/StopButton";

    /// <summary>The hub opens again for the film: its entrance passes before the child plays on.</summary>
    private const float Reopening = 1.533f + 0.05f;

    /// <summary>
    /// Presses and lifts at the middle of the button on the screen, and returns the host so that
    /// calls can be chained.
    /// </summary>
    private static HeadlessHost Tap(HeadlessHost game, string path)
    {
        var at = game.Get<UiRect>(path).ScreenCenter;
        return game.Down(at).Up(at);
    }

    /// <summary>
    /// Asks for the whole chain of parents, so a part that is on under a hidden parent counts as
    /// not shown.
    /// </summary>
    private static bool Shown(HeadlessHost game, string path) => game.Find(path).ActiveInHierarchy;

    private static HeadlessHost Recording(string hub)
    {
        var game = Fixtures.Hub(hub);
        Tap(game, Record);
        // Recording is already on right after the tap, before the hub has opened again, so the
        // 1.583 s waited next belongs to the film.
        Assert.True(Stories.Current.IsRecording);
        return game.StepSeconds(Reopening);
    }

    [Fact]
    public void A_tap_starts_a_story_with_a_red_dot_and_a_ring_that_fills_and_a_tap_again_stops_it()
    {
        var game = Recording(SceneNames.Canteen);
        var stories = Stories.Current;
        Assert.Equal(StoryState.Recording, stories.State);
        Assert.True(Shown(game, $"{Record}/Dot") && Shown(game, $"{Record}/Ring") && Shown(game, $"{Record}/RingTrack"));
        Assert.Equal(1, game.Plays(GameClips.RecordStartSound));

        game.StepSeconds(30f);
        // Over two minutes the ring goes round once: a quarter of it after half a minute.
        var ring = game.Get<Image>($"{Record}/Ring");
        // With the wait in Recording the film is 31.583 s long, and 31.583 / 120 is about 0.263.
        // The tenth of a second on either side allows for the frames of the tap.
        Assert.InRange(ring.FillAmount, (30f + Reopening - 0.1f) / 120f, (30f + Reopening + 0.1f) / 120f);

        Tap(game, Record).Step();
        Assert.False(stories.IsRecording);
        Assert.False(Shown(game, $"{Record}/Dot") || Shown(game, $"{Record}/Ring") || Shown(game, $"{Record}/RingTrack"));
        Assert.Equal(1, game.Plays(GameClips.RecordStopSound));
        Assert.InRange(stories.LastRecorded!.Seconds, 30f + Reopening - 0.1f, 30f + Reopening + 0.1f);
        Assert.Equal(SceneNames.Canteen, stories.LastRecorded.Hub);
        Fixtures.AssertIdle();
    }

    /// <summary>A window's capture in miniature: the room in one colour.</summary>
    private sealed class PlainFrame : IFrameCapture
    {
        public CapturedFrame Capture()
        {
            // Four bytes a pixel, 64 × 36 × 4 = 9216 in all, in the order red, green, blue, alpha.
            // One flat colour lets the test read any pixel of the poster.
            var pixels = new byte[64 * 36 * 4];
            for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (40, 200, 120, 255);
            return new CapturedFrame(new FramePicture(64, 36, pixels), null);
        }
    }

    [Fact]
    public void A_story_kept_in_a_window_keeps_a_picture_of_how_it_ended_for_the_album()
    {
        var folder = Directory.CreateTempSubdirectory("campusplay-story-").FullName;
        try
        {
            var game = Fixtures.Hub(SceneNames.Reception);
            // The folder and the capture are set after the hub has started and before the first
            // tap, so that this game's story and picture use them.
            Stories.Current.Folder = folder;
            Photos.Current.Capture = new PlainFrame();
            Tap(game, Record).StepSeconds(Reopening + 1f);
            Tap(game, Record);
            // The file may be finished some frames after the stop. The sleep gives the writing
            // real time and the step lets the game take up its result; 600 rounds of 5 ms, about 3
            // s, keep a stuck write from hanging the test.
            for (var frames = 0; Stories.Current.Writing > 0 && frames < 600; frames++)
            {
                Thread.Sleep(5);
                game.Step();
            }
            var story = Assert.Single(Directory.GetFiles(folder, "*" + StoryFile.Extension));
            var poster = Album.PosterOf(story)!;
            Assert.Equal((64, 36), (poster.Width, poster.Height));
            Assert.Equal((40, 200, 120, 255), poster.At(10, 10));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Behind_the_entrance_the_record_button_waits_and_a_second_tap_as_the_film_opens_does_not_end_it()
    {
        // Starts the game without waiting for its entrance, so the first tap falls while the
        // button must not answer.
        var game = TestGame.Start(SceneNames.Classroom);
        Tap(game, Record);
        Assert.False(Stories.Current.IsRecording);
        Assert.False(Shown(game, $"{Record}/Dot"));

        game.StepSeconds(Reopening);
        // Half a second is well inside the 1.583 s in which the hub opens again, so the next tap
        // is a child's impatient second one and the story goes on.
        Tap(game, Record).StepSeconds(0.5f);
        Tap(game, Record);
        Assert.Equal(StoryState.Recording, Stories.Current.State);
        Assert.True(Shown(game, $"{Record}/Dot"));
    }

    [Fact]
    public void A_story_ends_by_itself_at_two_minutes()
    {
        var game = Recording(SceneNames.Outdoor);
        var stories = Stories.Current;
        game.FixedDt = 0.25f;
        // Recording has already waited 1.583 s, so this brings the film to about 119 s, with 1 s
        // left before the limit. Quarter-second frames keep the number of steps small.
        game.StepSeconds(119f - Reopening);
        Assert.True(stories.IsRecording);
        Assert.True(Shown(game, $"{Record}/Ring"));
        game.StepSeconds(2f);
        Assert.False(stories.IsRecording);
        // The film may end on the limit or up to one 0.25 s frame short of it, but not beyond.
        Assert.InRange(stories.LastRecorded!.Seconds, 119.75f, 120f);
        Assert.False(Shown(game, $"{Record}/Ring") || Shown(game, $"{Record}/Dot"));
        Assert.Equal(1, game.Plays(GameClips.RecordStopSound));
    }

    /// <summary>A few seconds of the canteen left alone, then played back.</summary>
    private static HeadlessHost Playing()
    {
        var game = Recording(SceneNames.Canteen).StepSeconds(4f);
        Tap(game, Record);
        var story = Stories.Current.LastRecorded!;
        // Play returns null when it accepts a story and a reason when it does not. With no scene
        // to return to, the game stays in the hub after the film.
        Assert.Null(Stories.Current.Play(story, returnTo: null));
        return game.Step(2);
    }

    [Fact]
    public void While_a_story_plays_the_childs_touches_do_nothing_but_press_the_big_stop_button()
    {
        var game = Playing();
        var stories = Stories.Current;
        Assert.True(stories.IsPlaying);
        Assert.True(Shown(game, Stop));
        // Waits past the entrance inside the film, so that it is the film, and not the entrance,
        // that keeps the touches below from working.
        game.StepSeconds(Reopening);

        var cake = game.Find("Food/Cake");
        var from = cake.Transform.Position;
        game.Drag(from, from + new Vector3(3f, 1f, 0f), 0.3f).StepSeconds(0.6f);
        Assert.Equal(from, cake.Transform.Position);
        Tap(game, "HubCanvas/CameraButton");
        Assert.False(Shown(game, "PhotoCanvas/Flash"));
        Tap(game, Record);
        Assert.False(stories.IsRecording);
        Fixtures.AssertIdle();
        // The ring round the stop button shows how much of the film has run.
        Assert.InRange(game.Get<Image>($"{Stop}/Progress").FillAmount, 0.2f, 0.95f);

        // A press alone ends the film, without waiting for the finger to lift.
        game.Down(game.Get<UiRect>(Stop).ScreenCenter).Step();
        Assert.False(stories.IsPlaying);
        Assert.False(Shown(game, Stop));
        // Back to the child's own play, in the same hub.
        Assert.Equal(SceneNames.Canteen, game.World.ActiveScene.Name);
        // The finger is lifted first, so that the drag begins as a new touch. It repeats the same
        // drag that did nothing during the film, and this time the cake has to move.
        game.Up(game.Get<UiRect>(Stop).ScreenCenter).Drag(from, from + new Vector3(3f, 1f, 0f), 0.3f).StepSeconds(1f);
        Assert.NotEqual(from, cake.Transform.Position);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_story_played_to_its_end_takes_its_stop_button_away_and_the_child_plays_on()
    {
        var game = Playing();
        var stories = Stories.Current;
        // A press beside the stop button does not stop the film.
        var stop = game.Get<UiRect>(Stop).ScreenRect;
        // The point is 40 pixels to the side of the button's rectangle. It is turned into world
        // coordinates because the host's Tap takes a world point.
        game.Tap(game.World.Graphics.MainCamera!.ScreenToWorldPoint(new Vector3(stop.X - 40f, stop.Y, 0f)));
        Assert.True(stories.IsPlaying);
        // The film holds 1.583 s of entrance and 4 s of play, about 5.6 s, so waiting 6.083 s
        // passes its end.
        game.StepSeconds(Reopening + 4f + 0.5f);
        Assert.False(stories.IsPlaying);
        Assert.False(Shown(game, Stop));
        // A new recording that starts from a tap shows that the buttons answer the child again.
        Tap(game, Record);
        Assert.True(stories.IsRecording);
    }
}
