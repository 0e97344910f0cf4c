/*
 * Plays script files from the source tree against the game's own catalogue and checks that each
 * ends in the win or loss its row states. The runs use seed 1, because a win script's moves suit
 * one particular deal. The outcome is then read from the popup left in the session's world: words
 * in the classroom, a picture in the other scenes.
 */
using CampusPlay.Desktop;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>The scripts in tests/scripts win and lose each mini-game as they say, played as the command line plays them.</summary>
public sealed class MiniGameScriptTests
{
    private static string ScriptsFolder() => Path.Combine(Yard.TreeRoot(), "tests", "scripts");

    // A win script plays a known deal; a scene that draws at random before the deal changes it.
    private const string Remake = "if the deal changed, write the scripts anew: python3 tests/scripts/make-win-scripts.py";

    [Theory]
    [InlineData("cardsmatch-win.txt", SceneNames.CardsMatch, true)]
    [InlineData("cardsmatch-lose.txt", SceneNames.CardsMatch, false)]
    [InlineData("emojipuzzle-win.txt", SceneNames.EmojiPuzzle, true)]
    [InlineData("emojipuzzle-lose.txt", SceneNames.EmojiPuzzle, false)]
    [InlineData("picturepuzzles-win.txt", SceneNames.PicturePuzzles, true)]
    [InlineData("picturepuzzles-lose.txt", SceneNames.PicturePuzzles, false)]
    [InlineData("numberpuzzle-win.txt", SceneNames.Classroom, true)]
    [InlineData("numberpuzzle-lose.txt", SceneNames.Classroom, false)]
    public void The_script_ends_the_game_as_it_says(string file, string scene, bool won)
    {
        var script = File.ReadAllText(Path.Combine(ScriptsFolder(), file));
        using var session = Yard.Run(script, o =>
        {
            o.SceneName = scene;
            o.Seed = 1;
        }, GameSession.CreateCatalogue());
        // A script that no longer suits the deal may fail midway, so the hint on remaking it goes
        // out with the session's own error.
        Assert.True(session.ExitCode == 0, $"{session.Error}; {Remake}");
        var world = session.World;
        World.Current = world;
        // The classroom's puzzle has its own panel and popup inside that scene, so it is checked
        // apart and returns before the PopupCanvas paths used by the others.
        if (scene == SceneNames.Classroom)
        {
            var popup = world.FindByPath("MiniGameCanvas/MiniGamePanel/FinalPopup")!;
            Assert.True(popup.ActiveSelf, Remake);
            Assert.Equal(won ? MiniGameController.WinWords : MiniGameController.LoseWords,
                world.FindByPath("MiniGameCanvas/MiniGamePanel/FinalPopup/Card/FinalText")!.GetComponent<Text>()!.Value);
            return;
        }
        Assert.True(world.FindByPath("PopupCanvas/Final")!.ActiveSelf, Remake);
        Assert.Equal(won ? MiniGameKit.WinArt : MiniGameKit.AgainArt,
            world.FindByPath("PopupCanvas/Final/Card/FinalText")!.GetComponent<Image>()!.Sprite!.Name);
    }
}
