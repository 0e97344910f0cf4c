using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>The game's class-wide state, brought back to a new process's values for each fresh headless game.</summary>
public static class GameProcess
{
    private static bool _registered;

    /// <summary>Hooks the game's reset into the headless host (idempotent).</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        HeadlessHost.ResettingProcessState += ResetStatics;
        // What tools read from a dump.
        DumpStatics.Register("ForUI", () => GameManager.Instance.ForUI);
        DumpStatics.Register("ForMiniGame", () => GameManager.Instance.ForMiniGame);
        DumpStatics.Register("addcount", () => GameManager.Instance.addcount);
        DumpStatics.Register("ItemMover.stop", () => ItemMover.stop);
        DumpStatics.Register("ItemMover.selectedItem", () => ItemMover.selectedItem);
        DumpStatics.Register("CameraController.stop", () => CameraController.stop);
        DumpStatics.Register("Loading.SceneToLoad", () => Loading.SceneToLoad);
        DumpStatics.Register("Loading.CounterforDisplayAds", () => Loading.CounterforDisplayAds);
        DumpStatics.Register("LoadingScene.SceneName", () => LoadingScene.SceneName);
        DumpStatics.Register("MainMenu.ExitIsOk", () => MainMenu.ExitIsOk);
        DumpStatics.Register("MobAdsNetwork.initialized", () => MobAdsNetwork.instance?.initialized ?? false);
    }

    /// <summary>Loads what every game needs once per process: the sprite definitions and the synthesised clips.</summary>
    public static void LoadContent()
    {
        lock (typeof(GameProcess))
        {
            if (Sprites.Library.Count == 0) Sprites.Library = SpriteLibrary.FromFolder(GameAssets.ArtFolder);
        }
        GameClips.EnsureRegistered();
    }

    /// <summary>A fresh headless game, as a new process would start it, on <paramref name="scene"/>.</summary>
    public static HeadlessHost StartHeadless(string scene, SettingsStore? settings = null, int seed = 0,
        IDeviceServices? device = null)
    {
        Register();
        LoadContent();
        var host = new HeadlessHost(GameScenes.CreateCatalogue(), seed: seed, settings: settings, device: device);
        host.Load(scene);
        return host;
    }

    public static void ResetStatics()
    {
        GameManager.ResetForNewProcess();
        MainScript.ResetForNewProcess();
        CameraController.ResetForNewProcess();
        ItemMover.ResetForNewProcess();
        CharacterBarController.ResetForNewProcess();
        SoundManager.ResetForNewProcess();
        BgSoundController.ResetForNewProcess();
        Loading.ResetForNewProcess();
        LoadingScene.ResetForNewProcess();
        _1MainMenu.ResetForNewProcess();
        MainMenu.ResetForNewProcess();
        SplashController.ResetForNewProcess();
        MobAdsNetwork.ResetForNewProcess();
        AdsPlatform.ResetForNewProcess();
        RatingPrompt.ResetForNewProcess();
    }
}
