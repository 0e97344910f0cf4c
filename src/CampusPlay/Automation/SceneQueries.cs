using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Automation;

/// <summary>What scripts and dumps ask of a scene object: where to touch it, whether it is a button.</summary>
internal static class SceneQueries
{
    /// <summary>Where a finger would touch the object: the centre of its collider, else of its picture, else its position.</summary>
    public static Vector3 TouchPointOf(SceneObject obj)
    {
        foreach (var c in obj.AllComponents)
            if (c is Collider2D { IsActiveAndEnabled: true } collider) return collider.Bounds.Center with { Z = 0 };
        foreach (var c in obj.AllComponents)
            if (c is Renderer { IsActiveAndEnabled: true } renderer) return renderer.Bounds.Center with { Z = 0 };
        return obj.Transform.Position with { Z = 0 };
    }

    /// <summary>The centre of a user-interface element on the screen (pixels from the bottom-left), or null for a world object.</summary>
    public static Vector2? ScreenCentreOf(SceneObject obj) => obj.GetComponent<UiRect>()?.ScreenCenter;

    /// <summary>The name of a physics layer; its number for a layer without one.</summary>
    public static string LayerName(int layer) =>
        PhysicsLayers.LayerToName(layer) is { Length: > 0 } name ? name : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public readonly record struct SpriteInfo(string Layer, int Order, Color Color, string? Sprite);

    /// <summary>Each sprite renderer of the object, in component order.</summary>
    public static IEnumerable<SpriteInfo> SpritesOf(SceneObject obj)
    {
        foreach (var c in obj.AllComponents)
            if (c is SpriteRenderer { IsDestroyed: false } r)
                yield return new SpriteInfo(r.SortingLayerName, r.SortingOrder, r.Color, r.Sprite?.Name);
    }

    /// <summary>Clips started in the last five seconds of game time, with the source that played them.</summary>
    public static IEnumerable<(string? Clip, string? Source, float Time)> RecentSounds(World world)
    {
        foreach (var r in world.Audio.RecentSounds) yield return (r.Clip, r.Source, r.Time);
    }

    /// <summary>Writes the components a dump shows in their own shape (after "enabled"); false for the rest.</summary>
    public static bool WriteSpecial(Utf8JsonWriter w, World world, Component c)
    {
        switch (c)
        {
            case Button button:
                w.WriteBoolean("interactable", button.Interactable);
                w.WritePropertyName("onClick");
                w.WriteStartArray();
                foreach (var n in button.OnClick.Names) w.WriteStringValue(n);
                w.WriteEndArray();
                return true;
            case AudioSource source:
                w.WritePropertyName("clip");
                if (source.Clip == null) w.WriteNullValue(); else w.WriteStringValue(source.Clip.Name);
                w.WriteNumber("volume", source.Volume);
                w.WriteBoolean("loop", source.Loop);
                w.WriteBoolean("playing", source.IsPlaying);
                w.WriteNumber("time", source.Time);
                return true;
            default:
                return false;
        }
    }
}
