/*
 * Checks that MiniGameChecks.Run stays silent on a healthy mini-game and describes a stuck one.
 * For each row of Faults the test starts the scene headless, gets past its opening state with
 * Press, and requires a null result. Plant then breaks one piece of state directly, and the same
 * check must return text containing the row's expected fragment.
 */
using System.Numerics;
using CampusPlay.Desktop.Quality;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>The monkey's mini-game checks hold in a game at rest and name each stuck state planted in it.</summary>
public sealed class MiniGameCheckTests
{
    /// <summary>
    /// Each row holds the scene, the key that Plant switches on and a fragment of the expected
    /// message. A key without a case in Plant changes nothing, so its row fails at the final
    /// assertion.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { SceneNames.CardsMatch, "two-cards-no-check", "two cards turned and no pair check running" },
        { SceneNames.CardsMatch, "timer-behind-popup", "CardsMatch's timer runs behind its result popup" },
        { SceneNames.EmojiPuzzle, "line-left", "still holds the unfinished line" },
        { SceneNames.PicturePuzzles, "piece-away", "not in its tray place" },
        { SceneNames.Classroom, "switch-left-off", "the number puzzle is closed but the room's items are still switched off" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_stuck_mini_game_is_named(string scene, string fault, string expected)
    {
        var host = GameProcess.StartHeadless(scene);
        host.StepSeconds(2f);
        Press(host, scene);
        host.StepSeconds(0.5f);
        Assert.Null(MiniGameChecks.Run(host.World));

        // No frame is stepped between planting and checking, so the game has no chance to react to
        // the fault or undo it.
        Plant(host, fault);
        Assert.Contains(expected, MiniGameChecks.Run(host.World));
    }

    private static void Press(HeadlessHost host, string scene)
    {
        // The classroom's puzzle is opened and closed again, which takes the room through the
        // whole visit before the check. The other scenes only need their opening popup dismissed
        // with OK.
        var ok = host.World.FindByPath(scene == SceneNames.Classroom ? "HubCanvas/MathPuzzleButton" : "PopupCanvas/Target/Card/OkBtn");
        ok!.GetComponent<Button>()!.Click();
        if (scene == SceneNames.Classroom) host.World.FindByPath("MiniGameCanvas/MiniGamePanel/Board/CloseBtn")!.GetComponent<Button>()!.Click();
    }

    private static void Plant(HeadlessHost host, string fault)
    {
        var w = host.World;
        switch (fault)
        {
            case "two-cards-no-check":
                var cards = w.FindByName("CardsMatch")!.GetComponent<CardsMatch>()!;
                // Setting both guesses by hand skips the normal card turning, so no pair check is
                // started for them.
                cards.FirstGuess = cards.SecondGuess = true;
                break;
            case "timer-behind-popup":
                w.FindByName("CardsMatch")!.GetComponent<CardsMatch>()!.Final!.SetActive(true);
                break;
            case "line-left":
                w.FindByName("EmojiPuzzle")!.GetComponent<EmojiPuzzle>()!.LineDragable = new SceneObject("Line");
                break;
            case "piece-away":
                w.FindByName("Piece0")!.Transform.Position = new Vector3(0f, 1f, 0f);
                break;
            case "switch-left-off":
                w.FindByName("ItemSwitch")!.GetComponent<EnableDisableItems>()!.DisableInteractiveItems();
                break;
        }
    }
}
