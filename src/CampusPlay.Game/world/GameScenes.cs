using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Every scene of the game, once: its name, its catalogue number and its builder. The numbers are the order
/// of the flow (the monkey's "all" plays them so); a name is spelt only in <see cref="SceneNames"/>, which the
/// components load scenes by.
/// </summary>
public static class GameScenes
{
    public static readonly IReadOnlyList<SceneCatalogue.Entry> All =
    [
        new(SceneNames.StartMenu, 0, StartMenuWorld.Build),
        new(SceneNames.MainMenu, 1, MainMenuWorld.Build),
        new(SceneNames.Loading, 2, LoadingWorld.Build),
        new(SceneNames.LoadingScene, 3, LoadingSceneWorld.Build),
        new(SceneNames.Outdoor, 4, OutdoorWorld.Build),
        new(SceneNames.Reception, 5, ReceptionWorld.Build),
        new(SceneNames.Classroom, 6, ClassroomWorld.Build),
        new(SceneNames.Canteen, 7, CanteenWorld.Build),
        new(SceneNames.PlayingArea, 8, PlayingAreaWorld.Build),
        new(SceneNames.CardsMatch, 9, CardsMatchWorld.Build),
        new(SceneNames.EmojiPuzzle, 10, EmojiPuzzleWorld.Build),
        new(SceneNames.PicturePuzzles, 11, PicturePuzzlesWorld.Build),
    ];

    public static SceneCatalogue CreateCatalogue()
    {
        var catalogue = new SceneCatalogue();
        foreach (var scene in All) catalogue.Add(scene);
        return catalogue;
    }
}
