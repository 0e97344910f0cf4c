using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// A jointed limb that bends so its tip reaches toward <see cref="Target"/>: after every frame's animation
/// and logic, a few passes of cyclic coordinate descent turn each bone about z, from the tip's parent to the root.
/// </summary>
public sealed class IkChain : Component
{
    /// <summary>The bones from the root to the tip; the tip's position is what reaches for the target.</summary>
    public List<Transform> Bones { get; } = new();

    public Transform? Target { get; set; }

    /// <summary>Passes over the chain per frame.</summary>
    public int Iterations { get; set; } = 10;

    /// <summary>Close enough, in world units: solving stops once the tip is this near the target.</summary>
    public float Tolerance { get; set; } = 0.01f;

    protected override void LateUpdate() => Solve();

    /// <summary>Bends the chain toward the target now.</summary>
    public void Solve()
    {
        if (Target == null || Bones.Count < 2) return;
        var tip = Bones[^1];
        var goal = Flat(Target.Position);
        for (var pass = 0; pass < Iterations; pass++)
        {
            if (Vector2.Distance(Flat(tip.Position), goal) <= Tolerance) return;
            for (var i = Bones.Count - 2; i >= 0; i--)
            {
                var bone = Bones[i];
                var pivot = Flat(bone.Position);
                var toTip = Flat(tip.Position) - pivot;
                var toGoal = goal - pivot;
                if (toTip.LengthSquared() < 1e-12f || toGoal.LengthSquared() < 1e-12f) continue;
                var angle = MathF.Atan2(Cross(toTip, toGoal), Vector2.Dot(toTip, toGoal));
                if (MathF.Abs(angle) < 1e-6f) continue;
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
                bone.Rotation = Quaternion.Normalize(Quaternion.Concatenate(bone.Rotation, turn));
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
