using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "EmojiPuzzle", the line game reached from the playing area: six emoji faces on white cards in the top
/// row and the same six on blue cards in the bottom row. Each card's knob hides behind it until a finger
/// pulls a line out of the card.
/// </summary>
public static class EmojiPuzzleWorld
{
    public const float TopY = 1.8f, BottomY = -2.6f, StepX = 2.6f;
    public const string PairTagPrefix = "EmojiPair";
    public static readonly string[] Faces = ["happy", "sad", "surprised", "sleepy", "love", "silly"];
    private static readonly Color BottomCardTint = Color.FromHex("#A5D8FF");
    private const int KnobOrder = 9, CardOrder = 10, FaceOrder = 11;
    /// <summary>Over the lines.</summary>
    private const int HintOrder = Matches.LineOrder + 5;
    /// <summary>Each pair's line has its colour.</summary>
    public static readonly Color[] PairColours =
    [
        Color.FromHex("#F26B5B"), Color.FromHex("#4DABF7"), Color.FromHex("#FFA94D"),
        Color.FromHex("#51CF66"), Color.FromHex("#F783AC"), Color.FromHex("#9775FA"),
    ];
    private const float KnobSize = 0.64f;

    public static void Build(SceneBuilder b)
    {
        var frame = b.MiniGame("emoji/background", EmojiPuzzle.HubName, "common/ui/travel-emoji");
        var game = b.Obj(EmojiPuzzle.SceneName).AddComponent<EmojiPuzzle>();
        frame.Wire(game);

        var n = Faces.Length;
        game.PositionsTop = new Vector2[n];
        game.PositionsBottom = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var x = (i - (n - 1) / 2f) * StepX;
            game.PositionsTop[i] = new Vector2(x, TopY);
            game.PositionsBottom[i] = new Vector2(x, BottomY);
        }
        _ = b.Obj(EmojiPuzzle.LinesName);
        game.TopCards = Row(b, "TopCards", "Top", null, game.PositionsTop);
        game.BottomCards = Row(b, "BottomCards", "Bottom", BottomCardTint, game.PositionsBottom);
        Hint(b, game);
    }

    /// <summary>The hand that draws the first pair's line at the start of a round, a paler line behind it.</summary>
    private static void Hint(SceneBuilder b, EmojiPuzzle game)
    {
        var hint = b.Obj("LineHint");
        var line = b.Obj("Line", hint).AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = Matches.LineWidth;
        line.StartColor = line.EndColor = PairColours[0].WithAlpha(0.6f);
        line.SortingOrder = Matches.LineOrder;
        var shows = hint.AddComponent<LineHint>();
        shows.puzzle = game;
        shows.line = line;
        shows.hand = b.Picture("Hand", hint, "emoji/hint-hand", Vector3.Zero, HintOrder).Transform;
        shows.hand.LocalScale = new Vector3(1.4f, 1.4f, 1f);
    }

    private static SceneObject[] Row(SceneBuilder b, string group, string prefix, Color? tint, Vector2[] slots)
    {
        var parent = b.Obj(group);
        var cards = new SceneObject[Faces.Length];
        for (var i = 0; i < Faces.Length; i++)
        {
            var card = b.Picture($"{prefix}{i}", parent, "emoji/card", new Vector3(slots[i], 0f), CardOrder);
            if (tint is { } c) SceneKit.Renderer(card).Color = c;
            TouchBoxes.FitBox(card);
            // The knob comes first among the children: it is what a line pulls out and what meets its partner.
            var knob = b.Picture("Knob", card, "emoji/knob", Matches.RestingKnob, KnobOrder);
            knob.Tag = PairTagPrefix + i;
            knob.Layer = PhysicsLayers.IgnoreRaycast; // presses go to the card, not the knob
            SceneKit.Box(knob, new Vector2(KnobSize, KnobSize), trigger: true);
            knob.AddComponent<Collision>();
            b.Picture("Face", card, $"emoji/face-{Faces[i]}", Vector3.Zero, FaceOrder);
            var matches = card.AddComponent<Matches>();
            matches.Mat = "Line";
            matches.lineColour = PairColours[i];
            cards[i] = card;
        }
        return cards;
    }
}
