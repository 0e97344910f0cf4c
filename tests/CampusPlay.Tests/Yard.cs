using System.Numerics;
using CampusPlay.Desktop;
using CampusPlay.Engine;

namespace CampusPlay.Tests;

/// <summary>
/// A tiny catalogue for the executable's tests: "Yard" has a camera off centre, a button on a canvas and
/// a shelf with two same-named points; "Hall" has a camera at the origin; "Broken" fails to build.
/// </summary>
internal static class Yard
{
    public static readonly Vector3 CameraAt = new(2, 0, -10);

    public static SceneCatalogue Catalogue() => new SceneCatalogue()
        .Add("Yard", 0, Build)
        .Add("Hall", 1, BuildHall)
        .Add("Broken", 2, _ => throw new SceneBuildException("Broken: Shelf: Holder.point is not set"));

    private static void Build(World w)
    {
        Camera("Main Camera", CameraAt);
        new SceneObject("Finger").AddComponent<FingerLog>();

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var play = new SceneObject("Play", canvas);
        var rect = play.AddComponent<UiRect>();
        rect.SetAnchor(Vector2.Zero);
        rect.SizeDelta = new Vector2(160, 160);
        rect.AnchoredPosition = new Vector2(300, 200);
        play.AddComponent<Image>();
        var button = play.AddComponent<Button>();
        var clicks = play.AddComponent<ClickLog>();
        clicks.Button = button;
        button.OnClick.Bind(clicks, nameof(ClickLog.Clicked));

        var ball = new SceneObject("Ball");
        ball.Transform.LocalPosition = new Vector3(4, -2, 0);
        ball.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        ball.AddComponent<PressLog>();

        var shelf = new SceneObject("Shelf");
        shelf.Transform.LocalPosition = new Vector3(-1, 1, 0);
        new SceneObject("Point", shelf).Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        new SceneObject("Point", shelf).Transform.LocalPosition = new Vector3(1.5f, 0, 0);
    }

    private static void BuildHall(World w)
    {
        Camera("Main Camera", new Vector3(0, 0, -10));
        new SceneObject("Finger").AddComponent<FingerLog>();
    }

    private static void Camera(string name, Vector3 at)
    {
        var cam = new SceneObject(name) { Tag = Engine.Camera.MainCameraTag };
        cam.Transform.LocalPosition = at;
        cam.AddComponent<Camera>();
    }

    /// <summary>Runs a script in a headless session over this catalogue until it is finished.</summary>
    public static GameSession Run(string script, Action<GameOptions>? options = null, SceneCatalogue? catalogue = null)
    {
        var session = Open(script, options, catalogue);
        session.Start();
        for (var frames = 0; !session.Finished; frames++)
        {
            Assert.True(frames < 20_000, "the session never finished");
            session.Frame(1f / 60f);
        }
        return session;
    }

    /// <summary>The top of the source tree the tests were built from.</summary>
    public static string TreeRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CampusPlay.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the source tree is not above the tests");
    }

    /// <summary>A script of tests/scripts; its screenshot lines left out when the run has no window.</summary>
    public static string ScriptFile(string file, bool withScreenshots = true)
    {
        var lines = File.ReadAllLines(Path.Combine(TreeRoot(), "tests", "scripts", file));
        return string.Join('\n', lines.Where(l => withScreenshots || !l.StartsWith("screenshot ", StringComparison.Ordinal)));
    }

    /// <summary>Plays a script of tests/scripts headless in the game's own scenes, from <paramref name="scene"/>, and hands back its world.</summary>
    public static World PlayScript(string file, string scene, bool withScreenshots = true)
    {
        using var session = Run(ScriptFile(file, withScreenshots), o =>
        {
            o.SceneName = scene;
            o.Seed = 1;
        }, GameSession.CreateCatalogue());
        Assert.True(session.ExitCode == 0, session.Error);
        World.Current = session.World;
        return session.World;
    }

    // One a thread: test classes run side by side, each test on one thread to its end, so the last session
    // opened on this thread belongs to a test that is over, never to one still running beside it.
    [ThreadStatic] private static GameSession? _last;

    public static GameSession Open(string? script, Action<GameOptions>? options = null, SceneCatalogue? catalogue = null)
    {
        // The previous test's session on this thread is done with, so its log file closes here.
        _last?.Dispose();
        var dir = TempDir.Make();
        var o = new GameOptions
        {
            Headless = true,
            SceneName = "Yard",
            SettingsDir = Path.Combine(dir, "settings"),
            LogPath = Path.Combine(dir, "campusplay.log"),
        };
        if (script != null)
        {
            o.ScriptPath = Path.Combine(dir, "script.txt");
            File.WriteAllText(o.ScriptPath, script);
        }
        options?.Invoke(o);
        return _last = new GameSession(o, catalogue ?? Catalogue());
    }
}

/// <summary>
/// Folders for one test each, all under one folder of this test run that goes when the run ends, so
/// runs leave nothing behind (copies of the game and art caches add up to gigabytes over a day).
/// </summary>
internal static class TempDir
{
    private static readonly Lazy<string> Run = new(() =>
    {
        var all = Path.Combine(Path.GetTempPath(), "campusplay-tests");
        RemoveLeftovers(all);
        var run = Path.Combine(all, $"run-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(run);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(run);
        return run;
    });

    /// <summary>
    /// The test host is often ended before its exit handlers run, so each run also clears the folders of
    /// earlier runs whose process is gone (a few hundred megabytes each).
    /// </summary>
    private static void RemoveLeftovers(string all)
    {
        if (!Directory.Exists(all)) return;
        foreach (var dir in Directory.EnumerateDirectories(all, "run-*"))
        {
            var parts = Path.GetFileName(dir).Split('-');
            if (parts.Length == 3 && int.TryParse(parts[1], out var pid) && !IsRunning(pid)) Remove(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public static string Make()
    {
        var dir = Path.Combine(Run.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Remove(string run)
    {
        try
        {
            Directory.Delete(run, recursive: true);
        }
        catch (IOException)
        {
            // A child process still writing there; the system's temp cleaning takes the rest.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>What the primary pointer did each frame, in world units through the main camera.</summary>
public sealed class FingerLog : Component
{
    public readonly List<(int Frame, string What, Vector2 At)> Events = new();
    public int BackKeyFrames;
    private Vector2 _last;

    protected override void Update()
    {
        var at = Camera.Main!.ScreenToWorldPoint(Input.PointerPosition);
        var p = new Vector2(at.X, at.Y);
        if (Input.PointerPressed) Note("down", p);
        else if (Input.PointerHeld && p != _last) Note("move", p);
        if (Input.PointerReleased) Note("up", p);
        _last = p;
        if (Input.BackKeyDown) BackKeyFrames++;
    }

    private void Note(string what, Vector2 at) => Events.Add((Time.FrameCount, what, at));
}

/// <summary>Counts the clicks of a button and whether it looked pressed before them.</summary>
public sealed class ClickLog : Component
{
    public Button? Button;
    public int Clicks;
    public int PressedFrames;

    protected override void Update()
    {
        if (Button!.IsPressed) PressedFrames++;
    }

    public void Clicked() => Clicks++;
}

/// <summary>The pointer calls an object's collider brings it.</summary>
public sealed class PressLog : Component
{
    public readonly List<string> Heard = new();
    protected override void OnPointerDown() => Heard.Add("down");
    protected override void OnPointerDrag() => Heard.Add("drag");
    protected override void OnPointerUp() => Heard.Add("up");
    protected override void OnPointerUpAsButton() => Heard.Add("button");
}
