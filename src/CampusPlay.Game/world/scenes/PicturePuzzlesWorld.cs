using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "PicturePuzzles", the shape game reached from the canteen: fifteen food shadows on a board in five
/// columns and three rows, and fifteen pieces in two rows in the tray below, drawn smaller until lifted.
/// </summary>
public static class PicturePuzzlesWorld
{
    public const int Columns = 5;
    public const float CellX = 2.2f, CellY = 1.58f;
    public const float BoardY = 0.9f;
    public const float TrayY = -3.35f;
    public const float TrayScale = 0.8f;
    public const float TrayStep = 1.6f;
    /// <summary>A shadow before its piece comes: the picture in a soft dark brown.</summary>
    public static readonly Color ShadowColor = new(0.23f, 0.16f, 0.12f, 0.45f);
    private const int ShadowOrder = 5, PieceOrder = 20;
    /// <summary>Every piece is as big to the finger as the largest picture.</summary>
    private const float MinimumGrip = 1.45f;

    public static readonly string[] Pictures =
    [
        "picture/01-apple", "picture/02-banana", "picture/03-bread", "picture/04-cake", "picture/05-carrot",
        "picture/06-cheese", "picture/07-cookie", "picture/08-cupcake-blue", "picture/09-cupcake-pink",
        "picture/10-donut", "picture/11-grapes", "picture/12-milk", "picture/13-orange", "picture/14-sandwich",
        "picture/15-strawberry",
    ];

    /// <summary>A piece waiting in the tray rocks a little, to say "pick me".</summary>
    private static AnimationClip Wiggle() => new AnimationClip(PicturePuzzles.WiggleClip, loop: true, length: 1.2f)
        .KeyRotationZ("", (0f, 0f), (0.3f, 6f), (0.9f, -6f), (1.2f, 0f));

    private static AnimationClip Still() => new AnimationClip(PicturePuzzles.StillClip, length: 0.05f)
        .KeyRotationZ("", (0f, 0f), (0.05f, 0f));

    public static void Build(SceneBuilder b)
    {
        var frame = b.MiniGame("picture/background", PicturePuzzles.HubName, "common/ui/travel-picture");
        var game = b.Obj(PicturePuzzles.SceneName).AddComponent<PicturePuzzles>();
        frame.Wire(game);
        game.sameShadows = [["picture/08-cupcake-blue", "picture/09-cupcake-pink"]];

        b.Picture("Board", null, "picture/board", new Vector3(0f, BoardY, 0f), 0);
        b.Picture("Tray", null, "picture/tray", new Vector3(0f, TrayY, 0f), 0);

        // The fit compares a shadow's local position with a piece's world position: the board's parent
        // stays at the origin, unturned and unscaled.
        var shadows = b.Obj("Shadows");
        var rows = (Pictures.Length + Columns - 1) / Columns;
        for (var i = 0; i < Pictures.Length; i++)
        {
            var col = i % Columns;
            var row = i / Columns;
            var at = new Vector3((col - (Columns - 1) / 2f) * CellX, BoardY + ((rows - 1) / 2f - row) * CellY, 0f);
            var shadow = b.Picture($"Shadow{i}", shadows, Pictures[i], at, ShadowOrder);
            SceneKit.Renderer(shadow).Color = ShadowColor;
            game.puzzleShadow.Add(shadow);
        }

        var tray = b.Obj("Pieces");
        var firstRow = (Pictures.Length + 1) / 2;
        for (var i = 0; i < Pictures.Length; i++)
        {
            var inRow = i < firstRow ? firstRow : Pictures.Length - firstRow;
            var k = i < firstRow ? i : i - firstRow;
            var y = TrayY + (i < firstRow ? 0.72f : -0.72f);
            var at = new Vector3((k - (inRow - 1) / 2f) * TrayStep, y, 0f);
            // Every piece starts with the first picture; the deal gives each its own when the scene starts.
            var piece = b.Picture($"Piece{i}", tray, Pictures[0], at, PieceOrder + i);
            piece.Tag = PicturePuzzles.PieceTag;
            piece.Transform.LocalScale = new Vector3(TrayScale, TrayScale, 1f);
            SceneKit.Box(piece, new Vector2(MinimumGrip, MinimumGrip));
            var player = piece.AddComponent<ClipPlayer>();
            player.PlayAutomatically = false;
            player.Clips.Add(b.Clip(Wiggle));
            player.Clips.Add(b.Clip(Still));
            game.pictures.Add(piece);
        }
    }
}
