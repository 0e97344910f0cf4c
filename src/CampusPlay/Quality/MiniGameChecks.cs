/*
 * Walks the world's objects and hands each mini-game component to the rule for its type, stopping
 * at the first problem. A rule returns a sentence saying what is wrong, or null when its game is
 * at rest. Nothing here changes or waits for the game, so a caller must let animations and pair
 * checks finish first; MonkeyChecks.Run calls it among its other checks, and Monkey repeats those
 * until they pass or its settling time runs out.
 */
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Quality;

/// <summary>
/// How each mini-game must look at rest with the finger lifted: no pair check or line left hanging, no
/// piece away from its tray place, no timer running behind a popup, and the classroom's item switch
/// off exactly while the number puzzle's panel is open.
/// </summary>
public static class MiniGameChecks
{
    public static string? Run(World world)
    {
        // Inactive objects are not skipped: a closed number puzzle still has a rule to keep.
        foreach (var obj in world.AllObjects())
        {
            foreach (var c in obj.AllComponents)
            {
                var problem = c switch
                {
                    CardsMatch game => Cards(game),
                    EmojiPuzzle game => Emoji(game),
                    Matches line when line.LineStart || line.MyLine != null =>
                        $"{obj.Path} still draws a line with the finger lifted",
                    PicturePuzzles game => Pictures(game),
                    PicturePuzzlesDrag piece => Piece(piece),
                    MiniGameController game => Numbers(game),
                    _ => null,
                };
                if (problem != null) return problem;
            }
        }
        return null;
    }

    /// <summary>
    /// A missing or hidden popup passes whatever the timer does.
    /// </summary>
    private static string? Popup(string game, SceneObject? final, bool timer) =>
        final is { ActiveInHierarchy: true } && timer ? $"{game}'s timer runs behind its result popup" : null;

    private static string? Intro(string game, SceneObject? target, bool timer) =>
        target is { ActiveInHierarchy: true } && timer ? $"{game}'s timer runs behind its intro box" : null;

    private static string? Cards(CardsMatch game)
    {
        // With the next line, this lets a game through only when both flags are false. Two turned
        // cards with a check running fall to the second message.
        if (game.SecondGuess && !game.Checking) return "CardsMatch has two cards turned and no pair check running";
        if (game.Checking) return "CardsMatch is still checking a pair long after the second card";
        // GameComplete is passed as the timer flag: true is read here as a running timer.
        return Popup("CardsMatch", game.Final, game.GameComplete) ?? Intro("CardsMatch", game.Target, game.GameComplete);
    }

    private static string? Emoji(EmojiPuzzle game)
    {
        // A destroyed line counts as no line.
        if (game.LineDragable is { IsDestroyed: false } line) return $"EmojiPuzzle still holds the unfinished line {line.Path}";
        if (game.Final is { ActiveInHierarchy: true } && EmojiPuzzle.LinesAL) return "EmojiPuzzle lets lines be drawn behind its result popup";
        return Popup("EmojiPuzzle", game.Final, game.GameComplete) ?? Intro("EmojiPuzzle", game.Target, game.GameComplete);
    }

    private static string? Pictures(PicturePuzzles game) =>
        Popup("PicturePuzzles", game.Final, game.GameComplete) ?? Intro("PicturePuzzles", game.Target, game.GameComplete);

    private static string? Piece(PicturePuzzlesDrag piece)
    {
        var p = piece.Transform.Position;
        // A piece that has not started yet has not recorded its home.
        if (piece.Pos == default && piece.scale == default) return null;
        // Each axis has its own tolerance and Z is ignored: with home at X 1.000, a piece at
        // 1.0005 passes and one at 1.002 fails.
        return MathF.Abs(p.X - piece.Pos.X) > 1e-3f || MathF.Abs(p.Y - piece.Pos.Y) > 1e-3f
            ? $"{piece.SceneObject.Path} lies at ({p.X:0.00}, {p.Y:0.00}) with the finger lifted, not in its tray place"
            : null;
    }

    private static string? Numbers(MiniGameController game)
    {
        var open = game.SceneObject.ActiveInHierarchy;
        // The two flags must match. A scene without an ItemSwitch object, or without that
        // component on it, skips this rule and goes on to the timer.
        if (SceneObject.Find("ItemSwitch")?.GetComponent<EnableDisableItems>() is { } items && items.switchedOff != open)
            return open ? "the number puzzle is open but the room's items are still on"
                        : "the number puzzle is closed but the room's items are still switched off";
        return game.finalPopup is { ActiveInHierarchy: true } && game.TimeStart ? "the number puzzle's timer runs behind its result popup" : null;
    }
}
