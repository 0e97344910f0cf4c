using System.Collections;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>A bed that takes no one else while someone lies on it: its own collider is off while its point is taken.</summary>
public sealed class HandlingBedIssue : Component
{
    [Required] public Transform? myChild;
    private bool hasChild;

    protected override void Update() => OccupiedSpot.Follow(this, myChild!, ref hasChild);
}

/// <summary>A seat that takes no one else while someone sits on it.</summary>
public sealed class HandlingSittingIssue : Component
{
    [Required] public Transform? myChild;
    private bool hasChild;

    protected override void Update() => OccupiedSpot.Follow(this, myChild!, ref hasChild);
}

internal static class OccupiedSpot
{
    public static void Follow(Component owner, Transform point, ref bool hasChild)
    {
        var taken = point.ChildCount > 0;
        if (taken == hasChild) return;
        hasChild = taken;
        if (owner.GetComponent<BoxCollider2D>() is { } box) box.Enabled = !taken;
    }
}

/// <summary>A book that lies open on a table and shuts anywhere else.</summary>
public sealed class BooksSet : Component
{
    public const string TableTag = "Table";

    [Required] public Sprite? bookOpen;
    [Required] public Sprite? bookClose;
    private bool bookUpdate;
    private SpriteRenderer? _renderer;

    public bool IsOpen => bookUpdate;

    protected override void Start() => _renderer = GetComponent<SpriteRenderer>();

    // After every Update, so a book lifted off a table this frame already shows shut.
    protected override void LateUpdate()
    {
        var onTable = Transform.Parent is { } parent && parent.SceneObject.CompareTag(TableTag);
        if (onTable == bookUpdate || _renderer == null) return;
        bookUpdate = onTable;
        _renderer.Sprite = onTable ? bookOpen : bookClose;
    }
}

/// <summary>A disco light that jumps between its colours at random moments, half a second to a second apart.</summary>
public sealed class DacingLights : Component, ISceneChecked
{
    public const float MinSeconds = 0.5f, MaxSeconds = 1f;

    public Color[] ColorToChange = [];
    private SpriteRenderer? _renderer;
    private Sequence? _chain;

    public string? SceneProblem() =>
        ColorToChange.Length == 0 ? $"{nameof(ColorToChange)} is empty" :
        GetComponent<SpriteRenderer>() == null ? "the light needs a sprite renderer to colour" : null;

    protected override void OnEnable()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        Pick();
        StopSequence(_chain);
        _chain = StartSequence(Chain());
    }

    protected override void OnDisable()
    {
        StopSequence(_chain);
        _chain = null;
    }

    private void Pick()
    {
        if (_renderer != null && ColorToChange.Length > 0)
            _renderer.Color = ColorToChange[GameRandom.Range(0, ColorToChange.Length)];
    }

    // Counts the wait itself, so a light that keeps changing allocates nothing.
    private IEnumerator Chain()
    {
        while (true)
        {
            var wait = GameRandom.Range(MinSeconds, MaxSeconds);
            for (var t = 0f; t < wait; t += Time.DeltaTime) yield return null;
            Pick();
        }
    }
}

/// <summary>
/// A musical instrument that sounds while something is placed on it, if the music is on. Its sound runs
/// from the start at no volume (so it resumes where it had got to) or is started and stopped.
/// </summary>
public sealed class HandlingSoundsOfInstruments : Component
{
    public AudioSource? myAudio;
    private bool hasChild;
    public bool isPlayOnAwake = true;

    public bool IsSounding => myAudio is { IsPlaying: true, Volume: > 0f };

    private bool Occupied => Transform.ChildCount > 0;
    private bool MusicOn => World.Settings.GetInt(SettingPopup.MusicKey) == 1;

    protected override void OnCreate() => myAudio ??= GetComponent<AudioSource>();

    protected override void Start()
    {
        if (myAudio == null) return;
        if (isPlayOnAwake) myAudio.Volume = 0f;
        else myAudio.PlayOnStart = false;
    }

    protected override void OnEnable()
    {
        if (myAudio == null || !Occupied) return;
        Sound(MusicOn);
    }

    protected override void Update()
    {
        if (myAudio == null) return;
        if (!hasChild && Occupied)
        {
            hasChild = true;
            if (MusicOn) Sound(true);
        }
        else if (hasChild && !Occupied)
        {
            hasChild = false;
            Sound(false);
        }
    }

    private void Sound(bool on)
    {
        myAudio!.Volume = on ? 1f : 0f;
        if (isPlayOnAwake) return;
        if (on) myAudio.Play();
        else myAudio.Stop();
    }
}

/// <summary>Something riding the wind (a kite on its string): it rises and falls and rocks gently, on and on.</summary>
public sealed class WindBob : Component
{
    public float rise = 0.3f;
    public float rock = 5f;
    public float seconds = 1.9f;

    protected override void Start()
    {
        var y = Transform.LocalPosition.Y;
        Transform.TweenLocalPositionY(y + rise, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        Transform.LocalRotation = MathUtil.FromEulerZ(-rock);
        Transform.TweenLocalRotation(MathUtil.FromEulerZ(rock), seconds * 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
    }
}
