namespace CampusPlay.Engine;

/// <summary>
/// Plays named states, one clip each, on its object and the objects below it. The first clip is the default
/// pose: it plays when the animator first comes on, and again whenever its object is switched back on
/// (unless a state was asked for meanwhile). Follows the scaled clock; switching the component off freezes it.
/// </summary>
public sealed class Animator : Component
{
    private readonly ClipPlayhead _head;
    private bool _wantsDefault = true;

    public Animator() => _head = new ClipPlayhead(this);

    /// <summary>The states in order; each is named after its clip. The first is the default pose.</summary>
    public List<AnimationClip> Clips { get; } = new();

    /// <summary>Multiplies the clock; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on real time, for animations that play while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The name of the state playing (or last played), or null before any.</summary>
    public string? CurrentState => _head.Clip?.Name;

    public AnimationClip? CurrentClip => _head.Clip;

    /// <summary>A state is playing and has not reached its end (a looping state never does).</summary>
    public bool IsPlaying => _head.Clip != null && !_head.Finished;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => _head.Time;

    /// <summary>How far through the current clip, 0 to 1.</summary>
    public float NormalizedTime => _head.Clip is { Length: > 0 } c ? _head.Time / c.Length : 0f;

    public bool HasState(string stateName) => FindClip(stateName) != null;

    public AnimationClip? FindClip(string stateName)
    {
        foreach (var c in Clips)
            if (c.Name == stateName) return c;
        return null;
    }

    /// <summary>
    /// Plays the named state from its start. Asking for the state that is already current lets it run
    /// on (so a state asked for every frame keeps playing). Unknown names are logged once and ignored.
    /// </summary>
    public void Play(string stateName)
    {
        if (_head.Clip != null && _head.Clip.Name == stateName && FindClip(stateName) == _head.Clip)
        {
            _wantsDefault = false;
            return;
        }
        Play(stateName, 0f);
    }

    /// <summary>Plays the named state from <paramref name="normalizedTime"/> (0 start, 1 end), restarting it if current.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var clip = FindClip(stateName);
        if (clip == null)
        {
            Log.WarningOnce($"animator-state:{SceneObject.Path}:{stateName}",
                $"Animator on {SceneObject.Path} has no state \"{stateName}\"");
            return;
        }
        _wantsDefault = false;
        _head.Start(clip, Math.Clamp(normalizedTime, 0f, 1f) * clip.Length);
    }

    protected override void OnEnable() => StartDefaultIfDue();

    // Clips may be added after the animator came on; the default pose then starts on the first frame.
    private void StartDefaultIfDue()
    {
        if (!_wantsDefault || Clips.Count == 0) return;
        _wantsDefault = false;
        _head.Start(Clips[0]);
    }

    protected override void OnDisable()
    {
        // Switched off with its object: back to the default pose when the object comes back.
        if (!SceneObject.ActiveInHierarchy) _wantsDefault = true;
    }

    protected override void Update()
    {
        StartDefaultIfDue();
        var t = World.Time;
        _head.Advance((UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime) * MathF.Max(0f, Speed));
    }
}
