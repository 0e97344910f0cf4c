using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// The class-wide values the components read and write many times a frame (the drag controller's busy flag,
/// a counter), each through its static name in the running world. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 3, iterationCount: 5)]
public class ClassWideBenchmarks
{
    [GlobalSetup]
    public void Setup() => World.Current = new World();

    [Benchmark]
    public bool ReadFlag() => ItemMover.stop;

    [Benchmark]
    public int WriteCounter() => ++Loading.CounterforDisplayAds;
}
