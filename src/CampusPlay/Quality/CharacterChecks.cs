using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Quality;

/// <summary>
/// How the characters must be at rest with the finger lifted: each wears exactly one dress and one pair
/// of shoes; one in the panel stands on a standing point; with the panel closed, those in it are tiny
/// and cannot be picked up; a seated one's hands take nothing.
/// </summary>
public static class CharacterChecks
{
    private const float Slack = 0.01f;

    public static string? Run(World world)
    {
        var panel = CharacterBarController.instance is { IsDestroyed: false } p && p.SceneObject.Scene == world.ActiveScene ? p : null;
        foreach (var obj in world.AllObjects())
        {
            if (obj.GetComponent<CharacterManager>() is not { } c || obj.Scene != world.ActiveScene) continue;
            var dresses = c.arrayOfDress.Count(d => d != null && d.ActiveSelf);
            var shoes = c.arrayOfShoes.Count(s => s != null && s.ActiveSelf);
            if (dresses != 1 || shoes != 1)
                return $"{obj.Path} wears {dresses} dresses and {shoes} pairs of shoes; it should wear one of each";
            if (ItemMover.selectedItem == obj) continue;
            var onPoint = panel != null && Array.IndexOf(panel.arrayOfStandingPoints, obj.Transform.Parent) >= 0;
            if (c.isInCharacterBar != onPoint)
                return c.isInCharacterBar
                    ? $"{obj.Path} counts as in the character panel but stands on no standing point"
                    : $"{obj.Path} stands on a standing point of the panel but counts as in the scene";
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
            if (c.ChildOfPAO && !c.isInCharacterBar)
                foreach (var hand in c.arrayOfHands)
                    if (hand?.SceneObject.GetComponent<Collider2D>() is { Enabled: true })
                        return $"{obj.Path} is seated but its hand {hand.SceneObject.Name} still takes things";
        }
        return null;
    }
}
