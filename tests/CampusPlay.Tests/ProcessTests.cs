using System.Diagnostics;

namespace CampusPlay.Tests;

/// <summary>The built executable, run as a player or a tool would run it, headless.</summary>
public class ProcessTests
{
    private static (int Code, string Out, string Err, string Home) Run(params string[] args)
    {
        var home = TempDir.Make();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CampusPlay.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result, home);
    }

    [Fact]
    public void Bad_arguments_exit_2_with_the_usage_and_help_exits_0()
    {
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
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var printed = Run("--version");
        Assert.Equal((0, $"CampusPlay {version}"), (printed.Code, printed.Out.Trim()));

        var run = Run("--headless", "--settings-dir", "cfg");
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
        var script = Path.Combine(home, "broken.txt");
        File.WriteAllText(script, "wait 1\nhop 1 2\n");
        var bad = Run("--headless", "--script", script);
        Assert.Equal(1, bad.Code);
        Assert.Contains("broken.txt:2: unknown command 'hop'", bad.Err);
    }
}
