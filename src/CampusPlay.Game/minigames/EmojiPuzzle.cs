using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The line game: six emoji cards in a top row and their six partners in a bottom row, each row in a
/// random order. A line drawn from a card's knob onto its partner's knob joins the pair for good; all six
/// pairs must be joined before the timer bar fills.
/// </summary>
public sealed class EmojiPuzzle : Component
{
    public const string SceneName = SceneNames.EmojiPuzzle;
    public const string HubName = SceneNames.PlayingArea;
    public const string LinesName = "Lines";
    /// <summary>The bar fills in 50 seconds.</summary>
    public const float FillRate = 0.02f;
    public const float LostPopupDelay = 1f;
    public const float WonPopupDelay = 1.5f;

    [Required] public SceneObject? Target;
    public Vector2[] PositionsTop = [];
    public Vector2[] PositionsBottom = [];
    public SceneObject[] TopCards = [];
    public SceneObject[] BottomCards = [];
    public List<int> possibleNumberForTop = new();
    /// <summary>
    /// Entry i is the slot of card i: if the first entry is 2, TopCards[0] stands at
    /// PositionsTop[2].
    /// </summary>
    public List<int> ChosenNumberForTop = new();
    public List<int> possibleNumberForBottom = new();
    public List<int> ChosenNumberForBottom = new();
    [Required] public Image? barFilling;
    [Required] public SceneObject? FillingBarBg;
    /// <summary>
    /// True while the round is being played, whatever the name suggests. The bar fills and a win
    /// counts only while it is set.
    /// </summary>
    public bool GameComplete;
    /// <summary>
    /// Arms the loss: a full bar ends the round only while this is set.
    /// </summary>
    public bool FinalResult;
    /// <summary>
    /// The line being drawn, or null between lines. Matches sets it so that Update can remove the
    /// line when time runs out.
    /// </summary>
    public SceneObject? LineDragable;
    [Required] public SceneObject? Final;
    [Required] public Image? FinalText;
    public Sprite? TryAgain, Congratulations;
    public Button[] AllButtons = [];

    private static readonly ClassWide<bool> LinesALSlot = new ClassWide<bool>().Dumped("EmojiPuzzle.LinesAL", 12);
    /// <summary>Lines may be drawn.</summary>
    public static ref bool LinesAL => ref LinesALSlot.Value;
    private static readonly ClassWide<bool> GameStartSlot = new ClassWide<bool>().Dumped("EmojiPuzzle.GameStart", 13);
    /// <summary>The timer is active.</summary>
    public static ref bool GameStart => ref GameStartSlot.Value;
    private static readonly ClassWide<int> TotalMatchCounterSlot = new ClassWide<int>().Dumped("EmojiPuzzle.TotalMatchCounter", 14);
    /// <summary>Pairs joined so far.</summary>
    public static ref int TotalMatchCounter => ref TotalMatchCounterSlot.Value;

    protected override void OnCreate()
    {
        // The flags outlive the scene: a new round (a replay) must not take a touch in its first frame,
        // before its start, as a line of the round before.
        LinesAL = GameStart = false;
        // Start uses one count for both rows, and a win needs as many pairs as there are top
        // cards, so a card without a partner would break both.
        if (TopCards.Length != BottomCards.Length)
            throw new SceneBuildException(
                $"{SceneObject.Path}: EmojiPuzzle has {TopCards.Length} top cards but {BottomCards.Length} bottom cards; every card needs its partner");
        if (PositionsTop.Length < TopCards.Length || PositionsBottom.Length < BottomCards.Length)
            throw new SceneBuildException($"{SceneObject.Path}: EmojiPuzzle has fewer slots than cards");
    }

    protected override void Start()
    {
        MobAdsNetwork.instance?.HideBanner();
        LinesAL = GameStart = false;
        // The count is kept outside this component, so without the reset pairs from an earlier
        // round would count towards this one.
        TotalMatchCounter = 0;
        var n = TopCards.Length;
        GenerateRandomNumbersUpperCards(n, 0, n);
        GenerateRandomNumbersBottomCards(n, 0, n);
        for (var i = 0; i < n; i++)
        {
            // Each row has its own draw, so partners rarely face each other. Pairing rests on the
            // tags of the knobs, not on slots or indices.
            var top = PositionsTop[ChosenNumberForTop[i]];
            var bottom = PositionsBottom[ChosenNumberForBottom[i]];
            TopCards[i].Transform.Position = new Vector3(top.X, top.Y, 0f);
            BottomCards[i].Transform.Position = new Vector3(bottom.X, bottom.Y, 0f);
        }
        FinalResult = GameComplete = false;
        StartSequence(MiniGameFlow.ShowAfterAFrame(Target!));
    }

    public void GenerateRandomNumbersUpperCards(int count, int minValue, int maxValue) =>
        MiniGameFlow.DrawDistinct(possibleNumberForTop, ChosenNumberForTop, count, minValue, maxValue);

    public void GenerateRandomNumbersBottomCards(int TotalCount, int bottomMinValue, int bottomMaxValue) =>
        MiniGameFlow.DrawDistinct(possibleNumberForBottom, ChosenNumberForBottom, TotalCount, bottomMinValue, bottomMaxValue);

    public void OkBtn()
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        Target!.SetActive(false);
        FillingBarBg!.SetActive(true);
        GameStart = FinalResult = GameComplete = LinesAL = true;
    }

    protected override void Update()
    {
        if (GameStart)
        {
            if (barFilling!.FillAmount < 1f && GameComplete)
                barFilling.FillAmount += FillRate * Time.DeltaTime;
            else if (FinalResult)
            {
                // The loss is handled before the win is tested. If the last pair is joined when
                // the bar is already full, the flags cleared here keep the win below from running.
                Log.Info("Game Over");
                SoundManager.instance?.PlayEffect(SoundManager.instance.ShedowMatchingLineReleaseSound);
                if (LineDragable != null) LineDragable.Destroy();
                LineDragable = null;
                // The knob in the finger goes home with its line, so nothing is left hanging.
                foreach (var card in TopCards) card.GetComponent<Matches>()?.DropLine();
                foreach (var card in BottomCards) card.GetComponent<Matches>()?.DropLine();
                StartSequence(MiniGameFlow.ResultPopup(Final, FinalText, TryAgain,
                    SoundManager.instance?.MiniGamesFailSound, LostPopupDelay, won: false));
                // With LinesAL off, OnPointerUp ignores the finger's later release, which is why
                // the line had to be dropped above.
                LinesAL = GameStart = GameComplete = FinalResult = false;
            }
        }
        // This test stands outside the GameStart block, so GameComplete is what guards it;
        // clearing that flag below keeps the popup from starting again on the next frame.
        if (TotalMatchCounter == TopCards.Length && GameComplete)
        {
            Log.Info("TaskComplete");
            StartSequence(MiniGameFlow.ResultPopup(Final, FinalText, Congratulations,
                SoundManager.instance?.MiniGamesCompleteSound, WonPopupDelay, won: true));
            LinesAL = GameStart = GameComplete = FinalResult = false;
        }
    }

    public void ReplayBtn() => MiniGameFlow.Replay(AllButtons, SceneName);

    public void BackBtn() => MiniGameFlow.Leave(this, AllButtons, HubName);
}

/// <summary>On a card that can start a line: draws it while the finger drags and joins or drops it on release.</summary>
public sealed class Matches : Component
{
    /// <summary>Thick enough to see at a glance which cards are joined.</summary>
    public const float LineWidth = 0.24f;
    /// <summary>Over the cards and their faces.</summary>
    public const int LineOrder = 40;
    /// <summary>
    /// Both knob positions are local to the card and differ only in depth.
    /// </summary>
    public static readonly Vector3 JoinedKnob = new(0f, 0f, -2f);
    public static readonly Vector3 RestingKnob = new(0f, 0f, 0.1f);

    public Vector3 pos;
    public SceneObject? startingPointPart1;
    public bool LineStart;
    public LineRenderer? Line;
    public string? Mat;
    public int LCounter;
    public LineRenderer? MyLine;
    /// <summary>The pair's own colour, so joined pairs tell apart.</summary>
    public Color lineColour = Color.White;

    // The two knobs of a pair in contact: the partner's and the reporting one.
    private static readonly ClassWide<SceneObject?> FinalObjectSlot = new();
    public static ref SceneObject? FinalObject => ref FinalObjectSlot.Value;
    private static readonly ClassWide<SceneObject?> FinalObjectSecondSlot = new();
    public static ref SceneObject? FinalObjectSecond => ref FinalObjectSecondSlot.Value;

    private EmojiPuzzle? _puzzle;

    /// <summary>
    /// The knob has to be the card's first child. Without children this is null and a drag moves
    /// only the line.
    /// </summary>
    private Transform? Knob => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    /// <summary>
    /// The puzzle's object is looked up by the same text as the scene's name. If it is not found,
    /// lines can still be drawn but are not reported in LineDragable.
    /// </summary>
    protected override void Start() => _puzzle = SceneObject.Find(EmojiPuzzle.SceneName)?.GetComponent<EmojiPuzzle>();

    protected override void Update()
    {
        if (GameManager.Instance.ForUI) return;
        pos = MiniGameFlow.PointerWorld();
        if (!EmojiPuzzle.LinesAL || !Input.PointerHeld || !LineStart) return;
        if (Line is { IsDestroyed: false }) Line.SetPosition(1, pos);
        // The knob has to travel with the finger, because it is the knob's own contact with the
        // partner's knob that Collision notices.
        if (Knob is { } knob) knob.Position = pos;
    }

    protected override void OnPointerDown()
    {
        if (GameManager.Instance.ForUI || !EmojiPuzzle.LinesAL) return;
        var lines = SceneObject.Find(EmojiPuzzle.LinesName);
        var obj = new SceneObject("Line", lines?.Transform);
        var line = obj.AddComponent<LineRenderer>();
        line.Material = Mat;
        line.StartWidth = line.EndWidth = LineWidth;
        line.StartColor = line.EndColor = lineColour;
        line.SortingOrder = LineOrder;
        Line = line;
        if (_puzzle != null) _puzzle.LineDragable = obj;
        startingPointPart1 = SceneObject;
        line.SetPosition(0, Transform.Position);
        line.SetPosition(1, Transform.Position);
        MyLine = line;
        LineStart = true;
    }

    protected override void OnPointerUp()
    {
        if (GameManager.Instance.ForUI || !EmojiPuzzle.LinesAL) return;
        // Both knobs are set only by a contact between equal tags, so their presence is the whole
        // test for a correct pair.
        if (FinalObject is { } partner && FinalObjectSecond is { } reporter && Line is { IsDestroyed: false } line)
        {
            // The contact is between knobs, but the line ends and the Matches components belong to
            // the cards, which are their parents. A knob without a parent stands for itself.
            var from = reporter.Transform.Parent?.SceneObject ?? reporter;
            var to = partner.Transform.Parent?.SceneObject ?? partner;
            line.SetPosition(0, from.Transform.Position);
            line.SetPosition(1, to.Transform.Position);
            // DropLine destroys whatever MyLine holds, so the joined line is released here to stay
            // on screen.
            MyLine = null;
            line.SceneObject.Name = "L" + LCounter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            LCounter++;
            SoundManager.instance?.PlayEffect(SoundManager.instance.CorrectShadowMatch);
            // Without Matches neither card can start another line, so a pair cannot be joined and
            // counted twice.
            from.GetComponent<Matches>()?.Destroy();
            to.GetComponent<Matches>()?.Destroy();
            if (_puzzle != null) _puzzle.LineDragable = null;
            reporter.Transform.LocalPosition = JoinedKnob;
            partner.Transform.LocalPosition = JoinedKnob;
            Transform.SetParent(null, true);
            EmojiPuzzle.TotalMatchCounter++;
            Log.Info($"Pairs joined: {EmojiPuzzle.TotalMatchCounter}");
            // A contact left recorded would make the next release, from whatever card, join this
            // pair again.
            FinalObject = FinalObjectSecond = null;
            LineStart = false;
            return;
        }
        SoundManager.instance?.PlayEffect(SoundManager.instance.ShedowMatchingLineReleaseSound);
        DropLine();
    }

    /// <summary>An unfinished line goes and the knob returns to its card.</summary>
    internal void DropLine()
    {
        // Update calls this on every card when time runs out; a card with no line under way leaves
        // here with its knob untouched.
        if (!LineStart && MyLine == null) return;
        startingPointPart1 = null;
        LineStart = false;
        if (Line is { IsDestroyed: false } line)
        {
            line.SetPosition(0, Vector3.Zero);
            line.SetPosition(1, Vector3.Zero);
        }
        if (_puzzle != null) _puzzle.LineDragable = null;
        if (Knob is { } knob) knob.LocalPosition = RestingKnob;
        MyLine?.SceneObject.Destroy();
        MyLine = null;
    }
}

/// <summary>On a card's knob: notices when it touches the knob of its own pair.</summary>
public sealed class Collision : Component
{
    // The first frame of a contact counts too: a finger lifted the moment it arrives has arrived.
    protected override void OnTriggerBegin(Collider2D other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider2D other)
    {
        // Equal tags are what makes two knobs a pair, so each pair needs a tag of its own.
        if (other.SceneObject.Tag != Tag) return;
        // If both knobs report the contact, the last callback decides which is partner and which
        // reporter. The join treats the two alike, so the order does not matter.
        Matches.FinalObject = other.SceneObject;
        Matches.FinalObjectSecond = SceneObject;
    }

    /// <summary>
    /// There is no tag test here: parting from another pair's knob clears the record too. A knob
    /// still touching its partner records it again on its next OnTriggerStay.
    /// </summary>
    protected override void OnTriggerEnd(Collider2D other) => Matches.FinalObject = Matches.FinalObjectSecond = null;
}
