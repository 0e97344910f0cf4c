using System.Globalization;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Quality;

/// <summary>What is alive after a round of the soak, counted at the same moment of every round.</summary>
public readonly record struct SoakLevel(
    int Round, long ManagedBytes, int Objects, int Renderers, int Colliders, int Sprites, int Textures,
    int AudioSources, int Tweens, int Canvases, int EventHandlers)
{
    /// <summary>The counts that must come back exactly (memory has its own slack).</summary>
    public string Counts => string.Create(CultureInfo.InvariantCulture,
        $"{Objects} objects, {Renderers} renderers, {Colliders} colliders, {Sprites} sprites, {Textures} textures, " +
        $"{AudioSources} audio sources, {Tweens} tweens, {Canvases} canvases, {EventHandlers} event handlers");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"round {Round}: {ManagedBytes / 1024.0 / 1024.0:0.00} MB managed, {Counts}");
}

/// <summary>
/// Loads the hubs in turn, round after round, headless, and counts what is alive at the end of each
/// round: managed memory after a full collection, scene objects, renderers, colliders, sprites and the
/// textures they point at, audio sources, tweens, canvases and the game's class-wide event handlers.
/// After the first round everything must stay at its level; objects of the first round must be gone.
/// </summary>
public sealed class Soak
{
    private readonly HeadlessHost _host;
    private readonly IReadOnlyList<string> _scenes;
    private readonly float _secondsPerScene;
    private readonly List<WeakReference<SceneObject>> _firstRound = new();

    public Soak(HeadlessHost host, IReadOnlyList<string> scenes, float secondsPerScene = 2f)
    {
        _host = host;
        _scenes = scenes;
        _secondsPerScene = secondsPerScene;
    }

    public List<SoakLevel> Levels { get; } = new();

    /// <summary>Objects of the first round that are still reachable after the last one.</summary>
    public int FirstRoundSurvivors { get; private set; }

    public void Run(int rounds)
    {
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var scene in _scenes)
            {
                _host.Load(scene);
                if (round == 1) Remember();
                _host.StepSeconds(_secondsPerScene);
            }
            // Counted on the last scene's first frames of play, the same moment of every round.
            Levels.Add(Count(round));
        }
        // The first round's scenes are long gone; nothing may hold on to their objects.
        _host.Load(_scenes[0]);
        _host.Step();
        Collect();
        FirstRoundSurvivors = _firstRound.Count(w => w.TryGetTarget(out var o) && o.Scene != null);
    }

    private void Remember()
    {
        foreach (var o in _host.World.AllObjects())
            if (o.Scene != null) _firstRound.Add(new WeakReference<SceneObject>(o));
    }

    private SoakLevel Count(int round)
    {
        var world = _host.World;
        var objects = 0;
        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var canvases = 0;
        foreach (var o in world.AllObjects())
        {
            objects++;
            foreach (var c in o.AllComponents)
            {
                if (c is SpriteRenderer { Sprite: { } s })
                {
                    sprites.Add(s);
                    if (s.Texture != null) textures.Add(s.Texture);
                }
                if (c is Canvas) canvases++;
            }
        }
        var handlers = 0;
        foreach (var (_, count) in MonkeyChecks.ClassWideEventHandlers()) handlers += count;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return new SoakLevel(round, GC.GetTotalMemory(true), objects, world.Graphics.RendererCount,
            world.Physics.ColliderCount, sprites.Count, textures.Count, world.Audio.LiveSourceCount,
            world.Tweens.Count, canvases, handlers);
    }

    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
