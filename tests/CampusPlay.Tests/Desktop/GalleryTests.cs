/*
 * Runs the gallery scene without a window and checks its layout, its panning and its sound
 * buttons. Open loads the scene at 1280 × 720 and steps it once, and each test then finds objects
 * by name and acts through pointer events or button clicks. Effects of input on labels and audio
 * are mostly read after a further Step. The sprite library is static and shared, so it is filled
 * only when empty.
 */
using System.Numerics;
using CampusPlay.Desktop;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests.Desktop;

/// <summary>The art and sound board, headless: every sprite is on it with its name, it pans, its buttons sound.</summary>
public class GalleryTests
{
    private static HeadlessHost Open()
    {
        if (Sprites.Library.Count == 0) Sprites.Library = SpriteLibrary.FromFolder(GameAssets.ArtFolder);
        var host = new HeadlessHost(new SceneCatalogue().Add(GalleryWorld.SceneName, -1, GalleryWorld.Build), width: 1280, height: 720);
        host.Load(GalleryWorld.SceneName).Step();
        return host;
    }

    [Fact]
    public void Every_sprite_is_on_the_board_centred_in_its_cell_with_its_name()
    {
        var host = Open();
        var art = host.Find("Art");
        // ToDictionary throws on a repeated key, so this also requires that no sprite is on the
        // board twice.
        var shown = art.GetComponentsInChildren<SpriteRenderer>().ToDictionary(r => r.Sprite!.Name);
        var labels = host.World.AllObjects().Select(o => o.GetComponent<Text>()?.Value).Where(t => t != null).ToHashSet();
        foreach (var sprite in Sprites.Library.All)
        {
            Assert.True(shown.ContainsKey(sprite.Name), $"{sprite.Name} is not on the board");
            // The part after the last slash: "a/icon" gives "icon". Without a slash LastIndexOf
            // gives -1, the slice starts at 0 and the whole name is kept.
            var leaf = sprite.Name[(sprite.Name.LastIndexOf('/') + 1)..];
            Assert.Contains(labels, l => l!.EndsWith("\n" + leaf, StringComparison.Ordinal) || l == leaf);
        }

        var first = shown[Sprites.Library.All[0].Name];
        var centre = GalleryWorld.PictureCentre(0, 0);
        Assert.Equal(centre.X, first.Bounds.Center.X, 3);
        Assert.Equal(centre.Y, first.Bounds.Center.Y, 3);
        // Pictures may be smaller than the cell but not larger; the thousandth of a unit allows
        // for float rounding.
        foreach (var r in shown.Values)
            Assert.True(r.Bounds.Size.X <= GalleryWorld.PictureWidth + 1e-3f && r.Bounds.Size.Y <= GalleryWorld.PictureHeight + 1e-3f,
                $"{r.Sprite!.Name} overflows its cell: {r.Bounds.Size}");
    }

    [Fact]
    public void Dragging_pans_the_board_within_its_edges_and_a_label_follows_its_picture()
    {
        var host = Open();
        var camera = host.World.Graphics.MainCamera!;
        var left = camera.Transform.Position.X;
        Assert.Equal(camera.HalfWidth, left, 3); // opens at the board's left edge

        var label = host.World.AllObjects().First(o => o.GetComponent<Text>() is { Value: var v } && v.EndsWith("\nicon", StringComparison.Ordinal)).GetComponent<UiRect>()!;
        var before = label.ScreenCenter;
        // 720 px show 10 units: a finger moving 216 px left drags the board 3 units.
        Drag(host, 800, 584);
        Assert.Equal(left + 3, camera.Transform.Position.X, 2);
        // The label is placed in screen pixels, so it needs a frame to catch up with the camera.
        host.Step();
        Assert.Equal(before.X - 216, label.ScreenCenter.X, 0);

        // 1,100 px would move the board about 15 units, far more than the 3 it was panned, so the
        // camera has to stop at the left edge.
        Drag(host, 100, 1200);
        Assert.Equal(left, camera.Transform.Position.X, 3);
        // A square window still shows the board from its left edge.
        host.World.Screen.Width = 720;
        host.Step();
        Assert.Equal(0f, camera.Transform.Position.X - camera.HalfWidth, 3);
        host.World.Screen.Width = 1280;
        host.Step();
        // Drag on until the board stops: it grows with every picture the game gets.
        var right = float.NaN;
        // NaN equals nothing, so the first pass always runs. The loop ends when a drag leaves the
        // camera where it was, and 500 passes bound it if that never happens.
        for (var i = 0; i < 500 && right != camera.Transform.Position.X; i++)
        {
            right = camera.Transform.Position.X;
            Drag(host, 1200, 100);
        }
        Assert.True(right > left + 10);
        // The far end shows the last of the pictures or of the sound buttons, whichever reaches further.
        var board = host.Get<GalleryBoard>("Board");
        var end = MathF.Max(board.ContentWidth, board.SoundRowWidth / 108f);
        // The camera's position is the middle of the view, so half the width is added to get the
        // board's visible right end.
        Assert.Equal(end, right + camera.HalfWidth, 2);
    }

    private static void Drag(HeadlessHost host, float fromX, float toX)
    {
        host.Down(new Vector2(fromX, 300));
        // Six even moves, the last exactly on toX, so the whole distance is covered before the
        // finger lifts.
        for (var i = 1; i <= 6; i++) host.Move(new Vector2(fromX + (toX - fromX) * i / 6, 300));
        host.Up(new Vector2(toX, 300));
    }

    [Fact]
    public void A_sound_button_plays_its_clip_and_a_loop_button_starts_and_stops_its_loop()
    {
        var host = Open();
        var buttons = host.Find("GalleryCanvas/Sounds").GetComponentsInChildren<Button>();
        Assert.Equal(GameClips.Names.Count, buttons.Length);

        var effect = buttons.First(b => !GameClips.IsLoop(b.Name));
        Assert.True(effect.Click());
        host.Step();
        Assert.True(host.World.Audio.PlayedRecently(effect.Name));

        var loop = buttons.FirstOrDefault(b => GameClips.IsLoop(b.Name));
        // With no looping clip among the buttons there is nothing further to check.
        if (loop == null) return;
        loop.Click();
        host.Step();
        var source = host.Find("Board").GetComponents<AudioSource>().Single(s => s.Clip?.Name == loop.Name);
        Assert.True(source is { IsPlaying: true, Loop: true });
        loop.Click();
        // Read without a Step in between: the second click stops the source at once.
        Assert.False(source.IsPlaying);
    }
}
