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
    public static IRatingPrompt Instance => GameState.Current.RatingPrompt ??= new StarRatingPrompt();
}

/// <summary>
/// Five stars and "Not now". It appears at most once a run, only after enough counted moments, and never
/// again once the player has rated. A rating of four or five stars opens the store page. While it is up,
/// world touches are held back through <see cref="GameManager.ForUI"/>.
/// </summary>
public sealed class StarRatingPrompt : IRatingPrompt
{
    public const string EventsKey = "RatingPrompt.Events";
    public const string RatedKey = "RatingPrompt.Rated";
    public const int EventsNeeded = 3;
    public const int StoreStars = 4;
    public const float SendDelay = 0.6f;

    private RatingPromptView? _view;
    private bool _shownThisRun;
    private Action? _onClosed;

    public bool IsShown => _view is { IsDestroyed: false, Panel.ActiveSelf: true };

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
        if (View == null) _view = RatingPromptView.Create(this);
        _view!.Open();
        GameManager.Instance.ForUI = true;
        Log.Info("Rating prompt: shown");
    }

    internal void Sent(int stars)
    {
        Settings.SetInt(RatedKey, 1);
        Log.Info($"Rating prompt: rated {stars} star(s)");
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

    private void Close()
    {
        _view?.Hide();
        GameManager.Instance.ForUI = false;
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }
}

/// <summary>The prompt's window layer: a card with five star buttons and a "Not now" button.</summary>
internal sealed class RatingPromptView : Component
{
    public const int SortOrder = 900;
    private static readonly Color Unlit = new(0.62f, 0.6f, 0.58f, 1f);

    private StarRatingPrompt _prompt = null!;
    private readonly Image[] _stars = new Image[5];
    private int _chosen;
    private float _sendIn;

    public SceneObject Panel { get; private set; } = null!;
    public Button NotNowButton { get; private set; } = null!;
    public Button Star(int stars) => _stars[stars - 1].SceneObject.GetComponent<Button>()!;
    public int LitStars { get; private set; }

    internal static RatingPromptView Create(StarRatingPrompt prompt)
    {
        var canvas = UiKit.Canvas("RatingPrompt", SortOrder);
        var root = canvas.SceneObject;
        var view = root.AddComponent<RatingPromptView>();
        view._prompt = prompt;
        view.Build(root);
        root.KeepAcrossScenes();
        return view;
    }

    private void Build(SceneObject root)
    {
        Panel = UiKit.Group("Prompt", root, active: false);
        UiKit.Backdrop("Shade", Panel, UiKit.Shade);
        var card = UiKit.Picture("Card", Panel, "common/ui/rating-card", Anchor.Center, Vector2.Zero).SceneObject;
        for (var i = 0; i < _stars.Length; i++)
        {
            var stars = i + 1;
            var button = UiKit.Button($"Star{stars}", card, "common/ui/star", Anchor.Center,
                new Vector2(-280f + 140f * i, 30f), 120f);
            button.OnClick.AddListener(() => Choose(stars), $"RatingPromptView.Star{stars}");
            _stars[i] = button.SceneObject.GetComponent<Image>()!;
        }
        NotNowButton = UiKit.WordButton("NotNow", card, "common/ui/btn-word", "Not now", Anchor.Center,
            new Vector2(0f, -140f), new Vector2(300f, 96f));
        NotNowButton.OnClick.AddListener(NotNow, "RatingPromptView.NotNow");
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
        // Real time: the stars stay lit a moment so the child sees the choice, even in a paused scene.
        _sendIn -= World.Time.UnscaledDeltaTime;
        if (_sendIn > 0f) return;
        var stars = _chosen;
        _chosen = 0;
        _prompt.Sent(stars);
    }
}
