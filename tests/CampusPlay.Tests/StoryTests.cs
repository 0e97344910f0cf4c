using System.Text.Json.Nodes;
using CampusPlay.Desktop;
using CampusPlay.Desktop.Automation;
using CampusPlay.Desktop.Quality;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>Stories recorded headless with the monkey's gestures, and played back in a run of their own.</summary>
public class StoryTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A headless session of the game's own scenes, of this test alone (the shared one of <see cref="Yard"/> goes
    /// when a test beside this one opens its own, which would end a recording under way).
    /// </summary>
    private static GameSession Session(string dir, Action<GameOptions> options, string? script = null)
    {
        var o = new GameOptions
        {
            Headless = true,
            SettingsDir = Path.Combine(dir, "settings"),
            LogPath = Path.Combine(dir, $"campusplay-{Guid.NewGuid():N}.log"),
        };
        if (script != null)
        {
            o.ScriptPath = Path.Combine(dir, "script.txt");
            File.WriteAllText(o.ScriptPath, script);
        }
        options(o);
        return new GameSession(o, GameSession.CreateCatalogue());
    }

    /// <summary>Records <paramref name="gestures"/> of the monkey in <paramref name="hub"/>; the dump at the recording's end, and the story's file.</summary>
    private static (string Dump, string File, Story Story) Record(string hub, int seed, int gestures, string dir)
    {
        using var session = Session(dir, o =>
        {
            o.SceneName = hub;
            o.Seed = seed;
            o.PhotosDir = Path.Combine(dir, "photos");
        });
        session.Start();
        var world = session.World;
        World.Current = world;
        Step(world, 150);
        var stories = world.Service<Stories>();
        Assert.True(stories.Record());
        Step(world, 1);
        Assert.Equal(StoryState.Recording, stories.State);
        var monkey = new GestureMaker(world, seed);
        var recordButton = world.AllObjects().Single(o => o.Name == "RecordButton").GetComponent<UiRect>()!;
        // The recording may end by itself (the monkey left the hub, or opened a grown-ups' popup): the end is there.
        bool Recorded(MonkeyFrame frame)
        {
            frame.ApplyTo(world.Input);
            world.Step(Dt);
            return stories.IsRecording;
        }
        for (var g = 0; g < gestures; g++)
        {
            // The child plays in the hub: the buttons that leave it, call the grown-ups or stop the recording
            // would end the film early.
            var gesture = monkey.Next(Dt);
            if (gesture.Kind is "back" or "button" || gesture.Frames.Any(f => f.Event is { } e && recordButton.Contains(e.Screen))) continue;
            if (!gesture.Frames.Append(MonkeyFrame.Idle).All(Recorded) || !Enumerable.Repeat(MonkeyFrame.Idle, 10).All(Recorded)) break;
        }
        stories.Stop();
        var dump = DumpWriter.ToJson(world);
        var story = stories.LastRecorded!;
        session.Dispose();
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "photos"), "*" + StoryFile.Extension));
        return (dump, file, story);
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(Dt);
    }

    /// <summary>Plays a story file as `--story FILE --dump end.json` does, and hands back the dump and the session.</summary>
    private static (string? Dump, GameSession Session) Play(string file, string dir)
    {
        var end = Path.Combine(dir, "end.json");
        var session = Session(dir, o =>
        {
            o.StoryPath = file;
            o.DumpPath = end;
        });
        session.Start();
        for (var frames = 0; !session.Finished; frames++)
        {
            Assert.True(frames < 20_000, "the story never ended");
            session.Frame(1f / 30f);
        }
        return (File.Exists(end) ? File.ReadAllText(end) : null, session);
    }

    [Theory]
    [InlineData(SceneNames.Canteen, 1)]
    [InlineData(SceneNames.Canteen, 2)]
    [InlineData(SceneNames.Classroom, 3)]
    [InlineData(SceneNames.Reception, 4)]
    [InlineData(SceneNames.PlayingArea, 5)]
    [InlineData(SceneNames.Outdoor, 6)]
    public void A_story_played_back_ends_as_its_recording_did(string hub, int seed)
    {
        var dir = TempDir.Make();
        var (recorded, file, story) = Record(hub, seed, 80, dir);
        Assert.True(story.Seconds > 15, $"the story is {story.Seconds} s long");
        var (played, session) = Play(file, dir);
        using (session) Assert.True(session.ExitCode == 0, session.Error);
        Assert.Equal(Comparable(recorded), Comparable(played!));
    }

    [Fact]
    public void A_script_that_records_with_the_button_ends_as_the_story_it_wrote_does_played_with_story_and_dump()
    {
        var dir = TempDir.Make();
        var photos = Path.Combine(dir, "photos");
        var recording = Path.Combine(dir, "recorded.json");
        using (var session = Session(dir, o =>
            {
                o.SceneName = SceneNames.Canteen;
                o.Seed = 4;
                o.PhotosDir = photos;
            }, $"""
            wait 2
            click HubCanvas/RecordButton
            wait 2
            drag-object Food/Cake 1.9 -1.4 0.5
            wait 1
            drag-object Food/Banana -3 -3 0.6
            wait 1
            click HubCanvas/RecordButton
            dump {recording}
            """))
        {
            session.Start();
            while (!session.Finished) session.Frame(Dt);
            Assert.True(session.ExitCode == 0, session.Error);
        }
        var file = Assert.Single(Directory.GetFiles(photos, "*" + StoryFile.Extension));
        var (played, playback) = Play(file, dir);
        using (playback) Assert.True(playback.ExitCode == 0, playback.Error);
        var recorded = File.ReadAllText(recording);
        Assert.Contains("Table1/Top/Point", played);
        Assert.Equal(Comparable(recorded), Comparable(played!));
    }

    [Fact]
    public void A_broken_story_file_ends_the_run_with_a_message_naming_it_and_plays_nothing()
    {
        var dir = TempDir.Make();
        var file = Path.Combine(dir, "2027-01-02 16-20-05.story");
        File.WriteAllText(file, "{\"format\":1,\"game\":");
        var (dump, session) = Play(file, dir);
        Assert.Null(dump);
        Assert.Equal(CommandLine.ExitFailed, session.ExitCode);
        Assert.StartsWith("the story '", session.Error);
        Assert.Contains("2027-01-02 16-20-05.story' cannot be played: it is not JSON", session.Error);
        session.Dispose();
        Assert.Contains(File.ReadAllLines(session.LogPath), l => l.Contains("cannot be played: it is not JSON", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--scene", "Canteen")]
    [InlineData("--script", "s.txt")]
    [InlineData("--monkey", "5")]
    public void A_story_plays_in_its_own_hub_and_takes_no_scene_script_or_monkey(string option, string value)
    {
        var parsed = CommandLine.Parse(["--story", "a.story", option, value]);
        Assert.False(parsed.Ok);
        Assert.Contains("--story plays in the story's own hub", parsed.Error);
    }

    /// <summary>
    /// The dump without what a story does not carry: the settings of the run it plays in, and the music, which
    /// plays on from scene to scene.
    /// </summary>
    private static string Comparable(string dump)
    {
        var json = JsonNode.Parse(dump)!.AsObject();
        json.Remove("settings");
        Drop(json["sounds"]!.AsArray(), s => (string?)s!["source"] == SettingPopup.MusicObjectName);
        var objects = json["objects"]!.AsArray();
        Drop(objects, o => (string?)o!["path"] == SettingPopup.MusicObjectName);
        // The record button shows a recording and the stop button a film: the story's own interface, not its play.
        Drop(json["sounds"]!.AsArray(), s => (string?)s!["source"] == "RecordButton");
        Drop(objects, o => (string?)o!["path"] is { } path &&
                           (path.StartsWith("HubCanvas/RecordButton", StringComparison.Ordinal) || path.StartsWith("StoryCanvas", StringComparison.Ordinal)));
        // What outlives scenes stands before the hub in a run that came from elsewhere: compared, but at the end.
        var kept = objects.Where(o => (string?)o!["path"] == "AdsManager").ToList();
        foreach (var o in kept)
        {
            objects.Remove(o);
            objects.Add(o);
        }
        return json.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    private static void Drop(JsonArray array, Func<JsonNode?, bool> which)
    {
        for (var i = array.Count - 1; i >= 0; i--)
            if (which(array[i])) array.RemoveAt(i);
    }
}
