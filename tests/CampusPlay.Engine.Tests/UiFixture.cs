/*
 * Builds the small scenes the interface tests run on. Host wraps a build callback in a one-scene
 * catalogue and loads it, and the callback has finished when Host returns, so tests can use
 * objects it captured straight away. The other helpers nest: Button adds to an Image, Image adds
 * to a Rect, and each hangs under a given parent.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>Small canvases built as a scene file would, in a headless world.</summary>
internal static class UiFixture
{
    /// <summary>
    /// At the default size the canvas scale is 1, so canvas and window pixels are the same numbers.
    /// </summary>
    public static HeadlessHost Host(Action<World> build, int width = 1920, int height = 1080) =>
        new HeadlessHost(new SceneCatalogue().Add("Ui", 0, build), width: width, height: height).Load("Ui");

    public static Canvas Canvas(World w, string name, int sortOrder = 0)
    {
        var canvas = new SceneObject(w, name, null).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element placed by its centre, in canvas pixels from the canvas's bottom-left corner.</summary>
    public static UiRect Rect(World w, string name, SceneObject parent, Vector2 center, Vector2 size)
    {
        // Anchored to the parent's bottom-left corner, so under a nested parent the centre counts
        // from that parent: (200, 200) in a 400 x 400 panel is its middle.
        return new SceneObject(w, name, parent.Transform).AddComponent<UiRect>()
            .Place(Vector2.Zero, center, size, pivot: new Vector2(0.5f, 0.5f));
    }

    public static Image Image(World w, string name, SceneObject parent, Vector2 center, Vector2 size) =>
        Rect(w, name, parent, center, size).SceneObject.AddComponent<Image>();

    public static Button Button(World w, string name, SceneObject parent, Vector2 center, float size = 140f)
    {
        var image = Image(w, name, parent, center, new Vector2(size, size));
        return image.SceneObject.AddComponent<Button>();
    }

    public static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>Counts what a click reaches.</summary>
public sealed class ClickProbe : Component
{
    /// <summary>
    /// Kept in call order; Fail throws before adding anything.
    /// </summary>
    public readonly List<string> Heard = new();
    public void Ping() => Heard.Add("ping");
    public void Pong() => Heard.Add("pong");
    public void Say(string word) => Heard.Add(word);
    public void Fail() => throw new InvalidOperationException("listener broke");
}
