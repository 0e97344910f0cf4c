using System.Numerics;
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>
/// What recording a story adds to a frame: the canteen's frame with a finger moving over it, alone and while
/// it is recorded (the frame time and the move kept in the buffers made when recording began). Recording
/// must allocate nothing per frame. Each iteration is a recording of its own, well short of two minutes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[InvocationCount(4800)]
public class StoryBenchmarks
{
    private HeadlessHost _game = null!;
    private Stories _stories = null!;
    private Vector2 _at;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _game = GameProcess.StartHeadless(SceneNames.Canteen);
        _game.StepSeconds(2f);
        _stories = Stories.Current;
    }

    private void Press()
    {
        _at = new Vector2(600, 300);
        _game.World.Input.PointerDown(0, _at);
        _game.Step();
    }

    [IterationSetup(Target = nameof(FrameAlone))]
    public void Alone()
    {
        if (_stories.IsRecording) _stories.Stop();
        _game.World.Input.PointerUp(0, _at);
        _game.Step(2);
        Press();
    }

    [IterationSetup(Target = nameof(FrameRecorded))]
    public void Recorded()
    {
        Alone();
        _stories.Record();
        // The hub opens again for the film, behind its entrance.
        _game.StepSeconds(2f);
        Press();
    }

    [IterationCleanup(Target = nameof(FrameRecorded))]
    public void Kept() => Console.WriteLine($"// {_stories.State}: {_stories.RecordedSeconds:0.0} s recorded");

    private void MoveAndStep()
    {
        // Back and forth, so the finger moves every frame and never leaves the window.
        _at.X += (_frame++ / 200 % 2 == 0) ? 2f : -2f;
        _game.World.Input.PointerMove(0, _at);
        _game.World.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void FrameAlone() => MoveAndStep();

    [Benchmark]
    public void FrameRecorded() => MoveAndStep();
}
