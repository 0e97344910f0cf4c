using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench.Quality;

/// <summary>
/// One steady frame of each hub with its switches, lights, lockers, curtains, gates and doors: all idle as
/// the hub starts them (shut, off), and all switched on and opened (the disco lights changing colour, the
/// computer humming, every locker and gate open). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SwitchedHubFrameBenchmarks
{
    private HeadlessHost _idle = null!;
    private HeadlessHost _on = null!;

    public static IEnumerable<string> Hubs() => GameScenesToMeasure.Hubs();

    [ParamsSource(nameof(Hubs))]
    public string Hub { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _on = GameScenesToMeasure.Steady(Hub);
        SwitchEverythingOn(_on);
        _on.StepSeconds(3f);
        _idle = GameScenesToMeasure.Steady(Hub);
        _idle.StepSeconds(1f);
    }

    /// <summary>What a child would do walking round the hub tapping everything once.</summary>
    public static void SwitchEverythingOn(HeadlessHost host)
    {
        foreach (var obj in host.World.AllObjects())
            foreach (var c in obj.AllComponents)
                switch (c)
                {
                    case SwitcherObject { IsOn: false, isParticleSystemBased: false } s: s.CustomCallFromOthers(); break;
                    case LockerObject { currentState: lockerState.close } l: l.CurrentState = lockerState.open; break;
                    case CurtainHandler { CurrentState: curtainState.close } k: k.CurrentState = curtainState.open; break;
                    case CellDoorHandler { isOpen: false } d:
                        d.UnlockCell();
                        d.isOpen = true;
                        break;
                }
    }

    [Benchmark]
    public void IdleFrame() => Step(_idle);

    [Benchmark]
    public void SwitchedOnFrame() => Step(_on);

    private static void Step(HeadlessHost host)
    {
        World.Current = host.World;
        host.Step();
    }
}
