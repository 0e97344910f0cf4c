using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "StartMenu", the scene the game opens on: the campus on its hill, the school bus full of children, a big
/// Play button that rises into place, turning cards and blinking stars in the sky; privacy, rating and exit
/// for grown-ups. The bus, the sun and the school answer a tap.
/// </summary>
public static class StartMenuWorld
{
    public static readonly Vector2 PlayStart = new(26f, -760f);

    public static void Build(SceneBuilder b)
    {
        b.MainCamera();
        b.Picture("Background", null, "menus/startmenu-background", Vector2.Zero, -100);
        Scenery(b);
        Cards(b);
        b.BlinkingStars("Stars", [
            new(-3.6f, 3.9f, 0f), new(-1.2f, 4.3f, 0f), new(1.6f, 3.7f, 0f), new(3.4f, 4.4f, 0f),
            new(-6.6f, 0.9f, 0f), new(-2.4f, 1.4f, 0f), new(2.8f, 1.9f, 0f), new(7.6f, 1.2f, 0f),
            new(-5.6f, 4.3f, 0f), new(6.1f, 4.5f, 0f),
        ]);
        b.SoundManagerObject();
        b.MusicObject();

        var canvas = UiKit.Canvas(b.World, "StartCanvas", FrameKit.SceneCanvasOrder).SceneObject;
        var play = UiKit.Button("PlayBtn", canvas, b.Art("common/ui/btn-play"), Anchor.Center, PlayStart, 320f);
        var policy = UiKit.Button("PolicyBtn", canvas, b.Art("common/ui/btn-privacy"), Anchor.BottomLeft, new Vector2(130f, 130f));
        var rate = UiKit.Button("RateNow", canvas, b.Art("common/ui/btn-rate"), Anchor.BottomRight, new Vector2(-130f, 130f));
        var exit = UiKit.Button("ExitBtn", canvas, b.Art("common/ui/btn-exit"), Anchor.TopRight, new Vector2(-110f, -110f));

        var menu = canvas.AddComponent<_1MainMenu>();
        menu.PlayBtn = play;
        menu.PolicyBtn = policy;
        menu.RateNow = rate;
        menu.ExitBtn = exit;
        menu.GooglePackage = BuildSettings.ApplicationId;

        var popups = UiKit.Canvas(b.World, "PopupCanvas", FrameKit.PopupCanvasOrder).SceneObject;
        (menu.PrivacyPopup, menu.PolicyOkBtn) = PrivacyPopup(b, popups, menu);
        (menu.ExitPopup, menu.YesBtn, menu.NoBtn) = ExitPopup(b, popups);
    }

    /// <summary>
    /// The game's face without words, the bus full of children, over the Play button: it honks and its wheels
    /// turn. The sun's rays turn round, and the school rings its bell while its clock's hands spin.
    /// </summary>
    private static void Scenery(SceneBuilder b)
    {
        var title = b.Obj("Title", null, new Vector2(0f, 3.01f));
        // As wide as the top of the screen between the sun and the exit button.
        title.Transform.LocalScale = new Vector3(0.88f);
        var bus = b.Picture("Bus", title, "menus/bus", Vector2.Zero, 20);
        b.Picture("Wheel0", bus, "menus/bus-wheel", new Vector2(-2.1f, -1.2f), 21);
        b.Picture("Wheel1", bus, "menus/bus-wheel", new Vector2(2.1f, -1.2f), 21);
        b.Picture("Stars", title, "menus/bus-stars", Vector2.Zero, 22);
        TapWiggle.On(bus, "BusHonk").WithSurprise(ReactivePieces.Turning("Drive", 0.9f, ("Wheel0", -720f), ("Wheel1", -720f)));

        // Cut from the background where they were painted.
        b.Sun(null, "menus/sun", "menus/sun-rays", new Vector2(-7.7f, 3.7f), -90);
        var school = b.Picture("School", null, "menus/school", new Vector2(5.31f, -1.06f), -90);
        b.Picture("Hands", school, "menus/school-clock-hands", new Vector2(-0.01f, 3.64f), -89);
        TapWiggle.On(school, "SchoolBell").WithSurprise(ReactivePieces.Turning("Ring", 1f, ("Hands", -720f)));
    }

    /// <summary>Two picture cards that keep turning over, one each side of the title.</summary>
    private static void Cards(SceneBuilder b)
    {
        var face = b.Art("menus/card-deco-front");
        var back = b.Art("menus/card-deco-back");
        var cards = b.Obj("Cards");
        Vector3[] places = [new(-3.4f, -2.2f, 0f), new(5.9f, -1.8f, 0f)];
        for (var i = 0; i < places.Length; i++)
        {
            var card = b.Picture($"Card{i}", cards, "menus/card-deco-back", places[i], 10);
            var flip = card.AddComponent<FlipImage>();
            flip.faceSprite = face;
            flip.backSprite = back;
        }
    }

    /// <summary>The notice for grown-ups, with links to the policy and the maker's pages.</summary>
    private static (SceneObject, Button) PrivacyPopup(SceneBuilder b, SceneObject canvas, _1MainMenu menu)
    {
        var popup = UiKit.Group("PrivacyPopup", canvas, active: false);
        UiKit.Backdrop("Shade", popup, UiKit.Shade);
        var card = UiKit.Picture("Card", popup, b.Art("menus/privacy-card"), Anchor.Center, Vector2.Zero).SceneObject;
        UiKit.Text("Title", card, "For grown-ups: privacy", Anchor.Center, new Vector2(0f, 220f), new Vector2(800f, 70f),
            new TextStyle(50f, Bold: true));
        UiKit.Text("Body", card,
            "CampusPlay collects no personal information.\n" +
            "Settings stay on this computer. The pictures shown\n" +
            "between scenes are our own and open nothing.",
            Anchor.Center, new Vector2(0f, 70f), new Vector2(820f, 200f), new TextStyle(34f));
        var policyLink = UiKit.WordButton("PolicyLink", card, b.Art("common/ui/btn-word"), "Privacy policy", Anchor.Center,
            new Vector2(-190f, -90f), new Vector2(320f, 90f), 34f);
        policyLink.OnClick.Bind(menu, nameof(_1MainMenu.VisitWebsitePolicy));
        var siteLink = UiKit.WordButton("WebsiteLink", card, b.Art("common/ui/btn-word"), "Our website", Anchor.Center,
            new Vector2(190f, -90f), new Vector2(320f, 90f), 34f);
        siteLink.OnClick.Bind(menu, nameof(_1MainMenu.VisitWebsite));
        var ok = UiKit.Button("PolicyOkBtn", card, b.Art("common/ui/btn-ok"), Anchor.Center, new Vector2(0f, -225f), 130f);
        return (popup, ok);
    }

    private static (SceneObject, Button, Button) ExitPopup(SceneBuilder b, SceneObject canvas)
    {
        var popup = UiKit.Group("ExitPopup", canvas, active: false);
        UiKit.Backdrop("Shade", popup, UiKit.Shade);
        var card = UiKit.Picture("Card", popup, b.Art("menus/privacy-card"), Anchor.Center, Vector2.Zero, 0.8f).SceneObject;
        UiKit.Text("Question", card, "Do you want to leave the game?", Anchor.Center, new Vector2(0f, 90f),
            new Vector2(680f, 120f), new TextStyle(46f, Bold: true));
        var yes = UiKit.Button("YesBtn", card, b.Art("common/ui/btn-yes"), Anchor.Center, new Vector2(-150f, -90f), 150f);
        var no = UiKit.Button("NoBtn", card, b.Art("common/ui/btn-no"), Anchor.Center, new Vector2(150f, -90f), 150f);
        return (popup, yes, no);
    }
}
