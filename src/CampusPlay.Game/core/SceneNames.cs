namespace CampusPlay.Game;

/// <summary>
/// The names the game's scenes are loaded by, the keys of the scene list (<c>GameScenes.All</c>, which gives
/// each its number and builder). Saved scripts, the command line and the loading screens all use them as they
/// stand, so a name here is never changed to tidy it.
/// </summary>
public static class SceneNames
{
    public const string StartMenu = "StartMenu";
    public const string MainMenu = "MainMenu";
    /// <summary>The numbered loading screen.</summary>
    public const string Loading = "Loading";
    /// <summary>The named loading screen, where the advertisements show.</summary>
    public const string LoadingScene = "LoadingScene";
    public const string Outdoor = "OutdoorScene";
    public const string Reception = "ReceptionScene";
    public const string Classroom = "Classroom";
    public const string Canteen = "Canteen";
    public const string PlayingArea = "PlayingArea";
    public const string CardsMatch = "CardsMatch";
    public const string EmojiPuzzle = "EmojiPuzzle";
    public const string PicturePuzzles = "PicturePuzzles";
    /// <summary>The five places a child plays in, in the order of the outdoor hub's travel buttons.</summary>
    public static readonly IReadOnlyList<string> Hubs = [Outdoor, Reception, Classroom, Canteen, PlayingArea];
}
