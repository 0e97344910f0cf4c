/*
 * Walks the objects of the world's active scene and returns the first broken rule as a sentence
 * naming the object's path, or null when every rule holds. Run tests the characters first and only
 * then asks Wheelchairs and Pets, so an early problem hides later ones until it is gone. The world
 * must be at rest when this is called, since positions in mid-move would be reported as errors.
 */
using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Quality;

/// <summary>
/// How the characters must be at rest with the finger lifted: each wears exactly one dress and one pair
/// of shoes; one in the panel stands on a standing point; with the panel closed, those in it are tiny
/// and cannot be picked up; a seated one's hands take nothing. A wheelchair stands upright on its wheels
/// inside the walls with its rider in its seat, never left behind; the class pet keeps to its patch.
/// </summary>
public static class CharacterChecks
{
    /// <summary>
    /// Tolerance for rounding, used both for distances and for the scale of characters in the
    /// closed panel.
    /// </summary>
    private const float Slack = 0.01f;

    public static string? Run(World world)
    {
        // A panel that is missing, destroyed or in another scene becomes null; no character then
        // counts as on a point, so one still marked as in the bar is reported.
        var panel = CharacterBarController.instance is { IsDestroyed: false } p && p.SceneObject.Scene == world.ActiveScene ? p : null;
        foreach (var obj in world.AllObjects())
        {
            if (obj.GetComponent<CharacterManager>() is not { } c || obj.Scene != world.ActiveScene) continue;
            var dresses = c.arrayOfDress.Count(d => d != null && d.ActiveSelf);
            var shoes = c.arrayOfShoes.Count(s => s != null && s.ActiveSelf);
            if (dresses != 1 || shoes != 1)
                return $"{obj.Path} wears {dresses} dresses and {shoes} pairs of shoes; it should wear one of each";
            // Clothes are checked above even for the selected character; where it stands is not,
            // as it may be off its place while held.
            if (ItemMover.selectedItem == obj) continue;
            var onPoint = panel != null && Array.IndexOf(panel.arrayOfStandingPoints, obj.Transform.Parent) >= 0;
            if (c.isInCharacterBar != onPoint)
                return c.isInCharacterBar
                    ? $"{obj.Path} counts as in the character panel but stands on no standing point"
                    : $"{obj.Path} stands on a standing point of the panel but counts as in the scene";
            // The standing point is the parent, so the local position is the offset from it:
            // (0.03, 0.04) gives 0.05 and is reported.
            if (onPoint && obj.Transform.LocalPosition.Length() > Slack)
                return $"{obj.Path} stands {obj.Transform.LocalPosition.Length():0.00} away from its standing point";
            if (onPoint && !panel!.SceneObject.ActiveSelf)
            {
                var s = obj.Transform.LocalScale.X;
                if (MathF.Abs(s - panel.CharacterScalingDownFactor) > Slack)
                    return $"the panel is closed but {obj.Path} in it is at scale {s:0.00}, not tiny";
                if (c.isAllowToDrag || c.GetComponent<Collider2D>() is { Enabled: true })
                    return $"the panel is closed but {obj.Path} in it can still be picked up";
            }
            // Empty entries in the hands array are passed over, and a seated character inside the
            // panel is exempt.
            if (c.ChildOfPAO && !c.isInCharacterBar)
                foreach (var hand in c.arrayOfHands)
                    if (hand?.SceneObject.GetComponent<Collider2D>() is { Enabled: true })
                        return $"{obj.Path} is seated but its hand {hand.SceneObject.Name} still takes things";
        }
        return Wheelchairs(world) ?? Pets(world);
    }

    private static string? Wheelchairs(World world)
    {
        foreach (var obj in world.AllObjects())
        {
            if (obj.GetComponent<Wheelchair>() is not { } chair || obj.Scene != world.ActiveScene || ItemMover.selectedItem == obj) continue;
            if (MathF.Abs(MathUtil.ToEuler(obj.Transform.Rotation).Z) > 0.5f)
                return $"{obj.Path} is tipped over at {MathUtil.ToEuler(obj.Transform.Rotation).Z:0}°, not on its wheels";
            // The walls limit the chair's edges, not its centre: with the left wall at -5 and a
            // half width of 1, an x below -4.01 is reported. Without both sides the test is
            // skipped.
            if (ItemMover.instance is { LeftSide: { } left, RightSide: { } right } &&
                (obj.Transform.Position.X < left.Transform.Position.X + chair.halfWidth - Slack ||
                 obj.Transform.Position.X > right.Transform.Position.X - chair.halfWidth + Slack))
                return $"{obj.Path} at x {obj.Transform.Position.X:0.00} stands through a wall";
            // A rider still being tweened is left out, because its offset from the seat is
            // changing.
            if (chair.Rider is { } rider && !Tweens.IsTweening(rider.Transform) && rider.Transform.LocalPosition.Length() > Slack)
                return $"{obj.Path} left its rider {rider.SceneObject.Name} {rider.Transform.LocalPosition.Length():0.00} behind its seat";
        }
        return null;
    }

    private static string? Pets(World world)
    {
        // The patch is measured in the parent's space: with limits 2 and 5, a local x from 1.99 to
        // 5.01 passes.
        foreach (var obj in world.AllObjects())
            if (obj.GetComponent<ClassPet>() is { } pet && obj.Scene == world.ActiveScene &&
                (obj.Transform.LocalPosition.X < pet.minX - Slack || obj.Transform.LocalPosition.X > pet.maxX + Slack))
                return $"{obj.Path} at x {obj.Transform.LocalPosition.X:0.00} has hopped out of its patch {pet.minX:0.0} to {pet.maxX:0.0}";
        return null;
    }
}
