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

    public static void Build(SceneBuilder b)
    {
        var frame = MiniGameKit.Build("CardsMatch/background", CardsMatch.HubName, "common/ui/travel-cards");
        var game = new SceneObject("CardsMatch").AddComponent<CardsMatch>();
        frame.Bind(game);
        game.Target = frame.Intro.Box;
        game.filling = frame.Timer.Fill;
        game.FillingBar = frame.Timer.Bar;
        game.Final = frame.Result.Popup;
        game.FinalText = frame.Result.Picture;
        game.TryAgain = Art.Named(MiniGameKit.AgainArt);
        game.Congratulations = Art.Named(MiniGameKit.WinArt);
        game.AllButtons = frame.AllButtons;

        var open = new AnimationClip(CardsMatch.OpenState, length: CoverSeconds)
            .KeyScale("", (0f, Vector3.One), (CoverSeconds, new Vector3(0f, 1f, 1f)));
        var close = new AnimationClip(CardsMatch.CloseState, length: CoverSeconds)
            .KeyScale("", (0f, new Vector3(0f, 1f, 1f)), (CoverSeconds, Vector3.One));
        var back = Art.Named("CardsMatch/card-back");
        var cards = new SceneObject("Cards");
        var rows = CardsMatch.CardCount / Columns;
        for (var i = 0; i < CardsMatch.CardCount; i++)
        {
            var col = i % Columns;
            var row = i / Columns;
            var at = new Vector3(Centre.X + (col - (Columns - 1) / 2f) * StepX, Centre.Y + ((rows - 1) / 2f - row) * StepY, 0f);
            var name = i.ToString(CultureInfo.InvariantCulture);
            var card = SceneKit.Picture(name, cards, "CardsMatch/card-back", at, FaceOrder);
            card.Tag = CardsMatch.CardTag;
            TouchBoxes.FitBox(card);
            // The cover sits over the face and turns away sideways; its animator waits for the first tap.
            var cover = SceneKit.Picture(CardsMatch.CoverPrefix + name, card, "CardsMatch/card-back", Vector3.Zero, CoverOrder);
            SceneKit.Renderer(cover).Sprite = back;
            var animator = cover.AddComponent<Animator>();
            animator.Clips.Add(open);
            animator.Clips.Add(close);
            animator.Enabled = false;
        }
    }
}
