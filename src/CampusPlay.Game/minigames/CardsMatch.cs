/*
 * Runs a round of a memory game through a few flags that Update polls. OnCreate gathers the faces,
 * cards and cover animators, Start deals, and no tap counts until OkBtn raises the flags. From
 * then on Update reads taps and fills the bar. Tap records up to two guesses by card index, and
 * the second starts the sequence that compares them and then frees both for the next attempt. One
 * index addresses pressB, _covers and GamePuzzle alike, so the three must keep the same order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The memory game: eighteen cards face down, nine pairs to find before the timer bar fills. It deals,
/// reads the taps on the cards, checks each pair, runs the bar and shows how the round ended.
/// </summary>
public sealed class CardsMatch : Component
{
    public const string SceneName = SceneNames.CardsMatch;
    public const string HubName = SceneNames.Reception;
    public const string DefaultFacesPath = "CardsMatch/Cards";
    public const string CardTag = "Cards";
    public const string IgnoredName = "CardMatch";
    public const string CoverPrefix = "CardTop";
    public const string OpenState = "CardAnim";
    public const string CloseState = "CardCloseAnim";
    public const int CardCount = 18;
    /// <summary>The bar fills in 100 seconds.</summary>
    public const float FillRate = 0.01f;
    public const float FirstLook = 0.2f;
    public const float PairConfirm = 0.1f;
    public const float NextAttempt = 0.1f;
    public const float LostPopupDelay = 1f;
    public const float WonPopupDelay = 1.5f;

    private static readonly WaitSeconds FirstLookWait = new(FirstLook);
    private static readonly WaitSeconds PairConfirmWait = new(PairConfirm);
    private static readonly WaitSeconds NextAttemptWait = new(NextAttempt);

    /// <summary>Where the card faces are found, in name order.</summary>
    public string FacesPath = DefaultFacesPath;
    [Required] public SceneObject? Target;
    public Sprite[] Puzzles = [];
    public List<Sprite> Btns = new();
    public List<SceneObject> pressB = new();
    /// <summary>
    /// The dealt face of each card by card index: GamePuzzle[4] belongs to the card object named
    /// "4".
    /// </summary>
    public List<Sprite> GamePuzzle = new();
    public bool FirstGuess, SecondGuess;
    public int FirstGuessIndex, SecondGuessIndex;
    public string FirstGuessPuzzle = "", SecondGuessPuzzle = "";
    public int gameGuesses;
    public int CountCorrectGesses;
    public bool GameStart;
    /// <summary>
    /// True while the bar runs, whatever the name suggests: OkBtn raises it and both endings clear
    /// it.
    /// </summary>
    public bool GameComplete;
    /// <summary>
    /// True while time can still run out. Update reports a loss only when this is set, so a win has
    /// to clear it.
    /// </summary>
    public bool FinalResult;
    [Required] public Image? filling;
    [Required] public SceneObject? FillingBar;
    [Required] public SceneObject? Final;
    [Required] public Image? FinalText;
    public Sprite? TryAgain, Congratulations;
    public Button[] AllButtons = [];

    /// <summary>A pair is being looked at; taps wait for it.</summary>
    public bool Checking { get; private set; }

    /// <summary>
    /// An entry is null when a card has no cover or its cover has no animator; Cover then does
    /// nothing for that card.
    /// </summary>
    private Animator?[] _covers = [];

    protected override void OnCreate()
    {
        Puzzles = Sprites.LoadAll(FacesPath);
        // Nine pairs need nine different faces.
        if (Puzzles.Length < CardCount / 2)
            throw new SceneBuildException(
                $"{SceneName}: the card faces under \"{FacesPath}\" number {Puzzles.Length}; the game needs at least {CardCount / 2}");
        Btns.Clear();
        pressB.Clear();
        _covers = new Animator?[CardCount];
        for (var i = 0; i < CardCount; i++)
        {
            // Deal uses only the number of these entries, not the faces in them. The remainder
            // keeps the index in range when there are fewer faces than cards: with 12 faces, card
            // 12 takes face 0.
            Btns.Add(Puzzles[i % Puzzles.Length]);
            var name = i.ToString(CultureInfo.InvariantCulture);
            pressB.Add(SceneObject.Find(name) ?? throw new SceneBuildException($"{SceneName}: no card object named \"{name}\""));
            _covers[i] = SceneObject.Find(CoverPrefix + name)?.GetComponent<Animator>();
        }
    }

    protected override void Start()
    {
        MobAdsNetwork.instance?.HideBanner();
        GameStart = GameComplete = FinalResult = false;
        Deal();
        StartSequence(MiniGameFlow.ShowAfterAFrame(Target!));
    }

    /// <summary>The first nine faces, each twice, in a random order.</summary>
    public void Deal()
    {
        GamePuzzle.Clear();
        var n = Btns.Count;
        var a = 0;
        for (var i = 0; i < n; i++)
        {
            // With 18 entries a runs from 0 to 8, returns to 0 at i = 9 and runs to 8 again, so
            // faces past the ninth are never dealt.
            if (a == n / 2) a = 0;
            GamePuzzle.Add(Puzzles[a]);
            Shuffle(GamePuzzle);
            // Recomputed on each pass; the value that counts is the last one, 18 / 2 = 9.
            gameGuesses = GamePuzzle.Count / 2;
            a++;
        }
        for (var i = 0; i < pressB.Count && i < GamePuzzle.Count; i++)
            if (pressB[i].GetComponent<SpriteRenderer>() is { } r) r.Sprite = GamePuzzle[i];
    }

    /// <summary>
    /// A Fisher-Yates shuffle in place: position k swaps with a random position from k to the end,
    /// so those before k are settled. The upper bound has to be exclusive, as r is used as an
    /// index.
    /// </summary>
    private static void Shuffle(List<Sprite> list)
    {
        for (var k = 0; k < list.Count; k++)
        {
            var r = GameRandom.Range(k, list.Count);
            (list[k], list[r]) = (list[r], list[k]);
        }
    }

    public void OkBtn()
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        Target!.SetActive(false);
        GameComplete = FinalResult = GameStart = true;
        FillingBar!.SetActive(true);
    }

    protected override void Update()
    {
        if (GameManager.Instance.ForUI || !GameStart) return;

        if (Input.PointerPressed && !MiniGameFlow.PointerOnScreenLayer()) Tap();

        if (filling!.FillAmount < 1f && GameComplete)
            filling.FillAmount += FillRate * Time.DeltaTime;
        else if (FinalResult)
        {
            Log.Info("Game Over");
            StartSequence(MiniGameFlow.ResultPopup(Final, FinalText, TryAgain,
                SoundManager.instance?.MiniGamesFailSound, LostPopupDelay, won: false));
            // Clearing GameStart makes Update return at its first test, so the popup is started
            // once and later taps are not read.
            GameStart = GameComplete = FinalResult = false;
        }
    }

    /// <summary>
    /// With both guesses taken neither branch at the end runs, so a third tap is dropped until the
    /// check frees them.
    /// </summary>
    private void Tap()
    {
        var at = MiniGameFlow.PointerWorld();
        var hit = Physics2D.OverlapPoint(new Vector2(at.X, at.Y));
        if (hit == null) return;
        var card = hit.SceneObject;
        if (card.Name == IgnoredName || card.Tag != CardTag) return;
        // NumberStyles.None takes digits alone, so "-1" or " 3" is refused. The range test then
        // protects the lookup in GamePuzzle.
        if (!int.TryParse(card.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index) ||
            index < 0 || index >= GamePuzzle.Count)
            return;

        if (!FirstGuess)
        {
            FirstGuess = true;
            FirstGuessIndex = index;
            FirstGuessPuzzle = GamePuzzle[index].Name;
            Turn(hit, index);
        }
        else if (!SecondGuess)
        {
            SecondGuess = true;
            SecondGuessIndex = index;
            SecondGuessPuzzle = GamePuzzle[index].Name;
            Turn(hit, index);
            StartSequence(ChekIfThePuzzleMatch());
        }
    }

    private void Turn(Collider2D card, int index)
    {
        // With its collider off the card cannot be hit again, so one card cannot serve as both
        // guesses.
        card.Enabled = false;
        if (card.SceneObject.GetComponent<SpriteRenderer>() is { } r) r.Sprite = GamePuzzle[index];
        SoundManager.instance?.PlayEffect(SoundManager.instance.PicsTapSound);
        Cover(index, OpenState);
    }

    private void Cover(int index, string state)
    {
        if (_covers[index] is not { } animator) return;
        animator.Enabled = true;
        animator.Play(state);
    }

    /// <summary>
    /// A pair takes 0.2 + 0.1 + 0.1 = 0.4 seconds and a miss 0.2 + 0.1 = 0.3, give or take a frame.
    /// </summary>
    private IEnumerator ChekIfThePuzzleMatch()
    {
        Checking = true;
        yield return FirstLookWait;
        // Faces are compared by sprite name, so the nine dealt sprites need different names; two
        // pictures sharing one would pass as a pair.
        if (FirstGuessPuzzle == SecondGuessPuzzle)
        {
            yield return PairConfirmWait;
            SetCollider(FirstGuessIndex, false);
            SetCollider(SecondGuessIndex, false);
            SoundManager.instance?.PlayEffect(SoundManager.instance.CorrectPicsSound);
            ChekIfTheGameIsFinished();
        }
        else
        {
            if (Settings.GetInt(SettingPopup.VibrationKey) == 1) Device.Vibrate();
            SoundManager.instance?.PlayEffect(SoundManager.instance.WrongMatchSound);
            Cover(FirstGuessIndex, CloseState);
            Cover(SecondGuessIndex, CloseState);
            // Turn switched both colliders off; unless they come back on, these cards could not be
            // tapped again.
            SetCollider(FirstGuessIndex, true);
            SetCollider(SecondGuessIndex, true);
        }
        yield return NextAttemptWait;
        // Freed last because Tap would otherwise overwrite the two indices while this sequence
        // still reads them.
        FirstGuess = SecondGuess = false;
        Checking = false;
    }

    private void SetCollider(int index, bool on)
    {
        if (pressB[index].GetComponent<Collider2D>() is { } c) c.Enabled = on;
    }

    private void ChekIfTheGameIsFinished()
    {
        CountCorrectGesses++;
        if (CountCorrectGesses != gameGuesses) return;
        Log.Info("Game Complete");
        // Both go down together. With GameComplete alone cleared, Update would fall to its else
        // branch and report a loss on the next frame.
        GameComplete = FinalResult = false;
        StartSequence(MiniGameFlow.ResultPopup(Final, FinalText, Congratulations,
            SoundManager.instance?.MiniGamesCompleteSound, WonPopupDelay, won: true));
    }

    public void ReplayBtn() => MiniGameFlow.Replay(AllButtons, SceneName);

    public void BackBtn() => MiniGameFlow.Leave(this, AllButtons, HubName);
}
