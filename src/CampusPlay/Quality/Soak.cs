using System.Globalization;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Quality;

/// <summary>What is alive after a round of the soak, counted at the same moment of every round.</summary>
public readonly record struct SoakLevel
{
    public int Round { get; init; }
    public long ManagedBytes { get; init; }
    public int Objects { get; init; }
    public int Renderers { get; init; }
    public int Colliders { get; init; }
    public int Sprites { get; init; }
    public int Textures { get; init; }
    public int AudioSources { get; init; }
    public int AudioPlaying { get; init; }
    public int Tweens { get; init; }
    public int Canvases { get; init; }
    public int EventHandlers { get; init; }
    public int Characters { get; init; }
    public int ParticleEffects { get; init; }
    public int LineRenderers { get; init; }

    /// <summary>The counts that must come back exactly (memory has its own slack).</summary>
    public string Counts => string.Create(CultureInfo.InvariantCulture,
        $"{Objects} objects, {Renderers} renderers, {Colliders} colliders, {Sprites} sprites, {Textures} textures, " +
        $"{AudioSources} audio sources ({AudioPlaying} playing), {Tweens} tweens, {Canvases} canvases, " +
        $"{EventHandlers} event handlers, {Characters} characters, {ParticleEffects} particle effects, " +
        $"{LineRenderers} line renderers");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"round {Round}: {ManagedBytes / 1024.0 / 1024.0:0.00} MB managed, {Counts}");
}

/// <summary>
/// Loads the hubs in turn, round after round, headless, and counts what is alive at the end of each
/// round: managed memory after a full collection, scene objects, renderers, colliders, sprites and the
/// textures they point at, audio sources (and how many play), tweens, canvases, the game's class-wide
/// event handlers, particle effects and line renderers.
/// After the first round everything must stay at its level; objects of the first round must be gone.
/// In every hub but the last of a round a few monkey gestures are played first, so what play leaves
/// behind is counted too; the last hub of a round is only loaded and run, the same way every round. A hub
/// that a door of the hub before it leads to (the reception, behind the school door) is reached through
/// that door instead of a load, so the door's scene change is soaked too.
/// </summary>
public sealed class Soak
{
    private readonly HeadlessHost _host;
    private readonly IReadOnlyList<string> _scenes;
    private readonly float _secondsPerScene;
    private readonly List<WeakReference<SceneObject>> _firstRound = new();

    private readonly int _gestures;

    public Soak(HeadlessHost host, IReadOnlyList<string> scenes, float secondsPerScene = 2f, int gesturesPerScene = 0)
    {
        _host = host;
        _scenes = scenes;
        _secondsPerScene = secondsPerScene;
        _gestures = gesturesPerScene;
    }

    /// <summary>What the monkey found while the soak played, or null.</summary>
    public MonkeyFailure? PlayFailure { get; private set; }

    public List<SoakLevel> Levels { get; } = new();

    /// <summary>How many times a round went from one hub to the next through a door rather than a load.</summary>
    public int DoorPassages { get; private set; }

    /// <summary>Objects of the first round that are still reachable after the last one.</summary>
    public int FirstRoundSurvivors { get; private set; }

    public void Run(int rounds)
    {
        for (var round = 1; round <= rounds; round++)
        {
            for (var i = 0; i < _scenes.Count; i++)
            {
                // A hub that a door of the hub before it leads to is reached through that door, as a child
                // walks in: the hub before is opened again and the door gone through.
                var arrived = i > 0 && i < _scenes.Count - 1 && _doors.Contains((_scenes[i - 1], _scenes[i])) &&
                              ComeInThroughTheDoor(_scenes[i - 1], _scenes[i]);
                if (!arrived) _host.Load(_scenes[i]);
                if (round == 1) Remember();
                if (round == 1) NoteDoors(_scenes[i]);
                var play = _gestures > 0 && i < _scenes.Count - 1;
                if (play) Play(round * 100 + i);
                _host.StepSeconds(_secondsPerScene);
                if (play) Tidy();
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

    private void Play(int seed)
    {
        var result = Monkey.Run(_host, new MonkeyOptions { Gestures = _gestures, Seed = seed });
        PlayFailure ??= result.Failure;
        // A child who found the way out of the game (the exit question's yes) is let back in: a quit asked
        // for would end every later round's play after its first gesture.
        if (result.Quit != null) _host.World.QuitRequested = false;
        // Whatever the gestures left held or queued, the next scene starts with the hand lifted.
        _host.World.Input.Clear();
    }

    /// <summary>
    /// Closes what the gestures left open that would outlive the scene load the soak forces next (the game
    /// itself never changes scene under them): the settings popup, whose pause is the world's, and the
    /// advertisement and rating windows that are kept across scenes. A child closes them the same way.
    /// </summary>
    private void Tidy()
    {
        // The advertisement gives back the pause it found; the settings popup, closed last, lifts it.
        foreach (var obj in _host.World.AllObjects())
            foreach (var c in obj.AllComponents)
                switch (c)
                {
                    case HouseAdsScreen { InterstitialVisible: true } ads: ads.CloseInterstitial(); break;
                    case RatingPromptView { Panel.ActiveSelf: true } rating: rating.CloseButton.Click(); break;
                    case GrownUpGate gate: gate.Cancel(); break;
                }
        // A rewarded advertisement closes itself after its countdown.
        for (var i = 0; i < 600 && RewardedShowing(); i++) _host.Step();
        foreach (var obj in _host.World.AllObjects())
            if (obj.GetComponent<SettingPopup>() is { IsOpen: true } settings) settings.settingPanelClose();
    }

    private readonly HashSet<(string From, string To)> _doors = new();

    private void NoteDoors(string scene)
    {
        foreach (var obj in _host.World.AllObjects())
            if (obj.GetComponent<DoorScripts>() is { } d && !string.IsNullOrEmpty(d.nextSceneName)) _doors.Add((scene, d.nextSceneName));
    }

    /// <summary>Opens <paramref name="from"/>, opens its door to <paramref name="next"/> and goes through it.</summary>
    private bool ComeInThroughTheDoor(string from, string next)
    {
        _host.Load(from);
        _host.StepSeconds(HubScene.CoverSeconds + HubScene.ClearSeconds + 0.1f);
        // The rating prompt may come up at the end of this opening curtain: a child closes it first, and
        // waits for it to go.
        Tidy();
        _host.StepSeconds(0.5f);
        DoorScripts? door = null;
        foreach (var obj in _host.World.AllObjects())
            if (obj.GetComponent<DoorScripts>() is { IsActiveAndEnabled: true } d && d.nextSceneName == next) door = d;
        if (door?.closeDoor?.GetComponent<SpriteRenderer>() is not { } shut || door.nextButton == null) return false;
        _host.Tap(shut.Bounds.Center);
        if (!door.IsOpen) return false;
        door.nextButton.Click();
        for (var t = 0f; t < DoorScripts.LeaveDelay + 2f && _host.World.ActiveScene.Name != next; t += _host.FixedDt) _host.Step();
        if (_host.World.ActiveScene.Name != next) return false;
        DoorPassages++;
        return true;
    }

    private bool RewardedShowing()
    {
        foreach (var obj in _host.World.AllObjects())
            if (obj.GetComponent<HouseAdsScreen>() is { RewardedVisible: true }) return true;
        return false;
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
        var characters = 0;
        var effects = 0;
        var lines = 0;
        var playing = 0;
        foreach (var o in world.AllObjects())
        {
            objects++;
            if (o.GetComponent<CharacterManager>() != null) characters++;
            foreach (var c in o.AllComponents)
            {
                switch (c)
                {
                    case ParticleEffect: effects++; break;
                    case LineRenderer: lines++; break;
                    case AudioSource { IsPlaying: true }: playing++; break;
                }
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
        return new SoakLevel
        {
            Round = round, ManagedBytes = GC.GetTotalMemory(true), Objects = objects,
            Renderers = world.Graphics.RendererCount, Colliders = world.Physics.ColliderCount, Sprites = sprites.Count,
            Textures = textures.Count, AudioSources = world.Audio.LiveSourceCount, AudioPlaying = playing,
            Tweens = world.Tweens.Count, Canvases = canvases, EventHandlers = handlers, Characters = characters,
            ParticleEffects = effects, LineRenderers = lines,
        };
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
