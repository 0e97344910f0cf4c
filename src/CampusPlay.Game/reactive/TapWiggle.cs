using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Scenery that looks alive or pressable answers a tap at once, though it does nothing else: a soft sound and a
/// quick wobble (the smiling flower, the apple tree, the thirsty bear, the juicer's button with no fruit in).
/// It takes no flag: a press on it still pans the camera, and a carried prop passes over it untouched.
/// </summary>
public sealed class TapWiggle : Component
{
    public const float Seconds = 0.3f;

    public AudioClip? sound;
    /// <summary>What wobbles; the object itself when unset.</summary>
    public Transform? target;
    /// <summary>How far the scale swells across and shrinks up at the wobble's height.</summary>
    public Vector3 punch = new(0.08f, -0.06f, 0f);

    private Vector3 _rest;

    protected override void Start()
    {
        target ??= Transform;
        _rest = target.LocalScale;
    }

    protected override void OnPointerDown()
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null || target == null) return;
        if (sound != null) SoundManager.instance?.PlayEffect(sound);
        // A second tap mid-wobble starts it again from rest, so taps in a row never grow it.
        Tweens.Kill(target);
        target.LocalScale = _rest;
        target.TweenPunchScale(punch * _rest, Seconds);
    }

    /// <summary>Makes <paramref name="o"/> answer taps on a box the size of its picture (at least a finger wide).</summary>
    public static TapWiggle On(SceneObject o, string clip, Transform? target = null)
    {
        if (o.GetComponent<Collider2D>() == null)
            SceneKit.GrabBox(o, o.GetComponent<SpriteRenderer>()!.Sprite!.Size);
        var wiggle = o.AddComponent<TapWiggle>();
        wiggle.sound = GameClips.Get(clip);
        wiggle.target = target;
        return wiggle;
    }
}
