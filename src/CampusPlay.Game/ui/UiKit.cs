using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>Where an element is pinned inside its parent: corners, edge middles and the centre.</summary>
public static class Anchor
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}

/// <summary>How a text is drawn: its size in canvas pixels, its colour (the ink when not given), weight and alignment.</summary>
public sealed record TextStyle(float FontSize = 40f, Color? Color = null, bool Bold = false,
    TextAlignment Alignment = TextAlignment.MiddleCenter)
{
    public static readonly TextStyle Default = new();
}

/// <summary>
/// Builds screen-layer elements as a scene file would lay them out: positions and sizes in canvas pixels
/// (on the 1920x1080 reference), each element placed by its centre unless a pivot is given. The arguments come in the order
/// the world kits use (name, parent, picture, where, size, then looks). The pictures come looked up: a scene's
/// builder names them through its builder (<c>b.Art(...)</c>), run-time code through <see cref="Art"/>. The builders of the scenes and the components that make their own screens
/// (the grown-ups' gate, the house ads, the rating prompt) share it.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#3B2A20");
    public static readonly Color Shade = new(0.1f, 0.07f, 0.05f, 0.6f);

    /// <summary>A canvas of its own in <paramref name="world"/>, drawn above the canvases of lower <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder)
    {
        var canvas = new SceneObject(world, name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element whose centre (or <paramref name="pivot"/>) sits <paramref name="position"/> from its anchor.</summary>
    public static UiRect Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null) =>
        new SceneObject(name, parent.Transform).AddComponent<UiRect>().Place(anchor, position, size, pivot ?? Anchor.Center);

    /// <summary>An element that covers its whole parent.</summary>
    public static UiRect Cover(string name, SceneObject parent)
    {
        var rect = new SceneObject(name, parent.Transform).AddComponent<UiRect>();
        rect.Stretch();
        return rect;
    }

    /// <summary>An image of <paramref name="sprite"/> stretched to <paramref name="size"/>; with no sprite, a flat colour.</summary>
    public static Image Image(string name, SceneObject parent, Sprite? sprite, Vector2 anchor, Vector2 position,
        Vector2 size, Color? color = null, Vector2? pivot = null)
    {
        var image = Rect(name, parent, anchor, position, size, pivot).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        if (color is { } c) image.Color = c;
        return image;
    }

    /// <summary>A picture at its own pixel size.</summary>
    public static Image Picture(string name, SceneObject parent, Sprite sprite, Vector2 anchor, Vector2 position,
        float scale = 1f) =>
        Image(name, parent, sprite, anchor, position, new Vector2(sprite.PixelWidth, sprite.PixelHeight) * scale);

    /// <summary>A flat backdrop over the whole parent that takes every touch aimed at what lies under it.</summary>
    public static Image Backdrop(string name, SceneObject parent, Color color)
    {
        var image = Cover(name, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A picture button <paramref name="size"/> tall, as wide as its picture's shape makes it.</summary>
    public static Button Button(string name, SceneObject parent, Sprite sprite, Vector2 anchor, Vector2 position,
        float size = 140f)
    {
        var image = Image(name, parent, sprite, anchor, position, new Vector2(size * sprite.PixelWidth / sprite.PixelHeight, size));
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>A line of words, in <see cref="TextStyle.Default"/> unless given a style.</summary>
    public static Text Text(string name, SceneObject parent, string value, Vector2 anchor, Vector2 position,
        Vector2 size, TextStyle? style = null)
    {
        var look = style ?? TextStyle.Default;
        var text = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = look.FontSize;
        text.Color = look.Color ?? Ink;
        text.Bold = look.Bold;
        text.Alignment = look.Alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a word on it, for grown-up places (a text link, "Not now").</summary>
    public static Button WordButton(string name, SceneObject parent, Sprite sprite, string word, Vector2 anchor,
        Vector2 position, Vector2 size, float fontSize = 38f)
    {
        var image = Image(name, parent, sprite, anchor, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        Text("Label", image.SceneObject, word, Anchor.Center, Vector2.Zero, size, new TextStyle(fontSize, Color.White, Bold: true));
        return button;
    }

    public static SceneObject Group(string name, SceneObject parent, bool active = true)
    {
        var rect = Cover(name, parent);
        rect.SceneObject.SetActive(active);
        return rect.SceneObject;
    }
}
