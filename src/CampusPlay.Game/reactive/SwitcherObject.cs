using System.Collections;
using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// An on/off switch tapped where it stands (a lamp, a computer, the disco lights' switch): it flips the
/// objects it lists on and off, or plays and stops its particle effects, with a tap sound that is a loop
/// running while it is on or a one-shot.
/// </summary>
public sealed class SwitcherObject : Component, ISceneChecked, IKeptInRoom
{
    public bool isParticleSystemBased;
    public SceneObject[] arrayOfToTurnOn = [];
    public bool isAlreadyOn;
    public ParticleEffect[] arrayOfParticleSystems = [];
    public bool isParticleLoopBased = true;
    public AudioClip? tappingSound;
    public AudioSource? audioSourceObject;
    /// <summary>True while the switch is off, so the next tap turns it on.</summary>
    public bool touchCount = true;
    private bool isTapped;

    private BoxCollider2D? _box;
    private bool _holdingCamera;
    private Sequence? _oneShot;

    public bool IsOn => !touchCount;

    public string? SceneProblem()
    {
        if (GetComponent<BoxCollider2D>() == null) return "the switch needs a box collider to be tapped";
        if (isParticleSystemBased)
            return arrayOfParticleSystems.Length == 0 || Array.IndexOf(arrayOfParticleSystems, null) >= 0
                ? $"{nameof(arrayOfParticleSystems)} is empty or holds an empty entry" : null;
        return arrayOfToTurnOn.Length == 0 || Array.IndexOf(arrayOfToTurnOn, null) >= 0
            ? $"{nameof(arrayOfToTurnOn)} is empty or holds an empty entry" : null;
    }

    protected override void Start()
    {
        if (isAlreadyOn) touchCount = false;
        audioSourceObject ??= GetComponent<AudioSource>() ?? ReactiveSounds.AddOwnSource(SceneObject);
        _box = GetComponent<BoxCollider2D>();
        if (_box != null) _box.IsTrigger = true;
    }

    protected override void OnEnable()
    {
        if (!isTapped || audioSourceObject == null) return;
        // Switched off and on again with its object: what it was doing carries on.
        if (touchCount)
        {
            StopSound();
            foreach (var ps in arrayOfParticleSystems) ps.Stop();
        }
        else
        {
            audioSourceObject.Play();
            foreach (var ps in arrayOfParticleSystems) ps.Play();
        }
    }

    protected override void OnDisable()
    {
        if (!_holdingCamera) return;
        _holdingCamera = false;
        CameraController.stop = false;
    }

    // After every Update, so a press the drag controller took for a pick-up this frame is seen as taken.
    protected override void LateUpdate()
    {
        if (Input.PointerPressed)
        {
            if (World.Ui.IsPointerOverElement() || Camera.Main is not { } camera) return;
            Tapped(camera.ScreenToWorldPoint(Input.PointerPosition) with { Z = 0 });
        }
        else if (Input.PointerReleased) Up();
    }

    // ---- kept with the hub: on or off; a telephone rests, and a one-shot burst is over ----

    private bool KeepsState => GetComponent<TelephoneHendling>() == null && (!isParticleSystemBased || isParticleLoopBased);

    public void Keep(Utf8JsonWriter entry, RoomKeeper room)
    {
        if (KeepsState) entry.WriteBoolean("on", IsOn);
    }

    /// <summary>Left on: on again, its loop and its lights as a tap gives them, the tap's own sound aside.</summary>
    public void Restore(JsonElement entry, RoomKeeper room)
    {
        if (!KeepsState || !Kept.TryBool(entry, "on", out var on) || on == IsOn) return;
        if (!isParticleSystemBased && !isParticleLoopBased)
        {
            foreach (var o in arrayOfToTurnOn) o.SetActive(!o.ActiveSelf);
            touchCount = !on;
        }
        else Flip();
        isTapped = true;
    }

    public void Tapped(Vector3 loc)
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null) return;
        if (_box == null || !_box.IsActiveAndEnabled || !_box.Bounds.Contains(loc)) return;
        CameraController.stop = true;
        _holdingCamera = true;
        var oneShotOn = isParticleSystemBased && !isParticleLoopBased && touchCount;
        Flip();
        if (!oneShotOn) isTapped = true;
    }

    /// <summary>Flips the switch as a tap would, for buttons and animation events.</summary>
    public void CustomCallFromOthers() => Flip();

    private void Up()
    {
        if (!_holdingCamera) return;
        _holdingCamera = false;
        if (!GameManager.WorldInputBlocked) CameraController.stop = false;
    }

    private void Flip()
    {
        var src = audioSourceObject;
        var on = touchCount;
        if (!isParticleSystemBased)
        {
            if (isParticleLoopBased)
            {
                if (on) StartSound();
                else StopSound();
            }
            else if (src != null && World.Settings.GetInt(SettingPopup.MusicKey) == 1) src.PlayOneShot(tappingSound);
            foreach (var o in arrayOfToTurnOn) o.SetActive(!o.ActiveSelf);
            touchCount = !on;
            return;
        }
        if (!on)
        {
            StopSound();
            foreach (var ps in arrayOfParticleSystems) ps.Stop();
            touchCount = true;
            return;
        }
        StartSound();
        foreach (var ps in arrayOfParticleSystems) ps.Play();
        if (isParticleLoopBased)
        {
            touchCount = false;
            return;
        }
        // One burst a tap: the sound ends with the first effect, and a new tap starts the wait afresh.
        StopSequence(_oneShot);
        _oneShot = StartSequence(StopAfter(arrayOfParticleSystems[0].Duration));
    }

    private IEnumerator StopAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        StopSound();
        _oneShot = null;
    }

    private void StartSound()
    {
        if (audioSourceObject == null) return;
        audioSourceObject.Clip = tappingSound;
        audioSourceObject.Play();
    }

    private void StopSound()
    {
        if (audioSourceObject == null) return;
        audioSourceObject.Stop();
        audioSourceObject.Clip = null;
    }
}

internal static class ReactiveSounds
{
    /// <summary>The source a tap object plays on when its object brings none: quiet, looping, silent at start.</summary>
    public static AudioSource AddOwnSource(SceneObject o)
    {
        var s = o.AddComponent<AudioSource>();
        s.PlayOnStart = false;
        s.Loop = true;
        s.Volume = 0.3f;
        return s;
    }
}
