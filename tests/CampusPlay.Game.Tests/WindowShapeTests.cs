using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The scenes that do not pan, in windows of every shape: nothing cut off, no plain bars around them.</summary>
public sealed class WindowShapeTests
{
    private static readonly string[] StillScenes =
    [
        SceneNames.StartMenu, SceneNames.MainMenu, SceneNames.Loading, SceneNames.LoadingScene,
        SceneNames.CardsMatch, SceneNames.EmojiPuzzle, SceneNames.PicturePuzzles,
    ];

    private static readonly (int Width, int Height)[] Shapes = [(1920, 1080), (1280, 720), (800, 600), (1920, 800), (1280, 1024)];

    public static TheoryData<string, int, int> ScenesAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in StillScenes)
            foreach (var (w, h) in Shapes) data.Add(scene, w, h);
        return data;
    }

    private static HeadlessHost Open(string scene, int width, int height)
    {
        var game = TestGame.Start(scene);
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        return game.Step();
    }

    /// <summary>
    /// The whole 16:9 layout shows (its outer cards whole), and the scene's own art reaches every edge of the
    /// window: more of it above and below in a narrow window, to the sides in a wide one.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesAndShapes))]
    public void The_whole_layout_shows_and_the_scenes_art_fills_the_window(string scene, int width, int height)
    {
        var game = Open(scene, width, height);
        var camera = Camera.Main!;
        var at = camera.Transform.Position;
        Assert.True(camera.HalfWidth >= 8.88f && camera.HalfHeight >= 4.999f,
            $"{scene} at {width}x{height} shows only {2 * camera.HalfWidth}x{2 * camera.HalfHeight} units");

        var art = game.Sprite("Background").Bounds;
        const float pixel = 0.01f;
        Assert.True(art.Min.X <= at.X - camera.HalfWidth + pixel && art.Max.X >= at.X + camera.HalfWidth - pixel &&
                    art.Min.Y <= at.Y - camera.HalfHeight + pixel && art.Max.Y >= at.Y + camera.HalfHeight - pixel,
            $"{scene} at {width}x{height}: the art {art.Min}..{art.Max} leaves bars in the view of {2 * camera.HalfWidth}x{2 * camera.HalfHeight}");

        // A board's cards and pieces show whole; a menu's decoration may reach past the edge, but can be touched.
        var board = scene is SceneNames.CardsMatch or SceneNames.EmojiPuzzle or SceneNames.PicturePuzzles;
        foreach (var c in game.World.AllObjects().Select(o => o.GetComponent<Collider2D>()).OfType<Collider2D>())
        {
            if (!c.SceneObject.ActiveInHierarchy) continue;
            var b = c.Bounds;
            var (min, max) = board ? (b.Min, b.Max) : (b.Center, b.Center);
            Assert.True(min.X >= at.X - camera.HalfWidth && max.X <= at.X + camera.HalfWidth &&
                        min.Y >= at.Y - camera.HalfHeight && max.Y <= at.Y + camera.HalfHeight,
                $"{scene} at {width}x{height}: {c.SceneObject.Path} is cut off");
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void The_grown_ups_card_on_the_main_menu_leaves_play_and_the_corner_buttons_free(int width, int height)
    {
        var game = Open(SceneNames.MainMenu, width, height);
        var card = game.Get<UiRect>("PopupCanvas/Notice/Card").ScreenRect;
        Assert.True(game.Find("PopupCanvas/Notice").ActiveInHierarchy);
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height,
            $"the card {card} is cut off at {width}x{height}");
        foreach (var button in new[] { "MenuCanvas/PlayButton", "MenuCanvas/RateButton", "MenuCanvas/PrivacyButton" })
        {
            Assert.False(game.Get<UiRect>(button).ScreenRect.Overlaps(card), $"the card covers {button} at {width}x{height}");
        }
    }
}
