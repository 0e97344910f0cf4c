using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The pieces several scenes share: the camera, the sound manager and the kept music, the advertisement
/// facade, the settings popup, blinking stars, and the frame every hub is built on.
/// </summary>
public static class SceneKit
{
    public const float ViewHalfHeight = 5f;
    /// <summary>Half the width of a hub's background (44 units, about two and a half views).</summary>
    public const float HubHalfWidth = 22f;
    /// <summary>The top of a hub's floor strip: the background's floor starts 820 of its 1000 pixels down.</summary>
    public const float FloorTop = -3.2f;

    /// <summary>Above everything a scene draws, including a carried prop.</summary>
    public const int SplashOrder = 32000;

    public const int SceneCanvasOrder = 10;
    public const int PopupCanvasOrder = 50;

    public static float HalfViewWidth(World world) =>
        ViewHalfHeight * world.Screen.Width / Math.Max(1, world.Screen.Height);

    public static Camera MainCamera(float x = 0f)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.LocalPosition = new Vector3(x, 0f, -10f);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        return camera;
    }

    public static SpriteRenderer Sprite(string name, string sprite, Vector3 position, int order = 0,
        Transform? parent = null, string layer = Names.DefaultSortingLayer)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = UiKit.Art(sprite);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    // ---- sound ----

    private static AudioSource Source(SceneObject parent, string name, bool loop)
    {
        var source = new SceneObject(name, parent.Transform).AddComponent<AudioSource>();
        source.Loop = loop;
        return source;
    }

    /// <summary>The scene's sound manager, its nine sources and the shared clips.</summary>
    public static SoundManager SoundManager()
    {
        var o = new SceneObject("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        sm.effectSource = Source(o, "effectSource", false);
        sm.loopSource = Source(o, "loopSource", true);
        sm.JuiceSource = Source(o, "JuiceSource", true);
        sm.Slush1Source = Source(o, "Slush1Source", true);
        sm.Slush2Source = Source(o, "Slush2Source", true);
        sm.Slush3Source = Source(o, "Slush3Source", true);
        sm.Slush4Source = Source(o, "Slush4Source", true);
        sm.JuiceGlass1Source = Source(o, "JuiceGlass1Source", true);
        sm.JuiceGlass2Source = Source(o, "JuiceGlass2Source", true);

        sm.PlayBtnClickSound = GameClips.Get(GameClips.PlayBtnClickSound);
        sm.LevelsBtnSound = GameClips.Get(GameClips.LevelsBtnSound);
        sm.NormalBtnSound = GameClips.Get(GameClips.NormalBtnSound);
        sm.CharacterBtnOpenSound = GameClips.Get(GameClips.CharacterBtnOpenSound);
        sm.CharacterBtnCloseSound = GameClips.Get(GameClips.CharacterBtnCloseSound);
        sm.ReleasingSound = GameClips.Get(GameClips.ReleasingSound);
        sm.DrinkingSound = GameClips.Get(GameClips.DrinkingSound);
        sm.JuiceFillingSound = GameClips.Get(GameClips.JuiceFillingSound);
        sm.hitPSEffect = GameClips.Get(GameClips.HitPSEffect);
        sm.arrayOfCheerUps = GameClips.CheerUps();
        sm.LetsPlay = GameClips.Get(GameClips.LetsPlay);
        sm.WrongMatchSound = GameClips.Get(GameClips.WrongMatchSound);
        sm.CorrectPicsSound = GameClips.Get(GameClips.CorrectPicsSound);
        sm.PicsTapSound = GameClips.Get(GameClips.PicsTapSound);
        sm.MiniGamesCompleteSound = GameClips.Get(GameClips.MiniGamesCompleteSound);
        sm.MiniGamesFailSound = GameClips.Get(GameClips.MiniGamesFailSound);
        sm.CorrectShadowMatch = GameClips.Get(GameClips.CorrectShadowMatch);
        sm.ShedowMatchingLineReleaseSound = GameClips.Get(GameClips.ShedowMatchingLineReleaseSound);
        sm.CalculatorDigitsPressSound = GameClips.Get(GameClips.CalculatorDigitsPressSound);
        sm.PuzzlePiecePlacementSound = GameClips.Get(GameClips.PuzzlePiecePlacementSound);
        return sm;
    }

    /// <summary>The music object; every scene brings one and only the first survives.</summary>
    public static SceneObject Music()
    {
        var o = new SceneObject(SettingPopup.MusicObjectName);
        o.AddComponent<BgSoundController>();
        var source = o.AddComponent<AudioSource>();
        source.Clip = GameClips.Get(GameClips.BackgroundMusic);
        source.Loop = true;
        source.PlayOnStart = true;
        return o;
    }

    // ---- advertising ----

    /// <summary>The advertisement facade; every scene that calls it brings one and only the first survives.</summary>
    public static MobAdsNetwork Ads()
    {
        var ads = new SceneObject("AdsManager").AddComponent<MobAdsNetwork>();
        ads.PackageName = BuildSettings.ApplicationId;
        ads.InterstitialIds = [BuildSettings.InterstitialUnitA, BuildSettings.InterstitialUnitB, BuildSettings.InterstitialUnitC];
        return ads;
    }

    // ---- decoration ----

    /// <summary>Little stars that blink at random, at world points.</summary>
    public static void BlinkingStars(string name, IEnumerable<Vector3> points, float scale = 1f, int order = 5)
    {
        var group = new SceneObject(name);
        var i = 0;
        foreach (var p in points)
        {
            var star = Sprite($"Star{i++}", i % 3 == 0 ? "common/ui/star" : "common/ui/sparkle", p, order, group.Transform);
            star.Transform.LocalScale = new Vector3(scale, scale, 1f);
            star.SceneObject.AddComponent<BlinkEffect>();
        }
    }

    // ---- settings popup ----

    /// <summary>The settings button (top right) and its popup, on a canvas of their own above the scene's.</summary>
    public static SettingPopup SettingsPopup(float buttonTop = -100f, bool withHome = true)
    {
        var canvas = UiKit.Canvas("SettingsCanvas", PopupCanvasOrder).SceneObject;
        var open = UiKit.Button("SettingButton", canvas, "common/ui/btn-settings", Anchor.TopRight,
            new Vector2(-100f, buttonTop), 140f);

        var panel = UiKit.Group("SettingPanel", canvas);
        UiKit.Backdrop("Shade", panel, UiKit.Shade);
        var board = UiKit.Picture("Board", panel, "common/ui/settings-board", Anchor.Center, Vector2.Zero).SceneObject;
        var header = UiKit.Picture("Header", board, "common/ui/panel-header", Anchor.Center, new Vector2(0f, 300f)).SceneObject;
        UiKit.Text("Title", header, "Settings", Anchor.Center, new Vector2(0f, 4f), new Vector2(460f, 90f), 54f,
            UiKit.Ink, bold: true);

        var popup = canvas.AddComponent<SettingPopup>();
        popup.SettingPanelPopup = panel;
        popup.SettingOpenButton = open;
        popup.SettingCloseButton = UiKit.Button("CloseButton", board, "common/ui/btn-close", Anchor.Center,
            new Vector2(350f, 290f), 120f);
        popup.HomeButton = UiKit.Button("HomeButton", board, "common/ui/btn-home", Anchor.Center,
            new Vector2(0f, -270f), 140f);
        popup.HomeButton.SceneObject.SetActive(withHome);

        (popup.VolumeButton, popup.VolumeText, popup.VolumeBtnPosition) =
            Switch(board, "Volume", "Sounds", 150f, SettingPopup.VolumeKnobY, "sound");
        popup.VolumeOn = UiKit.Art("common/ui/setting-sound-on");
        popup.VolumeOff = UiKit.Art("common/ui/setting-sound-off");
        (popup.MusicButton, popup.MusicText, popup.MusicBtnPosition) =
            Switch(board, "Music", "Music", 15f, SettingPopup.MusicKnobY, "music");
        popup.MusicOn = UiKit.Art("common/ui/setting-music-on");
        popup.MusicOff = UiKit.Art("common/ui/setting-music-off");
        (popup.VibrationButton, popup.VibrationText, popup.VibrationBtnPosition) =
            Switch(board, "Vibration", "Vibration", -120f, SettingPopup.VibrationKnobY, "vibration");
        popup.VibrationOn = UiKit.Art("common/ui/setting-vibration-on");
        popup.VibrationOff = UiKit.Art("common/ui/setting-vibration-off");
        return popup;
    }

    /// <summary>One switch row: the whole row is the button; its picture and knob start in the "on" look.</summary>
    private static (Button, Image, SceneObject) Switch(SceneObject board, string name, string label, float y,
        float knobY, string icon)
    {
        var row = UiKit.Button($"{name}Button", board, "common/ui/setting-row", Anchor.Center, new Vector2(0f, y), 120f);
        UiKit.Text("Label", row.SceneObject, label, Anchor.Center, new Vector2(-120f, 0f), new Vector2(340f, 90f), 46f,
            UiKit.Ink, bold: true, alignment: TextAlignment.MiddleLeft);
        var state = UiKit.Image($"{name}Text", row.SceneObject, $"common/ui/setting-{icon}-on", Anchor.Center,
            new Vector2((SettingPopup.KnobOnX + SettingPopup.KnobOffX) * 0.5f, -8f), new Vector2(200f, 96f));
        state.RaycastTarget = false;
        var knob = UiKit.Image($"{name}Knob", row.SceneObject, "common/ui/switch-knob", Anchor.Center,
            new Vector2(SettingPopup.KnobOnX, knobY), new Vector2(84f, 84f));
        knob.RaycastTarget = false;
        return (row, state, knob.SceneObject);
    }

    // ---- hubs ----

    /// <summary>The objects every hub has, built by <see cref="Hub"/>; the hub adds its travel buttons.</summary>
    public sealed class HubFrame
    {
        private readonly List<Button> _buttons = new();

        internal HubFrame(Camera camera, SpriteRenderer background, SceneObject canvas, SceneObject splash,
            SettingPopup settings, HubScene hub)
        {
            Camera = camera;
            Background = background;
            Canvas = canvas;
            Splash = splash;
            Settings = settings;
            Component = hub;
        }

        public Camera Camera { get; }
        public SpriteRenderer Background { get; }
        public SceneObject Canvas { get; }
        public SceneObject Splash { get; }
        public SettingPopup Settings { get; }
        public HubScene Component { get; }

        /// <summary>A travel button in the row along the top left, bound to the hub's operation.</summary>
        public Button Travel(string name, string method, string picture)
        {
            var slot = _buttons.Count;
            var button = UiKit.Button(name, Canvas, picture, Anchor.TopLeft, new Vector2(120f + 185f * slot, -115f), 160f);
            button.OnClick.Bind(Component, method);
            _buttons.Add(button);
            Component.AllButtons = _buttons.ToArray();
            return button;
        }
    }

    /// <summary>
    /// A hub: its background with the floor tagged "Ground", the touch event hub, the drag controller held
    /// to the background's edges, the camera (at the background's left end) with its panning, the sound
    /// manager, the music, the advertisement facade, the settings button and popup, the entrance splash,
    /// the door splash, and the back key leading to <paramref name="backScene"/>.
    /// </summary>
    public static HubFrame Hub<THub>(World world, string backgroundSprite, string backScene) where THub : HubScene, new()
    {
        var hw = HalfViewWidth(world);
        var camera = MainCamera(-HubHalfWidth + hw);
        camera.SceneObject.AddComponent<CameraController>();

        var background = Sprite("Background", backgroundSprite, Vector3.Zero, -1000);
        var ground = new SceneObject("Ground", background.Transform) { Tag = Names.GroundTag };
        ground.Transform.LocalPosition = new Vector3(0f, (FloorTop - ViewHalfHeight) * 0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(HubHalfWidth * 2f, ViewHalfHeight + FloorTop);

        var touch = new SceneObject("TouchHub").AddComponent<MainScript>();
        touch.bgTransform = background.Transform;

        var mover = new SceneObject("ItemMover").AddComponent<ItemMover>();
        mover.LeftSide = new SceneObject("LeftSide", mover.Transform);
        mover.LeftSide.Transform.Position = new Vector3(-HubHalfWidth, 0f, 0f);
        mover.RightSide = new SceneObject("RightSide", mover.Transform);
        mover.RightSide.Transform.Position = new Vector3(HubHalfWidth, 0f, 0f);

        SoundManager();
        Music();
        Ads();

        var hub = new SceneObject(typeof(THub).Name).AddComponent<THub>();
        var back = new SceneObject("BackButton").AddComponent<BackButtonScript>();
        back.goToSceneName = backScene;

        var canvas = UiKit.Canvas("HubCanvas", SceneCanvasOrder).SceneObject;
        var settings = SettingsPopup();

        var splash = EntranceSplash(camera.Transform, hw);
        hub.SplashAnim = splash;
        DoorSplash(camera.Transform, hw);
        return new HubFrame(camera, background, canvas, splash, settings, hub);
    }

    // ---- splashes ----

    private static AnimationClip? _cover, _clear, _doorOpen, _doorClose;

    /// <summary>Where a curtain stands when it covers its half of the view, and where it goes when it clears.</summary>
    private const float CurtainShut = 4.6f, CurtainOpen = 14.5f;

    /// <summary>Curtains drawn shut over the view with the campus sign between them.</summary>
    public static AnimationClip CoverClip => _cover ??= new AnimationClip(HubScene.CoverClip, length: HubScene.CoverSeconds)
        .KeyPosition("Curtains/CurtainLeft", (0f, new Vector3(-CurtainShut, 0f, 10f)), (HubScene.CoverSeconds, new Vector3(-CurtainShut, 0f, 10f)))
        .KeyPosition("Curtains/CurtainRight", (0f, new Vector3(CurtainShut, 0f, 10f)), (HubScene.CoverSeconds, new Vector3(CurtainShut, 0f, 10f)))
        .KeyScale("Logo", (0f, new Vector3(0.2f, 0.2f, 1f)), (0.3f, new Vector3(1.15f, 1.15f, 1f)), (0.45f, Vector3.One),
            (HubScene.CoverSeconds, Vector3.One));

    /// <summary>The sign shrinks away and the curtains draw back off the view.</summary>
    public static AnimationClip ClearClip => _clear ??= new AnimationClip(HubScene.ClearClip, length: HubScene.ClearSeconds)
        .KeyScale("Logo", (0f, Vector3.One), (0.1f, new Vector3(1.1f, 1.1f, 1f)), (0.3f, new Vector3(0f, 0f, 1f)))
        .KeyPosition("Curtains/CurtainLeft", (0.1f, new Vector3(-CurtainShut, 0f, 10f)), (HubScene.ClearSeconds, new Vector3(-CurtainOpen, 0f, 10f)))
        .KeyPosition("Curtains/CurtainRight", (0.1f, new Vector3(CurtainShut, 0f, 10f)), (HubScene.ClearSeconds, new Vector3(CurtainOpen, 0f, 10f)));

    public static AnimationClip DoorOpenClip => _doorOpen ??= new AnimationClip("DoorSplashOpen")
        .KeyPosition("Curtains/CurtainLeft", (0f, new Vector3(-CurtainOpen, 0f, 10f)))
        .KeyPosition("Curtains/CurtainRight", (0f, new Vector3(CurtainOpen, 0f, 10f)));

    public static AnimationClip DoorCloseClip => _doorClose ??= new AnimationClip("DoorSplashClose")
        .KeyPosition("Curtains/CurtainLeft", (0f, new Vector3(-CurtainOpen, 0f, 10f)), (0.8f, new Vector3(-CurtainShut, 0f, 10f)))
        .KeyPosition("Curtains/CurtainRight", (0f, new Vector3(CurtainOpen, 0f, 10f)), (0.8f, new Vector3(CurtainShut, 0f, 10f)));

    private static SceneObject Curtains(string name, Transform camera, float halfViewWidth, float curtainX, bool withLogo)
    {
        var splash = new SceneObject(name, camera);
        // A window wider than 16:9 gets wider curtains; the sign keeps its shape.
        var curtains = new SceneObject("Curtains", splash.Transform);
        var widen = MathF.Max(1f, halfViewWidth / 8.9f);
        curtains.Transform.LocalScale = new Vector3(widen, 1f, 1f);
        Sprite("CurtainLeft", "common/splash-curtain-left", new Vector3(-curtainX, 0f, 10f), SplashOrder,
            curtains.Transform, Names.DragSortingLayer);
        Sprite("CurtainRight", "common/splash-curtain-right", new Vector3(curtainX, 0f, 10f), SplashOrder,
            curtains.Transform, Names.DragSortingLayer);
        if (withLogo)
            Sprite("Logo", "common/splash-logo", new Vector3(0f, 0f, 10f), SplashOrder + 1, splash.Transform,
                Names.DragSortingLayer);
        return splash;
    }

    /// <summary>The entrance splash: its clip player holds the covering and the clearing clips.</summary>
    private static SceneObject EntranceSplash(Transform camera, float halfViewWidth)
    {
        var splash = Curtains("SplashAnim", camera, halfViewWidth, CurtainShut, withLogo: true);
        var player = splash.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.Clips.Add(CoverClip);
        player.Clips.Add(ClearClip);
        return splash;
    }

    /// <summary>The curtain a door draws before it leads on; it starts open.</summary>
    private static SplashController DoorSplash(Transform camera, float halfViewWidth)
    {
        var splash = Curtains("DoorSplash", camera, halfViewWidth, CurtainOpen, withLogo: false);
        var animator = splash.AddComponent<Animator>();
        animator.Clips.Add(DoorOpenClip);
        animator.Clips.Add(DoorCloseClip);
        var controller = splash.AddComponent<SplashController>();
        controller.openingAnimation = DoorOpenClip;
        controller.closingAnimation = DoorCloseClip;
        return controller;
    }
}
