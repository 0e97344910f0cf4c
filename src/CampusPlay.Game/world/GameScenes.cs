/*
 * Pairs each scene's name and number with the method that builds it, in one catalogue. The build
 * methods are handed over as delegates, so filling the catalogue builds no scene.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>The scene catalogue of the game, by name and number.</summary>
public static class GameScenes
{
    public static SceneCatalogue CreateCatalogue()
    {
        // The numbers run from 0 to 11 without a gap, in the order of the calls. A scene added
        // here needs a name and a number of its own, such as 12.
        var catalogue = new SceneCatalogue();
        catalogue.Add(SceneNames.StartMenu, 0, StartMenuWorld.Build);
        catalogue.Add(SceneNames.MainMenu, 1, MainMenuWorld.Build);
        catalogue.Add(SceneNames.Loading, 2, LoadingWorld.Build);
        catalogue.Add(SceneNames.LoadingScene, 3, LoadingSceneWorld.Build);
        catalogue.Add(SceneNames.Outdoor, 4, OutdoorWorld.Build);
        catalogue.Add(SceneNames.Reception, 5, ReceptionWorld.Build);
        catalogue.Add(SceneNames.Classroom, 6, ClassroomWorld.Build);
        catalogue.Add(SceneNames.Canteen, 7, CanteenWorld.Build);
        catalogue.Add(SceneNames.PlayingArea, 8, PlayingAreaWorld.Build);
        catalogue.Add(SceneNames.CardsMatch, 9, CardsMatchWorld.Build);
        catalogue.Add(SceneNames.EmojiPuzzle, 10, EmojiPuzzleWorld.Build);
        catalogue.Add(SceneNames.PicturePuzzles, 11, PicturePuzzlesWorld.Build);
        return catalogue;
    }
}
