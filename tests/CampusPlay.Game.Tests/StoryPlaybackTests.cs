/*
 * Records play in a hub as a Story, plays it in a newly started game and compares the end of the
 * film with the end of the recording. RecordCakeOnTable supplies the story for many of the tests;
 * Play starts another game at the main menu and asks Stories to run it there. The rest covers what
 * ends a recording, what a film must not touch (the child's rooms, the gate's sleep), and stories
 * that are refused, either when they are parsed, when Play is called or when the hub has opened.
 * Stories.Current and Rooms.Current go with the running game, so tests fetch or set them again
 * after starting another.
 */
using System.Numerics;
using System.Text;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Recording a hub's play, playing it back, and what the game refuses to play.</summary>
public sealed class StoryPlaybackTests : IDisposable
{
    /// <summary>
    /// Created as each test's instance is built, so Dispose can delete it without first asking
    /// whether it exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("campusplay-stories-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Presses 0.3 above an item's own position to land on its body. The same offset is added to
    /// the target, so that the item's position and not the finger ends up there.
    /// </summary>
    private static readonly Vector3 Grab = new(0, 0.3f, 0);
    private static readonly Vector3 OnTheFirstTable = new(1.9f, -1.4f, 0);
    private const string Cake = "Cake";

    /// <summary>The canteen recorded while the cake is carried onto the first table; the host stands at the recording's end.</summary>
    internal static (HeadlessHost Game, Story Story) RecordCakeOnTable()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        var stories = Stories.Current;
        // Frames before the hub has opened again are not part of the film, so this first step
        // comes before the wait for the entrance.
        Assert.True(stories.Record());
        // The hub opens again as it is, behind its entrance, and the film begins there.
        game.Step().StepSeconds(1.6f);
        Assert.Equal(StoryState.Recording, stories.State);
        // The cake settles before the stop, so the film ends with it at rest and its final place
        // can be compared exactly.
        game.Drag(game.Pos(Cake) + Grab, OnTheFirstTable + Grab).Settle();
        stories.Stop();
        return (game, stories.LastRecorded!);
    }

    private static HeadlessHost Play(Story story, string? returnTo = SceneNames.MainMenu)
    {
        // The game gets a seed of its own, so a film that comes out the same does not owe it to a
        // shared starting seed.
        var game = TestGame.Start(SceneNames.MainMenu, seed: 7);
        Assert.Null(Stories.Current.Play(story, returnTo));
        // This step opens the story's hub and uses none of the film's frames, which the frame
        // counts in the tests rely on.
        return game.Step();
    }

    [Fact]
    public void A_story_plays_its_hub_from_its_start_to_where_the_recording_left_it_and_then_goes_back()
    {
        var (recorded, story) = RecordCakeOnTable();
        var cakeAtEnd = recorded.Pos(Cake);
        var parentAtEnd = recorded.ParentPath(Cake);
        Assert.StartsWith("Table1/Top/Point", parentAtEnd);

        var game = Play(story);
        var stories = Stories.Current;
        Assert.Equal(SceneNames.Canteen, game.World.ActiveScene.Name);
        Assert.Equal(StoryState.Playing, stories.State);
        // The cake starts on the floor, as it was when recording began.
        Assert.NotEqual(parentAtEnd, game.ParentPath(Cake));
        // The step inside Play left the count full, so a film of 100 frames has 1 left after 99
        // steps. The next step plays the last frame.
        game.Step(story.Frames - 1);
        Assert.Equal(1, stories.FramesLeft);
        game.Step();
        // Compared without any tolerance: a playback that drifted even slightly would fail here.
        Assert.Equal(cakeAtEnd, game.Pos(Cake));
        Assert.Equal(parentAtEnd, game.ParentPath(Cake));
        Assert.Equal(StoryState.Idle, stories.State);
        // The film ends in one frame and the scene to return to is there after the next, so both
        // states can be checked in turn.
        game.Step();
        Assert.Equal(SceneNames.MainMenu, game.World.ActiveScene.Name);
        // The watch on the child's input must be gone with the film, or touches would still be
        // held back in the menu.
        Assert.Null(game.World.Input.Watcher);
    }

    [Fact]
    public void A_story_plays_the_same_in_a_window_of_another_size_and_is_refused_in_one_of_another_shape()
    {
        var (recorded, story) = RecordCakeOnTable();
        var parentAtEnd = recorded.ParentPath(Cake);
        var cakeAtEnd = recorded.Pos(Cake);
        var game = TestGame.Start(SceneNames.MainMenu);
        (game.World.Screen.Width, game.World.Screen.Height) = (1280, 720);
        // 1280 × 720 has the same 16:9 shape as the recorded 1920 × 1080, so the story is
        // accepted.
        Assert.Null(Stories.Current.Play(story, returnTo: null));
        game.Step(story.Frames + 1);
        Assert.Equal(parentAtEnd, game.ParentPath(Cake));
        Assert.Equal(cakeAtEnd, game.Pos(Cake));
        // The frames ran at the recorded size; between them the window keeps its own.
        Assert.Equal((1280, 720), (game.World.Screen.Width, game.World.Screen.Height));

        (game.World.Screen.Width, game.World.Screen.Height) = (1024, 768);
        // Fits gives the reason as text, or null when the story can be played, and Play below
        // refuses for the same window.
        Assert.Equal("it was recorded in a window of another shape (1920×1080) than this one (1024×768)",
            Stories.Fits(story, game.World.Catalogue, game.World.Screen));
        Assert.NotNull(Stories.Current.Play(story, returnTo: null));
        Assert.Equal(StoryState.Idle, Stories.Current.State);

        // The window made square while the film plays: it stops there, rather than play on wrong.
        (game.World.Screen.Width, game.World.Screen.Height) = (1280, 720);
        // The window has its fitting shape again here, so the film starts; the refusal must come
        // from the change made in the middle of it.
        Stories.Current.Play(story, returnTo: SceneNames.MainMenu);
        game.Step(40);
        (game.World.Screen.Width, game.World.Screen.Height) = (1024, 768);
        game.Step();
        Assert.Contains("another shape", Stories.Current.LastRefused);
    }

    [Fact]
    public void A_recording_ends_when_the_window_changes_its_size_and_keeps_no_touch_of_the_new_size()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        var stories = Stories.Current;
        stories.Record();
        game.Step(30);
        // Changing the width alone is enough to end the recording. The touch that follows comes
        // before the next step, so it waits in the input when the game notices the new size.
        game.World.Screen.Width = 1280;
        game.World.Input.PointerDown(0, new Vector2(100, 100));
        game.Step();
        Assert.False(stories.IsRecording);
        // Thirty steps were made, and the first one opened the hub again, so 29 belong to the
        // film. The frame with the new size is not added.
        Assert.Equal(29, stories.LastRecorded!.Frames);
        Assert.Empty(stories.LastRecorded.Inputs);
    }

    [Fact]
    public void While_a_story_plays_the_childs_touches_only_reach_the_stop_button_and_the_back_key_stops_it()
    {
        var (_, story) = RecordCakeOnTable();
        var game = Play(story);
        var pressed = new List<Vector2>();
        // Reports where the child presses during a film, in screen coordinates, which is how a
        // stop button can be reached while other touches are held back.
        Stories.Current.ChildPressed += pressed.Add;
        game.StepSeconds(1.6f);
        var banana = game.Pos("Food/Banana");
        game.Drag(banana + Grab, new Vector3(-3, -3, 0));
        Assert.Equal(banana, game.Pos("Food/Banana"));
        // A whole drag counts as a single press: moves and the release are not reported.
        Assert.Equal(game.WorldToScreen(banana + Grab), Assert.Single(pressed));

        // The key goes down and up before a single step, so a quick tap must be noticed even
        // though the key is no longer held.
        game.World.Input.KeyDown(Key.Escape);
        game.World.Input.KeyUp(Key.Escape);
        game.Step();
        Assert.Equal(StoryState.Idle, Stories.Current.State);
        game.Step();
        Assert.Equal(SceneNames.MainMenu, game.World.ActiveScene.Name);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_story_played_back_keeps_no_room_and_the_room_it_began_with_is_the_one_kept_then()
    {
        // Lies inside the test's own folder, so Dispose removes it too.
        var rooms = Path.Combine(_folder, "rooms");
        var game = Fixtures.Hub(SceneNames.Canteen);
        Rooms.Current.Folder = rooms;
        var stories = Stories.Current;
        Assert.True(stories.Record());
        game.Step().StepSeconds(1.6f);
        game.Drag(game.Pos(Cake) + Grab, OnTheFirstTable + Grab).Settle().StepSeconds(1.5f);
        stories.Stop();
        var room = Rooms.Current.FileOf(SceneNames.Canteen)!;
        // Recording is the child's own play: the canteen keeps the cake on the table.
        Assert.Contains("Table1/Top/Point", File.ReadAllText(room));
        // With the file gone, any room kept later shows up as the file being there again.
        File.Delete(room);

        var story = stories.LastRecorded!;
        var player = Play(story);
        // Play has started another game, whose rooms have no link to this folder until it is set
        // here.
        Rooms.Current.Folder = rooms;
        // Play has already made the step that opens the hub. The film takes its own number of
        // frames, one more step leads back to the menu, and one is to spare.
        player.Step(story.Frames + 2);
        Assert.Equal(SceneNames.MainMenu, player.World.ActiveScene.Name);
        Assert.False(File.Exists(room));

        // Played on where it ended, and recorded there: still the film's hub, not the child's room.
        player = Play(story, returnTo: null);
        Rooms.Current.Folder = rooms;
        player.Step(story.Frames + 2);
        // The hub still stands as the film left it, so even a new recording with a moved banana
        // must not save it as the child's room.
        Assert.True(Stories.Current.Record());
        player.Step().StepSeconds(1.6f);
        player.Drag(player.Pos("Banana") + Grab, new Vector3(-3, -3.5f, 0) + Grab).Settle().StepSeconds(1.5f);
        Stories.Current.Stop();
        player.Step();
        Assert.Equal(SceneNames.Canteen, player.World.ActiveScene.Name);
        Assert.False(File.Exists(room));
    }

    [Fact]
    public void A_recording_ends_by_itself_at_two_minutes_to_the_frame()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor);
        var stories = Stories.Current;
        stories.Record();
        game.FixedDt = 0.25f;
        // The first frame opens the hub again; the film begins after it.
        game.Step(479);
        Assert.True(stories.IsRecording);
        Assert.Equal(119.5f, stories.RecordedSeconds);
        Assert.Equal(119.5f / 120f, stories.Progress);
        game.FixedDt = 0.3f;
        // Frames of 0.3 s do not fit the half second that is left. The first brings the film to
        // 119.8 s and recording goes on.
        game.Step();
        Assert.True(stories.IsRecording);
        game.Step();
        Assert.False(stories.IsRecording);
        var story = stories.LastRecorded!;
        Assert.Equal(120f, story.Seconds, 4);
        // The last frame would reach 120.1 s, so it is cut from 0.3 to 0.2 s and the film is
        // exactly as long as the limit.
        Assert.Equal(0.2f, story.FrameTimes[^1], 4);
    }

    [Fact]
    public void A_recording_ends_when_a_grown_ups_popup_comes_up_and_when_the_hub_is_left()
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        var stories = Stories.Current;
        stories.Record();
        game.Step().StepSeconds(1.6f);
        var settings = game.Obj("SettingButton").GetComponent<UiRect>()!.ScreenCenter;
        game.Down(settings).Up(settings);
        Assert.False(stories.IsRecording);
        // Kept before the second game starts, since the stories of that game know nothing of this
        // one.
        var popupFrames = stories.LastRecorded!.Frames;

        game = Fixtures.Hub(SceneNames.Classroom);
        stories = Stories.Current;
        stories.Record();
        game.Step().StepSeconds(1.6f);
        // Loads the other scene directly, so the end of the recording does not depend on which
        // button the child left by.
        game.World.LoadScene(SceneNames.Canteen);
        game.Step();
        Assert.False(stories.IsRecording);
        // Ending early must keep what was played: both films have to hold more than 60 frames from
        // the 1.6 s before they ended.
        Assert.True(stories.LastRecorded!.Frames > 60 && popupFrames > 60);
    }

    [Fact]
    public void A_story_whose_hub_no_longer_has_what_it_was_recorded_with_is_refused_with_a_log_line()
    {
        var (_, story) = RecordCakeOnTable();
        // Copies each value except Shape, where flipping the lowest bit is sure to give a
        // different number. Nothing else can then be the cause of the refusal.
        var changed = new Story
        {
            GameVersion = story.GameVersion, Hub = story.Hub, Seed = story.Seed, Clock = story.Clock,
            ScreenWidth = story.ScreenWidth, ScreenHeight = story.ScreenHeight, Room = story.Room,
            Shape = story.Shape ^ 1, FrameTimes = story.FrameTimes, Inputs = story.Inputs,
        };
        var warnings = new List<string>();
        // Listens just for the length of the block and keeps warnings alone, so other log lines do
        // not matter to the test.
        using (Log.AddThreadSink((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); }))
        {
            // Play still accepts this story, as the helper asserts. The mismatch is found after
            // the hub has been opened, so the refusal shows some steps later.
            var game = Play(changed);
            game.Step(2);
            Assert.Equal(SceneNames.MainMenu, game.World.ActiveScene.Name);
        }
        Assert.Contains("the game changed", Stories.Current.LastRefused);
        Assert.Contains(warnings, w => w.StartsWith("Story refused", StringComparison.Ordinal));

        // Played where it would stay at its end: refused, the hub opens again as the child's own.
        var stay = Play(changed, returnTo: null).Step();
        // At this moment the hub still stands with the story's room. Two steps later the refusal
        // must have replaced it, leaving no applied room behind.
        Assert.Equal(Rooms.StoryRoom, Rooms.Current.LastApplied?.File);
        stay.Step(2);
        Assert.NotNull(Stories.Current.LastRefused);
        Assert.Equal(SceneNames.Canteen, stay.World.ActiveScene.Name);
        Assert.Null(Rooms.Current.LastApplied);
    }

    [Fact]
    public void A_film_that_set_the_clock_back_leaves_the_grown_ups_gate_asleep_for_no_more_than_its_minute()
    {
        var (_, story) = RecordCakeOnTable();
        var game = TestGame.Start(SceneNames.MainMenu);
        var clock = game.World.Time;
        // Puts both clocks 5000 s ahead and leaves the frame count and time scale as they are. The
        // gate's sleep is then due to end past 5060 s.
        clock.Restore(clock.Time + 5000f, clock.RealTime + 5000f, clock.FrameCount, clock.TimeScale);
        // Put to sleep for its minute by a grown-up's wrong tries, an hour and more into the run.
        GrownUpGate.TriesSlot.In(game.World).AsleepUntil = clock.RealTime + 60f;
        Stories.Current.Play(story, SceneNames.MainMenu);
        game.Step(story.Frames + 2);
        // The film has put the clock back to its own time. Measured against the old end of sleep,
        // the gate would stay shut for more than 4900 s, far beyond its minute.
        Assert.True(clock.RealTime < 100f);
        GrownUpGate.Ask("test", () => { });
        game.Step();
        Assert.False(GrownUpGate.Open!.IsAsleep);
    }

    [Fact]
    public void A_story_is_written_whole_beside_the_photos_and_read_back_as_it_was()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        Stories.Current.Folder = _folder;
        Stories.Current.Record();
        game.Step().StepSeconds(1.6f);
        game.Drag(game.Pos(Cake) + Grab, OnTheFirstTable + Grab).Settle();
        Stories.Current.Stop();
        // The folder is read right after this call, so the story must be fully written by the time
        // it returns.
        Stories.Current.Finish();

        // Exactly one file also means that no half-written or temporary one was left beside it.
        var file = Assert.Single(Directory.GetFiles(_folder));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.story$", Path.GetFileName(file));
        var read = StoryFile.Read(file);
        var story = Stories.Current.LastRecorded!;
        // Frame times, inputs and room are compared by content, since a story read from disk is a
        // new object.
        Assert.Equal(story.FrameTimes, read.FrameTimes);
        Assert.Equal(story.Inputs, read.Inputs);
        Assert.Equal(story.Room, read.Room);
        Assert.Equal((story.Hub, story.Seed, story.Clock, story.Shape, story.ScreenWidth), (read.Hub, read.Seed, read.Clock, read.Shape, read.ScreenWidth));
    }

    [Fact]
    public void A_story_that_cannot_be_written_is_one_log_line_and_the_cannot_sound()
    {
        var blocked = Path.Combine(_folder, "not-a-folder");
        // An ordinary file stands where a folder is needed, so nothing can be created below it and
        // the write has to fail.
        File.WriteAllText(blocked, "");
        var game = Fixtures.Hub(SceneNames.Reception);
        Stories.Current.Folder = Path.Combine(blocked, "CampusPlay");
        Stories.Current.Record();
        game.Step(30);
        var warnings = new List<string>();
        using (Log.AddThreadSink((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); }))
        {
            // Stop returns before the failure is known. The loop steps the game until no writing
            // is left, still inside the block, so that the warning is caught.
            Stories.Current.Stop();
            while (Stories.Current.Writing > 0) game.Step();
        }
        // Single allows exactly one warning, so a failure that was logged again on each frame
        // would fail here.
        Assert.Contains("Story not kept in", Assert.Single(warnings));
        Assert.Equal(1, game.Plays(GameClips.CannotSound));
        Assert.Equal("", File.ReadAllText(blocked));
    }

    /// <summary>
    /// Gives the file's text, so that tests can spoil it by replacing a fragment.
    /// </summary>
    private static string Written(Story story)
    {
        using var stream = new MemoryStream();
        StoryFile.Write(stream, story);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Each row has a name, a fragment to find and what to put in its place. Opening an array and
    /// adding an entry spoils its start and keeps the JSON valid: a frame of 2 s is over the limit
    /// of a third, and an input at frame 5 before one at 4 breaks the order. The fragments must
    /// match the written spacing exactly; the room's version has a space after its colon, the
    /// story's own keys have none.
    /// </summary>
    public static TheoryData<string, string, string> Spoiled => new()
    {
        { "another format", "\"format\":1", "\"format\":2" },
        { "no hub", "\"hub\":", "\"place\":" },
        { "a frame time below zero", "\"frames\":[", "\"frames\":[-0.5," },
        { "a frame time past a third of a second", "\"frames\":[", "\"frames\":[2," },
        { "an input before the one before it", "\"input\":[", "\"input\":[[5,\"down\",0,1,1],[4,\"up\",0,1,1]," },
        { "an input past the end", "\"input\":[", "\"input\":[[9999999,\"down\",0,1,1]," },
        { "an action it does not know", "\"input\":[", "\"input\":[[0,\"pinch\",0,1,1]," },
        { "a room of a newer game", "\"version\": 1", "\"version\": 99" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_story_file_the_game_cannot_play_is_refused_naming_why(string what, string from, string to)
    {
        var (_, story) = RecordCakeOnTable();
        var text = Written(story);
        // Replace changes nothing when the fragment is missing, so this tells a changed file
        // layout apart from a parser that accepts spoiled text.
        Assert.Contains(from, text);
        var spoiled = text.Replace(from, to, StringComparison.Ordinal);
        var e = Assert.Throws<StoryFileException>(() => StoryFile.Parse(Encoding.UTF8.GetBytes(spoiled)));
        // The row's name is passed as the message, so a failure says which kind of damage gave no
        // reason.
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        // Cut short, it is no story either.
        Assert.Throws<StoryFileException>(() => StoryFile.Parse(Encoding.UTF8.GetBytes(text[..(text.Length / 2)])));
    }

    [Fact]
    public void Another_story_format_is_refused_by_its_number()
    {
        var (_, story) = RecordCakeOnTable();
        var text = Written(story).Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal);
        var e = Assert.Throws<StoryFileException>(() => StoryFile.Parse(Encoding.UTF8.GetBytes(text)));
        // The whole sentence is compared, so both numbers must be named, the file's 2 and the
        // game's 1.
        Assert.Equal("it is of story format 2, and this game plays format 1", e.Message);
    }

    [Fact]
    public void A_story_of_a_place_that_is_no_hub_does_not_fit_and_is_not_played()
    {
        var (_, story) = RecordCakeOnTable();
        // Copies the good story and changes nothing but the hub, so the place alone decides.
        var menu = new Story
        {
            GameVersion = story.GameVersion, Hub = SceneNames.MainMenu, Seed = story.Seed, Clock = story.Clock,
            ScreenWidth = story.ScreenWidth, ScreenHeight = story.ScreenHeight, Room = story.Room,
            Shape = story.Shape, FrameTimes = story.FrameTimes, Inputs = story.Inputs,
        };
        var game = TestGame.Start(SceneNames.MainMenu);
        Assert.Contains("is not a hub", Stories.Fits(menu, game.World.Catalogue));
        // Refused at once, with a reason from Play itself, so no scene is opened and the state
        // stays idle.
        Assert.NotNull(Stories.Current.Play(menu, null));
        Assert.Equal(StoryState.Idle, Stories.Current.State);
        // The unchanged story fits the same catalogue, which shows that the refusal above came
        // from the hub's name.
        Assert.Null(Stories.Fits(story, game.World.Catalogue));
    }
}
