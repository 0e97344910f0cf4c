namespace CampusPlay.Game;

/// <summary>The flags and counters shared by the whole game for the whole run.</summary>
public sealed class GameManager
{
    internal GameManager() { }

    internal static readonly ClassWide<GameManager> Slot = new ClassWide<GameManager>(() => new GameManager())
        .Dumped("ForUI", 1, game => game.ForUI)
        .Dumped("ForMiniGame", 2, game => game.ForMiniGame)
        .Dumped("addcount", 3, game => game.addcount);
    /// <summary>The running world's shared state.</summary>
    public static GameManager Instance => Slot.Value;

    /// <summary>A user-interface layer is in front of the scene; world input is ignored while it is set.</summary>
    public bool ForUI;
    /// <summary>Cleared when the settings panel closes; silences instruments while set.</summary>
    public bool HandlingInstrumentSounds;
    /// <summary>A mini-game is in front of the scene; tested like <see cref="ForUI"/>.</summary>
    public bool ForMiniGame;
    /// <summary>Visits of the named loading screen since the process started.</summary>
    public int addcount;

    /// <summary>True while either front layer blocks world input.</summary>
    public static bool WorldInputBlocked => Instance.ForUI || Instance.ForMiniGame;
}
