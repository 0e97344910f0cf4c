using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// A frame of the playing area with the character panel open: five characters in the panel, the child with
/// the maracas, the musician on the stage and Omar in the wheelchair, all idling (breathing, blinking,
/// their arms' chains solving). It must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CharacterFrameBenchmarks
{
    private HeadlessHost _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProcess.StartHeadless(SceneNames.PlayingArea);
        _game.StepSeconds(2f);
        CharacterRoads.Open(_game);
        if (_game.World.AllObjects().Count(o => o.GetComponent<CharacterManager>() != null) != 8)
            throw new InvalidOperationException("the playing area should hold eight characters");
        _game.StepSeconds(2f);
    }

    [Benchmark]
    public void PanelOpenFrame() => _game.World.Step(1 / 60f);
}

/// <summary>
/// The playing area at its busiest: all twelve characters out (five in the open panel, the rest in the
/// room), and the wheelchair with Omar in it rolled to and fro under a held finger, a move every frame.
/// It must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EveryoneOutBenchmarks
{
    private HeadlessHost _game = null!;
    private Vector2 _left, _right;
    private bool _toRight;

    [GlobalSetup]
    public void Setup()
    {
        // The playing area as it is built, and the four grown-ups of the other hubs standing in it too.
        GameProcess.LoadContent();
        var catalogue = GameScenes.CreateCatalogue();
        catalogue.TryGet(SceneNames.PlayingArea, out var playingArea);
        catalogue.Add("Busiest", -1, SceneBuilder.Scene(b =>
        {
            playingArea.Build(b.World);
            var x = 9f;
            foreach (var who in new[] { Who.Teacher, Who.Cook, Who.Nurse, Who.Gardener })
                b.StandingInScene(who, [], new Vector2(x += 1.5f, SceneKit.FloorLine));
        }));
        _game = new HeadlessHost(catalogue);
        _game.Load("Busiest");
        _game.StepSeconds(2f);
        CharacterRoads.Open(_game);
        _game.StepSeconds(1f);
        if (_game.World.AllObjects().Count(o => o.GetComponent<CharacterManager>() != null) != 12)
            throw new InvalidOperationException("all twelve characters should be out");
        var handles = _game.World.AllObjects().First(o => o.Name == "Wheelchair").Transform.Position + new Vector3(-0.66f, 1.58f, 0);
        _left = _game.WorldToScreen(handles);
        _right = _game.WorldToScreen(handles + new Vector3(0.05f, 0, 0));
        _game.Down(_left).Move(_right).Move(_left);
        if (ItemMover.selectedItem?.Name != "Wheelchair") throw new InvalidOperationException("the finger should hold the wheelchair");
    }

    [Benchmark]
    public void RollingFrame()
    {
        _toRight = !_toRight;
        _game.World.Input.PointerMove(0, _toRight ? _right : _left);
        _game.World.Step(1 / 60f);
    }
}

/// <summary>A character carried from a classroom chair onto the next one and back, and the panel sliding.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CharacterRoadBenchmarks
{
    private HeadlessHost _game = null!;
    private CharacterManager _mia = null!;
    private Transform[] _chairs = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProcess.StartHeadless(SceneNames.Classroom);
        _game.StepSeconds(2f);
        CharacterRoads.Open(_game);
        _mia = _game.World.AllObjects().First(o => o.Name == "Mia").GetComponent<CharacterManager>()!;
        _chairs = [SceneObject.FindPath("Desk1Chair/Seat/Point")!.Transform, SceneObject.FindPath("Desk2Chair/Seat/Point")!.Transform];
        CharacterRoads.Carry(_game, _mia, _chairs[0].Position);
        if (_mia.Transform.Parent != _chairs[0]) throw new InvalidOperationException("Mia did not sit down");
    }

    /// <summary>Picked up from one chair and seated on the other: the voice, the glide, the pose.</summary>
    [Benchmark]
    public void PickUpAndSeat()
    {
        _next = 1 - _next;
        CharacterRoads.Carry(_game, _mia, _chairs[_next].Position);
    }

    /// <summary>Seated Mia tapped, not carried: a word, a surprised face, and put back on her chair just so.</summary>
    [Benchmark]
    public void TapSeated()
    {
        var at = _mia.GetComponent<Collider2D>()!.Bounds.Center;
        _game.DownAt(at).UpAt(at);
        for (var i = 0; i < 120 && (ItemMover.stop || ItemMover.selectedItem != null); i++) _game.Step();
    }

    /// <summary>The panel's button pressed twice: it slides open and shut again (1.6 s of frames).</summary>
    [Benchmark]
    public void PanelCloseAndOpen()
    {
        CharacterRoads.Press(_game);
        _game.StepSeconds(CharacterBarController.SlideSeconds + 0.05f);
        CharacterRoads.Press(_game);
        _game.StepSeconds(CharacterBarController.SlideSeconds + 0.05f);
    }
}

static file class CharacterRoads
{
    public static void Press(HeadlessHost game)
    {
        var at = game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        game.Down(at).Up(at);
    }

    public static void Open(HeadlessHost game)
    {
        Press(game);
        game.StepSeconds(CharacterBarController.SlideSeconds + 0.1f);
        if (CharacterBarController.instance is not { isCharacterPanelOpen: true })
            throw new InvalidOperationException("the panel did not open");
    }

    public static void Carry(HeadlessHost game, CharacterManager c, Vector3 feet)
    {
        var grab = new Vector3(0, 0.8f * c.Transform.LossyScale.Y, 0);
        game.Drag(c.Transform.Position + grab, feet + grab, 0.1f);
        for (var i = 0; i < 120 && (ItemMover.stop || ItemMover.selectedItem != null); i++) game.Step();
    }
}
