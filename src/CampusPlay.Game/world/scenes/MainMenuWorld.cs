using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "MainMenu": the rainbow meadow with a big Play button and the rating button; for grown-ups the privacy
/// box (until it is read), the consent question, the settings and the exit question on the back key.
/// </summary>
public static class MainMenuWorld
{
    public static void Build(SceneBuilder b)
    {
        b.MainCamera();
        b.Picture("Background", null, "menus/mainmenu-background", Vector2.Zero, -100);
        // Cut from the meadow where they were painted: they rustle when tapped.
        TapWiggle.On(b.Picture("AppleTree", null, "menus/tree-apple", new Vector2(-7.96f, -3.74f), -90), "ClothRustle");
        TapWiggle.On(b.Picture("RoundTree", null, "menus/tree-round", new Vector2(7.98f, -3.64f), -90), "ClothRustle");
        b.BlinkingStars("Stars", [
            new(-6.8f, 3.9f, 0f), new(-4.4f, 2.2f, 0f), new(-1.6f, 4.3f, 0f), new(1.9f, 4.1f, 0f),
            new(4.6f, 2.4f, 0f), new(5.7f, 3.7f, 0f), new(0.2f, 1.1f, 0f),
        ]);
        b.SoundManagerObject();
        b.MusicObject();
        b.Ads();

        var canvas = UiKit.Canvas(b.World, "MenuCanvas", FrameKit.SceneCanvasOrder).SceneObject;
        var play = UiKit.Button("PlayButton", canvas, b.Art("common/ui/btn-play"), Anchor.Center, new Vector2(0f, -150f), 320f);
        var rate = UiKit.Button("RateButton", canvas, b.Art("common/ui/btn-rate"), Anchor.BottomRight, new Vector2(-130f, 130f));
        var privacyButton = UiKit.Button("PrivacyButton", canvas, b.Art("common/ui/btn-privacy"), Anchor.BottomLeft,
            new Vector2(130f, 130f));
        // Opposite the settings, below the banner strip: the notice's question still waits for a grown-up.
        var grownUps = UiKit.Button("GrownUpsButton", canvas, b.Art("common/ui/btn-grown-ups"), Anchor.TopLeft,
            new Vector2(100f, -190f), 120f);
        grownUps.SceneObject.SetActive(false);
        // The album beside the rating button: a picture of photos, for the child.
        var albumButton = UiKit.Button("AlbumButton", canvas, b.Art("common/ui/btn-album"), Anchor.BottomRight,
            new Vector2(-330f, 130f), 160f);

        var popups = UiKit.Canvas(b.World, "PopupCanvas", FrameKit.PopupCanvasOrder + 5).SceneObject;
        albumButton.OnClick.Bind(Album(b), nameof(AlbumPopup.Open));

        // The consent question starts before the menu does, so it is asked on the very first run only.
        var consent = popups.AddComponent<ConcentAndPolicy>();
        var privacy = b.Obj("Privacy", popups).AddComponent<PrivacyPolicy>();
        var menu = b.Obj("MainMenu").AddComponent<MainMenu>();
        menu.PlayBtn = play;
        menu.Privacy = privacy;
        menu.Consent = consent;
        menu.GrownUpsButton = grownUps;
        grownUps.OnClick.Bind(privacy, nameof(PrivacyPolicy.ShowPrivacy));
        play.OnClick.Bind(menu, nameof(MainMenu.PlayButton));
        rate.OnClick.Bind(menu, nameof(MainMenu.RateUsButton));
        privacyButton.OnClick.Bind(privacy, nameof(PrivacyPolicy.ShowPrivacy));

        // One notice for grown-ups: privacy and the consent question together, beside the Play button so a
        // child can play on without it; its cross is a picture a child can tap without reading.
        (menu.PrivacyBox, consent.privacyPanel) = Notice(b, popups, privacy, consent);
        privacy.privacyPanel = menu.PrivacyBox;
        consent.consentPanel = menu.PrivacyBox;

        // Settings below the banner strip, without the home button: this is home. They open above the notice.
        var settings = b.SettingsPopup(buttonTop: -190f, withHome: false, canvasOrder: FrameKit.PopupCanvasOrder + 10);

        // The exit question never shows with the settings open, and its shade covers their button.
        var exitCanvas = UiKit.Canvas(b.World, "ExitCanvas", FrameKit.PopupCanvasOrder + 15).SceneObject;
        var exit = b.Obj("ExitPopUp", exitCanvas).AddComponent<ExitPopUp>();
        exit.blackTexture = UiKit.Backdrop("BlackTexture", exitCanvas, UiKit.Shade).SceneObject;
        exit.blackTexture.SetActive(false);
        exit.ExitPopBg = ExitQuestion(b, exitCanvas, exit);
        exit.playOfMainPage = play.SceneObject;
        exit.rateOfMainPage = rate.SceneObject;
        exit.SettingPannal = settings.SettingPanelPopup;
    }

    /// <summary>The album over the whole window (the banner strip stays above it), above the notice and the settings.</summary>
    private static AlbumPopup Album(SceneBuilder b)
    {
        var canvas = UiKit.Canvas(b.World, "AlbumCanvas", FrameKit.PopupCanvasOrder + 12).SceneObject;
        var album = canvas.AddComponent<AlbumPopup>();
        var panel = UiKit.Group("AlbumPanel", canvas, active: false);
        UiKit.Backdrop("Shade", panel, Color.FromHex("#FFF4DC"));
        album.Panel = panel;
        album.Slots = new Image[AlbumPopup.PerPage];
        album.SlotPictures = new Image[AlbumPopup.PerPage];
        album.SlotBadges = new Image[AlbumPopup.PerPage];
        album.SlotDeletes = new Button[AlbumPopup.PerPage];
        album.Film = b.Art("common/ui/story-film");
        album.CannotSound = GameClips.Get(GameClips.CannotSound);
        for (var i = 0; i < AlbumPopup.PerPage; i++)
        {
            // A white-edged print, or a story's piece of film; its picture keeps its own shape.
            // Two rows of three, below the banner strip.
            var print = UiKit.Image($"Photo{i}", panel, null, Anchor.Center,
                new Vector2((i % 3 - 1) * 530f, i < 3 ? 150f : -210f), new Vector2(500f, 300f));
            print.SceneObject.AddComponent<Button>().OnClick.Bind(album, $"ShowSlot{i}");
            var inside = UiKit.Cover("Picture", print.SceneObject);
            inside.SizeDelta = new Vector2(-20f, -20f);
            var picture = inside.SceneObject.AddComponent<Image>();
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            album.Slots[i] = print;
            album.SlotPictures[i] = picture;
            // A story's: the play badge on the film's corner, and the grown-ups' delete at the other.
            var badge = UiKit.Image("PlayBadge", print.SceneObject, b.Art("common/ui/badge-play"), Anchor.BottomRight,
                new Vector2(-70f, 70f), new Vector2(110f, 110f));
            badge.RaycastTarget = false;
            badge.SceneObject.SetActive(false);
            album.SlotBadges[i] = badge;
            var delete = UiKit.Button("DeleteStory", print.SceneObject, b.Art("common/ui/btn-delete"), Anchor.TopRight,
                new Vector2(-45f, -45f), 90f);
            delete.OnClick.Bind(album, $"DeleteSlot{i}");
            delete.SceneObject.SetActive(false);
            album.SlotDeletes[i] = delete;
        }
        album.PreviousButton = UiKit.Button("PreviousPage", panel, b.Art("common/ui/btn-page-left"), Anchor.Left, new Vector2(100f, 0f), 150f);
        album.PreviousButton.OnClick.Bind(album, nameof(AlbumPopup.PreviousPage));
        album.NextButton = UiKit.Button("NextPage", panel, b.Art("common/ui/btn-page-right"), Anchor.Right, new Vector2(-100f, 0f), 150f);
        album.NextButton.OnClick.Bind(album, nameof(AlbumPopup.NextPage));
        // Below the banner strip, where the settings gear is on the menu.
        UiKit.Button("Close", panel, b.Art("common/ui/btn-close"), Anchor.TopRight, new Vector2(-100f, -190f), 140f)
            .OnClick.Bind(album, nameof(AlbumPopup.Close));
        // No photo yet: the camera that takes them, big.
        album.Empty = UiKit.Picture("Empty", panel, b.Art("common/ui/btn-camera"), Anchor.Center, Vector2.Zero, 2.4f).SceneObject;
        album.Empty.GetComponent<Image>()!.RaycastTarget = false;

        var full = UiKit.Group("FullView", panel, active: false);
        UiKit.Backdrop("Shade", full, UiKit.Ink);
        var shown = UiKit.Cover("Photo", full);
        // Under the banner strip, with room for the buttons at the side.
        shown.SizeDelta = new Vector2(-360f, -200f);
        shown.AnchoredPosition = new Vector2(0f, -50f);
        album.FullPicture = shown.SceneObject.AddComponent<Image>();
        album.FullPicture.PreserveAspect = true;
        shown.SceneObject.AddComponent<Button>().OnClick.Bind(album, nameof(AlbumPopup.CloseFull));
        UiKit.Button("Close", full, b.Art("common/ui/btn-close"), Anchor.TopRight, new Vector2(-100f, -190f), 140f)
            .OnClick.Bind(album, nameof(AlbumPopup.CloseFull));
        UiKit.Button("Delete", full, b.Art("common/ui/btn-delete"), Anchor.BottomRight, new Vector2(-100f, 100f), 140f)
            .OnClick.Bind(album, nameof(AlbumPopup.DeleteShown));
        album.FullView = full;
        return album;
    }

    private static (SceneObject, SceneObject) Notice(SceneBuilder b, SceneObject canvas, PrivacyPolicy privacy, ConcentAndPolicy consent)
    {
        // Built hidden, as every popup here, so the first frame shows no flash of it before the menu decides.
        var notice = UiKit.Group("Notice", canvas, active: false);
        // Between the Play button and the grown-ups' buttons in the corners, covering none of them.
        var card = UiKit.Picture("Card", notice, b.Art("menus/privacy-card"), Anchor.Right, new Vector2(-492f, 20f)).SceneObject;
        card.GetComponent<UiRect>()!.SizeDelta = new Vector2(590f, 640f);
        UiKit.Text("Title", card, "For grown-ups", Anchor.Center, new Vector2(0f, 240f), new Vector2(480f, 60f),
            new TextStyle(42f, Bold: true));
        UiKit.Text("Privacy", card,
            "CampusPlay collects no personal information.\n" +
            "Settings stay on this computer, and the\n" +
            "pictures between scenes are our own.",
            Anchor.Center, new Vector2(0f, 140f), new Vector2(540f, 120f), new TextStyle(26f));
        UiKit.Text("Question", card, "May those pictures suit this player?", Anchor.Center,
            new Vector2(0f, 50f), new Vector2(540f, 50f), new TextStyle(27f, Bold: true));
        UiKit.WordButton("Accept", card, b.Art("common/ui/btn-word"), "Yes, suit them", Anchor.Center, new Vector2(-132f, -25f),
            new Vector2(250f, 120f), 28f).OnClick.Bind(consent, nameof(ConcentAndPolicy.Accept));
        UiKit.WordButton("Decline", card, b.Art("common/ui/btn-word"), "No, thank you", Anchor.Center, new Vector2(132f, -25f),
            new Vector2(250f, 120f), 28f).OnClick.Bind(consent, nameof(ConcentAndPolicy.Decline));
        UiKit.WordButton("More", card, b.Art("common/ui/btn-word"), "What is this?", Anchor.Center, new Vector2(0f, -155f),
            new Vector2(260f, 120f), 27f).OnClick.Bind(consent, nameof(ConcentAndPolicy.ShowPrivacy));
        UiKit.Text("NoAnswerNeeded", card, "No answer is needed to play.", Anchor.Center, new Vector2(0f, -250f),
            new Vector2(540f, 44f), new TextStyle(25f));
        UiKit.Button("Close", card, b.Art("common/ui/btn-close"), Anchor.TopLeft, new Vector2(8f, -8f), 130f)
            .OnClick.Bind(privacy, nameof(PrivacyPolicy.PrivacyOkay));

        var details = UiKit.Group("ConsentDetails", canvas, active: false);
        UiKit.Backdrop("Shade", details, UiKit.Shade);
        var detailsCard = UiKit.Picture("Card", details, b.Art("menus/privacy-card"), Anchor.Center, Vector2.Zero).SceneObject;
        UiKit.Text("Body", detailsCard,
            "The pictures between scenes are our own, drawn by\n" +
            "the game itself. Whatever you answer, every player\n" +
            "sees the same ones: nothing about play is collected\n" +
            "or sent anywhere. Your answer stays on this computer.",
            Anchor.Center, new Vector2(0f, 70f), new Vector2(840f, 280f), new TextStyle(32f));
        UiKit.Button("OkButton", detailsCard, b.Art("common/ui/btn-ok"), Anchor.Center, new Vector2(0f, -200f), 140f)
            .OnClick.Bind(consent, nameof(ConcentAndPolicy.PrivacyOkay));
        return (notice, details);
    }

    private static SceneObject ExitQuestion(SceneBuilder b, SceneObject canvas, ExitPopUp exit)
    {
        var bg = UiKit.Group("ExitPopBg", canvas, active: false);
        var card = UiKit.Picture("Card", bg, b.Art("menus/privacy-card"), Anchor.Center, Vector2.Zero, 0.8f).SceneObject;
        UiKit.Text("Question", card, "Do you want to leave the game?", Anchor.Center, new Vector2(0f, 90f),
            new Vector2(680f, 120f), new TextStyle(46f, Bold: true));
        UiKit.Button("YesButton", card, b.Art("common/ui/btn-yes"), Anchor.Center, new Vector2(-150f, -90f), 150f)
            .OnClick.Bind(exit, nameof(ExitPopUp.YesButton));
        UiKit.Button("NoButton", card, b.Art("common/ui/btn-no"), Anchor.Center, new Vector2(150f, -90f), 150f)
            .OnClick.Bind(exit, nameof(ExitPopUp.NoButton));
        return bg;
    }
}
