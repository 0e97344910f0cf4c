using CampusPlay.Engine;
using static CampusPlay.Game.SceneBuilder;

namespace CampusPlay.Game;

/// <summary>
/// Every scene of the game, once: its name, its catalogue number and its builder. The numbers are the order
/// of the flow (the monkey's "all" plays them so) and are given only here: a component that needs one asks the
/// catalogue by name. A name is spelt only in <see cref="SceneNames"/>, the keys the components load scenes by.
/// </summary>
public static class GameScenes
{
    public static readonly IReadOnlyList<SceneCatalogue.Entry> All =
    [
        new(SceneNames.StartMenu, 0, Scene(StartMenuWorld.Build)),
        new(SceneNames.MainMenu, 1, Scene(MainMenuWorld.Build)),
        new(SceneNames.Loading, 2, Scene(LoadingWorld.Build)),
        new(SceneNames.LoadingScene, 3, Scene(LoadingSceneWorld.Build)),
        new(SceneNames.Outdoor, 4, Scene(OutdoorWorld.Build)),
        new(SceneNames.Reception, 5, Scene(ReceptionWorld.Build)),
        new(SceneNames.Classroom, 6, Scene(ClassroomWorld.Build)),
        new(SceneNames.Canteen, 7, Scene(CanteenWorld.Build)),
        new(SceneNames.PlayingArea, 8, Scene(PlayingAreaWorld.Build)),
        new(SceneNames.CardsMatch, 9, Scene(CardsMatchWorld.Build)),
        new(SceneNames.EmojiPuzzle, 10, Scene(EmojiPuzzleWorld.Build)),
        new(SceneNames.PicturePuzzles, 11, Scene(PicturePuzzlesWorld.Build)),
    ];

    public static SceneCatalogue CreateCatalogue()
    {
        var catalogue = new SceneCatalogue();
        foreach (var scene in All) catalogue.Add(scene);
        return catalogue;
    }
}
