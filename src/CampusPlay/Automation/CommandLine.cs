/*
 * Turns the argument list into a GameOptions, or into one error sentence, from a single table of
 * options that also supplies the help text. Parse walks the arguments from left to right, looks
 * each one up in the table and runs its Apply delegate, which checks the value and writes it into
 * the options object. The first error ends the walk, and pairs of options that do not go together
 * are refused only once the whole list is read. Checks hand back a nullable string throughout,
 * where null means the value was accepted.
 */
using System.Globalization;
using System.Text;

namespace CampusPlay.Desktop.Automation;

/// <summary>What parsing the command line gave: options to run with, the help to print, or an error.</summary>
public sealed record CommandLineResult(GameOptions? Options, string? Error)
{
    public bool Ok => Error == null;
    /// <summary>
    /// False after an error, since Options is then null: "--help --bogus" reports the unknown
    /// option and does not ask for help.
    /// </summary>
    public bool ShowHelp => Options?.ShowHelp == true;
    public bool ShowVersion => Options?.ShowVersion == true;
}

/// <summary>The game's command-line options. Exit codes: 0 done, 1 script or scene error, 2 bad arguments.</summary>
public static class CommandLine
{
    /// <summary>
    /// The usage text spells these three numbers out by hand, so a change here must be made there
    /// too.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;

    /// <summary>
    /// Value is the placeholder word shown in the help; null marks a switch, which takes no
    /// argument and gets an empty string in Apply. Apply returns null on success or the error to
    /// show.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Func<GameOptions, string, string?> Apply);

    /// <summary>
    /// Names are matched whole and case-sensitively, so "--seed=5" is an unknown option. The help
    /// lists the rows in this order.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--scene", "NAME", "open this scene instead of the start menu",
            (o, v) => { o.SceneName = v; return null; }),
        new("--seed", "N", "seed every random choice with the integer N (runs repeat exactly)",
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                ? Set(() => o.Seed = n) : $"--seed needs an integer, not {Quote(v)}"),
        new("--headless", null, "run without a window, GPU or audio device (frame time 1/60 s)",
            (o, _) => Set(() => o.Headless = true)),
        new("--fixed-dt", "S", "step every frame by S seconds (0.001 to 1/3) instead of the real clock",
            (o, v) => ParseFrameTime(v, out var s) is { } error ? error : Set(() => o.FixedDt = s)),
        new("--script", "FILE", "play the commands of this script file, then exit",
            (o, v) => Set(() => o.ScriptPath = v)),
        new("--screenshot", "FILE", "save a PNG of the screen (after the script, or just after start), then exit",
            (o, v) => Output("--screenshot", v) ?? Set(() => o.ScreenshotPath = v)),
        new("--dump", "FILE", "write the game's state as JSON (after the script, or just after start), then exit",
            (o, v) => Output("--dump", v) ?? Set(() => o.DumpPath = v)),
        new("--settings-dir", "DIR", "keep the settings file in DIR instead of the per-user folder",
            (o, v) => Set(() => o.SettingsDir = v)),
        new("--rooms-dir", "DIR", "keep the hubs' room files in DIR instead of the per-user folder (tool runs keep none without it)",
            (o, v) => Set(() => o.RoomsDir = v)),
        new("--photos-dir", "DIR", "keep the camera's photos in DIR instead of the per-user pictures folder (tool runs keep none without it)",
            (o, v) => Set(() => o.PhotosDir = v)),
        new("--story", "FILE", "play this story back in its hub, then exit (--dump and --screenshot are written at its end)",
            (o, v) => Set(() => o.StoryPath = v)),
        new("--offline", null, "behave as if there were no network",
            (o, _) => Set(() => o.Offline = true)),
        new("--mute", null, "play no sound",
            (o, _) => Set(() => o.Mute = true)),
        new("--verbose", null, "also write the log to stderr",
            (o, _) => Set(() => o.Verbose = true)),
        new("--debug-draw", null, "draw colliders, placing areas and points, the touch and the busy flags over the game " +
                                  "(F3 switches it in the window)",
            (o, _) => Set(() => o.DebugDraw = true)),
        new("--monkey", "N", "play N random gestures of a young child in the scene (every scene with --scene all), " +
                             "checking the game's rules after each; a failure writes a replay script",
            (o, v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                ? Set(() => o.MonkeyGestures = n) : $"--monkey needs a number of gestures above 0, not {Quote(v)}"),
        new("--help", null, "print these options and exit",
            (o, _) => Set(() => o.ShowHelp = true)),
        new("--version", null, "print the game's version and exit",
            (o, _) => Set(() => o.ShowVersion = true)),
    ];

    /// <summary>
    /// Makes an assignment usable as an expression, so a row can chain it after a check: in
    /// "Output(...) ?? Set(...)" it runs only when the check found no problem.
    /// </summary>
    private static string? Set(Action apply)
    {
        apply();
        return null;
    }

    /// <summary>A file to write must go into a folder that exists, and never into a FIFO, which would hang the run.</summary>
    private static string? Output(string option, string path) =>
        OutputFile.Problem(path) is { } problem ? $"{option} {Quote(path)} cannot be written: {problem}" : null;

    private static string? ParseFrameTime(string v, out float seconds)
    {
        // "NaN" parses as a float and would pass the range test below, where both comparisons with
        // it are false; hence the finite check. The invariant culture keeps "0.02" readable on
        // systems that write a decimal comma.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !float.IsFinite(seconds))
            return $"--fixed-dt needs a number of seconds, not {Quote(v)}";
        // Below a millisecond a script's waits would take millions of frames; above 1/3 s the world caps
        // every frame, so the run would quietly go slower than asked.
        if (seconds < GameOptions.MinFixedDt || seconds > Engine.GameTime.MaxFrameTime)
            return $"--fixed-dt must be between {GameOptions.MinFixedDt.ToString(CultureInfo.InvariantCulture)} and 1/3 seconds, not {Quote(v)}";
        return null;
    }

    /// <summary>
    /// An empty list is valid and gives the default options.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var option = Array.Find(Options, o => o.Name == arg);
            if (option == null)
                return Bad(arg.StartsWith('-') ? $"unknown option {Quote(arg)}" : $"unexpected argument {Quote(arg)}");
            if (!seen.Add(arg)) return Bad($"{arg} is given twice");
            var value = "";
            // Only a leading double dash is refused as a value, so "--seed -5" still reads the
            // negative number.
            if (option.Value != null)
            {
                // An option name is never a value: "--scene --headless" forgot the scene.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    return Bad($"{arg} needs a value ({option.Value})");
                // Steps over the value so the loop does not take it for an option: in "--seed 7
                // --mute", index 1 is consumed here and the loop goes on at 2.
                value = args[++i];
            }
            // Earlier options are already written by now, but Bad returns no options, so a
            // half-filled object never leaves this method.
            if (option.Apply(options, value) is { } error) return Bad(error);
        }
        // Waits for the end of the loop because options may come in any order: "--scene all" is
        // fine if "--monkey 50" follows it.
        if (Combinations(options) is { } combination) return Bad(combination);
        return new CommandLineResult(options, null);
    }

    private static string? Combinations(GameOptions o)
    {
        if (o.SceneName == Quality.MonkeyOptions.AllScenes && o.MonkeyGestures == null)
            return "--scene all plays every scene only with --monkey";
        // && binds tighter than ||, so both halves require a story; the ?? yields whichever of
        // scene or script was given.
        if (o.StoryPath != null && (o.SceneName ?? o.ScriptPath) != null || o.StoryPath != null && o.MonkeyGestures != null)
            return "--story plays in the story's own hub by itself; it does not take --scene, --script or --monkey";
        if (o.MonkeyGestures != null && (o.ScriptPath ?? o.ScreenshotPath ?? o.DumpPath) != null)
            return "--monkey plays by itself; it does not take --script, --screenshot or --dump";
        return null;
    }

    private static CommandLineResult Bad(string error) => new(null, error);

    /// <summary>A value from the command line or a script, short and printable, in quotes.</summary>
    internal static string Quote(string text) => $"'{Engine.InputFile.Excerpt(text)}'";

    /// <summary>Every option, one line each.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: CampusPlay [options]");
            sb.AppendLine();
            foreach (var o in Options)
            {
                var left = o.Value == null ? o.Name : $"{o.Name} {o.Value}";
                // The longest entry, "--settings-dir DIR", has 18 characters and keeps two spaces
                // before its help. One of 20 or more would run straight into the text, so widen
                // the column for it.
                sb.Append("  ").Append(left.PadRight(20)).AppendLine(o.Help);
            }
            sb.AppendLine();
            sb.AppendLine("Exit codes: 0 done, 1 a script or scene error, 2 bad arguments.");
            return sb.ToString();
        }
    }
}
