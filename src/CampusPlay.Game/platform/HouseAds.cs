using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Our own advertising network: it shows the studio's "house" pictures in the window and never touches
/// the network. Loads succeed after a short delay while the device is online and fail while it is not.
/// Every event is delivered from a frame of the game, in the order a phone's network would send them.
/// On a phone the game stops behind a full-screen advertisement; here the game's clock is held at 0
/// while one is up and given back when it closes.
/// </summary>
public sealed class HouseAds : IAdvertisingSdk
{
    public const float StartDelay = 0.5f;
    public const float LoadDelay = 0.3f;
    /// <summary>A full-window picture closes by itself after this long; its cross is there from the start.</summary>
    public const float InterstitialSeconds = 5f;
    public const float CloseButtonSize = 150f;
    public const float RewardedSeconds = 5f;
    public const string OfflineMessage = "No network connection";

    private HouseAdsScreen? _screen;
    private bool _started;
    private bool _starting;

    /// <summary>The kept window layer the advertisements draw on, made in the running world on first need.</summary>
    internal HouseAdsScreen Screen
    {
        get
        {
            if (_screen is { IsDestroyed: false }) return _screen;
            return _screen = HouseAdsScreen.Create();
        }
    }

    public bool IsStarted => _started;

    public void Initialize(Action onComplete)
    {
        if (_started || _starting) return;
        _starting = true;
        Log.Info("House ads: starting");
        Screen.After(StartDelay, () =>
        {
            _starting = false;
            _started = true;
            Log.Info("House ads: started");
            onComplete();
        });
    }

    public void SetAppPauseOnBackground(bool pause) =>
        Log.Info($"House ads: pause in background {(pause ? "on" : "off")}");

    public IBannerAd CreateBanner(string unitId) => new Banner(this, unitId);
    public IInterstitialAd CreateInterstitial(string unitId) => new Interstitial(this, unitId);
    public IRewardedAd CreateRewarded(string unitId) => new Rewarded(this, unitId);

    /// <summary>Runs a load: after the delay, success while online, the offline failure otherwise.</summary>
    private void Fetch(string kind, string unit, AdRequest request, Action loaded, Action<string> failed)
    {
        Log.Info($"House ads: {kind} request for {unit}: {request}");
        Screen.After(LoadDelay, () =>
        {
            if (Network.IsReachable) loaded();
            else failed(OfflineMessage);
        });
    }

    private sealed class Banner(HouseAds sdk, string unitId) : IBannerAd
    {
        private bool _loaded;
        private bool _wanted = true;
        private bool _destroyed;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Closed;

        public string UnitId => unitId;
        public bool IsVisible => _loaded && _wanted && !_destroyed;

        public void Load(AdRequest request) =>
            sdk.Fetch("banner", unitId, request, () =>
            {
                if (_destroyed) return;
                _loaded = true;
                Refresh();
                Loaded?.Invoke();
            }, message =>
            {
                if (!_destroyed) FailedToLoad?.Invoke(message);
            });

        public void Show()
        {
            _wanted = true;
            Refresh();
        }

        public void Hide()
        {
            _wanted = false;
            Refresh();
        }

        public void Destroy()
        {
            _destroyed = true;
            Refresh();
        }

        private void Refresh() => sdk.Screen.ShowBanner(this, IsVisible);

        // A tap on the strip would take the player away to the advertiser; a child's tap only says so in the log.
        internal void Tapped()
        {
            Opened?.Invoke();
            Closed?.Invoke();
        }
    }

    private sealed class Interstitial(HouseAds sdk, string unitId) : IInterstitialAd
    {
        private bool _loaded;
        private bool _destroyed;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;

        public string UnitId => unitId;

        public void Load(AdRequest request) =>
            sdk.Fetch("interstitial", unitId, request, () =>
            {
                if (_destroyed) return;
                _loaded = true;
                Loaded?.Invoke();
            }, message =>
            {
                if (!_destroyed) FailedToLoad?.Invoke(message);
            });

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            if (!IsLoaded())
            {
                Log.Info($"House ads: interstitial {unitId} is not loaded");
                return;
            }
            _loaded = false; // an advertisement is shown once
            sdk.Screen.ShowInterstitial(unitId, () => Opening?.Invoke(), () => Closed?.Invoke());
        }

        public void Destroy() => _destroyed = true;
    }

    private sealed class Rewarded(HouseAds sdk, string unitId) : IRewardedAd
    {
        private bool _loaded;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action? UserEarnedReward;
        public event Action? Closed;

        public string UnitId => unitId;

        public void Load(AdRequest request) =>
            sdk.Fetch("rewarded", unitId, request, () =>
            {
                _loaded = true;
                Loaded?.Invoke();
            }, message => FailedToLoad?.Invoke(message));

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded)
            {
                sdk.Screen.After(0f, () => FailedToShow?.Invoke("The advertisement is not ready"));
                return;
            }
            _loaded = false;
            sdk.Screen.ShowRewarded(unitId, () => Opening?.Invoke(), () => UserEarnedReward?.Invoke(),
                () => Closed?.Invoke());
        }
    }

    internal static void BannerTapped(IBannerAd banner)
    {
        if (banner is Banner b) b.Tapped();
    }
}

/// <summary>
/// The window layer of the house network: a banner strip across the top, a full-window interstitial with a
/// big close button from the start that closes by itself after five seconds, and a rewarded advertisement
/// that counts down and closes itself.
/// It survives scene loads and delivers the network's events from its frame calls.
/// </summary>
internal sealed class HouseAdsScreen : Component
{
    public const int SortOrder = 1000;

    private static readonly string[] CountTexts = ["0", "1", "2", "3", "4", "5"];

    private struct Pending
    {
        public float Due;
        public Action Action;
    }

    private readonly List<Pending> _pending = new();
    private readonly List<Action> _due = new();
    private float _clock;

    private SceneObject _banner = null!;
    private SceneObject _interstitial = null!;
    private Image _interstitialPicture = null!;
    // Looked up as the screen is built, so missing art fails there and not when an advertisement shows.
    private Sprite _interstitialA = null!, _interstitialB = null!, _interstitialC = null!;
    private Button _closeButton = null!;
    private SceneObject _rewarded = null!;
    private Image _rewardedRing = null!;
    private Text _rewardedCount = null!;
    private IBannerAd? _bannerShown;

    private bool _fullScreen;
    private float _fullScreenAge;
    private bool _rewardedRunning;
    private Action? _onClosed;
    private Action? _onReward;
    private float _heldTimeScale = 1f;

    public bool BannerVisible => _banner.ActiveSelf;
    public bool InterstitialVisible => _interstitial.ActiveSelf;
    public bool CloseButtonVisible => _closeButton.SceneObject.ActiveSelf;
    public bool RewardedVisible => _rewarded.ActiveSelf;
    public string? InterstitialPicture => _interstitialPicture.Sprite?.Name;

    internal static HouseAdsScreen Create()
    {
        var canvas = UiKit.Canvas(World.Current, "HouseAds", SortOrder);
        var root = canvas.SceneObject;
        var screen = root.AddComponent<HouseAdsScreen>();
        screen.Build(root);
        // Kept once built, so every piece of it leaves the scene's ownership together.
        root.KeepAcrossScenes();
        return screen;
    }

    private void Build(SceneObject root)
    {
        // The strip spans the window's width whatever its shape, like an adaptive banner.
        var strip = new SceneObject("Banner", root.Transform).AddComponent<UiRect>();
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.SizeDelta = new Vector2(0f, 100f);
        strip.AnchoredPosition = Vector2.Zero;
        var stripImage = strip.SceneObject.AddComponent<Image>();
        stripImage.Color = Color.FromHex("#FFF4DC");
        var stripButton = strip.SceneObject.AddComponent<Button>();
        stripButton.OnClick.AddListener(BannerTap, "HouseAdsScreen.BannerTap");
        UiKit.Image("Edge", strip.SceneObject, null, Anchor.Bottom, Vector2.Zero, new Vector2(4000f, 6f), UiKit.Ink,
            pivot: new Vector2(0.5f, 0f)).RaycastTarget = false;
        UiKit.Picture("Picture", strip.SceneObject, Art.Named("ads/banner"), Anchor.Center, Vector2.Zero).RaycastTarget = false;
        AdBadge(strip.SceneObject, Anchor.TopLeft, new Vector2(12f, -12f));
        _banner = strip.SceneObject;
        _banner.SetActive(false);

        _interstitial = UiKit.Group("Interstitial", root, active: false);
        UiKit.Backdrop("Backdrop", _interstitial, new Color(0.1f, 0.07f, 0.05f, 0.85f));
        _interstitialPicture = UiKit.Picture("Picture", _interstitial, Art.Named("ads/interstitial-a"), Anchor.Center, Vector2.Zero);
        _interstitialPicture.RaycastTarget = false;
        _interstitialA = Art.Named("ads/interstitial-a");
        _interstitialB = Art.Named("ads/interstitial-b");
        _interstitialC = Art.Named("ads/interstitial-c");
        AdBadge(_interstitial, Anchor.Center, new Vector2(-560f, 300f));
        _closeButton = UiKit.Button("Close", _interstitial, Art.Named("common/ui/btn-close"), Anchor.Center, new Vector2(600f, 330f),
            HouseAds.CloseButtonSize);
        _closeButton.OnClick.AddListener(CloseInterstitial, "HouseAdsScreen.CloseInterstitial");
        _closeButton.SceneObject.SetActive(false);

        _rewarded = UiKit.Group("Rewarded", root, active: false);
        UiKit.Backdrop("Backdrop", _rewarded, new Color(0.1f, 0.07f, 0.05f, 0.85f));
        UiKit.Picture("Picture", _rewarded, Art.Named("ads/rewarded"), Anchor.Center, Vector2.Zero).RaycastTarget = false;
        AdBadge(_rewarded, Anchor.Center, new Vector2(-560f, 300f));
        _rewardedRing = UiKit.Image("Ring", _rewarded, Art.Named("ads/countdown-ring"), Anchor.Center, new Vector2(480f, 210f),
            new Vector2(150f, 150f));
        _rewardedRing.FillMethod = FillMethod.Radial360;
        _rewardedRing.FillOrigin = 2;
        _rewardedRing.RaycastTarget = false;
        _rewardedCount = UiKit.Text("Count", _rewarded, "5", Anchor.Center, new Vector2(480f, 210f),
            new Vector2(150f, 150f), new TextStyle(80f, UiKit.Ink, Bold: true));
    }

    private static void AdBadge(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var badge = UiKit.Image("AdBadge", parent, Art.Named("ads/ad-badge"), anchor, position, new Vector2(80f, 44f),
            pivot: anchor == Anchor.Center ? Anchor.Center : Anchor.TopLeft);
        badge.RaycastTarget = false;
    }

    /// <summary>Runs <paramref name="action"/> in a frame at least <paramref name="seconds"/> of real time from now.</summary>
    internal void After(float seconds, Action action) =>
        _pending.Add(new Pending { Due = _clock + seconds, Action = action });

    internal void ShowBanner(IBannerAd banner, bool visible)
    {
        if (visible) _bannerShown = banner;
        else if (_bannerShown != banner) return;
        _banner.SetActive(visible);
        if (!visible) _bannerShown = null;
    }

    internal void ShowInterstitial(string unitId, Action opening, Action closed)
    {
        if (_fullScreen) return;
        _interstitialPicture.Sprite = unitId switch
        {
            BuildSettings.InterstitialUnitB => _interstitialB,
            BuildSettings.InterstitialUnitC => _interstitialC,
            _ => _interstitialA,
        };
        _interstitial.SetActive(true);
        _closeButton.SceneObject.SetActive(true);
        HoldGame();
        _onClosed = closed;
        Log.Info($"House ads: showing interstitial {unitId}");
        After(0f, opening);
    }

    internal void ShowRewarded(string unitId, Action opening, Action reward, Action closed)
    {
        if (_fullScreen) return;
        _rewarded.SetActive(true);
        _rewardedRunning = true;
        _rewardedRing.FillAmount = 1f;
        _rewardedCount.Value = CountTexts[^1];
        HoldGame();
        _onReward = reward;
        _onClosed = closed;
        Log.Info($"House ads: showing rewarded {unitId}");
        After(0f, opening);
    }

    private void HoldGame()
    {
        _fullScreen = true;
        _fullScreenAge = 0f;
        _heldTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
    }

    private void ReleaseGame()
    {
        _fullScreen = false;
        World.Time.TimeScale = _heldTimeScale;
    }

    public void CloseInterstitial()
    {
        if (!_interstitial.ActiveSelf) return;
        _interstitial.SetActive(false);
        ReleaseGame();
        var closed = _onClosed;
        _onClosed = null;
        if (closed != null) After(0f, closed);
    }

    public void BannerTap()
    {
        if (_bannerShown == null) return;
        Log.Info("House ads: banner tapped");
        HouseAds.BannerTapped(_bannerShown);
    }

    protected override void Update()
    {
        var dt = World.Time.UnscaledDeltaTime;
        _clock += dt;
        if (_fullScreen) TickFullScreen(dt);
        if (_pending.Count == 0) return;
        // Deliver what is due in the order it was asked for; actions may ask for more.
        _due.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > _clock + 1e-5f) continue;
            _due.Add(_pending[i].Action);
            _pending.RemoveAt(i--);
        }
        foreach (var action in _due)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"House ads: an event handler failed: {e}"); }
        }
        _due.Clear();
    }

    private void TickFullScreen(float dt)
    {
        _fullScreenAge += dt;
        // A child who cannot find the cross is never held for long.
        if (_interstitial.ActiveSelf && _fullScreenAge >= HouseAds.InterstitialSeconds) CloseInterstitial();
        if (!_rewardedRunning) return;
        var left = HouseAds.RewardedSeconds - _fullScreenAge;
        _rewardedRing.FillAmount = Math.Clamp(left / HouseAds.RewardedSeconds, 0f, 1f);
        var whole = Math.Max(0, (int)MathF.Ceiling(left - 1e-4f));
        _rewardedCount.Value = CountTexts[Math.Min(whole, CountTexts.Length - 1)];
        if (left > 1e-4f) return;
        _rewardedRunning = false;
        _rewarded.SetActive(false);
        ReleaseGame();
        var reward = _onReward;
        var closed = _onClosed;
        _onReward = null;
        _onClosed = null;
        if (reward != null) After(0f, reward);
        if (closed != null) After(0f, closed);
    }
}
