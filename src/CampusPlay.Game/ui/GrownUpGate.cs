using System.Globalization;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Stands in front of everything that leaves the game or answers for a grown-up: it asks for four digits
/// written as words ("seven, two, five, one") on a keypad whose keys are dealt anew each time. A pre-reader's
/// taps pass a completed try once in ten thousand; a grown-up needs a few seconds. A wrong answer or the big
/// cross just closes it, and nothing behind it happens. From the second wrong try in a row (until the next
/// pass) the lock falls asleep for a minute: every gate of the run shows it sleeping and takes no answer.
/// </summary>
public sealed class GrownUpGate : Component
{
    // Above everything, the advertisements included: nothing around the gate can be tapped.
    public const int SortOrder = 1100;
    public const int DigitCount = 4;
    public const float KeySize = 150f;
    /// <summary>Wrong tries in a row after which the lock sleeps, and for how many real seconds.</summary>
    public const int WrongTriesBeforeRest = 2;
    public const float RestSeconds = 60f;
    /// <summary>Written to the log, with the purpose after it, when the right number was typed (the monkey counts these).</summary>
    public const string PassedLine = "Grown-ups' gate: passed";
    /// <summary>Written to the log, with the purpose after it, when a try was wrong.</summary>
    public const string WrongLine = "Grown-ups' gate: wrong answer";
    public static readonly string[] DigitWords = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    private static readonly ClassWide<GrownUpGate?> OpenSlot = new();
    /// <summary>The gate open in the running world, or null.</summary>
    public static GrownUpGate? Open => OpenSlot.Value is { IsDestroyed: false } gate ? gate : null;

    /// <summary>The world's wrong tries, which outlive any one gate.</summary>
    internal static readonly ClassWide<GateTries> TriesSlot = new(() => new GateTries());

    /// <summary>What a grown-up is asked to type, digit by digit.</summary>
    public int[] answer = new int[DigitCount];
    /// <summary>The digits typed so far.</summary>
    public List<int> typed = new(DigitCount);
    /// <summary>The plain words saying what lies behind the gate.</summary>
    public string purpose = "";

    private Action? _passed;
    private Action? _cancelled;
    private bool _forUIBefore;
    private bool _closed;
    private bool _showsAsleep;
    private Text _question = null!;
    private Text _typedText = null!;
    private SceneObject _keys = null!;
    private SceneObject _asleep = null!;
    private readonly List<int> _order = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    /// <summary>
    /// The lock sleeps after too many wrong tries: no key shows and none is taken. Never for more than its rest,
    /// even when the clock was set back since (a film plays from the clock it was recorded at).
    /// </summary>
    public bool IsAsleep => TriesSlot.Value.AsleepUntil - Time.RealTimeSinceStart is > 0f and <= RestSeconds;

    /// <summary>
    /// Asks a grown-up before <paramref name="passed"/> runs; <paramref name="cancelled"/> runs on the cross or a
    /// wrong answer. While one gate is up a second request is refused (it returns the open gate).
    /// </summary>
    public static GrownUpGate Ask(string purpose, Action passed, Action? cancelled = null)
    {
        if (Open is { } open) return open;
        var canvas = UiKit.Canvas(World.Current, "GrownUpGate", SortOrder);
        var gate = canvas.SceneObject.AddComponent<GrownUpGate>();
        gate.purpose = purpose;
        gate._passed = passed;
        gate._cancelled = cancelled;
        gate.Build(canvas.SceneObject);
        gate.Deal();
        gate.ShowAsleep(gate.IsAsleep);
        var game = GameManager.Instance;
        gate._forUIBefore = game.ForUI;
        game.ForUI = true;
        OpenSlot.Value = gate;
        Log.Info($"Grown-ups' gate: asked ({purpose})");
        return gate;
    }

    /// <summary>The answer as a grown-up reads it: "seven, two, five, one".</summary>
    public string AnswerInWords => string.Join(", ", answer.Select(d => DigitWords[d]));

    private void Build(SceneObject root)
    {
        // The shade takes every tap that misses the card, so nothing behind the gate answers.
        UiKit.Backdrop("Shade", root, UiKit.Shade);
        var card = UiKit.Picture("Card", root, Art.Named("menus/privacy-card"), Anchor.Center, new Vector2(0f, -20f)).SceneObject;
        card.GetComponent<UiRect>()!.SizeDelta = new Vector2(1120f, 800f);
        UiKit.Text("Title", card, "For grown-ups", Anchor.Center, new Vector2(0f, 310f), new Vector2(700f, 70f),
            new TextStyle(50f, Bold: true));
        UiKit.Text("Purpose", card, purpose, Anchor.Center, new Vector2(0f, 245f), new Vector2(1000f, 56f), new TextStyle(34f));
        _question = UiKit.Text("Question", card, "", Anchor.Center, new Vector2(0f, 180f), new Vector2(1000f, 60f),
            new TextStyle(40f, Bold: true));
        _typedText = UiKit.Text("Typed", card, "", Anchor.Center, new Vector2(0f, 110f), new Vector2(600f, 70f),
            new TextStyle(56f, Bold: true));

        _keys = UiKit.Group("Keys", card);
        for (var digit = 0; digit < 10; digit++)
        {
            var d = digit;
            var key = UiKit.WordButton($"Key{digit}", _keys, Art.Named("common/ui/btn-word"), digit.ToString(CultureInfo.InvariantCulture),
                Anchor.Center, Vector2.Zero, new Vector2(KeySize, KeySize), 72f);
            key.OnClick.AddListener(() => Press(d), $"GrownUpGate.Key{digit}");
        }

        _asleep = UiKit.Group("Asleep", card, active: false);
        UiKit.Image("Lock", _asleep, Art.Named("common/ui/lock-asleep"), Anchor.Center, new Vector2(0f, -90f), new Vector2(300f, 300f))
            .RaycastTarget = false;
        UiKit.Text("Why", _asleep, "Too many wrong tries: the lock is asleep.\nTry again in a minute.", Anchor.Center,
            new Vector2(0f, 150f), new Vector2(1000f, 120f), new TextStyle(38f, Bold: true));

        var cross = UiKit.Button("Cancel", card, Art.Named("common/ui/btn-close"), Anchor.TopRight, new Vector2(-30f, -30f), 160f);
        cross.OnClick.AddListener(Cancel, "GrownUpGate.Cancel");
    }

    /// <summary>A new number to type, and the keys in a new order.</summary>
    private void Deal()
    {
        for (var i = 0; i < DigitCount; i++) answer[i] = GameRandom.Range(0, 10);
        typed.Clear();
        _question.Value = $"Type the number: {AnswerInWords}";
        ShowTyped();
        GameRandom.Shuffle(_order);
        for (var i = 0; i < _order.Count; i++)
            _keys.Transform.Find($"Key{_order[i]}")!.SceneObject.GetComponent<UiRect>()!.AnchoredPosition =
                new Vector2(-360f + 180f * (i % 5), i < 5 ? -30f : -210f);
    }

    private void ShowAsleep(bool asleep)
    {
        _showsAsleep = asleep;
        _asleep.SetActive(asleep);
        _keys.SetActive(!asleep);
        _question.SceneObject.SetActive(!asleep);
        _typedText.SceneObject.SetActive(!asleep);
    }

    private void ShowTyped()
    {
        var shown = new char[DigitCount * 2 - 1];
        for (var i = 0; i < DigitCount; i++)
        {
            shown[i * 2] = i < typed.Count ? (char)('0' + typed[i]) : '_';
            if (i > 0) shown[i * 2 - 1] = ' ';
        }
        _typedText.Value = new string(shown);
    }

    protected override void Update()
    {
        // The back key closes the gate as its cross does, and nothing under the gate hears that press.
        if (Input.BackKeyDown)
        {
            Input.UseBackKey();
            Cancel();
            return;
        }
        // Awake again after its minute: a new number, so what was tapped before helps no one.
        if (_showsAsleep && !IsAsleep)
        {
            Deal();
            ShowAsleep(false);
        }
    }

    /// <summary>A key of the pad: the last digit decides.</summary>
    public void Press(int digit)
    {
        if (_closed || _showsAsleep || IsAsleep || typed.Count >= DigitCount) return;
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        typed.Add(digit);
        ShowTyped();
        if (typed.Count < DigitCount) return;
        var tries = TriesSlot.Value;
        if (typed.SequenceEqual(answer))
        {
            tries.WrongInARow = 0;
            Log.Info($"{PassedLine} ({purpose})");
            Close(_passed);
            return;
        }
        tries.WrongInARow++;
        Log.Info($"{WrongLine} ({purpose})");
        if (tries.WrongInARow < WrongTriesBeforeRest)
        {
            Close(_cancelled);
            return;
        }
        // One wrong try too many: the gate stays up to show why it takes no answer now.
        tries.AsleepUntil = Time.RealTimeSinceStart + RestSeconds;
        Log.Info("Grown-ups' gate: asleep for a minute");
        ShowAsleep(true);
    }

    public void Cancel()
    {
        if (_closed) return;
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        Log.Info("Grown-ups' gate: cancelled");
        Close(_cancelled);
    }

    private void Close(Action? then)
    {
        Release();
        SceneObject.Destroy();
        then?.Invoke();
    }

    // The scene ended under the gate: the next one must not inherit its blocked touches.
    protected override void OnDestroy()
    {
        if (!_closed) Release();
    }

    /// <summary>Gives back the hold on touches the gate found, and stops being the world's open gate.</summary>
    private void Release()
    {
        _closed = true;
        GameManager.Instance.ForUI = _forUIBefore;
        if (OpenSlot.Value == this) OpenSlot.Value = null;
    }
}

/// <summary>How this run's gates were answered: wrong tries since the last pass, and until when the lock sleeps.</summary>
public sealed class GateTries
{
    public int WrongInARow;
    /// <summary>Real seconds since the world started, up to which no gate takes an answer.</summary>
    public float AsleepUntil = float.NegativeInfinity;
}

/// <summary>What the gate says lies behind it, in plain words.</summary>
public static class GatePurposes
{
    public const string Store = "This opens the game's page in the store.";
    public const string Website = "This opens our website in the web browser.";
    public const string PrivacyPolicy = "This opens our privacy policy in the web browser.";
    public const string Consent = "This records your answer about advertisements.";
}
