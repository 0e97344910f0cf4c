using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A seat on wheels. Dragged by its handles or by the one sitting in it, it rolls along the floor it stands
/// on, its wheels turning with the distance, and stops at the room's walls; the rider goes with it in the
/// pose it sits in. A rider pulled up out of it is lifted out and carried on like any character.
/// </summary>
public sealed class Wheelchair : Interactable
{
    /// <summary>How far above where the drag began a finger on the rider lifts the rider out.</summary>
    public const float LiftOutHeight = 1.2f;

    [Required] public PlacingObjectData? seat;
    /// <summary>The wheels, each turning about its hub, and their radii in world units.</summary>
    public Transform[] wheels = [];
    public float[] wheelRadii = [];
    /// <summary>Half the chair's width, kept inside the walls.</summary>
    public float halfWidth = 0.6f;

    private float _floorY;
    private bool _byRider;

    /// <summary>The character sitting in the chair, if any.</summary>
    public CharacterManager? Rider =>
        seat is { arrayOfPoints.Length: > 0 } s && s.arrayOfPoints[0].ChildCount > 0
            ? s.arrayOfPoints[0].GetChild(0).SceneObject.GetComponent<CharacterManager>()
            : null;

    internal override void OnPickedUp()
    {
        _floorY = Transform.Position.Y;
        var finger = Camera.Main is { } camera ? camera.ScreenToWorldPoint(Input.PointerPosition) : Vector3.Zero;
        _byRider = Rider is { } rider && rider.GetComponent<Collider2D>() is { } body && body.OverlapPoint(new Vector2(finger.X, finger.Y));
        if (_byRider && Rider is { } r)
        {
            // A touch on the rider is a touch on a character: a word and a surprised look.
            if (r.PickUpVoice() is { } voice) SoundManager.instance?.PlayEffect(voice);
            r.GetComponent<FaceMood>()?.Surprised();
        }
    }

    /// <summary>
    /// Where the finger puts the chair: on its floor, inside the walls; the wheels turn with the way it went.
    /// A finger on the rider that has risen well above where it took hold lifts the rider out instead.
    /// </summary>
    internal override Vector3 Carried(Vector3 at)
    {
        if (_byRider && at.Y - _floorY >= LiftOutHeight && Rider is { } rider)
        {
            _byRider = false;
            ItemMover.instance?.HandOver(this, rider);
            return Transform.Position;
        }
        if (ItemMover.instance is { LeftSide: { } left, RightSide: { } right })
            at.X = Math.Clamp(at.X, left.Transform.Position.X + halfWidth, right.Transform.Position.X - halfWidth);
        at.Y = _floorY;
        Roll(at.X - Transform.Position.X);
        return at;
    }

    /// <summary>Turns the wheels for a roll of <paramref name="distance"/> (to the right, clockwise).</summary>
    public void Roll(float distance)
    {
        for (var i = 0; i < wheels.Length && i < wheelRadii.Length; i++)
        {
            var w = wheels[i];
            var turned = MathUtil.ToEuler(w.LocalRotation).Z - distance / wheelRadii[i] * (180f / MathF.PI);
            w.LocalRotation = MathUtil.FromEulerZ(turned);
        }
    }
}
