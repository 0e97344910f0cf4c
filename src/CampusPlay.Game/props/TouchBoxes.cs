using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>Colliders the size of an object's picture, and the smallest box a finger is sure to hit.</summary>
public static class TouchBoxes
{
    /// <summary>A box collider fitted to the object's own sprite (its pivot may be at the bottom).</summary>
    public static BoxCollider2D FitBox(SceneObject o, float shrink = 1f) =>
        FitBox(o, o.GetComponent<SpriteRenderer>()!.Sprite!.Size * shrink);

    /// <summary>A box collider of <paramref name="size"/> centred on the object's own sprite.</summary>
    public static BoxCollider2D FitBox(SceneObject o, Vector2 size)
    {
        var sprite = o.GetComponent<SpriteRenderer>()!.Sprite!;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = new Vector2((0.5f - sprite.Pivot.X) * sprite.Size.X, (0.5f - sprite.Pivot.Y) * sprite.Size.Y);
        return box;
    }

    /// <summary>The smallest box a small finger is sure to hit, in world units, on either side.</summary>
    public const float MinTouchSize = 0.8f;

    /// <summary>
    /// A prop's box: <paramref name="size"/> grown to at least <see cref="MinTouchSize"/> on each side, so a
    /// thin pencil or a flat plate is still easy to pick up. It grows away from the pivot, so a thing that
    /// stands keeps its box on its feet.
    /// </summary>
    public static BoxCollider2D GrabBox(SceneObject o, Vector2 size)
    {
        var grown = Vector2.Max(size, new Vector2(MinTouchSize));
        var box = FitBox(o, grown);
        var pivot = o.GetComponent<SpriteRenderer>()!.Sprite!.Pivot;
        box.Offset += new Vector2((0.5f - pivot.X) * (grown.X - size.X), (0.5f - pivot.Y) * (grown.Y - size.Y));
        return box;
    }
}
