using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>What the game asks of a rating prompt: count moments, and show itself when its own rules allow.</summary>
public interface IRatingPrompt
{
    void LogEvent(string eventName);

    /// <summary>Shows the prompt if its rules allow now; <paramref name="onClosed"/> runs when it goes away.</summary>
    void ShowIfReady(Action? onClosed);

    bool IsShown { get; }
}

/// <summary>The game's rating prompt, made on first use; it lives for the rest of the run.</summary>
public static class RatingPrompt
{
    private static readonly ClassWide<IRatingPrompt?> InstanceSlot = new();
    public static IRatingPrompt Instance => InstanceSlot.Value ??= new StarRatingPrompt();
}

/// <summary>
/// Five stars, shown only to a grown-up: when its rules allow it first asks through the grown-ups' gate,
/// and only past the gate does the card of stars (with a big cross to leave) appear. It appears at most
/// once a run, only after enough counted moments, and never again once rated; four or five stars open the
/// store page. It belongs to the scene that showed it and closes with it.
/// </summary>
public sealed class StarRatingPrompt : IRatingPrompt
{
    public const string EventsKey = "RatingPrompt.Events";
    public const string RatedKey = "RatingPrompt.Rated";
    public const int EventsNeeded = 3;
    public const int StoreStars = 4;
    public const float SendDelay = 0.6f;
    public const string GatePurpose = "Rate CampusPlay? Your stars help other families find it.";

    private RatingPromptView? _view;
    private GrownUpGate? _gate;
    private bool _shownThisRun;
    private Action? _onClosed;

    public bool IsShown => _gate is { IsDestroyed: false } || _view is { IsDestroyed: false, Panel.ActiveSelf: true };

    internal RatingPromptView? View => _view is { IsDestroyed: false } ? _view : null;

    public void LogEvent(string eventName)
    {
        // A count that has reached the top stays there: wrapping would make it negative and ask never again.
        var count = Settings.Increment(EventsKey);
        Log.Info($"Rating prompt: event \"{eventName}\" ({count})");
    }

    public void ShowIfReady(Action? onClosed)
    {
        if (IsShown || _shownThisRun || Settings.GetInt(RatedKey) == 1 || Settings.GetInt(EventsKey) < EventsNeeded)
            return;
        _shownThisRun = true;
        _onClosed = onClosed;
        _gate = GrownUpGate.Ask(GatePurpose, ShowStars, NotNow);
        Log.Info("Rating prompt: shown");
    }

    private void ShowStars()
    {
        _gate = null;
        _view = RatingPromptView.Create(this);
        _view.Open();
        GameManager.Instance.ForUI = true;
    }

    internal void Sent(int stars)
    {
        Settings.SetInt(RatedKey, 1);
        Log.Info($"Rating prompt: rated {stars} star(s)");
        // The gate was passed to reach the stars: the store page is a grown-up's choice.
        if (stars >= StoreStars) Device.OpenLink(BuildSettings.StoreLink(Device.ApplicationId));
        Close();
    }

    internal void NotNow()
    {
        // Asked again only after as many new moments as the first time.
        Settings.SetInt(EventsKey, 0);
        Log.Info("Rating prompt: not now");
        Close();
    }

    /// <summary>Its scene ended with the stars up: nothing is recorded, and the next scene is not blocked.</summary>
    internal void SceneEnded()
    {
        Log.Info("Rating prompt: closed with its scene");
        GameManager.Instance.ForUI = false;
        Finish();
    }

    private void Close()
    {
        _gate = null;
        if (View is { } view)
        {
            view.Hide();
            view.SceneObject.Destroy();
        }
        _view = null;
        GameManager.Instance.ForUI = false;
        Finish();
    }

    private void Finish()
    {
        _view = null;
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }
}

/// <summary>The prompt's card of five star buttons and a big cross, in the scene that showed it.</summary>
internal sealed class RatingPromptView : Component
{
    public const int SortOrder = 900;
    private static readonly Color Unlit = new(0.62f, 0.6f, 0.58f, 1f);

    private StarRatingPrompt _prompt = null!;
    private readonly Image[] _stars = new Image[5];
    private int _chosen;
    private float _sendIn;
    private bool _finished;

    public SceneObject Panel { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button Star(int stars) => _stars[stars - 1].SceneObject.GetComponent<Button>()!;
    public int LitStars { get; private set; }

    internal static RatingPromptView Create(StarRatingPrompt prompt)
    {
        var canvas = UiKit.Canvas(World.Current, "RatingPrompt", SortOrder);
        var root = canvas.SceneObject;
        var view = root.AddComponent<RatingPromptView>();
        view._prompt = prompt;
        view.Build(root);
        return view;
    }

    private void Build(SceneObject root)
    {
        Panel = UiKit.Group("Prompt", root, active: false);
        UiKit.Backdrop("Shade", Panel, UiKit.Shade);
        var card = UiKit.Picture("Card", Panel, Art.Named("common/ui/rating-card"), Anchor.Center, Vector2.Zero).SceneObject;
        for (var i = 0; i < _stars.Length; i++)
        {
            var stars = i + 1;
            var button = UiKit.Button($"Star{stars}", card, Art.Named("common/ui/star"), Anchor.Center,
                new Vector2(-280f + 140f * i, 30f), 120f);
            button.OnClick.AddListener(() => Choose(stars), $"RatingPromptView.Star{stars}");
            _stars[i] = button.SceneObject.GetComponent<Image>()!;
        }
        CloseButton = UiKit.Button("Close", card, Art.Named("common/ui/btn-close"), Anchor.TopRight, new Vector2(-20f, -20f), 150f);
        CloseButton.OnClick.AddListener(NotNow, "RatingPromptView.NotNow");
    }

    public void Open()
    {
        _chosen = 0;
        _sendIn = 0f;
        Light(0);
        Panel.SetActive(true);
    }

    public void Hide()
    {
        _finished = true;
        Panel.SetActive(false);
        _chosen = 0;
    }

    private void Choose(int stars)
    {
        if (_chosen != 0) return;
        _chosen = stars;
        _sendIn = StarRatingPrompt.SendDelay;
        Light(stars);
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
    }

    private void NotNow()
    {
        if (_chosen != 0) return;
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        _prompt.NotNow();
    }

    private void Light(int stars)
    {
        LitStars = stars;
        for (var i = 0; i < _stars.Length; i++) _stars[i].Color = i < stars ? Color.White : Unlit;
    }

    protected override void Update()
    {
        if (_chosen == 0) return;
        // Real time: the stars stay lit a moment so the grown-up sees the choice, even in a paused scene.
        _sendIn -= World.Time.UnscaledDeltaTime;
        if (_sendIn > 0f) return;
        var stars = _chosen;
        _chosen = 0;
        _prompt.Sent(stars);
    }

    protected override void OnDestroy()
    {
        if (!_finished) _prompt.SceneEnded();
    }
}
