using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Scenery that looks alive or pressable answers a tap at once, though it does nothing else: a soft sound and a
/// quick wobble (the smiling flower, the apple tree, the thirsty bear, the juicer's button with no fruit in),
/// and for some a little surprise played with it (the bus's wheels turn, a clock's hands spin round).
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

    /// <summary>Played from its start on the object's animator at every tap; see <see cref="WithSurprise"/>.</summary>
    public AnimationClip? surprise;

    /// <summary>Furniture: the placing areas on it answer too (seats and tops are added after the picture).</summary>
    public bool withAreas;

    private Vector3 _rest;
    private Animator? _animator;

    /// <summary>The animator's resting state: nothing moves until the first tap.</summary>
    private static readonly AnimationClip Still = new("Still");

    protected override void Start()
    {
        target ??= Transform;
        _rest = target.LocalScale;
        _animator = GetComponent<Animator>();
        if (withAreas) AreasOf(Transform);
    }

    protected override void OnPointerDown()
    {
        // Not while something is carried or still settling: a table squashed under a book coming down onto
        // it would hand the book a squashed scale. And a touch that takes a prop (a book lying on the table)
        // is the prop's alone.
        if (!FreeTouch() || target == null) return;
        if (sound != null) SoundManager.instance?.PlayEffect(sound);
        Wobble();
    }

    /// <summary>The wobble and the surprise without the sound (a ball through the hoop shakes it too).</summary>
    public void Wobble()
    {
        if (target == null) return;
        // A second tap mid-wobble starts it again from rest, so taps in a row never grow it.
        Tweens.Kill(target);
        target.LocalScale = _rest;
        target.TweenPunchScale(punch * _rest, Seconds);
        if (surprise != null) _animator?.Play(surprise.Name, 0f);
    }

    /// <summary>Each tap also plays <paramref name="clip"/> (its tracks name the parts below this object) from its start.</summary>
    public TapWiggle WithSurprise(AnimationClip clip)
    {
        var animator = GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        if (animator.Clips.Count == 0) animator.Clips.Add(Still);
        animator.Clips.Add(clip);
        surprise = clip;
        return this;
    }

    [ThreadStatic] private static List<Collider2D>? t_near;

    /// <summary>
    /// Whether the press now beginning is free for scenery to answer: the world takes touches, nothing is
    /// carried or settling, and the drag controller will find nothing to pick up under the finger.
    /// </summary>
    internal static bool FreeTouch()
    {
        if (GameManager.WorldInputBlocked || ItemMover.selectedItem != null || ItemMover.stop) return false;
        if (Camera.Main is not { } camera) return true;
        var p = camera.ScreenToWorldPoint(Input.PointerPosition);
        var near = t_near ??= new();
        Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), ItemMover.PickRadius, near,
            ItemMover.instance?.interactableLayer ?? PhysicsLayers.GetMask(Names.InteractableLayer));
        foreach (var c in near)
            if (c.SceneObject.GetComponent<Interactable>() is { isAllowToDrag: true }) return false;
        return true;
    }

    /// <summary>Makes <paramref name="o"/> answer taps on a box the size of its picture (at least a finger wide).</summary>
    public static TapWiggle On(SceneObject o, string clip, Transform? target = null)
    {
        if (o.GetComponent<Collider2D>() == null)
            TouchBoxes.GrabBox(o, o.GetComponent<SpriteRenderer>()!.Sprite!.Size);
        var wiggle = o.AddComponent<TapWiggle>();
        wiggle.sound = GameClips.Get(clip);
        wiggle.target = target;
        return wiggle;
    }

    /// <summary>
    /// Furniture and fittings: a knock and a wobble wherever the picture shows, its placing areas included
    /// (they lie over it and take the touch first), though not the things standing on it.
    /// </summary>
    public static TapWiggle Furniture(SceneObject o, string clip)
    {
        var wiggle = On(o, clip);
        wiggle.punch = new Vector3(0.04f, -0.04f, 0f);
        wiggle.withAreas = true;
        return wiggle;
    }

    private void AreasOf(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // What stands on it and what answers for itself keep their own touch.
            if (child.GetComponent<Interactable>() != null || child.GetComponent<TapWiggle>() != null) continue;
            if (child.GetComponent<PlacingObjectData>() != null && child.GetComponent<Collider2D>() != null)
            {
                var w = child.AddComponent<TapWiggle>();
                w.sound = sound;
                w.target = target;
                w.punch = punch;
            }
            AreasOf(child.Transform);
        }
    }
}
