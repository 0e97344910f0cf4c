using System.Numerics;
using System.Reflection;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// What every mini-game scene has around its board: the camera and background, sound, the advertisement
/// facade, the back key, a Back button, the timer bar (hidden until play), the intro box with its OK
/// button, the result popup with Replay, Back and a celebration, and the settings popup.
/// </summary>
public static class MiniGameKit
{
    public const int GameCanvasOrder = 10;
    public const int PopupCanvasOrder = 30;
    public const string WinArt = "minigames/result-win";
    public const string AgainArt = "minigames/result-again";

    /// <summary>The timer bar, hidden until play, and its fill.</summary>
    public sealed record TimerBar(SceneObject Bar, Image Fill);

    /// <summary>The intro box and its OK button.</summary>
    public sealed record IntroBox(SceneObject Box, Button Ok);

    /// <summary>The result popup, its picture, its Replay and Back buttons, and the pictures of a win and of a try again.</summary>
    public sealed record ResultPopup(SceneObject Popup, Image Picture, Button Replay, Button Back, Sprite Win, Sprite Again);

    /// <summary>What <c>b.MiniGame</c> made around the board, for the game's component to be wired to.</summary>
    public sealed record Frame(Camera Camera, SceneObject Canvas, Button Back, TimerBar Timer, IntroBox Intro,
        ResultPopup Result, SettingPopup Settings)
    {
        /// <summary>Every button a leaving press locks.</summary>
        public Button[] AllButtons => [Back, Intro.Ok, Result.Replay, Result.Back, Settings.SettingOpenButton!];

        /// <summary>
        /// Hands the game what the frame made, in its fields of the usual names as a scene editor would fill
        /// them (the intro box, the timer bar and its fill, the result popup, its picture and the two results'
        /// pictures, every button), and binds the buttons to its operations of the usual names. A game without
        /// one of those fields fails the build, naming it.
        /// </summary>
        public void Wire(Component game, string fill = "barFilling", string bar = "FillingBarBg")
        {
            Intro.Ok.OnClick.Bind(game, "OkBtn");
            Result.Replay.OnClick.Bind(game, "ReplayBtn");
            Result.Back.OnClick.Bind(game, "BackBtn");
            Back.OnClick.Bind(game, "BackBtn");
            Fill(game, "Target", Intro.Box);
            Fill(game, fill, Timer.Fill);
            Fill(game, bar, Timer.Bar);
            Fill(game, "Final", Result.Popup);
            Fill(game, "FinalText", Result.Picture);
            Fill(game, "TryAgain", Result.Again);
            Fill(game, "Congratulations", Result.Win);
            Fill(game, "AllButtons", AllButtons);
        }

        private static void Fill(Component game, string field, object value)
        {
            var f = game.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance);
            if (f == null || !f.FieldType.IsInstanceOfType(value))
                throw new SceneBuildException(
                    $"{game.SceneObject.Path}: {game.GetType().Name} has no field {field} for its {value.GetType().Name}");
            f.SetValue(game, value);
        }
    }

    extension(SceneBuilder b)
    {
        public Frame MiniGame(string background, string hub, string introPicture)
        {
            var camera = b.MainCamera();
            b.Picture("Background", null, background, Vector3.Zero, -100);
            b.SoundManagerObject();
            b.MusicObject();
            b.Ads();
            b.Obj("BackButton").AddComponent<BackButtonScript>().goToSceneName = hub;

            var canvas = UiKit.Canvas(b.World, "GameCanvas", GameCanvasOrder).SceneObject;
            var back = UiKit.Button("BackBtn", canvas, b.Art("common/ui/btn-back"), Anchor.TopLeft, new Vector2(110f, -100f), 140f);

            var bar = UiKit.Rect("FillingBar", canvas, Anchor.Top, new Vector2(0f, -95f), new Vector2(900f, 72f)).SceneObject;
            UiKit.Image("Back", bar, b.Art("minigames/timer-back"), Anchor.Center, Vector2.Zero, new Vector2(900f, 72f)).RaycastTarget = false;
            var fill = UiKit.Image("Fill", bar, b.Art("minigames/timer-fill"), Anchor.Center, Vector2.Zero, new Vector2(860f, 44f));
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            fill.RaycastTarget = false;
            UiKit.Image("Clock", bar, b.Art("minigames/timer-clock"), Anchor.Left, new Vector2(-30f, 4f), new Vector2(110f, 110f))
                .RaycastTarget = false;
            bar.SetActive(false);

            var popups = UiKit.Canvas(b.World, "PopupCanvas", PopupCanvasOrder).SceneObject;
            var target = UiKit.Group("Target", popups, active: false);
            UiKit.Backdrop("Shade", target, UiKit.Shade);
            var introCard = UiKit.Picture("Card", target, b.Art("minigames/popup-card"), Anchor.Center, Vector2.Zero).SceneObject;
            UiKit.Image("Picture", introCard, b.Art(introPicture), Anchor.Center, new Vector2(0f, 60f), new Vector2(300f, 300f))
                .RaycastTarget = false;
            var ok = UiKit.Button("OkBtn", introCard, b.Art("common/ui/btn-ok"), Anchor.Center, new Vector2(0f, -175f), 170f);

            var final = UiKit.Group("Final", popups, active: false);
            UiKit.Backdrop("Shade", final, UiKit.Shade);
            var finalCard = UiKit.Picture("Card", final, b.Art("minigames/popup-card"), Anchor.Center, Vector2.Zero).SceneObject;
            var finalText = UiKit.Image("FinalText", finalCard, b.Art(AgainArt), Anchor.Center, new Vector2(0f, 70f), new Vector2(340f, 340f));
            finalText.RaycastTarget = false;
            var replay = UiKit.Button("ReplayBtn", finalCard, b.Art("common/ui/btn-replay"), Anchor.Center, new Vector2(-130f, -185f), 160f);
            var finalBack = UiKit.Button("BackBtn", finalCard, b.Art("common/ui/btn-back"), Anchor.Center, new Vector2(130f, -185f), 160f);
            b.Confetti(final, finalText);

            var settings = b.SettingsPopup();
            return new Frame(camera, canvas, back, new TimerBar(bar, fill), new IntroBox(target, ok),
                new ResultPopup(final, finalText, replay, finalBack, b.Art(WinArt), b.Art(AgainArt)), settings);
        }

        /// <summary>The win's confetti: coloured pieces above the popup that stay hidden until it plays.</summary>
        public void Confetti(SceneObject final, Image picture)
        {
            var party = final.AddComponent<Celebration>();
            var group = UiKit.Group("Confetti", final);
            var pieces = new UiRect[48];
            for (var i = 0; i < pieces.Length; i++)
            {
                var image = UiKit.Image($"Piece{i}", group, b.Art($"minigames/confetti-{i % 6}"), Anchor.Center, Vector2.Zero,
                    new Vector2(36f, 24f));
                image.RaycastTarget = false;
                image.SceneObject.SetActive(false);
                pieces[i] = image.Rect;
            }
            party.pieces = pieces;
            party.picture = picture.Rect;
        }
    }
}
