using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The scene-flow pieces several scenes share: the menus' camera, the advertisement facade, the settings
/// popup, blinking stars, the entrance and door splashes, and the frame every hub is built on (around the
/// objects <c>b.HubParts</c> makes).
/// </summary>
public static class FrameKit
{
    /// <summary>A hub's background: 44 units, about two and a half views.</summary>
    public const float HubWidth = 44f;

    /// <summary>Above everything a scene draws, including a carried prop.</summary>
    public const int SplashOrder = 32000;

    public const int SceneCanvasOrder = 10;
    public const int PopupCanvasOrder = 50;

    extension(SceneBuilder b)
    {
        /// <summary>
        /// The camera of a scene that does not pan (the menus, loading screens and mini-games): it always shows
        /// the whole 16:9 layout, with more of the scene's art around it in a window of another shape.
        /// </summary>
        public Camera MainCamera(float x = 0f)
        {
            var o = new SceneObject(b.World, "Main Camera") { Tag = Camera.MainCameraTag };
            o.Transform.LocalPosition = new Vector3(x, 0f, -10f);
            var camera = o.AddComponent<Camera>();
            camera.OrthographicSize = SceneKit.ViewHalfHeight;
            camera.MinHalfWidth = SceneKit.ViewHalfWidth;
            return camera;
        }
    }

    // ---- advertising ----

    extension(SceneBuilder b)
    {
        /// <summary>The advertisement facade; every scene that calls it brings one and only the first survives.</summary>
        public MobAdsNetwork Ads()
        {
            var ads = b.Obj("AdsManager").AddComponent<MobAdsNetwork>();
            ads.PackageName = BuildSettings.ApplicationId;
            ads.InterstitialIds = [BuildSettings.InterstitialUnitA, BuildSettings.InterstitialUnitB, BuildSettings.InterstitialUnitC];
            return ads;
        }
    }

    // ---- decoration ----

    extension(SceneBuilder b)
    {
        /// <summary>Little stars that blink at random, at world points.</summary>
        public void BlinkingStars(string name, IEnumerable<Vector3> points, float scale = 1f, int order = 5)
        {
            var group = b.Obj(name);
            var i = 0;
            foreach (var p in points)
            {
                var star = b.Picture($"Star{i++}", group, i % 3 == 0 ? "common/ui/star" : "common/ui/sparkle", p, order);
                star.Transform.LocalScale = new Vector3(scale, scale, 1f);
                star.AddComponent<BlinkEffect>();
            }
        }
    }

    // ---- settings popup ----

    extension(SceneBuilder b)
    {
        /// <summary>The settings button (top right) and its popup, on a canvas of their own above the scene's.</summary>
        public SettingPopup SettingsPopup(float buttonTop = -100f, bool withHome = true, int canvasOrder = PopupCanvasOrder)
        {
            var canvas = UiKit.Canvas(b.World, "SettingsCanvas", canvasOrder).SceneObject;
            var open = UiKit.Button("SettingButton", canvas, b.Art("common/ui/btn-settings"), Anchor.TopRight,
                new Vector2(-100f, buttonTop), 140f);

            var panel = UiKit.Group("SettingPanel", canvas, active: false);
            UiKit.Backdrop("Shade", panel, UiKit.Shade);
            var board = UiKit.Picture("Board", panel, b.Art("common/ui/settings-board"), Anchor.Center, Vector2.Zero).SceneObject;
            var header = UiKit.Picture("Header", board, b.Art("common/ui/panel-header"), Anchor.Center, new Vector2(0f, 300f)).SceneObject;
            UiKit.Text("Title", header, "Settings", Anchor.Center, new Vector2(0f, 4f), new Vector2(460f, 90f),
                new TextStyle(54f, UiKit.Ink, Bold: true));

            var popup = canvas.AddComponent<SettingPopup>();
            popup.SettingPanelPopup = panel;
            popup.SettingOpenButton = open;
            popup.SettingCloseButton = UiKit.Button("CloseButton", board, b.Art("common/ui/btn-close"), Anchor.Center,
                new Vector2(350f, 290f), 120f);
            popup.HomeButton = UiKit.Button("HomeButton", board, b.Art("common/ui/btn-home"), Anchor.Center,
                new Vector2(0f, -270f), 140f);
            popup.HomeButton.SceneObject.SetActive(withHome);
            popup.TidyRoomsButton = UiKit.WordButton("TidyRoomsButton", board, b.Art("common/ui/btn-word"), SettingPopup.TidyRoomsWords,
                Anchor.Center, new Vector2(-215f, -270f), new Vector2(250f, 90f), 30f);
            popup.TidyRoomsText = popup.TidyRoomsButton.SceneObject.GetComponentInChildren<Text>(true);
            popup.VersionButton = UiKit.WordButton("VersionButton", board, b.Art("common/ui/btn-word"), SettingPopup.VersionWords,
                Anchor.Center, new Vector2(215f, -270f), new Vector2(250f, 90f), 30f);
            popup.VersionText = popup.VersionButton.SceneObject.GetComponentInChildren<Text>(true);

            (popup.VolumeButton, popup.VolumeText, popup.VolumeBtnPosition) =
                Switch(b, board, "Volume", "Sounds", 150f, SettingPopup.VolumeKnobY, "sound");
            popup.VolumeOn = b.Art("common/ui/setting-sound-on");
            popup.VolumeOff = b.Art("common/ui/setting-sound-off");
            (popup.MusicButton, popup.MusicText, popup.MusicBtnPosition) =
                Switch(b, board, "Music", "Music", 15f, SettingPopup.MusicKnobY, "music");
            popup.MusicOn = b.Art("common/ui/setting-music-on");
            popup.MusicOff = b.Art("common/ui/setting-music-off");
            (popup.VibrationButton, popup.VibrationText, popup.VibrationBtnPosition) =
                Switch(b, board, "Vibration", "Vibration", -120f, SettingPopup.VibrationKnobY, "vibration");
            popup.VibrationOn = b.Art("common/ui/setting-vibration-on");
            popup.VibrationOff = b.Art("common/ui/setting-vibration-off");
            return popup;
        }
    }

    /// <summary>One switch row: the whole row is the button; its picture and knob start in the "on" look.</summary>
    private static (Button, Image, SceneObject) Switch(SceneBuilder b, SceneObject board, string name, string label, float y,
        float knobY, string icon)
    {
        var row = UiKit.Button($"{name}Button", board, b.Art("common/ui/setting-row"), Anchor.Center, new Vector2(0f, y), 120f);
        UiKit.Text("Label", row.SceneObject, label, Anchor.Center, new Vector2(-120f, 0f), new Vector2(340f, 90f),
            new TextStyle(46f, UiKit.Ink, Bold: true, Alignment: TextAlignment.MiddleLeft));
        var state = UiKit.Image($"{name}Text", row.SceneObject, b.Art($"common/ui/setting-{icon}-on"), Anchor.Center,
            new Vector2((SettingPopup.KnobOnX + SettingPopup.KnobOffX) * 0.5f, -8f), new Vector2(200f, 96f));
        state.RaycastTarget = false;
        var knob = UiKit.Image($"{name}Knob", row.SceneObject, b.Art("common/ui/switch-knob"), Anchor.Center,
            new Vector2(SettingPopup.KnobOnX, knobY), new Vector2(84f, 84f));
        knob.RaycastTarget = false;
        return (row, state, knob.SceneObject);
    }

    // ---- hubs ----

    /// <summary>A hub built by <c>b.Hub</c>; the hub adds its travel buttons to it.</summary>
    public sealed class HubFrame
    {
        private readonly List<Button> _buttons = new();
        private readonly SceneBuilder _builder;

        internal HubFrame(SceneBuilder builder, HubParts parts, SceneObject canvas, SceneObject splash, SettingPopup settings, HubScene hub)
        {
            _builder = builder;
            Parts = parts;
            Canvas = canvas;
            Splash = splash;
            Settings = settings;
            Component = hub;
        }

        /// <summary>The objects every play scene has (camera, background, floor, touch hub, drag controller, sound).</summary>
        public HubParts Parts { get; }
        public SceneObject Canvas { get; }
        public SceneObject Splash { get; }
        public SettingPopup Settings { get; }
        public HubScene Component { get; }

        /// <summary>A travel button in the row along the top left, bound to the hub's operation.</summary>
        public Button Travel(string name, string method, string picture)
        {
            var slot = _buttons.Count;
            var button = UiKit.Button(name, Canvas, _builder.Art(picture), Anchor.TopLeft, new Vector2(120f + 185f * slot, -115f), 160f);
            button.OnClick.Bind(Component, method);
            _buttons.Add(button);
            Component.AllButtons = _buttons.ToArray();
            return button;
        }
    }

    extension(SceneBuilder b)
    {
        /// <summary>
        /// A hub: the objects every play scene has (<c>b.HubParts</c>), the advertisement facade, the hub
        /// component, the back key leading to <paramref name="backScene"/>, the settings button and popup, the
        /// entrance splash and the door splash.
        /// </summary>
        public HubFrame Hub<THub>(string background, string backScene, float width = HubWidth)
            where THub : HubScene, new()
        {
            var parts = b.HubParts(background, width);
            b.Ads();

            var hub = b.Obj(typeof(THub).Name).AddComponent<THub>();
            var back = b.Obj("BackButton").AddComponent<BackButtonScript>();
            back.goToSceneName = backScene;

            var canvas = UiKit.Canvas(b.World, "HubCanvas", SceneCanvasOrder).SceneObject;
            var settings = b.SettingsPopup();
            b.PhotoCamera(canvas);
            b.StoryButtons(canvas);

            var hw = SceneKit.HalfViewWidth(b.World);
            var splash = b.EntranceSplash(parts.Camera.Transform, hw);
            hub.SplashAnim = splash;
            b.DoorSplash(parts.Camera.Transform, hw);
            return new HubFrame(b, parts, canvas, splash, settings, hub);
        }
    }

    /// <summary>Above every popup: the flash covers the whole window.</summary>
    public const int PhotoCanvasOrder = PopupCanvasOrder + 40;

    extension(SceneBuilder b)
    {
        /// <summary>
        /// The camera button beside the settings at the top right, away from the travel row, and above the
        /// character panel (whose page arrows come up at its ends) and the garden's beds; with its flash and the
        /// picture that flies into it, on a canvas above everything.
        /// </summary>
        private CameraButton PhotoCamera(SceneObject hubCanvas)
        {
            var button = UiKit.Button("CameraButton", hubCanvas, b.Art("common/ui/btn-camera"), Anchor.TopRight,
                new Vector2(-280f, -100f), 140f);
            var camera = button.SceneObject.AddComponent<CameraButton>();
            button.OnClick.Bind(camera, nameof(CameraButton.TakePhoto));
            camera.ShutterSound = GameClips.Get(GameClips.CameraShutterSound);
            camera.CannotSound = GameClips.Get(GameClips.CannotSound);

            var photoCanvas = UiKit.Canvas(b.World, "PhotoCanvas", PhotoCanvasOrder).SceneObject;
            var flash = UiKit.Cover("Flash", photoCanvas).SceneObject.AddComponent<Image>();
            flash.RaycastTarget = false;
            flash.SceneObject.SetActive(false);
            camera.Flash = flash;
            // A white-edged print: the photo itself when the window gives a picture of it.
            var print = UiKit.Image("FlyingPhoto", photoCanvas, null, Anchor.Center, Vector2.Zero, new Vector2(100f, 60f));
            print.RaycastTarget = false;
            var inside = UiKit.Cover("Picture", print.SceneObject);
            inside.SizeDelta = new Vector2(-16f, -16f);
            camera.FlyingPicture = inside.SceneObject.AddComponent<Image>();
            camera.FlyingPicture.RaycastTarget = false;
            print.SceneObject.SetActive(false);
            camera.FlyingPhoto = print;
            return camera;
        }
    }

    /// <summary>Above every popup, below the photo's flash: a film's stop button stays in view whatever it replays.</summary>
    public const int StoryCanvasOrder = PopupCanvasOrder + 30;

    extension(SceneBuilder b)
    {
        /// <summary>
        /// The record button beside the camera, its red dot on the rim and its ring round it; and, on a canvas of
        /// its own, the big stop button of a story playing back, at the top in the middle, away from every other
        /// button. The stop button takes no touch through the canvas: only the child's own presses, which the
        /// film holds back from the scene, reach it.
        /// </summary>
        private void StoryButtons(SceneObject hubCanvas)
        {
            var button = UiKit.Button("RecordButton", hubCanvas, b.Art("common/ui/btn-record"), Anchor.TopRight,
                new Vector2(-470f, -100f), 140f);
            var record = button.SceneObject.AddComponent<RecordButton>();
            button.OnClick.Bind(record, nameof(RecordButton.Toggle));
            record.StartSound = GameClips.Get(GameClips.RecordStartSound);
            record.StopSound = GameClips.Get(GameClips.RecordStopSound);
            record.Speaker = button.SceneObject.AddComponent<AudioSource>();
            record.Speaker.PlayOnStart = false;
            record.RingTrack = RecordRing("RingTrack", button.SceneObject, b.Art("common/ui/record-ring-track"));
            record.Ring = RecordRing("Ring", button.SceneObject, b.Art("common/ui/record-ring"));
            record.Dot = UiKit.Image("Dot", button.SceneObject, b.Art("common/ui/record-dot"), Anchor.Center, new Vector2(-52f, 52f),
                new Vector2(56f, 56f));
            record.Dot.RaycastTarget = false;

            var storyCanvas = UiKit.Canvas(b.World, "StoryCanvas", StoryCanvasOrder).SceneObject;
            var stop = UiKit.Image("StopButton", storyCanvas, b.Art("common/ui/btn-stop-story"), Anchor.Top, new Vector2(0f, -165f),
                new Vector2(220f, 220f));
            stop.RaycastTarget = false;
            var film = storyCanvas.AddComponent<StoryStopButton>();
            film.Button = stop;
            // The same ring as the record button's, grown round the bigger button: how far the film has run.
            RecordRing("ProgressTrack", stop.SceneObject, b.Art("common/ui/record-ring-track")).Rect.SizeDelta = new Vector2(290f, 290f);
            film.Progress = RecordRing("Progress", stop.SceneObject, b.Art("common/ui/record-ring"));
            film.Progress.Rect.SizeDelta = new Vector2(290f, 290f);
        }
    }

    /// <summary>A ring round a button that fills clockwise from the top; it takes no touch.</summary>
    private static Image RecordRing(string name, SceneObject button, Sprite picture)
    {
        var ring = UiKit.Image(name, button, picture, Anchor.Center, Vector2.Zero, new Vector2(184f, 184f));
        ring.RaycastTarget = false;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = true;
        return ring;
    }

    // ---- splashes ----

    /// <summary>Where a curtain stands when it covers its half of the view, and where it goes when it clears.</summary>
    private const float CurtainShut = 4.6f, CurtainOpen = 14.5f;

    /// <summary>Curtains drawn shut over the view with the campus sign between them.</summary>
    private static AnimationClip CoverClip() => new AnimationClip(HubScene.CoverClip, length: HubScene.CoverSeconds)
        .KeyPosition("Curtains/CurtainLeft", (0f, new Vector3(-CurtainShut, 0f, 10f)), (HubScene.CoverSeconds, new Vector3(-CurtainShut, 0f, 10f)))
        .KeyPosition("Curtains/CurtainRight", (0f, new Vector3(CurtainShut, 0f, 10f)), (HubScene.CoverSeconds, new Vector3(CurtainShut, 0f, 10f)))
        .KeyScale("Logo", (0f, new Vector3(0.2f, 0.2f, 1f)), (0.3f, new Vector3(1.15f, 1.15f, 1f)), (0.45f, Vector3.One),
            (HubScene.CoverSeconds, Vector3.One));

    /// <summary>The sign shrinks away and the curtains draw back off the view.</summary>
    private static AnimationClip ClearClip() => new AnimationClip(HubScene.ClearClip, length: HubScene.ClearSeconds)
        .KeyScale("Logo", (0f, Vector3.One), (0.1f, new Vector3(1.1f, 1.1f, 1f)), (0.3f, new Vector3(0f, 0f, 1f)))
        .KeyPosition("Curtains/CurtainLeft", (0.1f, new Vector3(-CurtainShut, 0f, 10f)), (HubScene.ClearSeconds, new Vector3(-CurtainOpen, 0f, 10f)))
        .KeyPosition("Curtains/CurtainRight", (0.1f, new Vector3(CurtainShut, 0f, 10f)), (HubScene.ClearSeconds, new Vector3(CurtainOpen, 0f, 10f)));

    private static AnimationClip DoorOpenClip() => new AnimationClip("DoorSplashOpen")
        .KeyPosition("Curtains/CurtainLeft", (0f, new Vector3(-CurtainOpen, 0f, 10f)))
        .KeyPosition("Curtains/CurtainRight", (0f, new Vector3(CurtainOpen, 0f, 10f)));

    private static AnimationClip DoorCloseClip() => new AnimationClip("DoorSplashClose")
        .KeyPosition("Curtains/CurtainLeft", (0f, new Vector3(-CurtainOpen, 0f, 10f)), (0.8f, new Vector3(-CurtainShut, 0f, 10f)))
        .KeyPosition("Curtains/CurtainRight", (0f, new Vector3(CurtainOpen, 0f, 10f)), (0.8f, new Vector3(CurtainShut, 0f, 10f)));

    extension(SceneBuilder b)
    {
        private SceneObject Curtains(string name, Transform camera, float halfViewWidth, float curtainX, bool withLogo)
        {
            var splash = new SceneObject(b.World, name, camera);
            // A window wider than 16:9 gets wider curtains; the sign keeps its shape.
            var curtains = b.Obj("Curtains", splash);
            var widen = MathF.Max(1f, halfViewWidth / SceneKit.ViewHalfWidth);
            curtains.Transform.LocalScale = new Vector3(widen, 1f, 1f);
            b.Picture("CurtainLeft", curtains, "common/splash-curtain-left", new Vector3(-curtainX, 0f, 10f),
                SplashOrder, Names.DragSortingLayer);
            b.Picture("CurtainRight", curtains, "common/splash-curtain-right", new Vector3(curtainX, 0f, 10f),
                SplashOrder, Names.DragSortingLayer);
            if (withLogo)
                b.Picture("Logo", splash, "common/splash-logo", new Vector3(0f, 0f, 10f), SplashOrder + 1,
                    Names.DragSortingLayer);
            return splash;
        }

        /// <summary>The entrance splash: its clip player holds the covering and the clearing clips.</summary>
        private SceneObject EntranceSplash(Transform camera, float halfViewWidth)
        {
            var splash = b.Curtains("SplashAnim", camera, halfViewWidth, CurtainShut, withLogo: true);
            var player = splash.AddComponent<ClipPlayer>();
            player.PlayAutomatically = false;
            player.Clips.Add(b.Clip(CoverClip));
            player.Clips.Add(b.Clip(ClearClip));
            return splash;
        }

        /// <summary>The curtain a door draws before it leads on; it starts open.</summary>
        private SplashController DoorSplash(Transform camera, float halfViewWidth)
        {
            var splash = b.Curtains("DoorSplash", camera, halfViewWidth, CurtainOpen, withLogo: false);
            var animator = splash.AddComponent<Animator>();
            var open = b.Clip(DoorOpenClip);
            var close = b.Clip(DoorCloseClip);
            animator.Clips.Add(open);
            animator.Clips.Add(close);
            var controller = splash.AddComponent<SplashController>();
            controller.openingAnimation = open;
            controller.closingAnimation = close;
            return controller;
        }
    }
}
