using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A handle dragged straight with the finger to bend a jointed thing (the desk lamp's arm): it moves the
/// target of the arm's bending chain and turns to face its focus point.
/// </summary>
public sealed class HingeMachinesObjects : Component
{
    public const float TurnRate = 10f;
    private const float Rad2Deg = 57.29578f;

    private Vector3 offset;
    private Vector3 curScreenPoint;
    private Vector3 curPosition;
    [Required] public Transform? IK_CCD;
    public Transform? focusPoint;
    /// <summary>Heard as the handle is taken, so a tap on it answers too.</summary>
    public AudioClip? pressSound;
    private bool _held;
    /// <summary>The bend holds the drag controller: the book lying under the lamp's head stays where it is.</summary>
    private bool _holdingMover;

    public bool IsHeld => _held;

    protected override void OnPointerDown()
    {
        if (GameManager.Instance.ForUI) return;
        CameraController.stop = true;
        _held = true;
        _holdingMover = !ItemMover.stop;
        ItemMover.stop = true;
        if (pressSound != null) SoundManager.instance?.PlayEffect(pressSound);
        offset = Transform.Position - IK_CCD!.Position;
    }

    protected override void OnPointerDrag()
    {
        if (!_held || Camera.Main is not { } camera) return;
        curScreenPoint = Input.PointerPosition with { Z = 0 };
        curPosition = camera.ScreenToWorldPoint(curScreenPoint) - offset;
        curPosition.Z = IK_CCD!.Position.Z;
        IK_CCD.Position = curPosition;
        if (focusPoint == null) return;
        var d = focusPoint.Position - Transform.Position;
        var angle = MathF.Atan2(d.Y, d.X) * Rad2Deg;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.FromEulerZ(angle),
            Math.Clamp(Time.DeltaTime * TurnRate, 0f, 1f));
    }

    protected override void OnPointerUp()
    {
        if (!_held) return;
        _held = false;
        if (!GameManager.Instance.ForUI) CameraController.stop = false;
        ReleaseMover();
    }

    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        CameraController.stop = false;
        ReleaseMover();
    }

    private void ReleaseMover()
    {
        if (_holdingMover) ItemMover.stop = false;
        _holdingMover = false;
    }
}
