/*
 * Steps a tapped prop through sprites or animation clips, with the telephone as a special case of
 * clip stepping. A press stops the camera, handles the sound, shows the state at touchCount and
 * then advances it, so the state on show is normally touchCount - 1. Start must run before a
 * restore, because it finds the renderer and animator that a restore draws with. On a telephone
 * each tap also restarts the timer in TelephoneHendling, which ends the call by changing the clip,
 * touchCount and sound of the StateChangerObject beside it.
 */
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A prop that steps through pictures or animation clips, one step a tap (the board's drawings, the
/// telephone), with a tap sound that is a one-shot or a loop switched on and off by taps.
/// </summary>
public sealed class StateChangerObject : Component, ISceneChecked, IKeptInRoom
{
    public const string TelephoneName = "Telephone";

    public bool isSpriteBased;
    public Sprite[] arrayOfSpritesToChangeWith = [];
    public AnimationClip[] arrayOfAnimatioinClips = [];
    public AudioClip? tappingSound;
    public bool isLopping;
    private AudioSource? myAudio;
    private bool isPlaying;
    /// <summary>The state the next tap shows.</summary>
    public int touchCount;
    /// <summary>
    /// Despite its name, true once a tap or a restore has shown a state; until then OnEnable leaves
    /// the prop as built.
    /// </summary>
    private bool isFirstTime;

    private SpriteRenderer? _sprite;
    private Animator? _animator;
    private bool _holdingCamera;

    private int StateCount => isSpriteBased ? arrayOfSpritesToChangeWith.Length : arrayOfAnimatioinClips.Length;
    /// <summary>
    /// Decided by a case-sensitive match on the object's name, so renaming the object changes how
    /// it is tapped, kept and checked.
    /// </summary>
    private bool IsTelephone => !isSpriteBased && Name.Contains(TelephoneName, StringComparison.Ordinal);

    public string? SceneProblem()
    {
        if (GetComponent<Collider2D>() == null) return "the state changer needs a collider to be tapped";
        if (isSpriteBased)
        {
            // With an empty array the first tap would index past its end.
            if (arrayOfSpritesToChangeWith.Length == 0 || Array.IndexOf(arrayOfSpritesToChangeWith, null) >= 0)
                return $"{nameof(arrayOfSpritesToChangeWith)} is empty or holds an empty entry";
            return GetComponent<SpriteRenderer>() == null ? "sprite states need a sprite renderer" : null;
        }
        if (arrayOfAnimatioinClips.Length == 0 || Array.IndexOf(arrayOfAnimatioinClips, null) >= 0)
            return $"{nameof(arrayOfAnimatioinClips)} is empty or holds an empty entry";
        if (GetComponent<Animator>() == null) return "clip states need an animator";
        if (!IsTelephone) return null;
        // The call ends on the second clip.
        if (arrayOfAnimatioinClips.Length < 2) return $"{nameof(arrayOfAnimatioinClips)} needs two clips on a telephone";
        return GetComponent<TelephoneHendling>() == null ? "a telephone needs its TelephoneHendling" : null;
    }

    protected override void Start()
    {
        myAudio = GetComponent<AudioSource>() ?? ReactiveSounds.AddOwnSource(SceneObject);
        _sprite = GetComponent<SpriteRenderer>();
        _animator = GetComponent<Animator>();
    }

    // ---- kept with the hub: the state last shown (a telephone rests) ----

    public void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        if (!IsTelephone) entry.WriteNumber("state", touchCount);
    }

    public void Restore(JsonElement entry, RoomKeeper room)
    {
        // The upper bound includes StateCount because touchCount wraps only on the next tap: with
        // three states, a kept 3 means index 2 is showing. A value out of range throws here,
        // before any field changes, and 0 leaves the prop as built.
        if (IsTelephone || !Kept.TryInt(entry, "state", 0, StateCount, out var state) || state == 0) return;
        touchCount = state;
        isFirstTime = true;
        var shown = state - 1;
        if (isSpriteBased)
        {
            if (_sprite != null) _sprite.Sprite = arrayOfSpritesToChangeWith[shown];
        }
        else PlayClip(shown);
    }

    internal AudioSource? OwnSource => myAudio;
    internal int ClipCount => arrayOfAnimatioinClips.Length;

    internal void PlayClip(int index)
    {
        if (_animator != null && index >= 0 && index < arrayOfAnimatioinClips.Length)
            _animator.Play(arrayOfAnimatioinClips[index].Name);
    }

    protected override void OnPointerDown()
    {
        if (GameManager.WorldInputBlocked) return;
        CameraController.stop = true;
        _holdingCamera = true;

        if (tappingSound != null && !isLopping) SoundManager.instance?.PlayEffect(tappingSound);
        else if (myAudio != null)
        {
            if (isPlaying)
            {
                myAudio.Stop();
                isPlaying = false;
            }
            else
            {
                myAudio.Clip = tappingSound;
                myAudio.Play();
                isPlaying = true;
            }
        }

        // Wraps before showing, not after counting: with three states the third tap shows index 2
        // and leaves 3, and the fourth shows index 0 and leaves 1. Ring needs the wrapped value,
        // as it tests for 0.
        if (touchCount >= StateCount) touchCount = 0;
        if (isSpriteBased)
        {
            if (_sprite != null) _sprite.Sprite = arrayOfSpritesToChangeWith[touchCount];
        }
        else
        {
            if (IsTelephone) Ring();
            PlayClip(touchCount);
        }
        isFirstTime = true;
        touchCount++;
    }

    protected override void OnPointerUp()
    {
        if (!_holdingCamera) return;
        _holdingCamera = false;
        // If input became blocked during the press, the camera is left stopped.
        if (!GameManager.WorldInputBlocked) CameraController.stop = false;
    }

    protected override void OnDisable()
    {
        if (!_holdingCamera) return;
        _holdingCamera = false;
        CameraController.stop = false;
    }

    protected override void OnEnable()
    {
        if (!isFirstTime || myAudio == null) return;
        if (isPlaying)
        {
            myAudio.Clip = tappingSound;
            myAudio.Play();
        }
        else myAudio.Stop();
        var n = StateCount;
        if (n == 0) return;
        // Show again the state the last tap showed.
        var shown = touchCount - 1;
        // A finished telephone call leaves touchCount at 0, which gives -1 here and so the last
        // clip; with two clips that is index 1, the one the call ended on.
        if (shown < 0) shown = n - 1;
        if (shown >= n) shown = n - 1;
        if (isSpriteBased)
        {
            if (_sprite != null) _sprite.Sprite = arrayOfSpritesToChangeWith[shown];
        }
        else PlayClip(shown);
    }

    private void Ring()
    {
        if (myAudio != null)
        {
            myAudio.Clip = tappingSound;
            myAudio.Play();
        }
        // Picking up a silent telephone: its switch is made off, so its poll later this frame turns it on.
        if (touchCount == 0 && GetComponent<SwitcherObject>() is { } sw) sw.touchCount = true;
        GetComponent<TelephoneHendling>()?.TelephoneCall();
    }
}

/// <summary>The call timer of a telephone: the ring ends two seconds after the last tap.</summary>
public sealed class TelephoneHendling : Component
{
    public const float CallSeconds = 2f;
    public const float StopSeconds = 3f;

    /// <summary>A request (from a clip or a button) to end the call in three seconds.</summary>
    public bool Stop;

    public bool IsRinging => IsInvoking(nameof(TelephoneStop));

    protected override void Start() => Stop = false;

    protected override void Update()
    {
        if (!Stop) return;
        // Cleared at once so that one request schedules one ending, not another on every frame.
        Stop = false;
        Invoke(nameof(TelephoneStop), StopSeconds);
    }

    public void TelephoneCall()
    {
        // Drops the pending ending so that taps do not stack: taps at 0 and 1.5 seconds end the
        // call at 3.5.
        CancelInvoke(nameof(TelephoneStop));
        Invoke(nameof(TelephoneStop), CallSeconds);
    }

    public void TelephoneStop()
    {
        if (GetComponent<StateChangerObject>() is not { } phone) return;
        var i = phone.touchCount;
        // With two clips, one tap leaves touchCount at 1 and clip 1 plays; two quick taps leave 2,
        // past the end, and clip 1 is used again. Both then reset touchCount to 0, so the next tap
        // starts a call from clip 0.
        phone.PlayClip(i < phone.ClipCount ? i : 1);
        phone.touchCount = i == 0 ? 1 : 0;
        phone.OwnSource?.Stop();
    }
}
