using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A carried character swings under the finger like a little pendulum, leaning away from the way it is
/// moved, and comes to rest upright once let go. Added to the pose the clips give, never instead of it.
/// </summary>
public sealed class CarrySway : Component
{
    /// <summary>The figure that swings (the character's rig).</summary>
    [Required] public Transform? body;
    public float degreesPerUnitSpeed = 2.2f;
    public float mostDegrees = 16f;
    public float stiffness = 9f;
    /// <summary>The knees, whose shins trail a little further behind.</summary>
    public Transform? kneeL, kneeR;
    /// <summary>Where the finger holds the figure, above its feet.</summary>
    public float pivotHeight = 1.1f;

    private static readonly Vector3 Landing = new(0.06f, -0.07f, 0f);
    private float _angle;
    private Vector3 _last;
    private bool _carried;

    protected override void LateUpdate()
    {
        var dt = World.Time.DeltaTime;
        if (body == null || dt <= 0f) return;
        var carried = ItemMover.selectedItem == SceneObject;
        var here = Transform.Position;
        var target = 0f;
        if (carried && _carried)
        {
            var speed = (here.X - _last.X) / dt;
            target = Math.Clamp(-speed * degreesPerUnitSpeed, -mostDegrees, mostDegrees);
        }
        // Let go: a little squash, as if it landed on its feet.
        if (_carried && !carried && !Tweens.IsTweening(body)) body.TweenPunchScale(Landing, 0.3f);
        _carried = carried;
        _last = here;
        if (!carried && MathF.Abs(_angle) < 0.05f)
        {
            _angle = 0f;
            return;
        }
        _angle += (target - _angle) * MathF.Min(1f, dt * stiffness);
        // About the middle, where a finger holds it: the feet trail behind, the head leans on.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * MathF.PI / 180f);
        var pivot = new Vector3(0, pivotHeight, 0);
        body.LocalPosition += pivot - Vector3.Transform(pivot, turn);
        body.LocalRotation *= turn;
        var dangle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * 0.6f * MathF.PI / 180f);
        if (kneeL != null) kneeL.LocalRotation *= dangle;
        if (kneeR != null) kneeR.LocalRotation *= dangle;
    }
}
