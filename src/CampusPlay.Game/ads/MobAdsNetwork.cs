/*
 * Routes advertising calls from the game to the platform SDK through one surviving component,
 * reached by the static instance. InitializeAds has to be called from elsewhere, since Start only
 * checks the package name; once the SDK reports back, OnSdkStarted sets initialized and requests
 * the enabled formats. The current banner, interstitial and rewarded ad sit in class-wide slots
 * that the show methods and SDK event handlers share. Closing an interstitial or rewarded ad loads
 * its successor, so a later show call can find one ready. Requests go through CreateAdRequest,
 * which reads the stored consent answer.
 */
using System.Collections;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The state last asked for, kept apart from whether a banner exists, so that a load finishing
/// later can still be matched to it in HandleAdLoaded.
/// </summary>
public enum BannerStatus
{
    Show = 0,
    Hide = 1,
}

/// <summary>
/// The one place the game talks to the advertising network through. It lives on a kept object from its
/// first scene on: it starts the network once (retrying while offline), keeps a banner, an interstitial
/// and a rewarded advertisement loaded, rotates the interstitial units, and asks for non-personalised
/// advertisements unless the player agreed to personalised ones.
/// </summary>
public sealed class MobAdsNetwork : Component
{
    /// <summary>
    /// Holds 1 for personalised and 0 for not. While the key is absent, ConcentAndPolicy opens its
    /// question panel at Start.
    /// </summary>
    public const string ConsentKey = "ConsentSet";
    public const float OfflineRetrySeconds = 5f;

    public BannerStatus statusOfBanner = BannerStatus.Show;
    public string BannerID = BuildSettings.BannerUnit;
    public string RewardedVideoId = BuildSettings.RewardedUnit;
    public string PackageName = "";
    public string[] InterstitialIds = [];
    /// <summary>
    /// Index into InterstitialIds of the unit last chosen by rotation. Starting at -1 makes the
    /// first increment land on 0.
    /// </summary>
    public int interstitialCounter = -1;
    private static readonly ClassWide<IBannerAd?> BannerViewSlot = new();
    /// <summary>
    /// Returned by ref, so assigning to the property writes straight into the slot; the same holds
    /// for the other static properties here.
    /// </summary>
    public static ref IBannerAd? bannerView => ref BannerViewSlot.Value;

    private static readonly ClassWide<IInterstitialAd?> InterstitialSlot = new();
    public static ref IInterstitialAd? interstitial => ref InterstitialSlot.Value;

    private static readonly ClassWide<IRewardedAd?> RewardedAdSlot = new();
    public static ref IRewardedAd? rewardedAd => ref RewardedAdSlot.Value;
    public bool initialized;
    /// <summary>
    /// True only while a retry is waiting out its delay, which keeps repeated InitializeAds calls
    /// from stacking up several waits.
    /// </summary>
    public bool initializedCalled;
    public bool bannerUsed = true;
    public bool intersitialUsed = true;
    public bool rewardedAdUsed = true;
    private static readonly ClassWide<MobAdsNetwork?> InstanceSlot =
        new ClassWide<MobAdsNetwork?>().Dumped("MobAdsNetwork.initialized", 11, ads => ads?.initialized ?? false);
    public static ref MobAdsNetwork? instance => ref InstanceSlot.Value;

    /// <summary>
    /// Tracks whether the banner counts as showing, not just whether it was made: HideBanner clears
    /// it while bannerView stays alive.
    /// </summary>
    private static readonly ClassWide<bool> IsBannerCreatedSlot = new();
    public static ref bool isBannerCreated => ref IsBannerCreatedSlot.Value;
    public Action? successAction;
    public Action? failAction;

    /// <summary>
    /// Each handler is bound once in the constructor, and the same delegate serves both subscribing
    /// and unsubscribing.
    /// </summary>
    private readonly Action _interstitialLoaded;
    private readonly Action<string> _interstitialFailed;
    private readonly Action _interstitialOpening;
    private readonly Action _interstitialClosed;
    private readonly Action _rewardedLoaded;
    private readonly Action _rewardedOpening;
    private readonly Action<string> _rewardedFailedToShow;
    private readonly Action _rewardedEarned;
    private readonly Action _rewardedClosed;

    public MobAdsNetwork()
    {
        _interstitialLoaded = HandleInterstitialLoaded;
        _interstitialFailed = HandleInterstitialFailedToLoad;
        _interstitialOpening = HandleInterstitialOpened;
        _interstitialClosed = HandleInterstitialClosed;
        _rewardedLoaded = HandleRewardedAdLoaded;
        _rewardedOpening = HandleRewardedAdOpening;
        _rewardedFailedToShow = HandleRewardedAdFailedToShow;
        _rewardedEarned = HandleUserEarnedReward;
        _rewardedClosed = HandleRewardedAdClosed;
    }

    private static IAdvertisingSdk Sdk => AdsPlatform.Sdk;

    private static bool OnAnyNetwork =>
        Network.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork
            or NetworkReachability.ReachableViaLocalAreaNetwork;

    protected override void OnCreate()
    {
        // A destroyed holder counts as none, so a new component can take over the slot.
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
            SceneObject.KeepAcrossScenes();
        }
        else if (instance != this)
        {
            // The copy a newly loaded scene brought along; the first facade stays.
            SceneObject.Destroy();
        }
    }

    protected override void Start()
    {
        // A duplicate from a later scene stops here and logs nothing.
        if (instance != this || initialized) return;
        if (string.IsNullOrEmpty(PackageName)) Log.Error("Enter a valid package name in inspector view!");
        else Log.Info("Package Name IS :" + PackageName);
    }

    // ---- start-up ----

    public void InitializeAds()
    {
        if (initialized) return;
        if (Network.IsReachable)
        {
            // No ad is requested yet; that waits for the callback, and initialized stays false
            // until then.
            Sdk.Initialize(OnSdkStarted);
            Sdk.SetAppPauseOnBackground(false);
        }
        else StartSequence(RetryInitialize());
    }

    private IEnumerator RetryInitialize()
    {
        // A wait is already running, so this second sequence ends without trying again.
        if (initializedCalled)
        {
            yield return new WaitRealSeconds(0f);
            yield break;
        }
        initializedCalled = true;
        yield return new WaitRealSeconds(OfflineRetrySeconds);
        // Must be cleared before InitializeAds: if the device is still offline, that call starts
        // another RetryInitialize, which would quit at once on a set flag and end the retrying.
        initializedCalled = false;
        InitializeAds();
    }

    private void OnSdkStarted()
    {
        initialized = true;
        if (intersitialUsed) LoadInterstitial(0);
        if (bannerUsed) RequestBanner();
        if (rewardedAdUsed) CreateAndLoadRewardedAd();
        // Unit 0 was requested above, so the next rotation moves on to unit 1.
        interstitialCounter = 0;
    }

    public AdRequest CreateAdRequest()
    {
        // A missing answer reads as 0 and is treated like a refusal. The setting is read per
        // request, so a changed answer affects ads requested afterwards, not one already loaded.
        var consent = Settings.GetInt(ConsentKey, 0);
        var request = new AdRequest().AddKeyword("game");
        if (consent != 1) request.AddExtra("npa", "1");
        return request;
    }

    // ---- banner ----

    public void RequestBanner()
    {
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        var banner = Sdk.CreateBanner(BannerID);
        // Handlers are attached before Load so that no event from it can be missed.
        banner.Loaded += HandleAdLoaded;
        banner.FailedToLoad += HandleFailedToReceiveAd;
        banner.Opened += HandleAdOpened;
        banner.Closed += HandleAdClosed;
        bannerView = banner;
        banner.Load(CreateAdRequest());
        isBannerCreated = true;
    }

    public void ShowBanner()
    {
        // Recorded even before the SDK has started, so the wish still counts when the first banner
        // finishes loading.
        statusOfBanner = BannerStatus.Show;
        if (!initialized) return;
        if (bannerView == null) RequestBanner();
        else if (!isBannerCreated)
        {
            isBannerCreated = true;
            bannerView.Show();
        }
    }

    public void HideBanner()
    {
        statusOfBanner = BannerStatus.Hide;
        if (!initialized || !isBannerCreated) return;
        isBannerCreated = false;
        bannerView?.Hide();
    }

    private void HandleAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        // HideBanner may have been called while the banner was loading, or before start-up; the
        // wish is applied again now that there is something to show.
        if (statusOfBanner == BannerStatus.Hide)
        {
            bannerView?.Hide();
            isBannerCreated = false;
        }
        else isBannerCreated = true;
    }

    private void HandleFailedToReceiveAd(string message) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    private void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    private void HandleAdClosed() => Log.Info("HandleAdClosed event received");

    // ---- interstitial ----

    public void LoadInterstitial(int id)
    {
        // An index outside the list falls back to the rotation, which picks the next unit instead.
        if (id < 0 || id >= InterstitialIds.Length)
        {
            // An empty list has nothing to rotate through.
            if (InterstitialIds.Length > 0) LoadInterstitial();
            return;
        }
        if (interstitial != null)
        {
            // Unsubscribing first keeps events of the discarded ad from reaching handlers that act
            // on whatever is in the slot.
            Unsubscribe(interstitial);
            interstitial.Destroy();
        }
        var ad = Sdk.CreateInterstitial(InterstitialIds[id]);
        ad.Loaded += _interstitialLoaded;
        ad.FailedToLoad += _interstitialFailed;
        ad.Opening += _interstitialOpening;
        ad.Closed += _interstitialClosed;
        interstitial = ad;
        ad.Load(CreateAdRequest());
    }

    public void LoadInterstitial()
    {
        interstitialCounter++;
        // Wraps to the start: with three units, 2 becomes 3 and then 0. With an empty list the
        // index is 0 and the overload returns without loading.
        if (interstitialCounter >= InterstitialIds.Length) interstitialCounter = 0;
        LoadInterstitial(interstitialCounter);
    }

    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }
        // Nothing is shown on this call; the next unit is loaded for a later one.
        if (OnAnyNetwork && initialized) LoadInterstitial();
    }

    private void Unsubscribe(IInterstitialAd ad)
    {
        ad.Loaded -= _interstitialLoaded;
        ad.FailedToLoad -= _interstitialFailed;
        ad.Opening -= _interstitialOpening;
        ad.Closed -= _interstitialClosed;
    }

    private void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");
    private void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");

    private void HandleInterstitialFailedToLoad(string message)
    {
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
        // No reload happens here. The failed ad stays in the slot until LoadInterstitial replaces
        // it, for instance when ShowInterstitial finds it not loaded.
        if (interstitial != null) Unsubscribe(interstitial);
    }

    private void HandleInterstitialClosed()
    {
        Log.Info("HandleInterstitialClosed event received");
        // LoadInterstitial unsubscribes again before destroying the ad, which is harmless because
        // removing an absent handler does nothing.
        if (interstitial != null) Unsubscribe(interstitial);
        LoadInterstitial();
    }

    // ---- rewarded ----

    public void CreateAndLoadRewardedAd()
    {
        var ad = Sdk.CreateRewarded(RewardedVideoId);
        ad.Loaded += _rewardedLoaded;
        ad.Opening += _rewardedOpening;
        ad.FailedToShow += _rewardedFailedToShow;
        ad.UserEarnedReward += _rewardedEarned;
        ad.Closed += _rewardedClosed;
        rewardedAd = ad;
        ad.Load(CreateAdRequest());
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else Log.Info("Rewarded ad is not ready yet");
    }

    public void ShowRewardedAd(Action Success, Action Fail)
    {
        // Stored before Show, because the outcome arrives later through HandleUserEarnedReward or
        // HandleRewardedAdFailedToShow, which read these fields.
        successAction = Success;
        failAction = Fail;
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        // Taken before the reload, which fills the slot and would make the check true every time.
        var existed = rewardedAd != null;
        if (OnAnyNetwork && initialized && rewardedAdUsed) CreateAndLoadRewardedAd();
        // The caller hears of the failure at once, even when a replacement has just started
        // loading; that ad serves a later call.
        failAction?.Invoke();
        if (existed) Log.Info("Rewarded ad is not ready yet");
    }

    private void Unsubscribe(IRewardedAd ad)
    {
        ad.Loaded -= _rewardedLoaded;
        ad.Opening -= _rewardedOpening;
        ad.FailedToShow -= _rewardedFailedToShow;
        ad.UserEarnedReward -= _rewardedEarned;
        ad.Closed -= _rewardedClosed;
    }

    private void HandleRewardedAdLoaded() => Log.Info("RewardedAdLoaded event received");
    private void HandleRewardedAdOpening() => Log.Info("RewardedAdOpening event received");
    private void HandleUserEarnedReward() => successAction?.Invoke();

    private void HandleRewardedAdClosed()
    {
        // Detaches the finished ad while the slot still refers to it, since the next line puts a
        // new one there.
        if (rewardedAd != null) Unsubscribe(rewardedAd);
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdClosed event received");
    }

    private void HandleRewardedAdFailedToShow(string message)
    {
        if (rewardedAd != null) Unsubscribe(rewardedAd);
        failAction?.Invoke();
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdFailedToShow event received with message: " + message);
    }

    // ---- store ----

    public void RateUs() => Device.OpenLink(BuildSettings.StoreLink(PackageName));
}
