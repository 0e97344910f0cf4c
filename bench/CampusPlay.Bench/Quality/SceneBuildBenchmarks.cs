using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;

namespace CampusPlay.Bench.Quality;

/// <summary>
/// Building each scene: the load that replaces the scene before it (the same scene again) and the first
/// frame, in which every component starts. Headless, so the art's pixels are not part of it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneBuildBenchmarks
{
    private HeadlessHost _host = null!;

    public static IEnumerable<string> Scenes() => GameScenesToMeasure.All();

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup() => _host = GameScenesToMeasure.Steady(Scene, 1f);

    [Benchmark]
    public void BuildAndStart()
    {
        World.Current = _host.World;
        _host.World.LoadSceneNow(Scene);
        _host.World.Step(GameScenesToMeasure.Dt);
    }
}
