using System.Globalization;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Stands in front of everything that leaves the game or answers for a grown-up: it asks for three digits
/// written as words ("seven, two, five") on a keypad whose keys are dealt anew each time. A pre-reader's
/// taps or held presses pass it about once in a thousand tries; a grown-up needs a few seconds. A wrong
/// answer or the big cross just closes it, and nothing behind it happens.
/// </summary>
public sealed class GrownUpGate : Component
{
    // Above everything, the advertisements included: nothing around the gate can be tapped.
    public const int SortOrder = 1100;
    public const int DigitCount = 3;
    public const float KeySize = 150f;
    /// <summary>Written to the log when the right number was typed (the monkey counts these).</summary>
    public const string PassedLine = "Grown-ups' gate: passed";
    public static readonly string[] DigitWords = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    /// <summary>The gate open in the running world, or null.</summary>
    public static GrownUpGate? Open => GameState.Current.Gate is { IsDestroyed: false } gate ? gate : null;

    /// <summary>What a grown-up is asked to type, digit by digit.</summary>
    public int[] answer = [];
    /// <summary>The digits typed so far.</summary>
    public List<int> typed = new();
    /// <summary>The plain words saying what lies behind the gate.</summary>
    public string purpose = "";

    private Action? _passed;
    private Action? _cancelled;
    private bool _forUIBefore;
    private bool _closed;
    private Text _typedText = null!;

    /// <summary>
    /// Asks a grown-up before <paramref name="passed"/> runs; <paramref name="cancelled"/> runs on the cross or a
    /// wrong answer. While one gate is up a second request is refused (it returns the open gate).
    /// </summary>
    public static GrownUpGate Ask(string purpose, Action passed, Action? cancelled = null)
    {
        if (Open is { } open) return open;
        var canvas = UiKit.Canvas("GrownUpGate", SortOrder);
        var gate = canvas.SceneObject.AddComponent<GrownUpGate>();
        gate.purpose = purpose;
        gate._passed = passed;
        gate._cancelled = cancelled;
        gate.answer = new int[DigitCount];
        for (var i = 0; i < DigitCount; i++) gate.answer[i] = GameRandom.Range(0, 10);
        gate.Build(canvas.SceneObject);
        var game = GameManager.Instance;
        gate._forUIBefore = game.ForUI;
        game.ForUI = true;
        GameState.Current.Gate = gate;
        Log.Info($"Grown-ups' gate: asked ({purpose})");
        return gate;
    }

    /// <summary>The answer as a grown-up reads it: "seven, two, five".</summary>
    public string AnswerInWords => string.Join(", ", answer.Select(d => DigitWords[d]));

    private void Build(SceneObject root)
    {
        // The shade takes every tap that misses the card, so nothing behind the gate answers.
        UiKit.Backdrop("Shade", root, UiKit.Shade);
        var card = UiKit.Picture("Card", root, "menus/privacy-card", Anchor.Center, new Vector2(0f, -20f)).SceneObject;
        card.GetComponent<UiRect>()!.SizeDelta = new Vector2(1120f, 800f);
        UiKit.Text("Title", card, "For grown-ups", Anchor.Center, new Vector2(0f, 310f), new Vector2(700f, 70f),
            new TextStyle(50f, Bold: true));
        UiKit.Text("Purpose", card, purpose, Anchor.Center, new Vector2(0f, 245f), new Vector2(1000f, 56f), new TextStyle(34f));
        UiKit.Text("Question", card, $"Type the number: {AnswerInWords}", Anchor.Center, new Vector2(0f, 180f),
            new Vector2(1000f, 60f), new TextStyle(40f, Bold: true));
        _typedText = UiKit.Text("Typed", card, "", Anchor.Center, new Vector2(0f, 110f), new Vector2(600f, 70f),
            new TextStyle(56f, Bold: true));
        ShowTyped();

        var keys = UiKit.Group("Keys", card);
        var order = new List<int> { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        GameRandom.Shuffle(order);
        for (var i = 0; i < order.Count; i++)
        {
            var digit = order[i];
            var position = new Vector2(-360f + 180f * (i % 5), i < 5 ? -30f : -210f);
            var key = UiKit.WordButton($"Key{digit}", keys, "common/ui/btn-word", digit.ToString(CultureInfo.InvariantCulture), Anchor.Center,
                position, new Vector2(KeySize, KeySize), 72f);
            key.OnClick.AddListener(() => Press(digit), $"GrownUpGate.Key{digit}");
        }

        var cross = UiKit.Button("Cancel", card, "common/ui/btn-close", Anchor.TopRight, new Vector2(-30f, -30f), 160f);
        cross.OnClick.AddListener(Cancel, "GrownUpGate.Cancel");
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

    /// <summary>A key of the pad: the third digit decides.</summary>
    public void Press(int digit)
    {
        if (_closed || typed.Count >= DigitCount) return;
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        typed.Add(digit);
        ShowTyped();
        if (typed.Count < DigitCount) return;
        var right = typed.SequenceEqual(answer);
        Log.Info(right ? PassedLine : "Grown-ups' gate: wrong answer");
        Close(right ? _passed : _cancelled);
    }

    // The back key closes the gate as its cross does, and nothing under the gate hears that press.
    protected override void Update()
    {
        if (!Input.BackKeyDown) return;
        Input.UseBackKey();
        Cancel();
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
        if (GameState.Current.Gate == this) GameState.Current.Gate = null;
    }
}

/// <summary>What the gate says lies behind it, in plain words.</summary>
public static class GatePurposes
{
    public const string Store = "This opens the game's page in the store.";
    public const string Website = "This opens our website in the web browser.";
    public const string PrivacyPolicy = "This opens our privacy policy in the web browser.";
    public const string Consent = "This records your answer about advertisements.";
}
