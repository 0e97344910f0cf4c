using System.Numerics;
using CampusPlay.Engine;
using FontStashSharp;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// While the main thread waits for the window and the GPU, a side thread runs the code of a first frame
/// once on a throwaway world (layout, draw lists, quad building, glyph rasterising), so the real first
/// frame finds it compiled. It touches nothing the game shares: no log, no random numbers, no sprites.
/// </summary>
internal static class Warmup
{
    public static Task Start() => Task.Run(() =>
    {
        try
        {
            Frame();
            Glyphs(Game.GameAssets.FontsFolder);
        }
        catch (Exception)
        {
            // Only time is at stake here; the real frame will report anything that is really wrong.
        }
    });

    private static void Frame()
    {
        var world = new World();
        World.Current = world;
        var page = new FakeTexture(64, 64);
        var sprite = new Sprite("warmup", 32, 32, border: new Vector4(4, 4, 4, 4)) { Texture = page, TextureRegion = (0, 0, 32, 32) };
        var cam = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        for (var i = 0; i < 3; i++)
        {
            var r = new SceneObject(world, "Sprite").AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.DrawMode = i == 0 ? SpriteDrawMode.Sliced : SpriteDrawMode.Simple;
            r.FlipX = i == 1;
        }
        var line = new SceneObject(world, "Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.One]);
        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas);
        button.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
        var image = button.AddComponent<Image>();
        image.Sprite = sprite;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.4f;
        button.AddComponent<Button>().OnClick.AddListener(static () => { }, "Warmup.Click");
        var label = new SceneObject("Label", button);
        label.AddComponent<UiRect>().Stretch();
        label.AddComponent<Engine.Text>().Value = "warm";
        world.Step(1f / 60f);
        world.Step(1f / 60f);

        var batch = new QuadBatch();
        var white = new WhiteTexels(page);
        new WorldPass(white, page).Build(batch, world.Graphics.DrawList, WorldPass.View.Of(Vector2.Zero, 9, 5));
        new UiPass(white, null).Build(batch, world.Ui);
        World.Current = null!;
    }

    private static void Glyphs(string fontFolder)
    {
        var path = Path.Combine(fontFolder, Fonts.GameFonts.RegularFile);
        var source = FontSystemDefaults.FontLoader.Load(InputFile.ReadAllBytes(path, Fonts.GameFonts.MaxFontBytes));
        var buffer = new byte[64 * 64];
        foreach (var c in "aeoW")
        {
            if (source.GetGlyphId(c) is not { } id) continue;
            source.GetGlyphMetrics(id, 20, out _, out var x0, out var y0, out var x1, out var y1);
            var w = Math.Clamp(x1 - x0, 1, 64);
            var h = Math.Clamp(y1 - y0, 1, 64);
            source.RasterizeGlyphBitmap(id, 20, buffer, 0, w, h, w);
        }
    }
}
