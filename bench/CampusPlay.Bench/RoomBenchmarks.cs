using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// Keeping the busiest hub's room: the look for a change the keeper takes twice a second, a write of the
/// whole file, and opening the hub with its file against opening it fresh (the difference is the restore).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RoomBenchmarks
{
    private string _folder = null!;
    private string _busiest = null!;
    private HeadlessHost _game = null!;
    private RoomKeeper _keeper = null!;
    private SceneObject _cake = null!;
    private Transform _table = null!, _floor = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("campusplay-bench-rooms-").FullName;
        // The hub whose components keep the most state.
        var most = -1;
        foreach (var hub in SceneNames.Hubs)
        {
            var game = GameProcess.StartHeadless(hub, roomsFolder: _folder);
            game.Step(2);
            var count = Rooms.Current.Keeper!.KeptCount;
            if (count > most) (most, _busiest) = (count, hub);
        }
        _game = GameProcess.StartHeadless(_busiest, roomsFolder: _folder);
        _game.Step(2);
        _keeper = Rooms.Current.Keeper!;
        Console.WriteLine($"// busiest hub: {_busiest}, {most} kept states");
        _cake = _game.World.AllObjects().First(o => o.GetComponent<Interactable>() is { isAllowToDrag: true } && o.GetComponent<CharacterManager>() == null);
        _floor = _cake.Transform.Parent!;
        _table = _game.World.AllObjects().First(o => o.GetComponent<PlacingObjectData>() is { arrayOfPoints.Length: > 0 }).Transform;
        // A room with something changed, for the hub to apply when it opens.
        MoveAndSave();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>The look for a change while nothing changes: taken twice a second, it must allocate nothing.</summary>
    [Benchmark]
    public bool LookWithNoChange() => _keeper.LookForChange();

    /// <summary>A prop moved, and the whole room written through its temporary file.</summary>
    [Benchmark]
    public void MoveAndSave()
    {
        _flip = !_flip;
        _cake.Transform.SetParent(_flip ? _table : _floor, false);
        _cake.Transform.LocalPosition = new Vector3(_flip ? 0.5f : 1f, 0, 0);
        _keeper.SaveNow();
    }

    /// <summary>The hub built as new, with no room file.</summary>
    [Benchmark(Baseline = true)]
    public void OpenFresh()
    {
        Rooms.Current.Folder = null;
        _game.Load(_busiest).Step();
    }

    /// <summary>The hub built and its room file read and applied.</summary>
    [Benchmark]
    public void OpenAndRestore()
    {
        Rooms.Current.Folder = _folder;
        _game.Load(_busiest).Step();
    }
}
