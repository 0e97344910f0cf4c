using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>The scene catalogue of the game, by name and number.</summary>
public static class GameScenes
{
    public static SceneCatalogue CreateCatalogue()
    {
        // Whoever plays the game's scenes gets its state reset with each fresh game.
        GameProcess.Register();
        var catalogue = new SceneCatalogue();
        catalogue.Add(CanteenWorld.Name, 7, CanteenWorld.Build);
        return catalogue;
    }
}
