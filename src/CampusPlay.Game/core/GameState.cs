using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The game's class-wide state: what the components reach through their static names (<c>instance</c>
/// references, the drag controller's and camera's flags, the loading screens' counters, the shared game
/// state). It belongs to the world that plays the scene, so every new world starts from a fresh one and
/// worlds side by side never share a flag. The static names forward here.
/// </summary>
public sealed class GameState
{
    public static GameState Current => World.Current.Service<GameState>();

    public readonly GameManager Manager = new();

    // Touch event hub and camera.
    public MainScript? TouchHub;
    public TouchBegin? OnMouseDown;
    public TouchMoved? OnMouseMoved;
    public TouchEnded? OnMouseEnded;
    public float MaxHeightFromCenter;
    public CameraController? Camera;
    public bool CameraStop;

    // Drag controller.
    public ItemMover? Mover;
    public SceneObject? SelectedItem;
    public Vector3 PreviousPosition;
    public bool MoverStop;

    // Characters.
    public CharacterBarController? CharacterBar;

    // Sound.
    public SoundManager? Sound;
    public BgSoundController? Music;

    // Scene flow and menus.
    public int SceneToLoad;
    public bool LoadingAd;
    public bool AdsDisplayed;
    public int CounterforDisplayAds;
    public string SceneName = "";
    public string GooglePackageLoc = "";
    public bool ExitIsOk;
    public SplashController? Splash;

    // Advertising and the rating prompt.
    public MobAdsNetwork? Ads;
    public IBannerAd? BannerView;
    public IInterstitialAd? Interstitial;
    public IRewardedAd? RewardedAd;
    public bool IsBannerCreated;
    public IAdvertisingSdk? AdsSdk;
    public IRatingPrompt? RatingPrompt;
    public GrownUpGate? Gate;
    public readonly GateTries GateTries = new();

    // The emoji puzzle's round and the pair of knobs in contact.
    public bool EmojiLinesAllowed;
    public bool EmojiGameStart;
    public int EmojiMatchCounter;
    public SceneObject? KnobPartner;
    public SceneObject? KnobReporter;

    /// <summary>Every class-wide event, by the name components know it by (the quality checks look for leftovers).</summary>
    public IEnumerable<(string Name, Delegate? Handlers)> ClassWideEvents()
    {
        yield return ("MainScript.OnMouseDown", OnMouseDown);
        yield return ("MainScript.OnMouseMoved", OnMouseMoved);
        yield return ("MainScript.OnMouseEnded", OnMouseEnded);
    }

    /// <summary>What a state dump lists under "statics", in the order tools expect.</summary>
    public IEnumerable<(string Key, object? Value)> DumpStatics()
    {
        yield return ("ForUI", Manager.ForUI);
        yield return ("ForMiniGame", Manager.ForMiniGame);
        yield return ("addcount", Manager.addcount);
        yield return ("ItemMover.stop", MoverStop);
        yield return ("ItemMover.selectedItem", SelectedItem);
        yield return ("CameraController.stop", CameraStop);
        yield return ("Loading.SceneToLoad", SceneToLoad);
        yield return ("Loading.CounterforDisplayAds", CounterforDisplayAds);
        yield return ("LoadingScene.SceneName", SceneName);
        yield return ("MainMenu.ExitIsOk", ExitIsOk);
        yield return ("MobAdsNetwork.initialized", Ads?.initialized ?? false);
        yield return ("EmojiPuzzle.LinesAL", EmojiLinesAllowed);
        yield return ("EmojiPuzzle.GameStart", EmojiGameStart);
        yield return ("EmojiPuzzle.TotalMatchCounter", EmojiMatchCounter);
    }
}
