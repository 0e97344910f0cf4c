using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>The look both loading screens share: the meadow, blinking stars, a bar that fills, the two notices.</summary>
internal static class LoadingLook
{
    public static void Backdrop(SceneBuilder b)
    {
        b.MainCamera();
        b.Picture("Background", null, "menus/loading-background", Vector2.Zero, -100);
        b.BlinkingStars("Stars", [
            new(-7.4f, 3.6f, 0f), new(-5.1f, 1.9f, 0f), new(-2.6f, 3.9f, 0f), new(0.4f, 2.6f, 0f),
            new(2.9f, 4.2f, 0f), new(5.3f, 2.1f, 0f), new(7.6f, 3.7f, 0f), new(-1.9f, 1.4f, 0f),
        ]);
    }

    /// <summary>The bar's frame and its fill, which grows from the left.</summary>
    public static Image Bar(SceneBuilder b, SceneObject canvas, float startFill)
    {
        var frame = UiKit.Picture("ProgressBar", canvas, b.Art("common/ui/progress-back"), Anchor.Center, new Vector2(0f, -260f));
        frame.RaycastTarget = false;
        var fill = UiKit.Picture("Fill", frame.SceneObject, b.Art("common/ui/progress-fill"), Anchor.Center, Vector2.Zero);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = startFill;
        fill.RaycastTarget = false;
        return fill;
    }

    public static (SceneObject plain, SceneObject ad) Notices(SceneBuilder b, SceneObject canvas)
    {
        var plain = UiKit.Picture("LoadingText", canvas, b.Art("menus/loading-notice"), Anchor.Center, new Vector2(0f, -20f));
        var ad = UiKit.Picture("LoadingAdText", canvas, b.Art("menus/loading-ad-notice"), Anchor.Center, new Vector2(0f, -20f));
        plain.RaycastTarget = ad.RaycastTarget = false;
        // Both start hidden; the screen switches on the one it wants.
        plain.SceneObject.SetActive(false);
        ad.SceneObject.SetActive(false);
        return (plain.SceneObject, ad.SceneObject);
    }
}

/// <summary>"Loading", the numbered loading screen: five seconds of bar, then the scene of the asked number.</summary>
public static class LoadingWorld
{
    public static void Build(SceneBuilder b)
    {
        LoadingLook.Backdrop(b);
        b.SoundManagerObject();
        b.MusicObject();
        var canvas = UiKit.Canvas(b.World, "LoadingCanvas", FrameKit.SceneCanvasOrder).SceneObject;
        var loading = canvas.AddComponent<Loading>();
        loading.Bar = LoadingLook.Bar(b, canvas, 0f);
        (loading.LoadingText, loading.LoadingAdText) = LoadingLook.Notices(b, canvas);
    }
}
