using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Starting a mini-game scene past its intro box, and reading its result popup.</summary>
internal static class MiniGameFixture
{
    public const string Ok = "PopupCanvas/Target/Card/OkBtn";
    public const string Final = "PopupCanvas/Final";
    public const string Replay = "PopupCanvas/Final/Card/ReplayBtn";
    public const string Back = "GameCanvas/BackBtn";
    public const float LeaveDelay = 0.4f;

    /// <summary>The game's scene with OK pressed, so play has begun.</summary>
    public static GameRun Playing(string scene, SettingsStore? settings = null)
    {
        var g = new GameRun(scene, settings);
        g.Step(2);
        Assert.True(g.Find("PopupCanvas/Target").ActiveSelf);
        g.Tap(Ok);
        Assert.False(g.Find("PopupCanvas/Target").ActiveSelf);
        return g;
    }

    public static bool PopupShown(this GameRun g) => g.Find(Final).ActiveSelf;

    /// <summary>The picture the result popup shows: the win's or the gentle try-again.</summary>
    public static string? Result(this GameRun g) => g.Get<Image>("PopupCanvas/Final/Card/FinalText").Sprite?.Name;

    public static void TapWorld(this GameRun g, Vector3 world) => g.Host.Tap(world);

    /// <summary>A finger pressed at <paramref name="from"/>, moved in steps to <paramref name="to"/>, held there a frame and lifted.</summary>
    public static void DragWorld(this GameRun g, Vector3 from, Vector3 to, int steps = 12, bool lift = true)
    {
        g.Host.DownAt(from);
        for (var i = 1; i <= steps; i++) g.Host.MoveTo(Vector3.Lerp(from, to, i / (float)steps));
        g.Host.MoveTo(to);
        if (lift) g.Host.UpAt(to);
    }

    /// <summary>Builds the real scene, then lets <paramref name="spoil"/> change it before it comes to life.</summary>
    public static SceneBuildException BuildFails(string scene, Action<World> spoil)
    {
        GameProcess.LoadContent();
        var real = GameScenes.CreateCatalogue();
        Assert.True(real.TryGet(scene, out var entry));
        var catalogue = new SceneCatalogue().Add(scene, 0, w =>
        {
            entry.Build(w);
            spoil(w);
        });
        var host = new HeadlessHost(catalogue);
        return Assert.Throws<SceneBuildException>(() => host.Load(scene));
    }
}
