using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The numbered loading screen: its bar fills in five seconds, then the scene of the requested number
/// replaces it. Every second request of a run is an advertisement turn, which only changes the notice.
/// </summary>
public sealed class Loading : Component
{
    public const string SceneNameOfScreen = SceneNames.Loading;
    public const float FillRate = 0.2f;

    [Required] public SceneObject? LoadingText;
    [Required] public SceneObject? LoadingAdText;
    [Required] public Image? Bar;
    public bool isLoading;

    private static readonly ClassWide<int> SceneToLoadSlot = new ClassWide<int>().Dumped("Loading.SceneToLoad", 7);
    public static ref int SceneToLoad => ref SceneToLoadSlot.Value;

    private static readonly ClassWide<bool> LoadingAdSlot = new();
    public static ref bool LoadingAd => ref LoadingAdSlot.Value;

    private static readonly ClassWide<bool> AdsDisplayedSlot = new();
    public static ref bool AdsDisplayed => ref AdsDisplayedSlot.Value;

    private static readonly ClassWide<int> CounterforDisplayAdsSlot = new ClassWide<int>().Dumped("Loading.CounterforDisplayAds", 8);
    public static ref int CounterforDisplayAds => ref CounterforDisplayAdsSlot.Value;

    /// <summary>Requests the scene named <paramref name="scene"/> through this screen, by its number in the catalogue.</summary>
    public static void LoadingScene(string scene)
    {
        if (World.Current.Catalogue.TryGet(scene, out var entry)) LoadingScene(entry.Index);
        else Log.Error($"No scene named \"{scene}\" in the catalogue");
    }

    /// <summary>Requests scene number <paramref name="sceneNumber"/> through this screen.</summary>
    public static void LoadingScene(int sceneNumber)
    {
        SceneToLoad = sceneNumber;
        World.Current.LoadScene(SceneNameOfScreen);
        CounterforDisplayAds++;
        if (CounterforDisplayAds == 2)
        {
            CounterforDisplayAds = 0;
            LoadingAd = true;
        }
        else LoadingAd = false;
    }

    protected override void Start()
    {
        // Nothing of this screen stands in front of it: a layer the scene before left up is gone with it.
        GameManager.Instance.ForUI = false;
        if (Network.IsReachable && LoadingAd) LoadingAdText!.SetActive(true);
        else LoadingText!.SetActive(true);
        AdsDisplayed = false;
        isLoading = true;
    }

    protected override void Update()
    {
        if (!isLoading) return;
        var bar = Bar!;
        if (bar.FillAmount >= 1f) return;
        bar.FillAmount += FillRate * Time.DeltaTime; // the image holds it at 1
        if (bar.FillAmount >= 0.4f && !AdsDisplayed)
        {
            AdsDisplayed = true;
            showAds();
        }
        if (bar.FillAmount >= 1f)
        {
            isLoading = false;
            LoadNextScene();
        }
    }

    /// <summary>The advertisement moment of this screen; it asks for nothing.</summary>
    public void showAds() { }

    public void LoadNextScene()
    {
        Tweens.KillAll();
        GameManager.Instance.ForUI = false;
        World.LoadScene(SceneToLoad);
    }
}

/// <summary>
/// The named loading screen between menus, hubs and mini-games: four seconds of bar, the banner on every
/// visit, and an interstitial half-way through every second visit of the run.
/// </summary>
public sealed class LoadingScene : Component
{
    public const string SceneNameOfScreen = SceneNames.LoadingScene;
    public const float HalfDuration = 2f;

    [Required] public SceneObject? fillingBar;
    [Required] public SceneObject? loadingAd;
    [Required] public SceneObject? loading;

    private static readonly ClassWide<string> SceneNameSlot = new ClassWide<string>(() => "").Dumped("LoadingScene.SceneName", 9);
    public static ref string SceneName => ref SceneNameSlot.Value;

    /// <summary>Requests <paramref name="sceneName"/> through this screen: the target first, then the screen.</summary>
    public static void Request(string sceneName)
    {
        SceneName = sceneName;
        World.Current.LoadScene(SceneNameOfScreen);
    }

    protected override void Start()
    {
        loading!.SetActive(false);
        loadingAd!.SetActive(false);
        MobAdsNetwork.instance?.ShowBanner();
        var game = GameManager.Instance;
        game.addcount++;
        var adTurn = game.addcount % 2 == 0;
        if (!adTurn)
        {
            loadingAd.SetActive(false);
            loading.SetActive(true);
        }
        else
        {
            Log.Info("Loading Counter " + game.addcount);
            var online = Network.IsReachable;
            loadingAd.SetActive(online);
            loading.SetActive(!online);
        }
        Log.Info("Yes in Scene");

        var bar = fillingBar!.GetComponent<Image>()!;
        bar.TweenFill(0.5f, HalfDuration).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (adTurn) MobAdsNetwork.instance?.ShowInterstitial();
            bar.TweenFill(1f, HalfDuration).SetEase(Ease.Linear).OnComplete(() => World.LoadScene(SceneName));
        });
    }
}

/// <summary>A button that requests a scene by number through the numbered loading screen.</summary>
public sealed class LoadNextScene : Component
{
    public int SceneToLoad;
    public Button? myButton;

    protected override void Start()
    {
        myButton = GetComponent<Button>();
        myButton?.OnClick.AddListener(clickMe, "LoadNextScene.clickMe");
    }

    public void clickMe() => Loading.LoadingScene(SceneToLoad);
}
