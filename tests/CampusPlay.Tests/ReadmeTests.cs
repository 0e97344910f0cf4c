/*
 * Plays scripts through a GameSession inside the test process and checks the exit code, the error,
 * the dump and the settings that result. Example cuts the script and its command out of the
 * README, and Play writes a script to a folder, steps the session until it finishes and returns
 * it. The caller owns that session, reads its results and disposes it. Play changes the working
 * folder and one test changes an environment variable; both belong to the whole process and are
 * put back in a finally block.
 */
using System.Text.Json;
using CampusPlay.Desktop;
using CampusPlay.Desktop.Automation;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>
/// The README's example works as written, a scripted press that something holds back fails naming what
/// held it, and tool runs leave the rating prompt's counters in the player's settings alone.
/// </summary>
// The folder and settings a player's run would use are the process's own (working folder, environment).
[Collection(Alone.Name)]
public class ReadmeTests
{
    private static string TreeRoot() => Yard.TreeRoot();

    /// <summary>The lines of the README's heredoc example, and the command line that plays them.</summary>
    private static (string[] Script, string[] Arguments) Example()
    {
        // The README indents its code blocks by four spaces; they are cut off so the markers and
        // commands can be compared as typed.
        var lines = File.ReadAllLines(Path.Combine(TreeRoot(), "README.md")).Select(l => l.StartsWith("    ", StringComparison.Ordinal) ? l[4..] : l).ToList();
        var start = lines.FindIndex(l => l.StartsWith("cat > cake.txt <<'EOF'", StringComparison.Ordinal));
        Assert.True(start >= 0, "the README has no example script");
        var end = lines.FindIndex(start, l => l == "EOF");
        // The command must stand on the line right after the closing EOF.
        var command = lines[end + 1];
        const string prefix = "dotnet run --project src/CampusPlay -- ";
        Assert.StartsWith(prefix, command);
        return (lines.GetRange(start + 1, end - start - 1).ToArray(), command[prefix.Length..].Split(' '));
    }

    /// <summary>
    /// Plays the script to its end and returns the session undisposed. A null settingsDir means
    /// that no settings folder was given, as on a command line without that option.
    /// </summary>
    private static GameSession Play(string dir, IEnumerable<string> script, string scene, string? settingsDir, int? seed = null)
    {
        // The name is fixed whatever the script, which is why the expected errors begin with
        // cake.txt.
        var path = Path.Combine(dir, "cake.txt");
        File.WriteAllLines(path, script);
        var options = new GameOptions
        {
            Headless = true, SceneName = scene, Seed = seed, ScriptPath = path, SettingsDir = settingsDir,
            LogPath = Path.Combine(dir, "campusplay.log"),
        };
        var session = new GameSession(options, GameSession.CreateCatalogue());
        var cwd = Directory.GetCurrentDirectory();
        // Relative paths in a script, such as the dump's cake.json, then land in the test's own
        // folder.
        Directory.SetCurrentDirectory(dir);
        try
        {
            session.Start();
            for (var frames = 0; !session.Finished; frames++)
            {
                // A script that hangs fails instead of blocking the test run: 20,000 frames of a
                // sixtieth of a second are about 333 seconds of game time.
                Assert.True(frames < 20_000, "the session never finished");
                session.Frame(1f / 60f);
            }
        }
        finally
        {
            // Put back even when an assert fails, or later tests would run in this test's folder.
            Directory.SetCurrentDirectory(cwd);
        }
        return session;
    }

    [Fact]
    public void The_readme_example_puts_the_cake_on_the_table()
    {
        // Only the scene and the seed are taken from the README's command. The rest of the options
        // come from Play, so the dump read below has to be written by the script itself.
        var (script, arguments) = Example();
        var parsed = CommandLine.Parse(arguments);
        Assert.True(parsed.Ok, parsed.Error);
        var dir = TempDir.Make();
        // Headless, as the README says: without the screenshot.
        using var session = Play(dir, script.Where(l => !l.StartsWith("screenshot", StringComparison.Ordinal)), parsed.Options!.SceneName!,
            Path.Combine(dir, "settings"), parsed.Options.Seed);
        Assert.True(session.ExitCode == 0, session.Error);

        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "cake.json")));
        // Single also fails if there are two cakes or none, so a copy left behind by the drag
        // would be caught.
        var cake = dump.RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("name").GetString() == "Cake");
        // The path runs through the object's parents, so it shows that the cake hangs on the
        // table's point and was not just dropped near it.
        Assert.Equal("Table1/Top/Point[1]/Cake", cake.GetProperty("path").GetString());
        Assert.False(dump.RootElement.GetProperty("statics").GetProperty("ItemMover.stop").GetBoolean());
    }

    [Fact]
    public void Every_option_of_the_help_is_in_the_readme_table()
    {
        var readme = File.ReadAllLines(Path.Combine(TreeRoot(), "README.md"));
        // Takes the text between the backticks of each option row: the opening three characters
        // are skipped and the cut ends at the next backtick.
        var table = readme.Where(l => l.StartsWith("| `--", StringComparison.Ordinal)).Select(l => l[3..l.IndexOf('`', 3)]).ToHashSet();
        // Two spaces end the option's own part of a usage line, so "  --dump FILE  text" gives
        // "--dump FILE". The placeholder must therefore match the README as well as the name.
        var options = CommandLine.Usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal))
            .Select(l => l.Trim().Split("  ")[0].Trim()).ToList();
        // Assert.All passes on an empty list, so a change in the layout of the help would
        // otherwise go unnoticed.
        Assert.NotEmpty(options);
        Assert.All(options, o => Assert.Contains(o, table));
    }

    public static TheoryData<string, string, int, string> HeldPresses => new()
    {
        // script, what a settings file holds, line of the press, what the message names
        { "wait 1\ndrag-object Food/Cake 1.9 -1.4 0.5", "", 2, "the drag does nothing: the hub's entrance still holds input" },
        { "tap 0 -3", "", 1, "the tap does nothing: the hub's entrance" },
        { "wait 2\nclick SettingsCanvas/SettingButton\nwait 0.2\ndown px:60 px:660", "", 4, "the press does nothing: the settings popup is open" },
        { "wait 2\ndrag-object Food/Cake 1.9 -1.4 0.5", "{\"RatingPrompt.Events\": 5}", 2, "the drag does nothing: the rating prompt" },
    };

    [Theory]
    [MemberData(nameof(HeldPresses))]
    public void A_press_that_something_holds_back_stops_the_script_naming_it(string script, string settings, int line, string reason)
    {
        var dir = TempDir.Make();
        var settingsDir = Path.Combine(dir, "settings");
        Directory.CreateDirectory(settingsDir);
        // An empty string writes no file, so those rows start from an empty settings folder.
        if (settings != "") File.WriteAllText(Path.Combine(settingsDir, SettingsStore.FileName), settings);
        using var session = Play(dir, script.Split('\n'), SceneNames.Canteen, settingsDir);
        Assert.Equal(1, session.ExitCode);
        // The error begins with the script's full path; GetFileName drops everything up to the
        // last slash. A reason that held a slash itself would be cut as well and fail to match.
        Assert.StartsWith($"cake.txt:{line}: {reason}", Path.GetFileName(session.Error));
        Assert.Contains(reason, File.ReadAllText(Path.Combine(dir, "campusplay.log")));
    }

    [Fact]
    public void A_recording_plays_its_held_presses_as_they_were()
    {
        // The monkey's replays are recordings: a press during the entrance was part of the run.
        var dir = TempDir.Make();
        // The first line marks the script as a recording. The same tap at the start without it
        // stops the script, as the second row of HeldPresses shows.
        using var session = Play(dir, ["recorded", "tap 0 -3", "wait 2", "drag-object Food/Cake 1.9 -1.4 0.5"],
            SceneNames.Canteen, Path.Combine(dir, "settings"));
        Assert.True(session.ExitCode == 0, session.Error);
    }

    [Fact]
    public void A_button_pressed_in_front_of_the_world_is_no_mistake()
    {
        var dir = TempDir.Make();
        // The popup holds back presses on the world while it is open, but its own buttons must
        // work. Once it is closed, the drag has to succeed again.
        using var session = Play(dir, ["wait 2", "click SettingsCanvas/SettingButton", "wait 0.2",
            "click SettingsCanvas/SettingPanel/Board/CloseButton", "wait 0.2", "drag-object Food/Cake 1.9 -1.4 0.5"],
            SceneNames.Canteen, Path.Combine(dir, "settings"));
        Assert.True(session.ExitCode == 0, session.Error);
    }

    [Fact]
    public void A_scripted_run_without_a_settings_folder_neither_reads_nor_writes_the_rating_counters()
    {
        // Plays the part of the player's own configuration folder, so the real one is not touched.
        var config = TempDir.Make();
        var file = Path.Combine(config, "campusplay", SettingsStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Due: a run that read this would show the prompt and the drag would fail.
        File.WriteAllText(file, "{\"IsFirstTime\": 1, \"Music\": 0, \"RatingPrompt.Events\": 7}");
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // Set before Play creates the session, so the run sees this folder as the per-user one.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        try
        {
            var dir = TempDir.Make();
            using var session = Play(dir, ["wait 2", "drag-object Food/Cake 1.9 -1.4 0.5", "load OutdoorScene", "wait 2"],
                SceneNames.Canteen, settingsDir: null);
            Assert.True(session.ExitCode == 0, session.Error);
            // The canteen at the start and the outdoor scene make 2. Had the run gone on from the
            // stored 7, this would be 9.
            Assert.Equal(2, session.World.Settings.GetInt(StarRatingPrompt.EventsKey));
            Assert.Equal(0, session.World.Settings.GetInt("Music"));
        }
        finally
        {
            // A null value removes the variable again if it was not set before.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
        // The session was disposed when the try block ended, so this read would also show anything
        // written on closing.
        using var kept = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(7, kept.RootElement.GetProperty(StarRatingPrompt.EventsKey).GetInt32());
    }
}
