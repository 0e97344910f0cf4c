using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>The road of one drag in the furnished canteen: pick-up, a frame of carrying, the drop.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DragBenchmarks
{
    private HeadlessHost _game = null!;
    private SceneObject _cake = null!;
    private Interactable _cakeProp = null!;
    private Vector2 _grab;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProcess.StartHeadless(SceneNames.Canteen);
        _game.Step(2);
        _cake = _game.Find("Food/Cake");
        _cakeProp = _cake.GetComponent<Interactable>()!;
        _grab = _game.WorldToScreen(_cake.Transform.Position + new Vector3(0, 0.3f, 0));
    }

    /// <summary>Press on the cake (the frame that picks it up), lift, and let it fall back where it was.</summary>
    [Benchmark]
    public void PickUpAndDrop()
    {
        if (ItemMover.selectedItem != null) _game.Up(_grab).Settle();
        _game.Down(_grab).Up(_grab);
        _game.Settle();
    }

    /// <summary>Drop resolution alone, from where the cake stands.</summary>
    [Benchmark]
    public void DropResolution()
    {
        _cakeProp.InteractedWith();
        ItemMover.stop = false;
    }
}

/// <summary>One frame of carrying the cake with the finger moving: it must allocate nothing.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DragFrameBenchmarks
{
    private HeadlessHost _game = null!;
    private Vector2 _a, _b;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProcess.StartHeadless(SceneNames.Canteen);
        _game.Step(2);
        var grab = _game.WorldToScreen(_game.Find("Food/Cake").Transform.Position + new Vector3(0, 0.3f, 0));
        _game.Down(grab);
        _a = grab + new Vector2(200, 40);
        _b = grab + new Vector2(-150, 90);
        if (ItemMover.selectedItem == null) throw new InvalidOperationException("the cake was not picked up");
    }

    [Benchmark]
    public void DragFrame()
    {
        _flip = !_flip;
        _game.World.Input.PointerMove(0, _flip ? _a : _b);
        _game.World.Step(1 / 60f);
    }
}

/// <summary>World ordering of a group of 50 props that touch one another.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorldOrderingBenchmarks
{
    private static readonly PropKind SilentApple = new("Apple", "canteen/apple");
    private Interactable _first = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameProcess.LoadContent();
        var catalogue = new SceneCatalogue().Add("Pile", -1, SceneBuilder.Scene(b =>
        {
            b.HubParts("canteen/background", 44f);
            for (var i = 0; i < 50; i++)
            {
                var p = b.Prop($"Apple{i}", null, SilentApple, new Vector2(-6f + i * 0.25f, -3.4f - (i % 7) * 0.2f), []);
                if (i == 0) _first = p;
            }
        }));
        new HeadlessHost(catalogue).Load("Pile").Step(2);
    }

    [Benchmark]
    public void OrderFiftyTouchingProps() => _first.ChangeMySortingOrderAccordingToWorld();
}

static file class HostExtensions
{
    public static HeadlessHost Settle(this HeadlessHost host)
    {
        for (var i = 0; i < 120 && (ItemMover.stop || ItemMover.selectedItem != null); i++) host.Step();
        return host;
    }
}
