namespace CampusPlay.Engine;

/// <summary>
/// The simple clip player: a list of clips played by name, one at a time, with no states or default pose
/// beyond playing the first clip when it starts. Follows the scaled clock.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly ClipPlayhead _head;

    public ClipPlayer() => _head = new ClipPlayhead(this);

    public List<AnimationClip> Clips { get; } = new();

    /// <summary>Plays the first clip when the player starts.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public float Speed { get; set; } = 1f;

    /// <summary>A clip is playing and has not reached its end.</summary>
    public bool IsPlaying => _head.Clip != null && !_head.Finished;

    public bool IsPlayingClip(string clipName) => IsPlaying && _head.Clip!.Name == clipName;

    public AnimationClip? CurrentClip => _head.Clip;

    public AnimationClip? FindClip(string clipName)
    {
        foreach (var c in Clips)
            if (c.Name == clipName) return c;
        return null;
    }

    /// <summary>Plays the named clip from its start; the clip already playing runs on. Unknown names are logged once.</summary>
    public bool Play(string clipName)
    {
        var clip = FindClip(clipName);
        if (clip == null)
        {
            Log.WarningOnce($"clip-player:{SceneObject.Path}:{clipName}",
                $"Clip player on {SceneObject.Path} has no clip \"{clipName}\"");
            return false;
        }
        if (_head.Clip != clip || _head.Finished) _head.Start(clip);
        return true;
    }

    /// <summary>Plays the first clip.</summary>
    public bool Play() => Clips.Count > 0 && Play(Clips[0].Name);

    /// <summary>Stops where it is; the pose stays as last written.</summary>
    public void Stop() => _head.Stop();

    protected override void Start()
    {
        if (PlayAutomatically && _head.Clip == null) Play();
    }

    protected override void Update() => _head.Advance(World.Time.DeltaTime * MathF.Max(0f, Speed));
}
