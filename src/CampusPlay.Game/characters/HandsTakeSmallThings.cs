using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Lets the characters' hands take the small things of the scene (food, pencils, books, balls): at start,
/// every plain prop small enough to hold lists every hand of the scene among the areas it may be put on.
/// Done once the whole scene is built, so props placed by any builder are included.
/// </summary>
public sealed class HandsTakeSmallThings : Component
{
    /// <summary>The largest a thing may be, across, to be held in one hand.</summary>
    public float largestSize = 1.3f;

    [ThreadStatic] private static List<SpriteRenderer>? t_sprites;
    private static List<SpriteRenderer> Sprites => t_sprites ??= new();

    protected override void Start()
    {
        var hands = new List<Collider2D>();
        foreach (var obj in World.AllObjects())
        {
            if (obj.Scene != SceneObject.Scene || obj.GetComponent<CharacterManager>() is not { } c) continue;
            foreach (var hand in c.arrayOfHands)
                if (hand?.SceneObject.GetComponent<Collider2D>() is { } col) hands.Add(col);
        }
        if (hands.Count == 0) return;
        foreach (var obj in World.AllObjects())
        {
            if (obj.Scene != SceneObject.Scene || obj.GetComponent<Interactable>() is not { } prop) continue;
            // Plain small props, and whatever hangs on a string (a balloon held by its end).
            if (prop is not AttacherObjects && (prop.GetType() != typeof(Interactable) || !Small(prop))) continue;
            var list = new List<Collider2D>(prop.arrayOfAreasToCollideWith);
            foreach (var h in hands)
                if (!list.Contains(h)) list.Add(h);
            prop.arrayOfAreasToCollideWith = list.ToArray();
        }
    }

    private bool Small(Interactable prop)
    {
        prop.SceneObject.GetComponentsInChildren(Sprites, includeInactive: true);
        if (Sprites.Count == 0 || Sprites[0].Sprite is not { } s) return false;
        var size = s.Size * new System.Numerics.Vector2(MathF.Abs(prop.Transform.LocalScale.X), MathF.Abs(prop.Transform.LocalScale.Y));
        return MathF.Max(size.X, size.Y) <= largestSize;
    }
}
