/*
 * Plays six sum cards one at a time against a bar that starts afresh with each card. ResetAll
 * draws the order and shows the first card. AnswerButtons judges each press, and a right one stops
 * the bar and starts ShowDelay, which brings up the next card or leads to the winning popup.
 * Update fills the bar and starts the losing popup once it is full. Counter walks through
 * randomList to give the current card, and CorrectAnswer has to be refreshed whenever another card
 * is shown.
 */
using System.Collections;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The number puzzle on its panel in the classroom: six sum cards in a random order, ten seconds each to
/// press the button with the answer. Wrong presses only cost time; running out of time on a card ends
/// the round.
/// </summary>
public sealed class MiniGameController : Component
{
    public const int AnswerBoxChild = 4;
    public const int FirstButtonChild = 5;
    public const int ButtonCount = 3;
    /// <summary>The bar fills in 10 seconds.</summary>
    public const float FillRate = 0.1f;
    public const float NextCardDelay = 1f;
    public const float LostPopupDelay = 1f;
    public const float WonPopupDelay = 1.5f;
    public const float FirstPlayDelay = 1f;
    public const float ReplayPlayDelay = 0.5f;
    public const string WinWords = "Congratulations";
    public const string LoseWords = "Try Again";

    /// <summary>The expected answer of each card, by its index.</summary>
    public static readonly string[] Answers = ["9", "13", "11", "1", "12", "24"];
    public static readonly Color AnswerInk = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);
    private static readonly WaitSeconds NextCardWait = new(NextCardDelay);

    public SceneObject[] Questions = [];
    /// <summary>
    /// Only the number of entries is used: it sets how many cards ResetAll draws.
    /// </summary>
    public List<SceneObject> Items = new();
    /// <summary>
    /// The playing order as indices into Questions, without repeats. With [3, 0, ...] the card
    /// Questions[3] comes first and Questions[0] second.
    /// </summary>
    public List<int> randomList = new();
    public int Counter;
    public string CorrectAnswer = "";
    /// <summary>
    /// The bar moves only while this is set; a right answer or the end of time clears it.
    /// </summary>
    public bool TimeStart;
    [Required] public Image? fillingBar;
    public Sprite? CorrectAnswerBox, WrongAnswerBox, WhiteAnswerBox;
    [Required] public SceneObject? finalPopup;
    [Required] public Text? FinalText;
    /// <summary>The result as a picture too, for players who cannot read the words yet.</summary>
    public Image? FinalPicture;
    public Sprite? WinPicture, LosePicture;
    public SceneObject? GameCompleteText, TimeUpText;
    public ClassroomScene? classroomScene;
    public SettingPopup? settings;

    protected override void OnCreate()
    {
        // Questions and Answers are matched by index, so their lengths must agree.
        if (Questions.Length != Answers.Length)
            throw new SceneBuildException($"{SceneObject.Path}: MiniGameController needs {Answers.Length} question cards, has {Questions.Length}");
        // Only six question indices exist, and every card is played.
        if (Items.Count > Answers.Length || Items.Count < Questions.Length)
            throw new SceneBuildException($"{SceneObject.Path}: MiniGameController.Items holds {Items.Count} entries; it needs {Questions.Length}");
    }

    protected override void Start()
    {
        ResetAll();
        Invoke(nameof(PlayNow), FirstPlayDelay);
    }

    private SceneObject Current => Questions[randomList[Counter]];

    public void ResetAll()
    {
        // Comes first so that a popup or card change still waiting from the last round cannot
        // break into the new one.
        StopAllSequences();
        foreach (var q in Questions) q.SetActive(false);
        finalPopup!.SetActive(false);
        GameCompleteText?.SetActive(false);
        TimeUpText?.SetActive(false);
        FinalText!.Value = "";
        finalPopup.GetComponent<Celebration>()?.Stop();

        randomList.Clear();
        fillingBar!.FillAmount = 0f;
        Counter = 0;
        TimeStart = true;
        // Repeated draws are thrown away until there are enough different indices. More entries in
        // Items than there are cards would keep this loop running forever, and fewer would leave
        // Counter pointing past the list; OnCreate rules out both.
        while (randomList.Count < Items.Count)
        {
            var index = GameRandom.Range(0, Questions.Length);
            if (!randomList.Contains(index)) randomList.Add(index);
            // Entry 0 exists from the first pass on and does not change, so this shows the same
            // card each time.
            ShowCard(Questions[randomList[0]]);
            Log.Info($"Again Press {index}");
        }
        if (AnswerBox(Current) is { } box) box.Sprite = WhiteAnswerBox;
        SetExpectedAnswer();
        // The card may have been left with its buttons off by an answer or a timeout in an earlier
        // round.
        SetButtons(Current, true);
    }

    public void PlayNow() => TimeStart = true;

    protected override void Update()
    {
        if (!TimeStart) return;
        if (fillingBar!.FillAmount < 1f)
        {
            fillingBar.FillAmount += FillRate * Time.DeltaTime;
            return;
        }
        Log.Info("Time Over");
        // Buttons go off before the popup's delay, so a late press cannot turn a lost card into a
        // right answer.
        SetButtons(Current, false);
        StartSequence(FinalPopupDelay(LoseWords, SoundManager.instance?.MiniGamesFailSound, LostPopupDelay));
        // Without this the full bar would start another popup on every frame.
        TimeStart = false;
    }

    public void AnswerButtons(string Answer)
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.CalculatorDigitsPressSound);
        var card = Current;
        var box = AnswerBox(card);
        var text = AnswerText(card);
        if (Answer == CorrectAnswer)
        {
            TimeStart = false;
            if (box != null) box.Sprite = CorrectAnswerBox;
            if (text != null)
            {
                text.Value = CorrectAnswer;
                text.Color = AnswerInk;
            }
            SetButtons(card, false);
            StartSequence(ShowDelay());
            return;
        }
        // A wrong press leaves TimeStart and the buttons alone, so the bar runs on and the player
        // can try again.
        if (box != null) box.Sprite = WrongAnswerBox;
        if (text != null)
        {
            text.Color = AnswerInk;
            // Each button passes its own label.
            text.Value = Answer;
        }
        Log.Info("False");
    }

    /// <summary>
    /// Goes on to the next card after one second. After the last card the popup follows 1 + 1.5 =
    /// 2.5 seconds after the right answer.
    /// </summary>
    private IEnumerator ShowDelay()
    {
        yield return NextCardWait;
        foreach (var q in Questions) q.SetActive(false);
        if (Counter < Questions.Length - 1)
        {
            Counter++;
            var card = Current;
            ShowCard(card);
            if (AnswerBox(card) is { } box) box.Sprite = WhiteAnswerBox;
            SetButtons(card, true);
            // Has to follow ShowCard, since the answer is taken from the card that is active at
            // that moment.
            SetExpectedAnswer();
            TimeStart = true;
            fillingBar!.FillAmount = 0f;
            yield break;
        }
        // The loop above hid this card too, so the last one is shown again to stay in view until
        // the popup.
        Current.SetActive(true);
        yield return FinalPopupDelay(WinWords, SoundManager.instance?.MiniGamesCompleteSound, WonPopupDelay);
        TimeStart = false;
    }

    private IEnumerator FinalPopupDelay(string finalText, AudioClip? FinalSounds, float wait)
    {
        yield return new WaitSeconds(wait);
        if (Settings.GetInt(SettingPopup.VibrationKey) == 1) Device.Vibrate();
        SoundManager.instance?.PlayEffect(FinalSounds);
        finalPopup!.SetActive(true);
        FinalText!.Value = finalText;
        // The words also decide the outcome: text other than WinWords gets the losing picture and
        // no celebration.
        var won = finalText == WinWords;
        if (FinalPicture != null) FinalPicture.Sprite = won ? WinPicture : LosePicture;
        if (won) finalPopup.GetComponent<Celebration>()?.Play();
    }

    public void ReplayButton()
    {
        ResetAll();
        Invoke(nameof(PlayNow), ReplayPlayDelay);
    }

    public void BackButton()
    {
        finalPopup!.SetActive(false);
        classroomScene?.MiniGamePanel?.SetActive(false);
        settings?.settingPanelClose();
    }

    /// <summary>The card shown, its answer box blank.</summary>
    private static void ShowCard(SceneObject card)
    {
        card.SetActive(true);
        // The text is hidden by its alpha alone; AnswerButtons makes it visible again by setting
        // AnswerInk, whose alpha is 1.
        if (AnswerText(card) is { } text) text.Color = text.Color.WithAlpha(0f);
    }

    /// <summary>The expected answer is the one of the card that shows.</summary>
    private void SetExpectedAnswer()
    {
        // Relies on a single active card; with two, the higher index would win. If Questions[4] is
        // showing, the answer is "12".
        for (var i = 0; i < Questions.Length; i++)
            if (Questions[i].ActiveSelf)
                CorrectAnswer = Answers[i];
    }

    /// <summary>
    /// Null when the card has too few children or the child has no Image, so callers test the
    /// result before using it.
    /// </summary>
    private static Image? AnswerBox(SceneObject card) =>
        card.Transform.ChildCount > AnswerBoxChild ? card.Transform.GetChild(AnswerBoxChild).SceneObject.GetComponent<Image>() : null;

    private static Text? AnswerText(SceneObject card) =>
        AnswerBox(card) is { } box && box.Transform.ChildCount > 0 ? box.Transform.GetChild(0).SceneObject.GetComponent<Text>() : null;

    private static void SetButtons(SceneObject card, bool on)
    {
        // Covers children 5, 6 and 7, stopping early on a card with fewer; a child without a
        // Button is passed over.
        for (var i = FirstButtonChild; i < FirstButtonChild + ButtonCount && i < card.Transform.ChildCount; i++)
            if (card.Transform.GetChild(i).SceneObject.GetComponent<Button>() is { } b) b.Interactable = on;
    }
}
