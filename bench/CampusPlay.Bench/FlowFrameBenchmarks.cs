using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>A steady frame of the start menu: turning cards, blinking stars, the breathing Play and No buttons.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StartMenuFrameBenchmarks
{
    private HeadlessHost _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProcess.StartHeadless(SceneNames.StartMenu);
        _game.StepSeconds(2f);
    }

    [Benchmark]
    public void Frame() => _game.Step();
}

/// <summary>A steady frame of the outdoor hub once its entrance has cleared (settings, back key, ads facade idle).</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HubFrameBenchmarks
{
    private HeadlessHost _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProcess.StartHeadless(SceneNames.Outdoor);
        _game.StepSeconds(2f);
    }

    [Benchmark]
    public void Frame() => _game.Step();
}
