using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>"LoadingScene", the named loading screen between menus and hubs, where the advertisements show.</summary>
public static class LoadingSceneWorld
{
    public static void Build(SceneBuilder b)
    {
        LoadingLook.Backdrop(b);
        b.SoundManagerObject();
        b.MusicObject();
        b.Ads();
        var canvas = UiKit.Canvas(b.World, "LoadingCanvas", FrameKit.SceneCanvasOrder).SceneObject;
        var screen = canvas.AddComponent<LoadingScene>();
        screen.fillingBar = LoadingLook.Bar(b, canvas, 0f).SceneObject;
        (screen.loading, screen.loadingAd) = LoadingLook.Notices(b, canvas);
    }
}
