/*
 * Starts the built game as a child process with awkward input and judges it by exit code, stderr
 * and the files left on disk. Run launches it through BuiltGame.Start; RunAs launches it through
 * setpriv under another user id, for when the tests themselves run as root. Tests make a new home
 * folder with TempDir, write the input there before the launch and read files back once the child
 * has exited. The two tests that rely on Unix files return early on Windows, which counts as a
 * pass, not as a skip.
 */
using System.Diagnostics;

namespace CampusPlay.Tests;

/// <summary>
/// Files and command lines a careless or hostile user could hand the built game, run as they would run
/// it: each ends at once with its exit code and a short message, never a hang, a stack trace or raw bytes.
/// </summary>
public class UntrustedFileProcessTests
{
    /// <summary>
    /// Both pipes are read asynchronously from before the wait: a child that fills an unread pipe
    /// blocks on its next write and would look like a hang. The home passed in is handed back, so
    /// the tuple has the same shape as the one from RunAs.
    /// </summary>
    private static (int Code, string Err, string Home) Run(string home, IReadOnlyDictionary<string, string>? env,
        params string[] args)
    {
        using var p = BuiltGame.Start(home, env, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Disposing a Process does not end it, so the tree is killed before Assert.Fail
            // throws.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit: {string.Join(' ', args)}");
        }
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result, home);
    }

    /// <summary>
    /// The kind picks the case in the switch and also names the script file, which is why most
    /// messages start with it. Code 1 stands for a script or folder that cannot be used, 2 for a
    /// refused option value. An empty message is contained in any text, so the rows with code 0
    /// rest on the exit code and the general checks.
    /// </summary>
    [Theory]
    [InlineData("fifo", 1, "fifo.txt: cannot read the script: it is not a regular file")]
    [InlineData("zero", 1, "zero.txt: cannot read the script: it is not a regular file")]
    [InlineData("folder", 1, "folder.txt: cannot read the script: it is not a regular file")]
    [InlineData("big", 1, "big.txt: cannot read the script: it is larger than 1 MB")]
    [InlineData("garbage", 1, "garbage.txt:1: unknown command 'x\\x01\\x1B[31m\\x07")]
    [InlineData("long wait", 1, "long wait.txt:2: '1e30' seconds is too long")]
    [InlineData("tiny frames", 2, "--fixed-dt must be between 0.001 and 1/3 seconds, not '1e-30'")]
    [InlineData("short frames", 0, "")]
    [InlineData("monkey", 0, "")]
    [InlineData("monkey without a temporary folder", 1, "the monkey cannot make its settings folder in the temporary folder")]
    [InlineData("monkey without a temporary folder, in a window", 1, "the monkey cannot make its settings folder in the temporary folder")]
    public void A_script_or_command_line_that_cannot_work_ends_at_once_with_a_clear_message(string kind, int code, string message)
    {
        if (OperatingSystem.IsWindows()) return;
        var home = TempDir.Make();
        // Becomes the child's TMPDIR. Two cases point it at a path that is never created, and the
        // cleanup check at the end then has nothing to look at.
        var tmp = Path.Combine(home, "tmp");
        Directory.CreateDirectory(tmp);
        var script = Path.Combine(home, kind + ".txt");
        string[] args = ["--headless", "--settings-dir", Path.Combine(home, "cfg"), "--script", script];
        switch (kind)
        {
            case "fifo":
                // No process opens the other end for writing, so a plain blocking open for reading
                // would wait forever.
                using (var mk = Process.Start("mkfifo", [script])!) mk.WaitForExit();
                break;
            case "zero":
                // A read to the end of this device never finishes, and its length gives no warning
                // of that.
                File.CreateSymbolicLink(script, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(script);
                break;
            case "big":
                // 2 << 20 is 2,097,152 characters, about twice the limit, after a first line that
                // is a proper command.
                File.WriteAllText(script, "wait 0\n" + new string('#', 2 << 20));
                break;
            case "garbage":
                // Bytes 1, 27 and 7 must come back spelled out as \x01, \x1B and \x07, so that a
                // terminal does not act on them. 0xFF and 0xFE cannot occur in UTF-8; the expected
                // text stops before them.
                File.WriteAllBytes(script, [(byte)'x', 1, 27, (byte)'[', (byte)'3', (byte)'1', (byte)'m', 7, 0xFF, 0xFE, (byte)' ', (byte)'1']);
                break;
            case "long wait":
                // The first line is valid, so the message has to count lines to name the second.
                File.WriteAllText(script, "wait 0.1\nwait 1e30\n");
                break;
            case "tiny frames":
                File.WriteAllText(script, "wait 0.2\n");
                args = ["--headless", "--fixed-dt", "1e-30", "--script", script];
                break;
            case "short frames":
                File.WriteAllText(script, "wait 0.2\n");
                // 0.001 is the lower bound itself and must be accepted; 0.2 s of script then takes
                // about 200 frames.
                args = ["--headless", "--fixed-dt", "0.001", "--settings-dir", Path.Combine(home, "cfg"), "--script", script];
                break;
            case "monkey":
                // No settings folder is given, so the monkey has to make its own under TMPDIR.
                args = ["--headless", "--monkey", "2", "--scene", "Canteen"];
                break;
            case "monkey without a temporary folder":
                tmp = Path.Combine(home, "gone");
                args = ["--headless", "--monkey", "2", "--scene", "Canteen"];
                break;
            case "monkey without a temporary folder, in a window":
                // The window opens while the session is made beside it: the session's failure is still the one line.
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // no window to open here
                tmp = Path.Combine(home, "gone");
                args = ["--mute", "--monkey", "2", "--scene", "Canteen"];
                break;
        }

        var run = Run(home, new Dictionary<string, string> { ["TMPDIR"] = tmp }, args);
        Assert.True(code == run.Code, $"exit {run.Code}: {run.Err}");
        Assert.Contains(message, run.Err);
        Assert.DoesNotContain("   at ", run.Err);
        Assert.DoesNotContain(run.Err, c => char.IsControl(c) && c != '\n' && c != '\r');
        // RemoveEmptyEntries drops the empty piece after the closing newline, so one message line
        // counts as one.
        if (code == 1) Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (code == 1) Assert.InRange(run.Err.Length, 1, 400);
        // The monkey cleans up the settings folder it made for itself.
        if (Directory.Exists(tmp)) Assert.Empty(Directory.GetFileSystemEntries(tmp));
    }

    [Fact]
    public void A_settings_file_the_player_may_not_read_is_left_in_place_and_play_goes_on()
    {
        if (OperatingSystem.IsWindows()) return;
        var home = TempDir.Make();
        var cfg = Path.Combine(home, "cfg");
        Directory.CreateDirectory(cfg);
        var settings = Path.Combine(cfg, "settings.json");
        File.WriteAllText(settings, """{"Music": 0, "ConsentSet": 0}""");
        File.SetUnixFileMode(settings, UnixFileMode.None);
        var state = Path.Combine(home, "state");
        Directory.CreateDirectory(state);
        // The other user needs execute permission on the folders to reach the file at all. Write
        // permission gives the check for a .bad file its meaning: the game could rename the file
        // if it tried.
        foreach (var d in new[] { home, cfg, state })
            File.SetUnixFileMode(d, (UnixFileMode)0x1FF); // rwx for all: the player below is someone else

        // Root reads everything: play as nobody, the way a second account on the family computer would.
        string[] game = ["--headless", "--settings-dir", cfg, "--scene", "Canteen", "--verbose"];
        (int Code, string Err, string Home) run;
        if (Environment.UserName != "root") run = Run(home, null, game);
        else if (File.Exists("/usr/bin/setpriv")) run = RunAs(home, state, game);
        else return; // no way to be someone else here
        Assert.True(run.Code == 0, run.Err);
        Assert.Single(run.Err.Split('\n'), l => l.Contains(settings) && l.Contains("permission denied") && l.Contains("left as it is"));
        Assert.False(File.Exists(settings + ".bad"));
        File.SetUnixFileMode(settings, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("""{"Music": 0, "ConsentSet": 0}""", File.ReadAllText(settings));
    }

    private static (int Code, string Err, string Home) RunAs(string home, string state, string[] game)
    {
        // The bare "--" ends setpriv's own options, so what follows reaches dotnet untouched.
        // Clearing the groups matters as much as the ids, since root's supplementary groups could
        // still grant access. The state and home variables point to folders opened up by the
        // caller, because this user cannot write to root's.
        var start = new ProcessStartInfo("/usr/bin/setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "CampusPlay.dll") })
            start.ArgumentList.Add(a);
        foreach (var a in game) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = state;
        start.Environment["HOME"] = home;
        start.Environment["DOTNET_CLI_HOME"] = home;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result, home);
    }

    [WindowFact]
    public void A_remembered_window_larger_than_the_display_opens_fitted_and_is_saved_fitted()
    {
        var home = TempDir.Make();
        var cfg = Path.Combine(home, "cfg");
        Directory.CreateDirectory(cfg);
        File.WriteAllText(Path.Combine(cfg, "window.json"), """{"width":16384,"height":16384}""");
        var clock = Stopwatch.StartNew();
        var run = Run(home, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"), ["CI"] = "1" },
            "--scene", "Canteen", "--mute", "--settings-dir", cfg, "--screenshot", "shot.png");
        Assert.True(run.Code == 0, run.Err);
        var shot = CampusPlay.Desktop.Rendering.PngFile.Read(Path.Combine(home, "shot.png"));
        // CI's screen is 1920×1080; whatever it is, a 16384 px window is no part of it.
        Assert.InRange(shot.Width, 320, 4096);
        // The remembered size was square, so fitting must shrink both sides alike.
        Assert.Equal(shot.Width, shot.Height);
        Assert.Equal($$"""{"width":{{shot.Width}},"height":{{shot.Height}}}""", File.ReadAllText(Path.Combine(cfg, "window.json")));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the start took {clock.Elapsed}");
    }
}
