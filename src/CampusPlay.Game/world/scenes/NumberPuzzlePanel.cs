using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The classroom's number puzzle: its button in the hub's row, and the chalkboard panel it opens over the
/// room with six sum cards, a timer bar, a close button and the result popup. While the panel is open
/// the room's props, lockers, buttons and panning are switched off, and they come back as they were.
/// </summary>
public static class NumberPuzzlePanel
{
    public const int CanvasOrder = 40;
    public const string ButtonName = "MathPuzzleButton";

    /// <summary>Each card's sum and its three answer buttons' numbers; the answers are the game's own.</summary>
    public static readonly (string A, string Sign, string B, string[] Choices)[] Cards =
    [
        ("4", "+", "5", ["7", "9", "10"]),
        ("8", "+", "5", ["13", "12", "15"]),
        ("7", "+", "4", ["10", "14", "11"]),
        ("3", "−", "2", ["1", "2", "5"]),
        ("6", "+", "6", ["11", "12", "16"]),
        ("12", "+", "12", ["22", "20", "24"]),
    ];

    private static readonly Color Chalk = Color.FromHex("#FFFFFF");

    /// <summary>Builds the panel and its button; call after everything else of the room is built.</summary>
    public static void Build(SceneBuilder b, FrameKit.HubFrame frame)
    {
        var hub = (ClassroomScene)frame.Component;
        var items = b.Obj("ItemSwitch").AddComponent<EnableDisableItems>();
        var open = frame.Travel(ButtonName, nameof(ClassroomScene.MathPuzzleButton), "common/ui/travel-numbers");
        open.OnClick.Bind(items, nameof(EnableDisableItems.DisableInteractiveItems));

        var canvas = UiKit.Canvas(b.World, "MiniGameCanvas", CanvasOrder).SceneObject;
        var panel = UiKit.Group("MiniGamePanel", canvas, active: false);
        hub.MiniGamePanel = panel;
        UiKit.Backdrop("Shade", panel, UiKit.Shade);
        var board = UiKit.Picture("Board", panel, b.Art("numbers/panel"), Anchor.Center, Vector2.Zero).SceneObject;

        var game = panel.AddComponent<MiniGameController>();
        game.classroomScene = hub;
        game.settings = frame.Settings;
        game.CorrectAnswerBox = b.Art("numbers/answer-right");
        game.WrongAnswerBox = b.Art("numbers/answer-wrong");
        game.WhiteAnswerBox = b.Art("numbers/answer-white");
        game.WinPicture = b.Art(MiniGameKit.WinArt);
        game.LosePicture = b.Art(MiniGameKit.AgainArt);

        var bar = UiKit.Rect("TimerBar", board, Anchor.Center, new Vector2(0f, 300f), new Vector2(700f, 60f)).SceneObject;
        UiKit.Image("Back", bar, b.Art("minigames/timer-back"), Anchor.Center, Vector2.Zero, new Vector2(700f, 60f)).RaycastTarget = false;
        var fill = UiKit.Image("Fill", bar, b.Art("minigames/timer-fill"), Anchor.Center, Vector2.Zero, new Vector2(670f, 36f));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        game.fillingBar = fill;

        var questions = new SceneObject[Cards.Length];
        for (var i = 0; i < Cards.Length; i++) questions[i] = Card(b, board, i, game);
        game.Questions = questions;
        game.Items = [.. questions];

        var close = UiKit.Button("CloseBtn", board, b.Art("common/ui/btn-close"), Anchor.Center, new Vector2(560f, 360f), 130f);
        Leaving(close, game, items);
        BuildPopup(b, panel, game, items);

        // What the switch turns off: every prop, character and locker of the room and the hub's own buttons.
        foreach (var o in b.World.AllObjects())
        {
            switch (o.GetComponent<Interactable>())
            {
                case CharacterManager: items.characterObject.Add(o); break;
                case not null: items.dragObject.Add(o); break;
            }
            if (o.GetComponent<LockerObject>() != null) items.lockers.Add(o);
            if (IsTapObject(o)) items.tapObject.Add(o);
        }
        foreach (var button in frame.Canvas.GetComponentsInChildren<Button>(includeInactive: true)) items.buttons.Add(button.SceneObject);
    }

    /// <summary>A thing the room answers taps on: a solid collider that is no prop, no part of one and no floor.</summary>
    private static bool IsTapObject(SceneObject o)
    {
        if (o.GetComponent<Collider2D>() is not { IsTrigger: false } || o.Tag == Names.GroundTag) return false;
        return o.GetComponentInParent<Interactable>() == null;
    }

    /// <summary>One sum card: its children in the order the game reads them (four sum parts, the answer box, three buttons).</summary>
    private static SceneObject Card(SceneBuilder b, SceneObject board, int index, MiniGameController game)
    {
        var (left, sign, right, choices) = Cards[index];
        var card = UiKit.Group($"Question{index}", board, active: false);
        var chalk = new TextStyle(150f, Chalk, Bold: true);
        UiKit.Text("A", card, left, Anchor.Center, new Vector2(-420f, 90f), new Vector2(220f, 180f), chalk);
        UiKit.Text("Sign", card, sign, Anchor.Center, new Vector2(-250f, 90f), new Vector2(140f, 180f), chalk);
        UiKit.Text("B", card, right, Anchor.Center, new Vector2(-80f, 90f), new Vector2(220f, 180f), chalk);
        UiKit.Text("Equals", card, "=", Anchor.Center, new Vector2(90f, 90f), new Vector2(140f, 180f), chalk);
        var box = UiKit.Image("AnswerBox", card, b.Art("numbers/answer-white"), Anchor.Center, new Vector2(310f, 90f), new Vector2(240f, 180f));
        box.RaycastTarget = false;
        UiKit.Text("Answer", box.SceneObject, "", Anchor.Center, new Vector2(0f, 6f), new Vector2(240f, 180f),
            new TextStyle(120f, MiniGameController.AnswerInk, Bold: true));
        for (var k = 0; k < choices.Length; k++)
        {
            var button = UiKit.Button($"Answer{k}", card, b.Art("numbers/button"), Anchor.Center, new Vector2(-300f + 300f * k, -200f), 200f);
            UiKit.Text("Label", button.SceneObject, choices[k], Anchor.Center, new Vector2(0f, 8f), new Vector2(200f, 200f),
                new TextStyle(96f, UiKit.Ink, Bold: true));
            button.OnClick.Bind(game, nameof(MiniGameController.AnswerButtons), choices[k]);
        }
        return card;
    }

    private static void BuildPopup(SceneBuilder b, SceneObject panel, MiniGameController game, EnableDisableItems items)
    {
        var popup = UiKit.Group("FinalPopup", panel, active: false);
        UiKit.Backdrop("Shade", popup, UiKit.Shade);
        var card = UiKit.Picture("Card", popup, b.Art("minigames/popup-card"), Anchor.Center, Vector2.Zero).SceneObject;
        var picture = UiKit.Image("Picture", card, b.Art(MiniGameKit.AgainArt), Anchor.Center, new Vector2(0f, 110f), new Vector2(260f, 260f));
        picture.RaycastTarget = false;
        game.FinalPicture = picture;
        game.FinalText = UiKit.Text("FinalText", card, "", Anchor.Center, new Vector2(0f, -60f), new Vector2(620f, 90f),
            new TextStyle(64f, UiKit.Ink, Bold: true));
        var replay = UiKit.Button("ReplayBtn", card, b.Art("common/ui/btn-replay"), Anchor.Center, new Vector2(-130f, -190f), 150f);
        replay.OnClick.Bind(game, nameof(MiniGameController.ReplayButton));
        var back = UiKit.Button("BackBtn", card, b.Art("common/ui/btn-back"), Anchor.Center, new Vector2(130f, -190f), 150f);
        Leaving(back, game, items);
        game.finalPopup = popup;
        b.Confetti(popup, picture);
    }

    /// <summary>A button that closes the panel and gives the room back.</summary>
    private static void Leaving(Button button, MiniGameController game, EnableDisableItems items)
    {
        button.OnClick.Bind(game, nameof(MiniGameController.BackButton));
        button.OnClick.Bind(items, nameof(EnableDisableItems.EnableInteractiveItems));
    }
}
