using System.Numerics;
using System.Reflection;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Automation;

/// <summary>A rectangle on the screen in pixels from the bottom-left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
}

/// <summary>What scripts and dumps ask of a scene object: where to touch it, whether it is a button.</summary>
internal static class SceneQueries
{
    /// <summary>Where a finger would touch the object: the centre of its collider, else of its picture, else its position.</summary>
    public static Vector3 TouchPointOf(SceneObject obj)
    {
        foreach (var c in obj.AllComponents)
            if (c is Collider2D && c.IsActiveAndEnabled && BoundsOf(c) is { } b) return b.Center with { Z = 0 };
        foreach (var c in obj.AllComponents)
            if (c is IColorTarget && c.IsActiveAndEnabled && BoundsOf(c) is { } b) return b.Center with { Z = 0 };
        return obj.Transform.Position with { Z = 0 };
    }

    private static Bounds? BoundsOf(Component c) =>
        c.GetType().GetProperty("Bounds", BindingFlags.Public | BindingFlags.Instance)?.GetValue(c) as Bounds?;

    /// <summary>The screen rectangle of a user-interface element, or null for a world object.</summary>
    public static ScreenRect? ScreenRectOf(SceneObject obj) => null;

    public static bool IsButton(SceneObject obj)
    {
        foreach (var c in obj.AllComponents)
            if (c.GetType().Name == "Button") return true;
        return false;
    }

    /// <summary>The name of a physics layer, as scenes and dumps spell it.</summary>
    public static string LayerName(int layer) => layer == 0 ? "Default" : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public readonly record struct SpriteInfo(string Layer, int Order, Color Color, string? Sprite);

    /// <summary>Each sprite renderer of the object, in component order.</summary>
    public static IEnumerable<SpriteInfo> SpritesOf(SceneObject obj)
    {
        foreach (var c in obj.AllComponents)
        {
            if (c.GetType().Name != "SpriteRenderer") continue;
            yield return new SpriteInfo(
                Read(c, "SortingLayerName") as string ?? "Default",
                Read(c, "SortingOrder") as int? ?? 0,
                Read(c, "Color") as Color? ?? Color.White,
                (Read(c, "Sprite") as Sprite)?.Name);
        }
    }

    /// <summary>Clips started in the last five seconds of game time, with the source that played them.</summary>
    public static IEnumerable<(string? Clip, string? Source, float Time)> RecentSounds(World world)
    {
        yield break;
    }

    /// <summary>Writes the components a dump shows in their own shape (after "enabled"); false for the rest.</summary>
    public static bool WriteSpecial(Utf8JsonWriter w, World world, Component c)
    {
        switch (c.GetType().Name)
        {
            case "Button":
                w.WriteBoolean("interactable", Read(c, "Interactable") as bool? ?? true);
                w.WritePropertyName("onClick");
                w.WriteStartArray();
                if (Read(Read(c, "OnClick"), "Names") is IEnumerable<string> names)
                    foreach (var n in names) w.WriteStringValue(n);
                w.WriteEndArray();
                return true;
            default:
                return false;
        }
    }

    private static object? Read(object? target, string member)
    {
        if (target == null) return null;
        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetProperty(member, flags) is { } p && p.GetIndexParameters().Length == 0) return p.GetValue(target);
        return type.GetField(member, flags)?.GetValue(target);
    }
}
