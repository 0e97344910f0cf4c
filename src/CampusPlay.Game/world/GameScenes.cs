using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>The scene catalogue of the game, by name and number.</summary>
public static class GameScenes
{
    public static SceneCatalogue CreateCatalogue()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(StartMenuWorld.Name, 0, StartMenuWorld.Build);
        catalogue.Add(MainMenuWorld.Name, 1, MainMenuWorld.Build);
        catalogue.Add(LoadingWorld.Name, 2, LoadingWorld.Build);
        catalogue.Add(LoadingSceneWorld.Name, 3, LoadingSceneWorld.Build);
        catalogue.Add(OutdoorWorld.Name, 4, OutdoorWorld.Build);
        catalogue.Add(ReceptionWorld.Name, 5, ReceptionWorld.Build);
        catalogue.Add(ClassroomWorld.Name, 6, ClassroomWorld.Build);
        catalogue.Add(CanteenWorld.Name, 7, CanteenWorld.Build);
        catalogue.Add(PlayingAreaWorld.Name, 8, PlayingAreaWorld.Build);
        catalogue.Add(CardsMatchWorld.Name, 9, CardsMatchWorld.Build);
        catalogue.Add(EmojiPuzzleWorld.Name, 10, EmojiPuzzleWorld.Build);
        catalogue.Add(PicturePuzzlesWorld.Name, 11, PicturePuzzlesWorld.Build);
        return catalogue;
    }
}
