using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Keeps what a hand holds the right way up however the arm bends (a cupcake held up high stays a
/// cupcake, not upside down), and in the hand once it has arrived: a glide aims at where the hand was
/// when it began, and the hand moves on as the holding pose starts. Runs after the arm has bent.
/// </summary>
public sealed class UprightHold : Component
{
    protected override void LateUpdate()
    {
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        if (Transform.ChildCount == 0) return;
        var point = Transform.GetChild(0);
        if (point.ChildCount == 0) return;
        var held = point.GetChild(0);
        if (held.LocalPosition != Vector3.Zero && !Tweens.IsTweening(held)) held.LocalPosition = Vector3.Zero;
    }
}
