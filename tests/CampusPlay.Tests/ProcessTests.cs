/*
 * Starts the built game as a separate process in a temporary home folder, and judges it by its
 * exit code, its two output streams and the files it leaves. Run is Start followed by Finish; the
 * two are separate so that a test can have several games running before it waits for any. The exit
 * codes checked are 0 for success, 1 for a script that fails and 2 for bad arguments.
 */
using System.Diagnostics;

namespace CampusPlay.Tests;

/// <summary>The built executable, run as a player or a tool would run it, headless.</summary>
public class ProcessTests
{
    /// <summary>
    /// Makes a new home for each call and returns its path, because the tests look there for the
    /// log, the dump and the settings.
    /// </summary>
    private static (int Code, string Out, string Err, string Home) Run(params string[] args) => Finish(Start(TempDir.Make(), args));

    /// <summary>
    /// Returns without waiting. The caller must hand the pair to Finish, which collects the output
    /// and disposes the process.
    /// </summary>
    private static (Process Process, string Home) Start(string home, params string[] args) =>
        (BuiltGame.Start(home, null, args), home);

    private static (int Code, string Out, string Err, string Home) Finish((Process Process, string Home) run)
    {
        using var p = run.Process;
        // Both streams are read while the game runs. If they were read only after the wait, a full
        // pipe would block the game and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The limit is in milliseconds: two minutes.
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result, run.Home);
    }

    [Fact]
    public void Bad_arguments_exit_2_with_the_usage_and_help_exits_0()
    {
        // The usage goes to the error stream when the arguments are bad, and to standard output
        // when help was asked for.
        var bad = Run("--headless", "--fixed-dt", "fast");
        Assert.Equal(2, bad.Code);
        Assert.Contains("--fixed-dt needs a number of seconds, not 'fast'", bad.Err);
        Assert.Contains("--settings-dir DIR", bad.Err);

        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--screenshot FILE", help.Out);
    }

    [Fact]
    public void The_version_is_printed_and_opens_every_run_of_the_log()
    {
        // The build's one version, as the packages are named by it.
        var props = File.ReadAllText(Path.Combine(Yard.TreeRoot(), "Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // Exactly three numbers: 1.2.3 passes, while 1.2 or 1.2.3-beta fails here before any game
        // is started.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var printed = Run("--version");
        Assert.Equal((0, $"CampusPlay {version}"), (printed.Code, printed.Out.Trim()));

        var run = Run("--headless", "--settings-dir", "cfg");
        // The log is under the home's state folder, and only its first line is read, as the
        // version must open the run.
        var first = File.ReadLines(Path.Combine(run.Home, "state", "campusplay", "campusplay.log")).First();
        Assert.Contains($"CampusPlay {version} on ", first);
    }

    [Fact]
    public void A_headless_run_dumps_and_logs_in_the_state_folder_and_fails_with_1_on_a_bad_script()
    {
        // A debug build also checks, as it exits, that the window library was never loaded.
        var ok = Run("--headless", "--dump", "state.json", "--settings-dir", "cfg");
        Assert.True(ok.Code == 0, ok.Err);
        var log = File.ReadAllText(Path.Combine(ok.Home, "state", "campusplay", "campusplay.log"));
        Assert.Contains("CampusPlay session: seed 0, headless", log);
        Assert.Contains("\"objects\"", File.ReadAllText(Path.Combine(ok.Home, "state.json")));
        Assert.False(Directory.Exists(Path.Combine(ok.Home, "config")), "the settings went to the per-user folder, not --settings-dir");

        var home = TempDir.Make();
        // A full path is needed, because Run makes another home of its own and the script is not
        // in it.
        var script = Path.Combine(home, "broken.txt");
        File.WriteAllText(script, "wait 1\nhop 1 2\n");
        var bad = Run("--headless", "--script", script);
        Assert.Equal(1, bad.Code);
        Assert.Contains("broken.txt:2: unknown command 'hop'", bad.Err);
    }

    [Fact]
    public void Games_playing_at_once_on_one_settings_folder_keep_what_each_other_changed()
    {
        // Three games each switch one thing off (an odd number of presses), and all four count their
        // openings of a place; each writes the file many times while the others do.
        const int Presses = 9, Openings = 12;
        // One home and one settings folder for all four games; only the script names differ, taken
        // from the key or "places".
        var home = TempDir.Make();
        var settings = Path.Combine(home, "shared");
        Directory.CreateDirectory(settings);
        var file = Path.Combine(settings, "settings.json");
        File.WriteAllText(file, """{"IsFirstTime": 1, "Music": 1, "Volume": 1, "Vibration": 1, "RatingPrompt.Rated": 1}""");
        // The null key stands for the fourth game, which presses no switch and only opens places.
        // The ToList at the end starts all four now; left lazy, each would start only when the
        // loop below reached it, after the one before had exited.
        var games = new[] { "Music", "Volume", "Vibration", null }.Select(key =>
        {
            var lines = new List<string> { "wait 2" };
            if (key != null)
            {
                lines.Add("click SettingsCanvas/SettingButton");
                // Each press flips the switch, so nine presses take it from 1 to 0, and an even
                // number would end where it began.
                for (var i = 0; i < Presses; i++) lines.AddRange([$"click SettingsCanvas/SettingPanel/Board/{key}Button", "wait 0.05"]);
                lines.Add("click SettingsCanvas/SettingPanel/Board/CloseButton");
            }
            for (var i = 0; i < Openings; i++) lines.AddRange(["load OutdoorScene", "wait 2"]);
            var script = Path.Combine(home, $"{key ?? "places"}.txt");
            File.WriteAllLines(script, lines);
            return Start(home, "--headless", "--scene", "Canteen", "--settings-dir", settings, "--script", script);
        }).ToList();
        // Waits for every game, so the file is read only once nobody is writing to it.
        foreach (var game in games)
        {
            var (code, _, err, _) = Finish(game);
            Assert.True(code == 0, err);
        }

        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var values = stored.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(0, values["Music"]);
        Assert.Equal(0, values["Volume"]);
        Assert.Equal(0, values["Vibration"]);
        // Each game counts the canteen it starts in and its 12 loads, so 4 times 13 gives 52. A
        // smaller number means one game overwrote another's count.
        Assert.Equal(4 * (1 + Openings), values["RatingPrompt.Events"]);
        // The pattern also matches names that go on after settings.json, so a leftover temporary
        // or lock file of that kind fails the test.
        Assert.Equal(["settings.json"], Directory.GetFiles(settings, "settings.json*").Select(Path.GetFileName));
    }
}
