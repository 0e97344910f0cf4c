/*
 * Builds the main menu scene in one pass through Build, which lays down the background and sound,
 * then the menu buttons, then the hidden popups. The three private builders each make a popup and
 * bind its buttons to the component passed in, then return the root objects for Build to store in
 * fields of the components that need them. Control afterwards runs through those components: a
 * click calls a method on MainMenu, PrivacyPolicy, ConcentAndPolicy or ExitPopUp. Each component
 * must therefore exist before its popup is built, and its panel fields are filled only after that.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "MainMenu": the rainbow meadow with a big Play button and the rating button; for grown-ups the privacy
/// box (until it is read), the consent question, the settings and the exit question on the back key.
/// </summary>
public static class MainMenuWorld
{
    public static void Build(World world)
    {
        // The scene is put together piece by piece instead of through SceneKit.Hub, which would
        // also add a floor, a MainScript and an ItemMover.
        FrameKit.MainCamera();
        SceneKit.Picture("Background", null, "menus/mainmenu-background", 0, 0, -100);
        FrameKit.BlinkingStars("Stars", [
            new(-6.8f, 3.9f, 0f), new(-4.4f, 2.2f, 0f), new(-1.6f, 4.3f, 0f), new(1.9f, 4.1f, 0f),
            new(4.6f, 2.4f, 0f), new(7.1f, 3.1f, 0f), new(0.2f, 1.1f, 0f),
        ]);
        SceneKit.SoundManagerObject();
        SceneKit.MusicObject();
        FrameKit.Ads();

        var canvas = UiKit.Canvas("MenuCanvas", FrameKit.SceneCanvasOrder).SceneObject;
        var play = UiKit.Button("PlayButton", canvas, "common/ui/btn-play", Anchor.Center, new Vector2(0f, -150f), 320f);
        // Offsets count from the anchored corner, so x is negative here to move inwards by 130,
        // while the privacy button at the left corner uses a positive 130.
        var rate = UiKit.Button("RateButton", canvas, "common/ui/btn-rate", Anchor.BottomRight, new Vector2(-130f, 130f));
        var privacyButton = UiKit.Button("PrivacyButton", canvas, "common/ui/btn-privacy", Anchor.BottomLeft,
            new Vector2(130f, 130f));

        // Five above the shared popup order, so these popups rank ahead of a canvas placed at that
        // order itself.
        var popups = UiKit.Canvas("PopupCanvas", FrameKit.PopupCanvasOrder + 5).SceneObject;

        // The consent question starts before the menu does, so it is asked on the very first run only.
        var consent = popups.AddComponent<ConcentAndPolicy>();
        // The component sits on its own object beside the box, not inside it, so switching the box
        // off leaves the component's object active.
        var privacy = new SceneObject("Privacy", popups.Transform).AddComponent<PrivacyPolicy>();
        var menu = new SceneObject("MainMenu").AddComponent<MainMenu>();
        menu.PlayBtn = play;
        // The handler is passed by name; nameof makes the compiler catch a renamed or removed
        // method.
        play.OnClick.Bind(menu, nameof(MainMenu.PlayButton));
        rate.OnClick.Bind(menu, nameof(MainMenu.RateUsButton));
        privacyButton.OnClick.Bind(privacy, nameof(PrivacyPolicy.ShowPrivacy));

        menu.PrivacyBox = PrivacyBox(popups, privacy);
        // Both components hold the same box, so a change of its active state by one is seen by the
        // other.
        privacy.privacyPanel = menu.PrivacyBox;
        (consent.consentPanel, consent.privacyPanel) = ConsentPanel(popups, consent);

        // Settings below the banner strip, without the home button: this is home.
        var settings = FrameKit.SettingsPopup(buttonTop: -190f, withHome: false);

        var exit = new SceneObject("ExitPopUp", popups.Transform).AddComponent<ExitPopUp>();
        // This shade hangs directly on the popup canvas, outside the question's group, so it has
        // to be switched off by itself on the next line.
        exit.blackTexture = UiKit.Backdrop("BlackTexture", popups, UiKit.Shade).SceneObject;
        exit.blackTexture.SetActive(false);
        exit.ExitPopBg = ExitQuestion(popups, exit);
        // These are the live menu objects, not copies, so the buttons and the settings popup must
        // be built before this point.
        exit.playOfMainPage = play.SceneObject;
        exit.rateOfMainPage = rate.SceneObject;
        exit.SettingPannal = settings.SettingPanelPopup;
    }

    private static SceneObject PrivacyBox(SceneObject canvas, PrivacyPolicy privacy)
    {
        // Built hidden, as every popup here, so the first frame shows no flash of it before the menu decides.
        var box = UiKit.Group("PrivacyBox", canvas, active: false);
        UiKit.Backdrop("Shade", box, UiKit.Shade);
        var card = UiKit.Picture("Card", box, "menus/privacy-card", Anchor.Center, Vector2.Zero).SceneObject;
        UiKit.Text("Title", card, "For grown-ups: privacy", Anchor.Center, new Vector2(0f, 215f), new Vector2(800f, 70f),
            50f, bold: true);
        UiKit.Text("Body", card,
            "CampusPlay collects no personal information.\n" +
            "Your settings stay on this computer, and the\n" +
            "pictures shown between scenes are our own.\n" +
            "Press OK once you have read this.",
            Anchor.Center, new Vector2(0f, 40f), new Vector2(820f, 240f), 34f);
        var ok = UiKit.Button("OkButton", card, "common/ui/btn-ok", Anchor.Center, new Vector2(0f, -200f), 140f);
        ok.OnClick.Bind(privacy, nameof(PrivacyPolicy.PrivacyOkay));
        return box;
    }

    /// <summary>
    /// Returns the question first and its explanation second; both have the same type, so swapping
    /// them would still compile and wire the wrong panels.
    /// </summary>
    private static (SceneObject, SceneObject) ConsentPanel(SceneObject canvas, ConcentAndPolicy consent)
    {
        var panel = UiKit.Group("ConsentPanel", canvas, active: false);
        UiKit.Backdrop("Shade", panel, UiKit.Shade);
        var card = UiKit.Picture("Card", panel, "menus/privacy-card", Anchor.Center, Vector2.Zero).SceneObject;
        UiKit.Text("Title", card, "For grown-ups: advertisements", Anchor.Center, new Vector2(0f, 215f),
            new Vector2(820f, 70f), 48f, bold: true);
        UiKit.Text("Body", card,
            "Between scenes the game shows pictures of its own.\n" +
            "May they be chosen to suit this player?\n" +
            "No answer is needed to play.",
            Anchor.Center, new Vector2(0f, 60f), new Vector2(820f, 200f), 34f);
        // Accept and Decline stand 400 apart and are 340 wide each, which leaves a gap of 60;
        // longer labels that need wider buttons must fit within that.
        UiKit.WordButton("Accept", card, "common/ui/btn-word", "Yes, suit them", Anchor.Center, new Vector2(-200f, -110f),
            new Vector2(340f, 96f), 36f).OnClick.Bind(consent, nameof(ConcentAndPolicy.Accept));
        UiKit.WordButton("Decline", card, "common/ui/btn-word", "No, thank you", Anchor.Center, new Vector2(200f, -110f),
            new Vector2(340f, 96f), 36f).OnClick.Bind(consent, nameof(ConcentAndPolicy.Decline));
        UiKit.WordButton("More", card, "common/ui/btn-word", "What is this?", Anchor.Center, new Vector2(0f, -225f),
            new Vector2(300f, 80f), 32f).OnClick.Bind(consent, nameof(ConcentAndPolicy.ShowPrivacy));

        // A sibling of the question panel, not a child, so either can be shown while the other is
        // hidden.
        var details = UiKit.Group("ConsentDetails", canvas, active: false);
        UiKit.Backdrop("Shade", details, UiKit.Shade);
        var detailsCard = UiKit.Picture("Card", details, "menus/privacy-card", Anchor.Center, Vector2.Zero).SceneObject;
        UiKit.Text("Body", detailsCard,
            "Suited pictures are picked from what the game\n" +
            "has seen of play on this computer; without them\n" +
            "every player sees the same pictures.\n" +
            "Nothing leaves this computer either way.",
            Anchor.Center, new Vector2(0f, 80f), new Vector2(820f, 260f), 34f);
        // Bound to the consent component's own PrivacyOkay, not to the method of the same name on
        // PrivacyPolicy that closes over the other box's button.
        UiKit.Button("OkButton", detailsCard, "common/ui/btn-ok", Anchor.Center, new Vector2(0f, -200f), 140f)
            .OnClick.Bind(consent, nameof(ConcentAndPolicy.PrivacyOkay));
        return (panel, details);
    }

    private static SceneObject ExitQuestion(SceneObject canvas, ExitPopUp exit)
    {
        // Unlike the other popups this group has no shade inside; ExitPopUp holds that separately
        // as blackTexture, so activating this group alone does not darken the menu.
        var bg = UiKit.Group("ExitPopBg", canvas, active: false);
        // Uses the same card picture as the privacy and consent boxes, so a change to that art
        // shows here too.
        var card = UiKit.Picture("Card", bg, "menus/privacy-card", Anchor.Center, Vector2.Zero, 0.8f).SceneObject;
        UiKit.Text("Question", card, "Do you want to leave the game?", Anchor.Center, new Vector2(0f, 90f),
            new Vector2(680f, 120f), 46f, bold: true);
        UiKit.Button("YesButton", card, "common/ui/btn-yes", Anchor.Center, new Vector2(-150f, -90f), 150f)
            .OnClick.Bind(exit, nameof(ExitPopUp.YesButton));
        UiKit.Button("NoButton", card, "common/ui/btn-no", Anchor.Center, new Vector2(150f, -90f), 150f)
            .OnClick.Bind(exit, nameof(ExitPopUp.NoButton));
        return bg;
    }
}
