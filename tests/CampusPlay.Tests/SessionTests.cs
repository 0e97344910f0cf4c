/*
 * Runs whole game sessions inside the test process and checks how they begin and end and what they
 * write: dumps, screenshots, log and settings. Headless runs go through Yard.Run; runs with a
 * window go through Windowed, which opens a session, gives it a fake camera, starts it and calls
 * Frame until it is finished. The outcome is read from ExitCode, Error and the world's frame
 * count, where a count of 0 proves that a run was refused before it played.
 */
using System.Text.Json;
using CampusPlay.Desktop;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

// Sessions log to every sink of the process; these read their own log files back, so they run by themselves.
[Collection(Alone.Name)]
public class SessionTests
{
    /// <summary>
    /// Stands in for the window's screenshot taker and notes the frame of each picture. With fail
    /// set it throws before noting anything, as a full disk would.
    /// </summary>
    private sealed class FakeCamera(bool fail = false) : IScreenshotTaker
    {
        public readonly List<(string Path, int Frame)> Saved = new();
        /// <summary>
        /// Has to be set before the first Save. The world exists only once the session is open, so
        /// Windowed fills it in then.
        /// </summary>
        public World? World;

        public void Save(string path)
        {
            if (fail) throw new IOException("the disk is full");
            Saved.Add((path, World!.Time.FrameCount));
        }
    }

    /// <summary>A session as the window runs it: a real clock, but a fixed one here so frames are counted.</summary>
    private static GameSession Windowed(string? script, FakeCamera camera, Action<GameOptions>? options = null, int maxFrames = 1000)
    {
        // The caller's options are applied last and can override the two set here.
        var s = Yard.Open(script, o =>
        {
            o.Headless = false;
            o.FixedDt = 1f / 60f;
            options?.Invoke(o);
        });
        camera.World = s.World;
        // Camera and world are handed over before Start, so they are in place for whatever the
        // session does first.
        s.Screenshots = camera;
        s.Start();
        // With FixedDt set, each call counts as one step of 1/60 s whatever time is passed in:
        // "wait 0.5" lasts 30 frames, not one. The bound returns an endless session unfinished
        // instead of hanging the test.
        for (var i = 0; i < maxFrames && !s.Finished; i++) s.Frame(0.5f);
        return s;
    }

    [Fact]
    public void Dump_without_a_script_is_written_once_the_scene_has_started()
    {
        var file = Path.Combine(TempDir.Make(), "state.json");
        // Clearing ScriptPath makes this a run without any script, which is not the same as one
        // with an empty script. The dump then shows frame 1, after the scene's first step.
        var s = Yard.Run(script: "", o => { o.ScriptPath = null; o.DumpPath = file; });
        Assert.Equal(0, s.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal("Yard", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Script_commands_and_the_command_line_write_their_dumps()
    {
        var dir = TempDir.Make();
        // mid.json is written when its line is reached, still in Yard; the dump of the command
        // line waits for the script's end and so sees Hall.
        var s = Yard.Run($"wait 0.5\ndump {dir}/mid.json\nload Hall", o => o.DumpPath = Path.Combine(dir, "end.json"));
        Assert.Equal(0, s.ExitCode);
        Assert.Contains("\"scene\": \"Yard\"", File.ReadAllText(Path.Combine(dir, "mid.json")));
        Assert.Contains("\"scene\": \"Hall\"", File.ReadAllText(Path.Combine(dir, "end.json")));
    }

    /// <summary>
    /// Options with dashes are refused while the command line is parsed, the bare words while a
    /// session gets ready to run its script; both must give the same reason.
    /// </summary>
    [Theory]
    [InlineData("--dump", "fifo", "it is not a regular file (a FIFO or a device)")]
    [InlineData("--dump", "missing folder", "the folder '")]
    [InlineData("--dump", "folder", "it is a folder")]
    [InlineData("--screenshot", "fifo", "it is not a regular file (a FIFO or a device)")]
    [InlineData("--screenshot", "missing folder", "the folder '")]
    [InlineData("dump", "fifo", "it is not a regular file (a FIFO or a device)")]
    [InlineData("dump", "missing folder", "the folder '")]
    [InlineData("screenshot", "fifo", "it is not a regular file (a FIFO or a device)")]
    [InlineData("screenshot", "missing folder", "the folder '")]
    public async Task Dumps_and_screenshots_go_only_to_a_regular_or_new_file_in_a_folder_that_exists(string option, string target, string reason)
    {
        // There is no mkfifo on Windows, so the cases pass there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = TempDir.Make();
        var path = Path.Combine(dir, target == "missing folder" ? "gone/out.json" : "out.json");
        if (target == "fifo")
            using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])!) mk.WaitForExit();
        if (target == "folder") Directory.CreateDirectory(path);

        if (option.StartsWith("--", StringComparison.Ordinal))
        {
            // A bad argument like any other (exit 2), refused before anything runs.
            var parsed = CampusPlay.Desktop.Automation.CommandLine.Parse(["--headless", option, path]);
            Assert.False(parsed.Ok, $"{option} {target} was taken");
            Assert.Contains($"{option} '", parsed.Error);
            Assert.Contains($"cannot be written: {reason}", parsed.Error);
            return;
        }
        var camera = new FakeCamera();
        // Opening a FIFO for writing blocks until someone reads from it. A session that tried
        // would never return, so it runs in a task with a limit of 20 s.
        var running = Task.Run(() => Windowed($"wait 0.1\n{option} {path}\n", camera));
        if (await Task.WhenAny(running, Task.Delay(TimeSpan.FromSeconds(20))) != running)
        {
            // Let the stuck writer go before failing.
            using (new FileStream(path, FileMode.Open, FileAccess.Read)) { }
            Assert.Fail($"the script's {option} into a {target} hung");
        }
        var s = await running;
        Assert.Equal(1, s.ExitCode);
        // The bad line is the second one, after a wait, yet the frame count below is 0: script
        // targets are checked before play begins, not when their line is reached.
        Assert.StartsWith($"{s.Options.ScriptPath}:2: ", s.Error);
        Assert.Contains($"cannot be written: {reason}", s.Error);
        Assert.Equal(0, s.World.Time.FrameCount);
        Assert.Empty(camera.Saved);
        // A missing folder is reported, not created.
        Assert.False(Directory.Exists(Path.Combine(dir, "gone")));
    }

    [Fact]
    public void Headless_screenshots_fail_before_anything_plays()
    {
        var s = Yard.Run("wait 1", o => o.ScreenshotPath = "shot.png");
        Assert.Equal(1, s.ExitCode);
        Assert.Equal("screenshots need a window; run without --headless", s.Error);
        Assert.Equal(0, s.World.Time.FrameCount);
    }

    [Fact]
    public void In_a_window_screenshots_are_taken_after_start_and_by_the_script()
    {
        var camera = new FakeCamera();
        // Without a script the picture comes at frame 2, when the scene has started, and the
        // session then ends by itself.
        var s = Windowed(null, camera, o => o.ScreenshotPath = "start.png");
        Assert.Equal(0, s.ExitCode);
        Assert.Equal([("start.png", 2)], camera.Saved);

        camera = new FakeCamera();
        s = Windowed("wait 0.5\nscreenshot a.png\ntap 0 0", camera, o => o.ScreenshotPath = "end.png");
        // The wait of 0.5 s at 60 frames a second puts a.png at frame 30. The picture of the
        // command line comes only after the tap has played out, at frame 32.
        Assert.Equal([("a.png", 30), ("end.png", 32)], camera.Saved);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_saved_fails_the_run()
    {
        var s = Windowed("wait 0.1\nscreenshot a.png", new FakeCamera(fail: true));
        Assert.Equal(1, s.ExitCode);
        // The error starts with the script's full path; GetFileName cuts the folders off, which
        // works only as long as the rest of the message holds no slash.
        Assert.Equal("script.txt:2: the screenshot a.png failed: the disk is full", Path.GetFileName(s.Error));
    }

    [Fact]
    public void A_window_with_nothing_to_do_plays_on_until_the_game_quits()
    {
        // The frame limit is what ends the loop here, not the session, hence Finished is still
        // false.
        var s = Windowed(null, new FakeCamera(), maxFrames: 600);
        Assert.False(s.Finished);
        s.World.Quit();
        // The test gives the session one more frame after Quit in which to notice it and finish.
        s.Frame(0.016f);
        Assert.True(s.Finished);
        Assert.Equal(0, s.ExitCode);
    }

    [Fact]
    public void Headless_with_nothing_to_do_runs_a_second_and_ends()
    {
        var s = Yard.Run(script: "", o => o.ScriptPath = null);
        Assert.Equal(0, s.ExitCode);
        Assert.Equal(60, s.World.Time.FrameCount);
    }

    /// <summary>
    /// A null flag counts as false, so the first row adds no scene. The last row shows that the
    /// plain catalogue has neither start menu nor gallery, and that the error then names the start
    /// menu. The expected text is either a scene's name or a message, told apart by its opening "no
    /// scene".
    /// </summary>
    [Theory]
    [InlineData("Nope", null, null, "no scene named 'Nope'")]
    [InlineData(null, true, false, SceneNames.StartMenu)]
    [InlineData(null, false, true, GalleryWorld.SceneName)]
    [InlineData(null, false, false, "no scene named 'StartMenu'")]
    public void The_first_scene_is_the_one_asked_for_else_the_start_menu_else_the_gallery(
        string? asked, bool? hasStartMenu, bool? hasGallery, string expected)
    {
        var catalogue = Yard.Catalogue();
        if (hasStartMenu == true) catalogue.Add(SceneNames.StartMenu, 0, w => { _ = new SceneObject("Title"); });
        if (hasGallery == true) catalogue.Add(GalleryWorld.SceneName, -1, w => { _ = new SceneObject("Shelf"); });
        var s = Yard.Run("", o => { o.SceneName = asked; o.ScriptPath = null; }, catalogue);
        if (expected.StartsWith("no scene", StringComparison.Ordinal))
        {
            Assert.Equal(1, s.ExitCode);
            Assert.Equal(expected, s.Error);
        }
        else
        {
            Assert.Equal(0, s.ExitCode);
            Assert.Equal(expected, s.World.ActiveScene.Name);
        }
    }

    [Fact]
    public void Each_session_starts_from_fresh_game_state_with_its_seed()
    {
        // Gives the first random value of a new session. The flags are static and outlive the
        // session, so each call also checks that opening one has cleared what the call before it
        // left set.
        float First(int? seed)
        {
            using var s = Yard.Open(null, o => o.Seed = seed);
            Assert.False(CameraController.stop || ItemMover.stop || GameManager.Instance.ForUI);
            // Left set on purpose: the next session must not see it.
            CameraController.stop = ItemMover.stop = GameManager.Instance.ForUI = true;
            return GameRandom.Value;
        }
        Assert.Equal(First(7), First(7));
        Assert.NotEqual(First(7), First(8));
        Assert.Equal(First(0), First(null)); // headless without a seed is repeatable too
    }

    [Fact]
    public void The_log_and_the_settings_go_where_the_options_say()
    {
        string logPath, settingsDir;
        using (var s = Yard.Run("wait 0.1"))
        {
            // Both paths are copied out because the files are read after the session is disposed,
            // when its closing line is in the log.
            logPath = s.Options.LogPath!;
            settingsDir = s.Options.SettingsDir!;
            s.World.Settings.SetInt("Volume", 0);
            s.World.Settings.Flush();
        }
        var log = File.ReadAllText(logPath);
        Assert.Contains("Scene \"Yard\" loaded", log);
        Assert.Contains("Session ended with exit code 0", log);
        Assert.Contains("\"Volume\": 0", File.ReadAllText(Path.Combine(settingsDir, SettingsStore.FileName)));

        // Once the session is over its file hears no more.
        Log.Info("after the session");
        // The log is shared by the whole process, so a session that kept its sink after disposal
        // would still write this line to its file.
        Assert.DoesNotContain("after the session", File.ReadAllText(logPath));
    }
}
