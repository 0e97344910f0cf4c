using System.Globalization;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "CardsMatch", the memory game reached from the reception: eighteen cards in three rows of six, each
/// face lying under a cover that turns away when it is tapped.
/// </summary>
public static class CardsMatchWorld
{
    public const int Columns = 6;
    public const float StepX = 1.95f, StepY = 2.4f;
    public static readonly Vector2 Centre = new(0f, -0.75f);
    private const int FaceOrder = 10, CoverOrder = 11;
    private const float CoverSeconds = 0.22f;
    private const string BackName = "Back";

    public static void Build(SceneBuilder b)
    {
        var frame = b.MiniGame("CardsMatch/background", CardsMatch.HubName, "common/ui/travel-cards");
        var game = b.Obj("CardsMatch").AddComponent<CardsMatch>();
        frame.Wire(game, fill: nameof(CardsMatch.filling), bar: nameof(CardsMatch.FillingBar));

        var back = b.Art("CardsMatch/card-back");
        var cards = b.Obj("Cards");
        var rows = CardsMatch.CardCount / Columns;
        for (var i = 0; i < CardsMatch.CardCount; i++)
        {
            var col = i % Columns;
            var row = i / Columns;
            var at = new Vector3(Centre.X + (col - (Columns - 1) / 2f) * StepX, Centre.Y + ((rows - 1) / 2f - row) * StepY, 0f);
            var name = i.ToString(CultureInfo.InvariantCulture);
            // The cover holds the card's back and its face, so its turn can show one after the other: the back
            // narrows away, then the face widens into view (and the other way round when it closes).
            var cover = b.Obj(CardsMatch.CoverPrefix + name, cards, at);
            var card = b.Picture(name, cover, "CardsMatch/card-back", Vector3.Zero, FaceOrder);
            card.Tag = CardsMatch.CardTag;
            TouchBoxes.FitBox(card);
            SceneKit.Renderer(b.Picture(BackName, cover, "CardsMatch/card-back", Vector3.Zero, CoverOrder)).Sprite = back;
            var animator = cover.AddComponent<Animator>();
            animator.Clips.Add(Opening(name));
            animator.Clips.Add(Closing(name));
            animator.Enabled = false;
        }
    }

    /// <summary>The back narrows to nothing, then the face widens from nothing into view.</summary>
    private static AnimationClip Opening(string face)
    {
        const float half = CoverSeconds / 2f;
        var edge = new Vector3(0f, 1f, 1f);
        return new AnimationClip(CardsMatch.OpenState, length: CoverSeconds)
            .KeyScale(BackName, (0f, Vector3.One), (half, edge))
            .KeyScale(face, (0f, edge), (half, edge), (CoverSeconds, Vector3.One));
    }

    /// <summary>
    /// The face narrows to nothing, then the back widens over it; the face is whole again behind the back at
    /// the end, so the card keeps its full touch box.
    /// </summary>
    private static AnimationClip Closing(string face)
    {
        const float half = CoverSeconds / 2f;
        var edge = new Vector3(0f, 1f, 1f);
        return new AnimationClip(CardsMatch.CloseState, length: CoverSeconds)
            .KeyScale(face, (0f, Vector3.One), (half, edge), (CoverSeconds - 0.001f, edge), (CoverSeconds, Vector3.One))
            .KeyScale(BackName, (0f, edge), (half, edge), (CoverSeconds, Vector3.One));
    }
}
