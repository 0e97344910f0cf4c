/*
 * Plays the classroom's number puzzle through its panel, then checks the switch that freezes the
 * room's items while that panel is open. In the first class, Opened brings up the panel, Press
 * picks a right or wrong button, and the static helpers look up the current card from the live
 * scene each time they are read. Card comes from Game.randomList and Game.Counter, so the helpers
 * move to the next card as soon as the counter does. The second class tries the switch alone in a
 * small room built by hand, running sequences of off and on calls and comparing the state before
 * and after.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The classroom's number puzzle and the switch that holds the room still while its panel is open.</summary>
public sealed class NumberPuzzleTests
{
    private const string Panel = "MiniGameCanvas/MiniGamePanel";
    private const float Entrance = 1.533f;

    /// <summary>The answer each card expects, by its index.</summary>
    private static readonly string[] Answers = ["9", "13", "11", "1", "12", "24"];

    private static MiniGameController Game => SceneObject.Find("MiniGamePanel")!.GetComponent<MiniGameController>()!;
    /// <summary>
    /// Counter is a position in the shuffled list, not a card number. With a list starting 3, 0 and
    /// Counter at 1, the card is 0, its path ends in Question0 and its expected answer is "9".
    /// </summary>
    private static int Card => Game.randomList[Game.Counter];
    private static string CardPath => $"{Panel}/Board/Question{Card}";

    /// <summary>The classroom with the panel just opened by its button.</summary>
    private static GameRun Opened()
    {
        var g = new GameRun(SceneNames.Classroom);
        // The hub's buttons respond only after the entrance splash, so the panel cannot be opened
        // before this wait.
        g.Wait(Entrance + 0.1f);
        g.Tap($"HubCanvas/{NumberPuzzlePanel.ButtonName}");
        Assert.True(g.Find(Panel).ActiveSelf);
        return g;
    }

    /// <summary>Presses the button of the current card whose label is (or is not) the answer.</summary>
    private static void Press(GameRun g, bool right)
    {
        var choices = NumberPuzzlePanel.Cards[Card].Choices;
        // Comparing the match with the flag lets one search serve both cases: true finds the
        // answer, false finds the first choice that is not the answer. For the card answered by
        // "9", a wrong press takes button 0, or button 1 if "9" happens to be on button 0.
        var k = Array.FindIndex(choices, c => (c == Answers[Card]) == right);
        g.Tap($"{CardPath}/Answer{k}");
    }

    /// <summary>
    /// The path is worked out on each read, so after the counter moves on this is the new card's
    /// box and no longer the one just answered.
    /// </summary>
    private static Image AnswerBox => SceneObject.FindPath($"{CardPath}/AnswerBox")!.GetComponent<Image>()!;
    private static Text AnswerText => SceneObject.FindPath($"{CardPath}/AnswerBox/Answer")!.GetComponent<Text>()!;
    /// <summary>
    /// True only if all three buttons respond; a single locked one makes it false.
    /// </summary>
    private static bool ButtonsOn => Enumerable.Range(0, 3).All(k => SceneObject.FindPath($"{CardPath}/Answer{k}")!.GetComponent<Button>()!.Interactable);

    [Fact]
    public void Every_card_answers_with_one_of_its_own_buttons()
    {
        // Guards the table above: Press searches the choices for these strings and would find no
        // button if one were missing.
        for (var i = 0; i < NumberPuzzlePanel.Cards.Length; i++)
            Assert.Contains(Answers[i], NumberPuzzlePanel.Cards[i].Choices);
    }

    [Fact]
    public void The_six_cards_come_in_a_random_order_and_only_the_current_one_shows()
    {
        using var g = Opened();
        // Sorting the list must give exactly 0 to 5, which proves that no card is repeated or left
        // out without fixing the order.
        Assert.Equal(Enumerable.Range(0, 6), Game.randomList.Order());
        // Compared to one decimal only, because the clock is already running and the bar may have
        // begun to fill.
        Assert.Equal(0f, Game.fillingBar!.FillAmount, 1);
        Assert.True(Game.TimeStart);
        Assert.Single(Game.Questions, q => q.ActiveSelf);
        Assert.Equal(Answers[Card], Game.CorrectAnswer);
        Assert.True(ButtonsOn);
        Assert.Equal(0f, AnswerText.Color.A);
    }

    [Fact]
    public void A_wrong_press_shows_the_number_in_the_wrong_box_and_a_right_press_later_still_counts()
    {
        using var g = Opened();
        // Kept now because Card gives a different number once the counter advances.
        var first = Card;
        Press(g, right: false);
        Assert.True(g.Played(GameClips.CalculatorDigitsPressSound));
        Assert.Equal("numbers/answer-wrong", AnswerBox.Sprite!.Name);
        Assert.NotEqual(Answers[first], AnswerText.Value);
        Assert.Equal(1f, AnswerText.Color.A);
        // A wrong press costs nothing but time: the clock runs on and the buttons stay live, so
        // the child can try again on the same card.
        Assert.True(Game.TimeStart && ButtonsOn);

        g.Wait(3f);
        Press(g, right: true);
        Assert.Equal("numbers/answer-right", AnswerBox.Sprite!.Name);
        Assert.Equal(Answers[first], AnswerText.Value);
        Assert.Equal(new Color(50f / 255f, 50f / 255f, 50f / 255f, 1f), AnswerText.Color);
        // A right press stops the clock and locks the buttons until the next card, so the pause
        // between cards neither uses up time nor takes a second answer.
        Assert.False(Game.TimeStart || ButtonsOn);
        g.Wait(1f + 0.05f);
        Assert.Equal(1, Game.Counter);
        Assert.NotEqual(first, Card);
        Assert.Equal("numbers/answer-white", AnswerBox.Sprite!.Name);
        Assert.True(Game.TimeStart && ButtonsOn);
        Assert.Equal(0f, Game.fillingBar!.FillAmount, 1);
    }

    [Fact]
    public void Running_out_of_time_on_a_card_ends_with_try_again_and_no_button_answers()
    {
        using var g = Opened();
        // One card is answered first, so the time-out happens on a later card and shows that the
        // bar had its full time again.
        Press(g, right: true);
        g.Wait(1f + 0.05f);
        // The bar is full at about 10 seconds and the popup follows a second later. The waits add
        // up to 10.1, 10.8 and 11.1 seconds: time over but no popup, still no popup, then the
        // popup.
        g.Wait(10.1f);
        Assert.True(g.Logged("Time Over"));
        Assert.False(ButtonsOn);
        Assert.False(g.Find($"{Panel}/FinalPopup").ActiveSelf);
        // One second after the bar filled.
        g.Wait(0.7f);
        Assert.False(g.Find($"{Panel}/FinalPopup").ActiveSelf);
        g.Wait(0.3f);
        Assert.True(g.Find($"{Panel}/FinalPopup").ActiveSelf);
        Assert.Equal("Try Again", Game.FinalText!.Value);
        Assert.Equal(MiniGameKit.AgainArt, Game.FinalPicture!.Sprite!.Name);
        Assert.Equal(1, g.Device.Vibrations);
        Assert.True(g.Played(GameClips.MiniGamesFailSound));
        // A right answer after the loss must change nothing, so the counter is read before the
        // press and compared after it, and the time-out must not be logged again.
        var counter = Game.Counter;
        Press(g, right: true);
        Assert.Equal(counter, Game.Counter);
        Assert.Equal(1, g.CountLogged("Time Over"));
    }

    [Fact]
    public void Six_right_answers_win_two_and_a_half_seconds_after_the_last_and_replay_starts_afresh()
    {
        using var g = Opened();
        // The first five answers each need the one-second pause before the next card can be
        // pressed. The sixth has no card after it and leads to the popup instead, which is still
        // closed after 2.4 seconds and open after 2.55.
        for (var i = 0; i < 5; i++)
        {
            Press(g, right: true);
            g.Wait(1f + 0.05f);
        }
        Press(g, right: true);
        g.Wait(2.4f);
        Assert.False(g.Find($"{Panel}/FinalPopup").ActiveSelf);
        g.Wait(0.15f);
        Assert.True(g.Find($"{Panel}/FinalPopup").ActiveSelf);
        Assert.Equal("Congratulations", Game.FinalText!.Value);
        Assert.Equal(MiniGameKit.WinArt, Game.FinalPicture!.Sprite!.Name);
        Assert.Equal(1, g.Device.Vibrations);
        Assert.True(g.Played(GameClips.MiniGamesCompleteSound));
        Assert.True(g.Get<Celebration>($"{Panel}/FinalPopup").playing);

        g.Tap($"{Panel}/FinalPopup/Card/ReplayBtn");
        Assert.False(g.Find($"{Panel}/FinalPopup").ActiveSelf);
        Assert.Equal(0, Game.Counter);
        Assert.Equal(0f, Game.fillingBar!.FillAmount, 2);
        Assert.Equal(Enumerable.Range(0, 6), Game.randomList.Order());
        // Replay resets the counter, the order and the bar at once, but the clock is only expected
        // to be running after this short wait.
        g.Wait(0.5f + 0.05f);
        Assert.True(Game.TimeStart);
    }

    [Fact]
    public void While_the_panel_is_open_the_room_holds_still_and_it_comes_back_as_it_was()
    {
        using var g = new GameRun(SceneNames.Classroom);
        g.Wait(Entrance + 0.1f);
        var kept = g.Find("Things/Book3").GetComponent<Interactable>()!;
        // If closing the panel simply switched everything on, this book would wrongly become
        // draggable; it has to come back as false.
        kept.isAllowToDrag = false; // the room had this one held already
        // Objects without an Interactable yield null and OfType drops them. The list is fixed here
        // so that the same props are compared, in the same order, before, during and after.
        var props = g.World.AllObjects().Select(o => o.GetComponent<Interactable>()).OfType<Interactable>().ToList();
        // The room holds some still already: this book, and what lies in the shut cupboard.
        var before = props.Select(p => p.isAllowToDrag).ToList();
        // At least one prop must be draggable to begin with, or finding them all held later would
        // prove nothing.
        Assert.Contains(true, before);
        g.Tap($"HubCanvas/{NumberPuzzlePanel.ButtonName}");

        Assert.All(props, p => Assert.False(p.isAllowToDrag));
        Assert.False(CameraController.instance!.Enabled);
        Assert.False(g.Get<Button>("HubCanvas/NextButton").Interactable);
        Assert.Equal(0f, g.Get<Image>("HubCanvas/NextButton").Color.A);
        var paper = g.Find("Things/Paper").Transform.Position;
        // A full drag across the room is tried, since the flag alone would not show that the paper
        // really stays where it is.
        g.Host.DownAt(paper).MoveTo(paper + new System.Numerics.Vector3(2f, 1f, 0f)).UpAt(paper + new System.Numerics.Vector3(2f, 1f, 0f));
        Assert.Equal(paper, g.Find("Things/Paper").Transform.Position);

        g.Tap($"{Panel}/Board/CloseBtn");
        Assert.False(g.Find(Panel).ActiveSelf);
        Assert.Equal(before, props.Select(p => p.isAllowToDrag));
        Assert.True(CameraController.instance!.Enabled);
        Assert.True(g.Get<Button>("HubCanvas/NextButton").Interactable);
        Assert.Equal(1f, g.Get<Image>("HubCanvas/NextButton").Color.A);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.False(g.Game.ForUI);
        Assert.Empty(g.Errors);
    }
}

/// <summary>The item switch on its own: what it records and what it brings back.</summary>
public sealed class ItemSwitchTests
{
    /// <summary>
    /// A bare room with props and buttons in pairs, one switched on and one already off, so that a
    /// restore which turns everything on is caught.
    /// </summary>
    private sealed class Room
    {
        public readonly EnableDisableItems Switch;
        public readonly Collider2D Tap;
        public readonly Interactable Prop, HeldProp;
        public readonly Button Button, OffButton;

        public Room(World world)
        {
            // The building scope lasts until the constructor returns, so the switch's lists are
            // filled before the room's first step.
            using var _ = world.Building();
            Switch = new SceneObject("Switch").AddComponent<EnableDisableItems>();
            // There is no camera controller in this room, so the switch is told not to expect one.
            Switch.hasCameraController = false;
            Tap = new SceneObject("Lamp").AddComponent<BoxCollider2D>();
            Prop = new SceneObject("Book").AddComponent<Interactable>();
            HeldProp = new SceneObject("Cup").AddComponent<Interactable>();
            HeldProp.isAllowToDrag = false;
            var canvas = UiKit.Canvas(world, "Canvas", 0).SceneObject;
            Button = UiKit.Button("Go", canvas, Art.Named("common/ui/btn-ok"), Anchor.Center, default);
            OffButton = UiKit.Button("Locked", canvas, Art.Named("common/ui/btn-ok"), Anchor.Center, default);
            OffButton.Interactable = false;
            Switch.tapObject.Add(Tap.SceneObject);
            Switch.dragObject.AddRange([Prop.SceneObject, HeldProp.SceneObject]);
            Switch.buttons.AddRange([Button.SceneObject, OffButton.SceneObject]);
        }

        // The buttons' alpha: a button that was off already (one sliding, say) still shows again.
        public (bool Tap, bool Prop, bool HeldProp, bool Button, bool OffButton, float Shown, float OffShown) State =>
            (Tap.Enabled, Prop.isAllowToDrag, HeldProp.isAllowToDrag, Button.Interactable, OffButton.Interactable,
                Alpha(Button), Alpha(OffButton));

        private static float Alpha(Button b) => b.SceneObject.GetComponent<Image>()!.Color.A;
    }

    /// <summary>
    /// D stands for a call that disables and E for one that enables. "DDE" is the telling case: if
    /// the second D recorded the state again, it would store everything as off and the E would
    /// bring back nothing.
    /// </summary>
    public static TheoryData<string, string> Sequences => new()
    {
        { "off, on", "DE" },
        { "off twice, on", "DDE" },
        { "on without off", "E" },
        { "off, on twice", "DEE" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Items_come_back_exactly_as_they_were(string what, string calls)
    {
        GameProcess.LoadContent();
        var host = new HeadlessHost(new SceneCatalogue());
        World.Current = host.World;
        var room = new Room(host.World);
        host.Step();
        var before = room.State;
        foreach (var c in calls)
        {
            if (c == 'D') room.Switch.DisableInteractiveItems();
            else room.Switch.EnableInteractiveItems();
        }
        // The tuples compare by value, so one check covers all seven parts of the state; the
        // sequence's name is shown on failure.
        Assert.True(before == room.State, what);
        // One more disable shows that the switch still works after any of the sequences, and that
        // the equality above did not come from a switch that does nothing.
        room.Switch.DisableInteractiveItems();
        Assert.Equal((false, false, false, false, false, 0f, 0f), room.State);
    }
}
