using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>Keeps what hangs on a holder (a dress on a hanger) right at the holder's centre.</summary>
public sealed class ForSettingClothesInCenter : Component
{
    protected override void Update()
    {
        if (Transform.ChildCount == 0) return;
        var first = Transform.GetChild(0);
        if (first.LocalPosition != Vector3.Zero) first.LocalPosition = Vector3.Zero;
    }
}
