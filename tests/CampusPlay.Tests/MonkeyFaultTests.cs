/*
 * Plants known faults in a small game and checks that the monkey reports them and can reproduce
 * them. Catalogue builds the scene Leaky with a Gremlin in it, and a healthy Playroom after it.
 * The Gremlin listens to MainScript.OnMouseDown and breaks the rule named by Fault on the third
 * touch. The main test runs the monkey, then Replay plays the script it wrote in a new session and
 * runs MonkeyChecks, expecting the same words. Further tests cover repeatable seeds and the
 * command-line run through Session.
 */
using System.Numerics;
using CampusPlay.Desktop;
using CampusPlay.Desktop.Quality;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>
/// The monkey finds each kind of broken rule, says where, and writes a script that breaks it again:
/// a gremlin in a small hub breaks one rule on the third touch.
/// </summary>
public sealed class MonkeyFaultTests
{
    /// <summary>
    /// The number is also part of the replay file pattern "monkey-11-Leaky-*.txt" below, so the two
    /// must change together.
    /// </summary>
    private const int Seed = 11;

    private const string Playroom = "Playroom";

    private static SceneCatalogue Catalogue(string fault) => new SceneCatalogue()
        .Add("Leaky", 0, SceneBuilder.Scene(b =>
        {
            BuildPlayroom(b);
            // The rabbit is added for this fault alone, starting at x -6 in the middle of its
            // patch from -7 to -5, so that the rule holds until the gremlin moves it.
            if (fault == "pet-out")
            {
                var rabbit = b.Picture("Rabbit", null, "outdoor/rabbit", new Vector2(-6f, -4f), 30);
                var pet = rabbit.AddComponent<ClassPet>();
                pet.body = rabbit.GetComponent<SpriteRenderer>();
                pet.awakeLook = pet.asleepLook = pet.happyLook = pet.body!.Sprite;
                (pet.minX, pet.maxX) = (-7f, -5f);
            }
            // Fault is set only after the component is added; that is early enough because only
            // OnDisable and Began read it.
            b.Obj("Gremlin").AddComponent<Gremlin>().Fault = fault;
        }))
        .Add(Playroom, 1, SceneBuilder.Scene(BuildPlayroom));

    /// <summary>A small hub: a table with three points and three props on the floor.</summary>
    private static void BuildPlayroom(SceneBuilder b)
    {
        b.HubParts("canteen/background", 30f);
        var table = b.Picture("Table1", null, "canteen/table", new Vector2(2f, -3.35f), 5);
        var top = b.Top(table, 1.62f, new Surface(2.8f, Surface.ThreeAcross(0.95f), Depth: 0.6f));
        // The gremlin finds these props and the table's points by path, such as "Food/Cake" and
        // "Table1/Top/Point[1]", so renaming or regrouping them breaks its faults.
        var food = b.Obj("Food");
        Collider2D[] onTable = [top.GetComponent<Collider2D>()!];
        b.Prop("Cake", food, PropKinds.Cake, new Vector2(-3f, -4f), onTable);
        b.Prop("Apple", food, PropKinds.Apple, new Vector2(-1f, -3.9f), onTable);
        b.Prop("Banana", food, PropKinds.Banana, new Vector2(5f, -4.2f), onTable);
    }

    [Theory]
    [InlineData("busy-flag", "ItemMover.stop")]
    [InlineData("camera-flag", "CameraController.stop")]
    [InlineData("ui-flag", "GameManager.ForUI is set with no popup")]
    [InlineData("time-scale", "the time scale is 0 with the settings popup closed")]
    [InlineData("prop-lost", "'Cake' lies at (0.00, -30.00), outside the background")]
    [InlineData("prop-hidden", "Cake' was switched off")]
    [InlineData("crowded-point", "Table1/Top/Point[1] holds 2 props: Apple, Banana")]
    [InlineData("pet-out", "Rabbit at x 3.00 has hopped out of its patch -7.0 to -5.0")]
    [InlineData("error", "an error was logged: the gremlin")]
    [InlineData("exception", "failed in Update: System.InvalidOperationException: the gremlin threw")]
    [InlineData("stale-subscriber", "MainScript.OnMouseDown still holds Gremlin.Began of 'Gremlin' from the unloaded scene Leaky")]
    public void Each_broken_rule_is_found_named_and_replayed(string fault, string expected)
    {
        var replays = TempDir.Make();
        var host = Start(fault);
        var result = Monkey.Run(host, new MonkeyOptions
        {
            Gestures = 8, Seed = Seed, Scenes = ["Leaky", Playroom], ReplayFolder = replays,
        });

        var failure = result.Failure;
        Assert.NotNull(failure);
        Assert.True(failure.Check.Contains(expected, StringComparison.Ordinal), failure.Check);
        Assert.Equal(Seed, failure.Seed);
        // A leftover subscriber shows only once Leaky has been unloaded, so that failure belongs
        // to the next scene; the other faults are caught in Leaky itself.
        Assert.Equal(fault == "stale-subscriber" ? Playroom : "Leaky", failure.Scene);
        Assert.InRange(failure.Gesture, 1, 8);
        var report = failure.ToString();
        Assert.Contains($"seed {Seed}", report);
        Assert.Contains($"gesture {failure.Gesture}: {failure.GestureText}", report);
        Assert.Contains(failure.Check, report);
        Assert.True(File.Exists(failure.Replay.ScriptPath));

        // A person runs the written script; the game ends up broken the same way.
        var replayed = Replay(fault, failure.Replay.ScriptPath!);
        Assert.True(replayed.Contains(expected, StringComparison.Ordinal), replayed);
    }

    [Fact]
    public void A_seed_plays_the_same_run_every_time_and_another_seed_plays_another()
    {
        // Start gives the host the same seed each time and only the monkey's seed varies, so a
        // difference between scripts comes from the monkey's choices. The fault "none" matches no
        // case in the gremlin, which leaves the rules intact.
        string Script(int seed)
        {
            var host = Start("none");
            using var monkey = new Monkey(host.World, new MonkeyOptions { Gestures = 12, Seed = seed });
            while (monkey.Frame()) { }
            Assert.True(monkey.Result.Passed, monkey.Result.ToString());
            return monkey.Script();
        }

        Assert.Equal(Script(3), Script(3));
        Assert.NotEqual(Script(3), Script(4));
    }

    [Fact]
    public void The_command_line_monkey_fails_the_run_with_the_report_or_passes_every_numbered_scene()
    {
        var replays = TempDir.Make();
        var failing = Session("busy-flag", "Leaky", replays);
        Assert.Equal(1, failing.ExitCode);
        Assert.Contains("ItemMover.stop", failing.Error);
        Assert.Contains("--script", failing.Error);
        Assert.Single(Directory.GetFiles(replays, "monkey-11-Leaky-*.txt"));

        var passing = Session("none", MonkeyOptions.AllScenes, replays);
        Assert.Equal(0, passing.ExitCode);
        Assert.Equal(["Leaky", Playroom], passing.MonkeyResult!.ScenesPlayed);
        // Two scenes of eight gestures each make 16; an early stop in either would lower the
        // count.
        Assert.Equal(2 * 8, passing.MonkeyResult.GesturesPlayed);
    }

    private static GameSession Session(string fault, string scene, string replays)
    {
        var session = Yard.Open(null, o =>
        {
            o.SceneName = scene;
            o.Seed = Seed;
            o.MonkeyGestures = 8;
            o.MonkeyReplayFolder = replays;
        }, Catalogue(fault));
        session.Start();
        for (var frames = 0; !session.Finished; frames++)
        {
            // A session that does not finish would loop forever, so the cap turns a hang into a
            // failure. At 0.1 s a frame it allows 5,000 s of play.
            Assert.True(frames < 50_000, "the monkey never finished");
            session.Frame(0.1f);
        }
        return session;
    }

    private static HeadlessHost Start(string fault)
    {
        GameProcess.LoadContent();
        var host = new HeadlessHost(Catalogue(fault), seed: Seed);
        host.Load("Leaky");
        return host;
    }

    /// <summary>Plays the script in a fresh headless session and says what the checks find at its end.</summary>
    private static string Replay(string fault, string script)
    {
        // A logged error or exception leaves no broken state for the checks to find, so messages
        // are collected while the script plays and the first is reported ahead of the checks. The
        // prefix used in the return must match the monkey's wording, as the "error" row expects
        // it.
        var errors = new List<string>();
        using var sink = Log.AddThreadSink((level, m) => { if (level == LogLevel.Error) errors.Add(m); });
        var session = Yard.Open(null, o =>
        {
            o.SceneName = "Leaky";
            o.Seed = Seed;
            o.ScriptPath = script;
        }, Catalogue(fault));
        session.Start();
        var checks = new MonkeyChecks(session.World);
        // The baseline is taken before any frame is played, so the gremlin's damage cannot become
        // part of it.
        checks.Baseline();
        for (var frames = 0; !session.Finished; frames++)
        {
            Assert.True(frames < 50_000, "the replay never finished");
            session.Frame(1f / 60f);
        }
        // A script that itself failed would prove nothing about the fault, so the session must
        // have ended without an error.
        Assert.True(session.Error == null, session.Error);
        return errors.Count > 0 ? $"an error was logged: {errors[0]}" : checks.Run() ?? "(all checks held)";
    }
}

/// <summary>Breaks one of the game's rules on the third touch, so the monkey has something to find.</summary>
public sealed class Gremlin : Component
{
    public string Fault = "";
    private int _touches;
    private bool _jam;
    private SceneObject? _cake;
    private readonly TouchBegin _began;

    public Gremlin() => _began = Began;

    protected override void Start() => _cake = SceneObject.FindPath("Food/Cake");

    protected override void OnEnable() => MainScript.OnMouseDown += _began;

    protected override void OnDisable()
    {
        // For this one fault the static event keeps its reference to the gremlin after the scene
        // is unloaded, which is what the monkey has to detect.
        if (Fault != "stale-subscriber") MainScript.OnMouseDown -= _began;
    }

    private void Began(Vector3 at)
    {
        // Only the third touch acts: the first two pass with the rules intact, and later ones do
        // not break them again. The destroyed check keeps a leftover subscription from acting in
        // the next scene.
        if (++_touches != 3 || IsDestroyed) return;
        var cake = _cake!;
        switch (Fault)
        {
            case "busy-flag": ItemMover.stop = true; break;
            // The drag controller clears the camera's flag after every touch: jam it once that is done.
            case "camera-flag": _jam = true; break;
            case "ui-flag": GameManager.Instance.ForUI = true; break;
            case "time-scale": Time.TimeScale = 0; break;
            case "prop-lost":
                // Leaving its parent first puts the cake at the root, and the position then gives
                // the (0.00, -30.00) that the expected message quotes.
                cake.Transform.SetParent(null, false);
                cake.Transform.Position = new Vector3(0, -30, 0);
                break;
            case "prop-hidden": cake.SetActive(false); break;
            case "crowded-point":
                var point = SceneObject.FindPath("Table1/Top/Point[1]")!.Transform;
                SceneObject.FindPath("Food/Apple")!.Transform.SetParent(point, false);
                SceneObject.FindPath("Food/Banana")!.Transform.SetParent(point, false);
                break;
            case "pet-out":
                var rabbit = SceneObject.FindPath("Rabbit")!;
                // With ClassPet running, the rabbit could be moved again before the check;
                // switched off, it stays at the x 3.00 that the message names.
                rabbit.GetComponent<ClassPet>()!.Enabled = false;
                rabbit.Transform.LocalPosition = new Vector3(3f, -4f, 0);
                break;
            case "error": Log.Error("the gremlin broke something"); break;
            // The exception leaves through whoever raised the touch event, which is why the
            // expected message says it failed in Update.
            case "exception": throw new InvalidOperationException("the gremlin threw");
        }
    }

    protected override void Update()
    {
        // The jam waits for the pointer to be released and then another 0.2 s, so that it lands
        // after the drag controller's clearing. Resetting _jam first means the call is scheduled
        // once.
        if (!_jam || Input.PointerHeld) return;
        _jam = false;
        Invoke(nameof(JamCamera), 0.2f);
    }

    public void JamCamera() => CameraController.stop = true;
}
