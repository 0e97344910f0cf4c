using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench.Quality;

/// <summary>
/// Frames of the machines at work, headless: the canteen with the juicer whirring, two juice taps
/// pouring and the oven baking, all at once; and the classroom with a pencil carried back and forth over
/// a sheet of drawing paper that it draws on. Each iteration first lets the machines finish and starts
/// them again (not measured), so every measured frame has them running. A frame must not allocate.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[InvocationCount(SecondOfFrames)]
public class MachineFrameBenchmarks
{
    private const int SecondOfFrames = 60;

    private HeadlessHost _canteen = null!;
    private HeadlessHost _classroom = null!;
    private Vector2 _pencil;
    private int _frame;

    private static SceneObject Named(HeadlessHost host, string name) =>
        host.World.AllObjects().First(o => o.Name == name);

    private static Vector2 Screen(HeadlessHost host, Vector3 world)
    {
        var s = host.World.Graphics.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static void Look(HeadlessHost host, float x)
    {
        var cam = Named(host, "Main Camera").Transform;
        cam.Position = new Vector3(x, 0, -10);
    }

    private static void TapCollider(HeadlessHost host, SceneObject o)
    {
        var c = o.GetComponent<Collider2D>()!.Bounds.Center with { Z = 0 };
        Look(host, c.X + 3);
        var at = Screen(host, c);
        host.Down(at).Up(at);
    }

    [GlobalSetup]
    public void Setup()
    {
        _canteen = GameScenesToMeasure.Steady(SceneNames.Canteen);
        _classroom = GameScenesToMeasure.Steady(SceneNames.Classroom);
        World.Current = _classroom.World;
        // A sheet out of the machine onto the art desk, and the loose pencil picked up over it.
        TapCollider(_classroom, Named(_classroom, "PaperButton"));
        _classroom.StepSeconds(1f);
        var sheet = Named(_classroom, "DrawingPaper1").Transform.Position;
        var pencil = Named(_classroom, "Pencil2");
        Look(_classroom, pencil.Transform.Position.X + 3);
        var grab = pencil.GetComponent<Collider2D>()!.Bounds.Center with { Z = 0 };
        _classroom.Down(Screen(_classroom, grab));
        var over = Screen(_classroom, sheet + new Vector3(0.1f, 0.4f, 0));
        for (var i = 1; i <= 20; i++) _classroom.Move(Vector2.Lerp(Screen(_classroom, grab), over, i / 20f));
        _pencil = over;
        for (var i = 0; i < 120; i++) DrawingFrame();
        RestartCanteen();
        for (var i = 0; i < 120; i++) CanteenFrame();
    }

    /// <summary>Lets the machines finish, then sets them all going again: the juicer, two taps and the oven.</summary>
    private void RestartCanteen()
    {
        var host = _canteen;
        World.Current = host.World;
        host.StepSeconds(5f);
        // The jug poured out so the juicer will press again; a fruit in its slot; the glasses emptied.
        var juicer = Named(host, "Juicer").GetComponent<JucierMachine>()!;
        juicer.isEmpty = true;
        var slot = juicer.JucierChild!;
        if (slot.ChildCount == 0)
        {
            var apple = Named(host, "Apple");
            apple.Transform.SetParent(slot, false);
            apple.Transform.LocalPosition = Vector3.Zero;
        }
        foreach (var name in new[] { "JuiceGlass1", "JuiceGlass2" })
        {
            var liquid = Named(host, name).Transform.GetChild(0);
            liquid.LocalPosition = new Vector3(0, DrinkingJuice.JuiceGlassLevel, 0);
        }
        // Bread goes back to dough behind the shut door.
        var oven = Named(host, "Controls").GetComponent<ForBaking>()!;
        var door = oven.ovenDoor!;
        if (door.currentState == lockerState.open) door.CurrentState = lockerState.close;
        host.StepSeconds(1.2f);
        TapCollider(host, Named(host, "Juicer"));
        TapCollider(host, Named(host, "JuiceBtn1"));
        TapCollider(host, Named(host, "JuiceBtn2"));
        TapCollider(host, Named(host, "Controls"));
        host.Step(5);
        // Measuring frames of idle machines would prove nothing.
        if (Running(host) is var running && running.Contains("False", StringComparison.Ordinal))
            throw new InvalidOperationException("The canteen's machines did not start: " + running);
    }

    [IterationSetup(Target = nameof(CanteenFrame))]
    public void BeforeCanteen() => RestartCanteen();

    [IterationSetup(Target = nameof(DrawingFrame))]
    public void BeforeDrawing()
    {
        World.Current = _classroom.World;
        // A blank sheet again, so every measured frame draws.
        var picture = Named(_classroom, "DrawingPaper1").Transform.Find("Picture")!.SceneObject.GetComponent<SpriteRenderer>()!;
        picture.Color = Color.White.WithAlpha(0);
    }

    [Benchmark]
    public void CanteenFrame()
    {
        World.Current = _canteen.World;
        _canteen.World.Step(GameScenesToMeasure.Dt);
    }

    [Benchmark]
    public void DrawingFrame()
    {
        var world = _classroom.World;
        World.Current = world;
        // Rubbing to and fro over 30 pixels.
        var x = (_frame++ % 30) - 15;
        world.Input.PointerMove(0, _pencil + new Vector2(x, 0));
        world.Step(GameScenesToMeasure.Dt);
    }

    /// <summary>What is running in the measured canteen frames, for a look before measuring.</summary>
    public static string Running(HeadlessHost host)
    {
        var juicer = Named(host, "Juicer").GetComponent<JucierMachine>()!;
        var oven = Named(host, "Controls").GetComponent<ForBaking>()!;
        return $"juicing {!juicer.Cap!.Enabled}, tap1 {!Named(host, "JuiceBtn1").GetComponent<JuiceButton>()!.Enabled}, " +
               $"tap2 {!Named(host, "JuiceBtn2").GetComponent<JuiceButton>()!.Enabled}, baking {oven.IsBaking}";
    }
}
