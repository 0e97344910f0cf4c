using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Keeps what a hand holds the right way up however the arm bends (a cupcake held up high stays a
/// cupcake, not upside down). Runs after the arm's chain has bent it for the frame.
/// </summary>
public sealed class UprightHold : Component
{
    protected override void LateUpdate()
    {
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
    }
}
