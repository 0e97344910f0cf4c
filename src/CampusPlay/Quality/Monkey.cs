using System.Globalization;
using System.Text;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Quality;

/// <summary>How a monkey run plays.</summary>
public sealed class MonkeyOptions
{
    public const string AllScenes = "all";

    /// <summary>Gestures played in each scene.</summary>
    public int Gestures { get; set; } = 100;
    public int Seed { get; set; }
    /// <summary>Scenes to play in turn; the first is the one already loaded. Empty plays the current scene.</summary>
    public IReadOnlyList<string> Scenes { get; set; } = [];
    /// <summary>Where the script of a failure is written; null writes none.</summary>
    public string? ReplayFolder { get; set; }
    /// <summary>The longest wait for the scene to come to rest after a gesture, in game seconds.</summary>
    public float SettleSeconds { get; set; } = 2f;
    /// <summary>Settings folder to name in the replay command (the monkey's run started from an empty one).</summary>
    public string ReplaySettings { get; set; } = "$(mktemp -d)";
    /// <summary>The fixed frame time the run steps by (a replay needs the same one).</summary>
    public float FrameTime { get; set; } = 1f / 60f;
}

/// <summary>What the monkey found: nothing (Failure null), or the first broken rule with where it broke.</summary>
public sealed class MonkeyResult
{
    public int Seed { get; init; }
    public int GesturesPlayed { get; internal set; }
    public int Frames { get; internal set; }
    public List<string> ScenesPlayed { get; } = new();
    public MonkeyFailure? Failure { get; internal set; }
    /// <summary>Set when a gesture made the game quit, which ends the run.</summary>
    public string? Quit { get; internal set; }
    public bool Passed => Failure == null;
    /// <summary>Completed tries at the grown-ups' gate, and those the random taps passed.</summary>
    public int GateTries { get; internal set; }
    public int GatePasses { get; internal set; }

    public override string ToString() => Failure?.ToString() ??
        $"Monkey: {GesturesPlayed} gestures in {string.Join(", ", ScenesPlayed)} with seed {Seed}, {Frames} frames: all checks held" +
        $"; grown-ups' gate: {GateTries} completed tries, {GatePasses} passed by chance" +
        (Quit != null ? $"; {Quit}" : "");
}

/// <summary>The script that plays a run again, where it was written (null when it could not be), and the command.</summary>
public sealed record MonkeyReplay(string Script, string? ScriptPath, string Command);

/// <param name="Scene">The scene the failure happened in.</param>
/// <param name="PlayedFrom">The scene of the run whose gestures were being played (travel may have left it).</param>
public sealed record MonkeyFailure(int Seed, string Scene, string PlayedFrom, int Gesture, string GestureText, string Check,
    MonkeyReplay Replay)
{
    public override string ToString()
    {
        var sb = new StringBuilder();
        var where = Scene == PlayedFrom ? Scene : $"{Scene} (reached from {PlayedFrom})";
        sb.AppendLine(CultureInfo.InvariantCulture, $"Monkey failure with seed {Seed}, in {where}, gesture {Gesture}: {GestureText}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  failed check: {Check}");
        if (Replay.ScriptPath != null) sb.AppendLine(CultureInfo.InvariantCulture, $"  replay script: {Replay.ScriptPath}");
        sb.Append(CultureInfo.InvariantCulture, $"  replay with: {Replay.Command}");
        return sb.ToString();
    }
}

/// <summary>
/// Plays a scene (or several in turn) the way a young child would: random gestures, each followed by a
/// wait for the scene to settle and by the checks of <see cref="MonkeyChecks"/>. It owns the frame: the
/// host calls <see cref="Frame"/> instead of stepping the world, headless or in a window. Everything it
/// feeds in is recorded, so a failure comes with the script that plays the same run again.
/// </summary>
public sealed class Monkey : IDisposable
{
    /// <summary>
    /// Scenes the game enters only through a request that names where they lead (the named loading
    /// screen); loaded bare they have nowhere to go. The monkey plays them where travel brings it.
    /// </summary>
    public static readonly IReadOnlySet<string> EnteredOnlyByRequest = new HashSet<string> { SceneNames.LoadingScene };

    private const float MinSettleSeconds = 0.1f;
    // Checks walk the whole scene; while settling they are tried every few frames only.
    private const int SettleCheckEvery = 6;

    private readonly World _world;
    private readonly MonkeyOptions _options;
    private readonly Func<string, string?> _load;
    private readonly MonkeyChecks _checks;
    private readonly GestureMaker _maker;
    private readonly ScriptRecorder _script;
    private readonly IEnumerator<MonkeyFrame?> _play;
    private readonly List<string> _errors = new();
    private readonly IDisposable _logSink;
    private readonly string _firstScene;
    private readonly float _dt;
    private string? _exception;
    private int _gesture;
    private Gesture? _current;
    private string _scene = "";

    /// <param name="load">Replaces the scene now, returning what went wrong or null (the session's own load).</param>
    public Monkey(World world, MonkeyOptions options, Func<string, string?>? load = null)
    {
        _world = world;
        _options = options;
        _dt = options.FrameTime;
        _load = load ?? (name =>
        {
            world.LoadSceneNow(name);
            return null;
        });
        _checks = new MonkeyChecks(world);
        _maker = new GestureMaker(world, options.Seed);
        _script = new ScriptRecorder(_dt, world.Screen.Height);
        _firstScene = world.ActiveScene.Name;
        Result = new MonkeyResult { Seed = options.Seed };
        _logSink = Log.AddThreadSink((level, message) =>
        {
            if (level == LogLevel.Error) lock (_errors) _errors.Add(message);
            else if (message.StartsWith(GrownUpGate.PassedLine, StringComparison.Ordinal)) _checks.GatePassed(PurposeOf(message));
            else if (message.StartsWith(GrownUpGate.WrongLine, StringComparison.Ordinal)) _checks.GateWrong();
        });
        _play = Play();
    }

    public MonkeyResult Result { get; }
    internal MonkeyChecks Checks => _checks;

    // "Grown-ups' gate: passed (purpose)"
    private static string PurposeOf(string line)
    {
        var open = line.IndexOf('(', StringComparison.Ordinal);
        return open < 0 ? "" : line[(open + 1)..^1];
    }
    /// <summary>The gesture being played or settled, with its number in the current scene's run.</summary>
    public (int Number, Gesture? Gesture) Current => (_gesture, _current);
    public bool Done { get; private set; }

    /// <summary>Feeds the next frame's input and steps the world once; false once the run is over.</summary>
    public bool Frame()
    {
        if (Done) return false;
        if (!_play.MoveNext())
        {
            Finish();
            return false;
        }
        if (_play.Current is { } frame)
        {
            frame.ApplyTo(_world.Input);
            _script.Frame(frame);
        }
        try
        {
            _world.Step(_dt);
        }
        catch (Exception e)
        {
            _exception = $"an exception left the frame: {e}";
        }
        Result.Frames++;
        Result.GateTries = _checks.GateTries;
        Result.GatePasses = _checks.GatePasses;
        return true;
    }

    /// <summary>Plays the whole run on a headless world.</summary>
    public static MonkeyResult Run(HeadlessHost host, MonkeyOptions options)
    {
        options.FrameTime = host.FixedDt;
        using var monkey = new Monkey(host.World, options, name =>
        {
            host.Load(name);
            return null;
        });
        while (monkey.Frame()) { }
        return monkey.Result;
    }

    private IEnumerator<MonkeyFrame?> Play()
    {
        var scenes = _options.Scenes.Count > 0 ? _options.Scenes : [_firstScene];
        for (var s = 0; s < scenes.Count; s++)
        {
            var name = scenes[s];
            if (EnteredOnlyByRequest.Contains(name) && scenes.Count > 1)
            {
                _script.Comment($"{name} is played where travel leads through it, not on its own");
                continue;
            }
            if (s > 0 || name != _world.ActiveScene.Name)
            {
                if (_load(name) is { } error)
                {
                    Fail($"the scene '{name}' did not load: {error}");
                    yield break;
                }
                _script.Load(name);
                // The script runner steps one frame after a load; so does this.
                yield return null;
            }
            _scene = name;
            Result.ScenesPlayed.Add(name);
            _checks.Baseline();
            _script.Comment($"scene {name}");

            for (var g = 1; g <= _options.Gestures; g++)
            {
                _gesture = g;
                _current = _maker.Next(_dt);
                _script.Comment($"{name} gesture {g}: {_current.Description}");
                foreach (var frame in _current.Frames)
                {
                    yield return frame;
                    if (Broken() is { } broken)
                    {
                        Fail(broken);
                        yield break;
                    }
                }
                Result.GesturesPlayed++;

                // Let the scene come to rest; it has when every check holds, or the time is up.
                string? failed = null;
                var waited = 0f;
                var frames = 0;
                while (true)
                {
                    yield return MonkeyFrame.Idle;
                    if (Broken() is { } broken)
                    {
                        Fail(broken);
                        yield break;
                    }
                    frames++;
                    waited += _world.Time.DeltaTime > 0 ? _world.Time.DeltaTime : _world.Time.UnscaledDeltaTime;
                    var due = waited >= _options.SettleSeconds - 1e-4f;
                    if (waited < MinSettleSeconds || (!due && frames % SettleCheckEvery != 0)) continue;
                    failed = _checks.Run();
                    if (failed == null || due) break;
                }
                if (failed != null)
                {
                    Fail(failed);
                    yield break;
                }
                if (_world.QuitRequested)
                {
                    // The game is over; what its state would be after that means nothing.
                    Result.Quit = $"the game quit after gesture {g} in {_world.ActiveScene.Name}: {_current.Description}";
                    _script.Comment(Result.Quit);
                    yield break;
                }
            }
        }
    }

    /// <summary>An exception or an error line since the last frame.</summary>
    private string? Broken()
    {
        if (_exception != null) return _exception;
        lock (_errors)
            if (_errors.Count > 0) return $"an error was logged: {_errors[0]}";
        return null;
    }

    private void Fail(string check)
    {
        var text = _current?.Description ?? "(before the first gesture)";
        var body = Script(check);
        string? path = null;
        if (_options.ReplayFolder != null)
        {
            var file = Path.Combine(_options.ReplayFolder,
                string.Create(CultureInfo.InvariantCulture, $"monkey-{_options.Seed}-{_scene}-{_gesture}.txt"));
            try
            {
                Directory.CreateDirectory(_options.ReplayFolder);
                Automation.OutputFile.Write(file, stream => stream.Write(Encoding.UTF8.GetBytes(body)));
                path = file;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The failure is what matters: report it without its script rather than not at all.
                check += $" (the replay script {file} could not be written: {e.Message})";
            }
        }
        Result.Failure = new MonkeyFailure(_options.Seed, _world.ActiveScene.Name, _scene, _gesture, text, check,
            new MonkeyReplay(body, path, ReplayCommandOf(body, path ?? "monkey-replay.txt")));
        Log.Warning(Result.Failure.ToString());
        Done = true;
        _logSink.Dispose();
    }

    public string ReplayCommand(string scriptPath) => ReplayCommand(scriptPath, _firstScene);

    // The replay command is the script's own second line, with the file's name in it.
    private static string ReplayCommandOf(string script, string path)
    {
        var second = script.Split('\n', 3)[1];
        return second[2..].Replace("THIS-FILE", path, StringComparison.Ordinal);
    }

    private string ReplayCommand(string scriptPath, string scene) => string.Create(CultureInfo.InvariantCulture,
        $"CampusPlay --headless --scene {scene} --seed {_options.Seed} --fixed-dt {_dt.ToString("R", CultureInfo.InvariantCulture)} " +
        $"--settings-dir {_options.ReplaySettings} --script {scriptPath}");

    /// <summary>
    /// The script of everything played so far, with the replay command and the failed check on top. A long run
    /// outgrows what a script may hold: then it starts at the last scene load, which replays the scene's own
    /// part of the run (what earlier scenes left in the settings or the run's counters is not in it).
    /// </summary>
    public string Script(string? check = null)
    {
        var body = _script.Text();
        var scene = _firstScene;
        var cut = false;
        if (body.Length > ScriptBudget && _script.LastLoad is { } last)
        {
            body = body[last.Offset..];
            scene = last.Scene;
            cut = true;
        }
        var header = new StringBuilder();
        header.AppendLine("# Monkey run: plays the same input into the same frames as the run that found this.");
        header.AppendLine(CultureInfo.InvariantCulture, $"# {ReplayCommand("THIS-FILE", scene)}");
        if (cut) header.AppendLine(CultureInfo.InvariantCulture, $"# The run was too long for one script: this is its part from the load of {scene} on.");
        header.AppendLine("# Add --dump FILE for the state at the end. Without --headless it plays in a window to watch;");
        header.AppendLine("# there the computer's network and link opener take part, which the monkey's run left out.");
        if (check != null)
        {
            header.AppendLine(CultureInfo.InvariantCulture, $"# gesture {_gesture} in {_scene}: {_current?.Description}");
            // A check may quote a stack trace: every line of it stays a comment.
            foreach (var line in $"failed check: {check}".Split('\n')) header.Append("# ").AppendLine(line.TrimEnd());
        }
        // Presses the entrance or a popup held back were played too, and replay as they were.
        header.AppendLine("recorded");
        return header + body;
    }

    // What a script may hold, less room for the header.
    private const int ScriptBudget = (int)Automation.Script.MaxFileBytes - 16 * 1024;

    private void Finish()
    {
        Done = true;
        _logSink.Dispose();
    }

    public void Dispose()
    {
        Done = true;
        _logSink.Dispose();
    }
}
