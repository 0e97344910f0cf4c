using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The settings popup of a play scene: sound effects, music and vibration switches kept in the settings
/// store, and a home button. While it is open the scene is paused (time scale 0). At every scene start it
/// applies the stored sound settings, and writes the defaults (all on) for the keys that are missing.
/// </summary>
public sealed class SettingPopup : Component
{
    public const string VolumeKey = "Volume";
    public const string MusicKey = "Music";
    public const string VibrationKey = "Vibration";
    public const string FirstTimeKey = "IsFirstTime";
    public const string MusicObjectName = "BgSound";
    public const float KnobOnX = 140.3f;
    public const float KnobOffX = 204.3f;
    public const float VolumeKnobY = -9.099998f;
    public const float MusicKnobY = -6.8f;
    public const float VibrationKnobY = -7.3f;
    public const float TapLoopVolume = 0.5f;
    public const string TidyRoomsWords = "Tidy every room";
    public const string TidiedWords = "Every room is tidy";
    public const string TidyRoomsPurpose = "This puts every place back as it was at the start, the next time it opens.";
    public const string VersionWords = "Version";
    public const string VersionPurpose = "This shows which version of the game this is, for a question or a bug report.";

    [Required] public SceneObject? SettingPanelPopup;
    [Required] public Button? SettingOpenButton;
    [Required] public Button? SettingCloseButton;
    [Required] public Button? HomeButton;
    [Required] public Button? VolumeButton;
    [Required] public Image? VolumeText;
    public Sprite? VolumeOn;
    public Sprite? VolumeOff;
    [Required] public SceneObject? VolumeBtnPosition;
    [Required] public Button? MusicButton;
    [Required] public Image? MusicText;
    public Sprite? MusicOn;
    public Sprite? MusicOff;
    [Required] public SceneObject? MusicBtnPosition;
    [Required] public Button? VibrationButton;
    [Required] public Image? VibrationText;
    public Sprite? VibrationOn;
    public Sprite? VibrationOff;
    [Required] public SceneObject? VibrationBtnPosition;
    /// <summary>For grown-ups: every hub starts as it was built from its next visit.</summary>
    [Required] public Button? TidyRoomsButton;
    [Required] public Text? TidyRoomsText;
    /// <summary>For grown-ups: the button shows the game's version once the gate is passed.</summary>
    [Required] public Button? VersionButton;
    [Required] public Text? VersionText;

    /// <summary>The popup is up and the scene paused.</summary>
    public bool IsOpen => SettingPanelPopup is { ActiveSelf: true };

    protected override void Start()
    {
        SettingPanelPopup!.SetActive(false);
        SettingCloseButton!.Interactable = false;

        MusicButton!.OnClick.AddListener(MusicBtn);
        VolumeButton!.OnClick.AddListener(VolumeBtn);
        VibrationButton!.OnClick.AddListener(VibrationBtn);
        HomeButton!.OnClick.AddListener(HomeBtn);
        TidyRoomsButton!.OnClick.AddListener(TidyRoomsBtn);
        VersionButton!.OnClick.AddListener(VersionBtn);
        SettingOpenButton!.OnClick.AddListener(settingPanelOpen);
        SettingCloseButton.OnClick.AddListener(settingPanelClose);
        SettingOpenButton.Interactable = true;

        // The defaults go only where a key is missing: a lost or spoiled marker must not turn back on what
        // the player switched off.
        var firstRun = Settings.GetInt(FirstTimeKey) != 1;
        var chosen = false;
        foreach (var key in (ReadOnlySpan<string>)[MusicKey, VolumeKey, VibrationKey])
        {
            if (Settings.HasKey(key)) chosen = true;
            else Settings.SetInt(key, 1);
        }
        if (firstRun)
        {
            Settings.SetInt(FirstTimeKey, 1);
            if (!chosen)
            {
                SoundSettings.SetEffects(true);
                SoundSettings.SetMusic(1f);
                return;
            }
        }

        var volume = Settings.GetInt(VolumeKey) == 1;
        SoundSettings.SetEffects(volume);
        VolumeText!.Sprite = volume ? VolumeOn : VolumeOff;
        PlaceKnob(VolumeBtnPosition!, volume, VolumeKnobY);

        var music = Settings.GetInt(MusicKey) == 1;
        SoundSettings.SetMusic(music ? 1f : 0f);
        PlaceKnob(MusicBtnPosition!, music, MusicKnobY);
        MusicText!.Sprite = music ? MusicOn : MusicOff;

        var vibration = Settings.GetInt(VibrationKey) == 1;
        VibrationText!.Sprite = vibration ? VibrationOn : VibrationOff;
        PlaceKnob(VibrationBtnPosition!, vibration, VibrationKnobY);
    }

    public void settingPanelOpen()
    {
        var game = GameManager.Instance;
        if (game.ForUI) return;
        SettingPanelPopup!.SetActive(true);
        SettingCloseButton!.Interactable = true;
        TidyRoomsText!.Value = TidyRoomsWords;
        Click();
        SoundSettings.SetLoops(0f, 0f);
        game.ForUI = true;
        Time.TimeScale = 0f;
    }

    public void settingPanelClose()
    {
        Time.TimeScale = 1f;
        Click();
        // The loops were set to 0 on opening and come back only if effects are on now, so a switch
        // made while the popup was open is respected.
        if (Settings.GetInt(VolumeKey) == 1) SoundSettings.SetLoops(1f, TapLoopVolume);
        var game = GameManager.Instance;
        game.ForUI = false;
        game.HandlingInstrumentSounds = false;
        SettingCloseButton!.Interactable = false;
        SettingPanelPopup!.SetActive(false);
    }

    public void VolumeBtn()
    {
        // The click is played before the setting changes, so the press that turns effects off
        // starts its sound while they are still on.
        Click();
        if (Settings.GetInt(VolumeKey) == 1)
        {
            Settings.SetInt(VolumeKey, 0);
            PlaceKnob(VolumeBtnPosition!, false, VolumeKnobY);
            SoundSettings.SetEffects(false);
            VolumeText!.Sprite = VolumeOff;
        }
        else
        {
            Settings.SetInt(VolumeKey, 1);
            PlaceKnob(VolumeBtnPosition!, true, VolumeKnobY);
            // The loops stay quiet while the popup is open; closing it brings them back.
            var sm = SoundManager.instance;
            // Without a sound manager the choice is still stored and shown; only the live levels
            // are skipped.
            if (sm != null)
            {
                sm.effectSource!.Volume = 1f;
                foreach (var s in sm.TapSources) s.Volume = TapLoopVolume;
            }
            VolumeText!.Sprite = VolumeOn;
        }
    }

    public void MusicBtn()
    {
        Click();
        // Flips the stored value: a stored 1 gives false, so 0 is written, the music level becomes
        // 0 and the knob goes to x 204.3.
        var on = Settings.GetInt(MusicKey) != 1;
        Settings.SetInt(MusicKey, on ? 1 : 0);
        SoundSettings.SetMusic(on ? 1f : 0f);
        PlaceKnob(MusicBtnPosition!, on, MusicKnobY);
        MusicText!.Sprite = on ? MusicOn : MusicOff;
    }

    public void VibrationBtn()
    {
        Click();
        if (Settings.GetInt(VibrationKey) == 1)
        {
            Settings.SetInt(VibrationKey, 0);
            PlaceKnob(VibrationBtnPosition!, false, VibrationKnobY);
            VibrationText!.Sprite = VibrationOff;
        }
        else
        {
            Settings.SetInt(VibrationKey, 1);
            // Buzzes only on switching on, which lets the player feel what was chosen.
            Device.Vibrate();
            PlaceKnob(VibrationBtnPosition!, true, VibrationKnobY);
            VibrationText!.Sprite = VibrationOn;
        }
    }

    /// <summary>Behind the grown-ups' gate: the room files go, and the button says it is done.</summary>
    public void TidyRoomsBtn()
    {
        Click();
        GrownUpGate.Ask(TidyRoomsPurpose, () =>
        {
            Rooms.Current.TidyAll();
            TidyRoomsText!.Value = TidiedWords;
        });
    }

    public void VersionBtn()
    {
        Click();
        GrownUpGate.Ask(VersionPurpose, () => VersionText!.Value = $"CampusPlay {BuildSettings.Version}");
    }

    public void HomeBtn()
    {
        Click();
        // Time is started again before the delayed call is set up, since a delay counted in scaled
        // time would not run out at scale 0.
        Time.TimeScale = 1f;
        GameManager.Instance.ForUI = false;
        // The quarter second lets the click be heard before the scene goes. The method is found by
        // name, so it must keep taking no arguments.
        Invoke(nameof(waitingforSound), 0.25f);
    }

    public void waitingforSound()
    {
        // Cleared a second time in case the hold was taken again during the delay.
        GameManager.Instance.ForUI = false;
        LoadingScene.Request(SceneNames.MainMenu);
    }

    protected override void OnDestroy()
    {
        // The scene ended with the popup open (the back key): the next one must not start paused.
        if (!IsOpen) return;
        // The home button leaves the panel up, so its way out passes here too; repeating the reset
        // does no harm.
        Time.TimeScale = 1f;
        GameManager.Instance.ForUI = false;
    }

    private static void Click() => SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);

    private static void PlaceKnob(SceneObject knob, bool on, float y) =>
        knob.Transform.LocalPosition = new Vector3(on ? KnobOnX : KnobOffX, y, 0f);
}
