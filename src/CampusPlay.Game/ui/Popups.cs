using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>The main menu's question whether to leave the game, asked while the back key is held.</summary>
public sealed class ExitPopUp : Component
{
    [Required] public SceneObject? ExitPopBg;
    public SceneObject? playOfMainPage;
    public SceneObject? rateOfMainPage;
    [Required] public SceneObject? blackTexture;
    public AudioSource? buttonAudioSource;
    public AudioClip? buttonClickSound;
    [Required] public SceneObject? SettingPannal;

    protected override void Start()
    {
        ExitPopBg!.SetActive(false);
        blackTexture!.SetActive(false);
    }

    protected override void Update()
    {
        // Held, not pressed: a No answered with the key still down brings the question straight back.
        // Behind the grown-ups' gate the key is the gate's.
        if (!MainMenu.ExitIsOk || !Input.BackKeyHeld || ExitPopBg!.ActiveSelf || SettingPannal!.ActiveInHierarchy ||
            GrownUpGate.Open != null || Photos.Current.AlbumOpen)
            return;
        ExitPopBg.SetActive(true);
        blackTexture!.SetActive(true);
        playOfMainPage?.SetActive(false);
        rateOfMainPage?.SetActive(false);
    }

    public void YesButton()
    {
        Click();
        Device.Quit();
    }

    public void NoButton()
    {
        Click();
        ExitPopBg!.SetActive(false);
        blackTexture!.SetActive(false);
        playOfMainPage?.SetActive(true);
        rateOfMainPage?.SetActive(true);
    }

    internal static void Click() => SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
}

/// <summary>The privacy notice; its OK records that a grown-up has read it.</summary>
public sealed class PrivacyPolicy : Component
{
    [Required] public SceneObject? privacyPanel;

    public void ShowPrivacy()
    {
        ExitPopUp.Click();
        MainMenu.ExitIsOk = false;
        privacyPanel!.SetActive(true);
    }

    public void PrivacyOkay()
    {
        ExitPopUp.Click();
        Settings.SetInt(MainMenu.PrivacyKey, 1);
        privacyPanel!.SetActive(false);
        MainMenu.ExitIsOk = true;
    }
}

/// <summary>In a scene that carries it, the back key leads to another scene, once.</summary>
public sealed class BackButtonScript : Component
{
    public string goToSceneName = "";
    private bool stop;

    protected override void Update()
    {
        if (!Input.BackKeyDown || stop) return;
        stop = true;
        World.LoadSceneInBackground(goToSceneName);
    }
}
