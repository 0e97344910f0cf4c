/*
 * Checks how pointer input meets the interface: which element is hit, when a press and release
 * make a click, and what world-side code is told meanwhile. Menu builds one overlapping scene with
 * click counters, and Points names spots in it; tests drive the host with Down, Move, Up and
 * Cancel at those spots. UiWatcher records the interface state from inside a frame, while the
 * tests read World.Ui between frames.
 */
using System.Numerics;
using CampusPlay.Engine;
using static CampusPlay.Engine.Tests.UiFixture;

namespace CampusPlay.Engine.Tests;

/// <summary>What world-side code sees of the interface during its own frame.</summary>
public sealed class UiWatcher : Component
{
    /// <summary>
    /// One entry for each Update, so the last entry is the state seen in the latest frame.
    /// </summary>
    public readonly List<(bool pressed, bool over, bool selected, bool pressOverUi)> Frames = new();

    protected override void Update()
    {
        var ui = World.Ui;
        Frames.Add((World.Input.PointerPressed, ui.IsPointerOverElement(), ui.IsElementSelected, ui.PressBeganOverUi));
    }
}

public class UiPointerTests
{
    /// <summary>
    /// Window pixels, equal to canvas pixels at the default size. Ok lies above the label, which
    /// ends at y = 520, but inside the button, which ends at 570; Panel is above the button yet
    /// inside the panel, which ends at 700. Off is covered by nothing but the veil of the disabled
    /// canvas.
    /// </summary>
    private static readonly Dictionary<string, Vector2> Points = new()
    {
        ["Play"] = V(400, 300),
        ["Backdrop"] = V(100, 100),
        ["Settings"] = V(700, 500),
        ["Label"] = V(1200, 500),
        ["Ok"] = V(1200, 555),
        ["Panel"] = V(1200, 640),
        ["Off"] = V(1700, 900),
    };

    /// <summary>
    /// Four canvases: a popup (order 10) built first, the menu (0), a HUD (0) built after it, and an
    /// overlay (20) that is switched off. The menu's play button has a glass over it that lets taps through.
    /// </summary>
    private static (HeadlessHost host, Dictionary<string, int> clicks) Menu()
    {
        // Seeded with zeros so that the listeners can increment and a test can also check the
        // buttons that must not have been clicked.
        var clicks = new Dictionary<string, int> { ["Play"] = 0, ["Settings"] = 0, ["Ok"] = 0 };
        var host = Host(w =>
        {
            var popup = Canvas(w, "Popup", 10);
            var panel = Image(w, "Panel", popup.SceneObject, V(1200, 500), V(400, 400));
            // The position counts from the panel's bottom-left corner (1000, 300), so the button's
            // centre is (1200, 500).
            var ok = Button(w, "Ok", panel.SceneObject, V(200, 200));
            var label = new SceneObject(w, "Label", ok.Transform).AddComponent<Text>();
            label.Rect.SizeDelta = V(100, 40);
            label.Value = "OK";

            var menu = Canvas(w, "Menu");
            Image(w, "Backdrop", menu.SceneObject, V(400, 300), V(800, 600));
            var play = Button(w, "Play", menu.SceneObject, V(400, 300));
            Image(w, "Glass", menu.SceneObject, V(400, 300), V(50, 50)).RaycastTarget = false;

            var hud = Canvas(w, "Hud");
            var settings = Button(w, "Settings", hud.SceneObject, V(700, 500));

            // Both canvases at order 20 would win over everything else if a disabled canvas or an
            // inactive object still took hits. The veil covers the whole window, and Front's image
            // covers the popup panel.
            var overlay = Canvas(w, "Overlay", 20);
            Image(w, "Veil", overlay.SceneObject, V(960, 540), V(1920, 1080));
            overlay.Enabled = false;
            var shown = Canvas(w, "Front", 20);
            Image(w, "Hidden", shown.SceneObject, V(1200, 500), V(400, 400)).SceneObject.SetActive(false);

            play.OnClick.AddListener(() => clicks["Play"]++);
            settings.OnClick.AddListener(() => clicks["Settings"]++);
            ok.OnClick.AddListener(() => clicks["Ok"]++);
            new SceneObject(w, "Watcher", null).AddComponent<UiWatcher>();
        });
        host.Step();
        return (host, clicks);
    }

    [Theory]
    [InlineData("Play", "Menu/Play")]
    [InlineData("Backdrop", "Menu/Backdrop")]
    [InlineData("Settings", "Hud/Settings")] // same order as the menu, later in the hierarchy
    [InlineData("Label", "Popup/Panel/Ok/Label")] // higher order, though built first
    [InlineData("Ok", "Popup/Panel/Ok")]
    [InlineData("Panel", "Popup/Panel")]
    [InlineData("Off", null)]
    public void The_top_most_element_that_takes_hits_is_found(string at, string? expected)
    {
        var (host, _) = Menu();
        var hit = host.World.Ui.ElementAt(Points[at]);
        Assert.Equal(expected, hit?.SceneObject.Path);
    }

    [Fact]
    public void A_tap_on_a_label_goes_to_its_button()
    {
        // The search goes from the hit element up through its parents: the label leads to Ok,
        // while the panel has no button above it, and the one it contains does not count.
        var (host, _) = Menu();
        Assert.Equal("Popup/Panel/Ok", host.World.Ui.ButtonAt(Points["Label"])?.SceneObject.Path);
        Assert.Null(host.World.Ui.ButtonAt(Points["Panel"]));
    }

    [Theory]
    [InlineData("down Play|up Play", "Play")]
    [InlineData("down Play|move Off|up Off", "")]
    [InlineData("down Play|move Off|move Play|up Play", "Play")]
    [InlineData("down Off|move Play|up Play", "")]
    [InlineData("down Play|move Settings|up Settings", "")]
    [InlineData("down Label|move Ok|up Ok", "Ok")]
    [InlineData("down Panel|move Ok|up Ok", "")]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string gesture, string clicked)
    {
        // A gesture is steps split by a bar, each a verb and a name from Points. An empty clicked
        // name matches no counter, so all of them must stay 0. Moving from Label to Ok still
        // clicks because both belong to one button.
        var (host, clicks) = Menu();
        foreach (var step in gesture.Split('|'))
        {
            var (verb, at) = (step.Split(' ')[0], Points[step.Split(' ')[1]]);
            if (verb == "down") host.Down(at);
            else if (verb == "move") host.Move(at);
            else host.Up(at);
        }
        // An extra frame lets a click that came late show up in the counts.
        host.Step();
        foreach (var (name, count) in clicks)
            Assert.Equal(name == clicked ? 1 : 0, count);
    }

    /// <summary>
    /// The spoilers act at three moments: NotInteractable and ComponentDisabled before the press,
    /// the two MidPress cases while it is held, and TouchCancelled in place of the release.
    /// </summary>
    public enum Spoiler { NotInteractable, TurnedOffMidPress, HiddenMidPress, ComponentDisabled, TouchCancelled }

    [Theory]
    [InlineData(Spoiler.NotInteractable)]
    [InlineData(Spoiler.TurnedOffMidPress)]
    [InlineData(Spoiler.HiddenMidPress)]
    [InlineData(Spoiler.ComponentDisabled)]
    [InlineData(Spoiler.TouchCancelled)]
    public void A_button_that_cannot_be_used_does_not_click_but_still_keeps_the_press_from_the_world(Spoiler spoiler)
    {
        var (host, clicks) = Menu();
        var play = host.Get<Button>("Menu/Play");
        if (spoiler == Spoiler.NotInteractable) play.Interactable = false;
        if (spoiler == Spoiler.ComponentDisabled) play.Enabled = false;

        host.Down(Points["Play"]);
        // The button's picture still takes the hit even when the button is unusable, so the press
        // must not fall through to the world behind it.
        Assert.True(host.World.Ui.PressBeganOverUi);
        Assert.True(host.World.Ui.IsPointerOverElement());
        switch (spoiler)
        {
            case Spoiler.TurnedOffMidPress: play.Interactable = false; break;
            case Spoiler.HiddenMidPress: play.SceneObject.SetActive(false); break;
        }
        host.Step();
        Assert.Equal(spoiler == Spoiler.TouchCancelled, play.IsPressed); // only a usable button looks pressed
        // Cancel ends the press without a release. The other cases release on the same spot, which
        // would click if the button were usable.
        if (spoiler == Spoiler.TouchCancelled) host.Cancel();
        else host.Up(Points["Play"]);

        Assert.Equal(0, clicks["Play"]);
    }

    [Fact]
    public void A_press_that_began_on_a_button_holds_the_pointer_over_the_interface_until_release()
    {
        var (host, _) = Menu();
        var ui = host.World.Ui;
        var play = host.Get<Button>("Menu/Play");
        var watcher = host.Get<UiWatcher>("Watcher");

        // Down also runs a frame, so the watcher's newest entry belongs to the press itself.
        host.Down(Points["Play"]);
        // World-side code already knows on the press frame.
        Assert.Equal((true, true, true, true), watcher.Frames[^1]);
        Assert.Same(play, ui.SelectedElement);
        Assert.True(play.IsPressed);

        // The press stays tied to the button it began on: off the button it stops looking pressed,
        // but it remains selected and the pointer still counts as over the interface, so a drag
        // cannot leak into the world.
        host.Move(Points["Off"]);
        Assert.True(ui.IsPointerOverElement());
        Assert.Same(play, ui.SelectedElement);
        Assert.False(play.IsPressed);

        host.Move(Points["Play"]);
        Assert.True(play.IsPressed);

        host.Up(Points["Play"]);
        Assert.False(ui.IsElementSelected);
        Assert.False(play.IsPressed);
        // The release already cleared the selection. One frame later the pointer counts as over
        // nothing, although it was let go on top of the button.
        host.Step();
        Assert.False(ui.IsPointerOverElement());
        Assert.False(ui.PressBeganOverUi);
    }

    [Fact]
    public void A_press_that_began_in_the_world_is_not_the_interface_s_even_over_a_button()
    {
        var (host, clicks) = Menu();
        var ui = host.World.Ui;
        var watcher = host.Get<UiWatcher>("Watcher");

        // Nothing takes hits at Off, so the press frame reports a press and no interface at all.
        host.Down(Points["Off"]);
        Assert.Equal((true, false, false, false), watcher.Frames[^1]);

        // Where the pointer is now and where the press began are separate answers. Dragging onto
        // the button changes the first, but not the second, so nothing is selected or pressed and
        // the release does not click.
        host.Move(Points["Play"]);
        Assert.True(ui.IsPointerOverElement()); // the pointer is over it now
        Assert.False(ui.IsElementSelected);
        Assert.False(ui.PressBeganOverUi);
        Assert.False(host.Get<Button>("Menu/Play").IsPressed);

        host.Up(Points["Play"]);
        Assert.Equal(0, clicks["Play"]);
    }

    [Fact]
    public void A_non_interactable_button_selects_its_picture_not_itself()
    {
        var (host, _) = Menu();
        var play = host.Get<Button>("Menu/Play");
        play.Interactable = false;
        host.Down(Points["Play"]);
        // With no usable button to take the press, selection falls to the graphic that was hit,
        // here the button's own image, and world code still sees an element selected.
        Assert.Same(play.TargetGraphic, host.World.Ui.SelectedElement);
        Assert.Null(host.World.Ui.PressedButton);
    }
}
