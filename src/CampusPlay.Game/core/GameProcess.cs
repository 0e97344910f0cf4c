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
    }

    public static void ResetStatics()
    {
        GameManager.ResetForNewProcess();
        MainScript.ResetForNewProcess();
        CameraController.ResetForNewProcess();
        ItemMover.ResetForNewProcess();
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
