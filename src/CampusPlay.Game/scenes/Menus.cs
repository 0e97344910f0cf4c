using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The start menu the game opens on: a Play button that rises and breathes, the privacy notice, the store
/// link and the exit question. Play goes through the numbered loading screen to scene number 1.
/// </summary>
public sealed class _1MainMenu : Component
{
    public static readonly Vector3 PlayRestPosition = new(26f, -240f, 0f);

    [Required] public Button? PlayBtn;
    [Required] public SceneObject? PrivacyPopup;
    [Required] public Button? PolicyBtn;
    [Required] public Button? PolicyOkBtn;
    [Required] public Button? RateNow;
    public string GooglePackage = "";
    private static readonly ClassWide<string> GooglePackageLocSlot = new(() => "");
    public static ref string GooglePackageLoc => ref GooglePackageLocSlot.Value;
    [Required] public SceneObject? ExitPopup;
    [Required] public Button? YesBtn;
    [Required] public Button? NoBtn;
    /// <summary>An on-screen stand-in for the back key, for a computer without one.</summary>
    public Button? ExitBtn;

    private bool _backHeld;

    protected override void Start()
    {
        GooglePackageLoc = GooglePackage;
        GameManager.Instance.ForUI = false;
        World.Screen.KeepAwake = true;
        Input.MultiTouchEnabled = false;

        PlayBtn!.OnClick.AddListener(PlayBtnPress);
        PolicyBtn!.OnClick.AddListener(PolicyBtnPress);
        PolicyOkBtn!.OnClick.AddListener(PolicyOkBtnPress);
        RateNow!.OnClick.AddListener(RateUsNow);
        YesBtn!.OnClick.AddListener(YesBtnPress);
        NoBtn!.OnClick.AddListener(NoBtnPress);
        ExitBtn?.OnClick.AddListener(ExitBtnPress);

        NoBtn.Transform.TweenScale(new Vector3(1.1f, 1.1f, 1.1f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong);
        var play = PlayBtn.Transform;
        play.TweenLocalPosition(PlayRestPosition, 1f).OnComplete(() =>
            play.TweenScale(new Vector3(0.6f, 0.6f, 1f), 0.8f).SetLoops(-1, LoopType.PingPong));
    }

    protected override void OnDestroy()
    {
        // The menu ended with its exit question or privacy notice up: the next scene must not inherit the hold.
        if (ExitPopup is { ActiveSelf: true } || PrivacyPopup is { ActiveSelf: true }) GameManager.Instance.ForUI = false;
    }

    protected override void Update()
    {
        // The exit question comes when the back key is let go; a press the gate takes is not that.
        if (GrownUpGate.Open != null)
        {
            _backHeld = false;
            return;
        }
        var held = Input.BackKeyHeld;
        var released = _backHeld && !held;
        _backHeld = held;
        if (released) ExitBtnPress();
    }

    public void ExitBtnPress()
    {
        if (GameManager.Instance.ForUI) return;
        GameManager.Instance.ForUI = true;
        ExitPopup!.SetActive(true);
    }

    public void PlayBtnPress()
    {
        if (GameManager.Instance.ForUI) return;
        GameManager.Instance.ForUI = true;
        SoundManager.instance?.PlayEffect(SoundManager.instance.LetsPlay);
        StartSequence(StartPlaying());
    }

    private static IEnumerator StartPlaying()
    {
        yield return new WaitSeconds(1f);
        GameManager.Instance.ForUI = false;
        Tweens.KillAll();
        Loading.LoadingScene(SceneNames.MainMenu);
    }

    public void PolicyBtnPress()
    {
        if (GameManager.Instance.ForUI) return;
        GameManager.Instance.ForUI = true;
        PrivacyPopup!.SetActive(true);
    }

    public void PolicyOkBtnPress()
    {
        GameManager.Instance.ForUI = false;
        PrivacyPopup!.SetActive(false);
    }

    public void YesBtnPress()
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        Device.Quit();
    }

    public void NoBtnPress()
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        ExitPopup!.SetActive(false);
        GameManager.Instance.ForUI = false;
    }

    // Every way out of the game asks a grown-up first.
    public void RateUsNow() => GrownUpGate.Ask(GatePurposes.Store, () => Device.OpenLink(BuildSettings.StoreLink(GooglePackageLoc)));

    public void VisitWebsite() => GrownUpGate.Ask(GatePurposes.Website, () => Device.OpenLink(BuildSettings.WebsiteUrl));

    public void VisitWebsitePolicy() =>
        GrownUpGate.Ask(GatePurposes.PrivacyPolicy, () => Device.OpenLink(BuildSettings.PrivacyPolicyUrl));
}

/// <summary>
/// The main menu: it starts the advertisements, shows the notice for grown-ups until a child or a grown-up
/// has closed it, and keeps a small "for grown-ups" button in a corner while its question waits for an
/// answer. Its Play button leads through the named loading screen to the outdoor campus.
/// </summary>
public sealed class MainMenu : Component
{
    public const string PrivacyKey = "Privacy";
    public const float PlayDelay = 0.4f;

    [Required] public SceneObject? PrivacyBox;
    private static readonly ClassWide<bool> ExitIsOkSlot = new ClassWide<bool>().Dumped("MainMenu.ExitIsOk", 10);
    public static ref bool ExitIsOk => ref ExitIsOkSlot.Value;
    /// <summary>The Play button, switched off when pressed if no press is under way (a script's click).</summary>
    public Button? PlayBtn;
    /// <summary>The notice's own component: the back key closes the notice as its cross does.</summary>
    public PrivacyPolicy? Privacy;
    /// <summary>The consent question, whose "What is this?" card lies over the notice.</summary>
    public ConcentAndPolicy? Consent;
    /// <summary>Opens the notice again; shown while it is closed and its question has no answer.</summary>
    public Button? GrownUpsButton;

    protected override void Start()
    {
        // A menu opens with no layer in front of it, whatever the scene before left behind.
        GameManager.Instance.ForUI = false;
        World.Screen.KeepAwake = true;
        Input.MultiTouchEnabled = false;
        PrivacyBox!.SetActive(false);
        // Consent is the player's to give: the menu never writes an answer over theirs (or in their place).

        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            if (ads.initialized) ads.ShowBanner();
            else ads.InitializeAds();
        }

        // Once closed, by a child or a grown-up, the notice no longer covers the menu at the start; until its
        // question is answered the corner button keeps asking.
        if (Settings.GetInt(PrivacyKey) != 0)
        {
            PrivacyBox.SetActive(false);
            ExitIsOk = true;
        }
        else
        {
            PrivacyBox.SetActive(true);
            ExitIsOk = false;
        }
        ShowGrownUpsButton();
    }

    protected override void Update()
    {
        ShowGrownUpsButton();
        // The back key closes the top notice and nothing else; the gate and the settings keep it while they are up.
        if (!Input.BackKeyDown || GameManager.Instance.ForUI) return;
        if (Consent?.privacyPanel is { ActiveSelf: true }) Consent.PrivacyOkay();
        else if (PrivacyBox!.ActiveSelf) Privacy?.PrivacyOkay();
        else return;
        Input.UseBackKey();
    }

    private void ShowGrownUpsButton()
    {
        if (GrownUpsButton == null) return;
        var waiting = !PrivacyBox!.ActiveSelf && !Settings.HasKey(MobAdsNetwork.ConsentKey);
        if (GrownUpsButton.SceneObject.ActiveSelf != waiting) GrownUpsButton.SceneObject.SetActive(waiting);
    }

    public void PlayButton()
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.PlayBtnClickSound);
        var pressed = World.Ui.SelectedElement as Button ?? PlayBtn;
        if (pressed != null) pressed.Interactable = false;
        StartSequence(GoOutside());
    }

    private static IEnumerator GoOutside()
    {
        yield return new WaitSeconds(PlayDelay);
        LoadingScene.Request(SceneNames.Outdoor);
    }

    public void RateUsButton()
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        GrownUpGate.Ask(GatePurposes.Store, () => Device.OpenLink(BuildSettings.StoreLink(Device.ApplicationId)));
    }
}

/// <summary>The curtain a door closes before the scene it leads to is loaded.</summary>
public sealed class SplashController : Component
{
    private static readonly ClassWide<SplashController?> InstanceSlot = new();
    public static ref SplashController? instance => ref InstanceSlot.Value;

    public AnimationClip? openingAnimation;
    public AnimationClip? closingAnimation;
    public Animator? myAnimator;

    protected override void OnCreate() => instance = this;

    protected override void Start()
    {
        myAnimator = GetComponent<Animator>();
        OpenSplash();
    }

    public void OpenSplash()
    {
        if (openingAnimation != null) myAnimator?.Play(openingAnimation.Name);
    }

    public void CloseSplash()
    {
        if (closingAnimation != null) myAnimator?.Play(closingAnimation.Name);
    }
}
