/*
 * Times two separate things: building sound clips, and stepping a world whose audio sources are
 * playing. The clip benchmarks return a count taken from the result, so the work can't be
 * discarded as unused. For the frame benchmarks, Setup brings a world to a steady state, and each
 * call then advances that same world by one frame.
 */
using BenchmarkDotNet.Attributes;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

/// <summary>Start-up cost of the sounds: the whole catalogue, the music alone, and one short effect.</summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    [Benchmark(Description = "every game clip, all cores")]
    public int AllClips() => GameClips.BuildAll().Length;

    [Benchmark(Description = "background music")]
    public int Music() => GameClips.Build(GameClips.BackgroundMusic).SampleCount;

    [Benchmark(Description = "one button sound")]
    public int Button() => GameClips.Build(GameClips.NormalBtnSound).SampleCount;
}

/// <summary>The audio model's frame cost with a scene's worth of sources sounding; steady frames allocate nothing.</summary>
[MemoryDiagnoser]
public class AudioTickBenchmarks
{
    private World _world = null!;
    private AudioSource[] _sources = null!;
    private AudioClip _pop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        World.Current = _world;
        var loop = new AudioClip("loop", new float[AudioClip.DefaultSampleRate * 2]);
        _pop = new AudioClip("pop", new float[AudioClip.DefaultSampleRate / 10]);
        _sources = new AudioSource[12];
        for (var i = 0; i < _sources.Length; i++)
        {
            var s = new SceneObject($"source{i}").AddComponent<AudioSource>();
            s.Clip = loop;
            s.Loop = true;
            _sources[i] = s;
        }
        // The sources get one frame to start as components before Play is called on them.
        _world.Step(1f / 60f);
        foreach (var s in _sources) s.Play();
        // 600 steps are ten seconds, so the two-second loop wraps several times before measuring
        // begins.
        for (var i = 0; i < 600; i++) _world.Step(1f / 60f);
    }

    [Benchmark(Description = "frame with 12 looping sources")]
    public void Frame() => _world.Step(1f / 60f);

    [Benchmark(Description = "frame with 12 loops and a one-shot")]
    public void FrameWithOneShot()
    {
        // The pop lasts a tenth of a second, about six frames, so the next one is requested before
        // it has run out.
        _sources[0].PlayOneShot(_pop);
        _world.Step(1f / 60f);
    }
}
