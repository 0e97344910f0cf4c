/*
 * Drives whole scenes through a GameRun, tapping buttons by their path and reading back what the
 * player would hear and see, together with what the settings store holds. The tests share one
 * shape: start a run, wait out the scene's entrance where the popup is needed, tap, then compare
 * source volumes, knob positions, the time scale and the ForUI flag. Tests about restarts and
 * damaged files put a store in a temporary folder, which Dispose removes. The second class covers
 * scenes where no popup is there to apply the switches, with stores held in memory and filled
 * before the run starts.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The settings popup: first-run defaults, pausing, the three switches, home, and what is stored.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    private const string Panel = "SettingsCanvas/SettingPanel";
    private const string Board = Panel + "/Board";
    /// <summary>
    /// xUnit builds a new instance for each test, so the random part of the name gives each test a
    /// folder of its own. The field just names the folder; nothing creates it until a test writes
    /// there or hands it to a store.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "campusplay-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Many tests leave the folder uncreated, and Directory.Delete throws on a missing one, so
        // the check keeps their clean-up from failing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>A hub whose entrance is over, so the popup may open.</summary>
    private static GameRun Hub(SettingsStore? settings = null)
    {
        var g = new GameRun(SceneNames.Canteen, settings);
        // The entrance takes 1.533 s and the rest is margin, 1.583 s in all. While it runs the
        // settings button is dead, so a test that taps sooner would find the popup closed.
        g.Wait(1.533f + 0.05f);
        return g;
    }

    /// <summary>
    /// Reads the static at each use instead of keeping a reference, so in a test with two runs it
    /// follows the manager that is current at that moment.
    /// </summary>
    private static SoundManager Sound => SoundManager.instance!;
    /// <summary>
    /// Copies the volumes into a new array at the moment of the call; read it again after a tap to
    /// see the change.
    /// </summary>
    private static float[] TapVolumes => Sound.TapSources.Select(s => s.Volume).ToArray();

    [Fact]
    public void The_first_run_writes_the_defaults_and_plays_everything()
    {
        using var g = new GameRun(SceneNames.MainMenu);
        g.Step();
        // IsFirstTime is a marker: 1 means the defaults are in place. The three switches use the
        // same 1 for on, so one loop covers all four keys after a single step.
        foreach (var key in new[] { "IsFirstTime", "Volume", "Music", "Vibration" }) Assert.Equal(1, g.Settings.GetInt(key));
        Assert.Equal(1f, Sound.effectSource!.Volume);
        Assert.Equal(1f, Sound.loopSource!.Volume);
        // Tap sources play at half volume when sound is on, unlike the effect and loop sources,
        // which go to 1.
        Assert.All(TapVolumes, v => Assert.Equal(0.5f, v));
        Assert.Equal(1f, g.Get<AudioSource>("BgSound").Volume);
    }

    [Fact]
    public void The_open_popup_pauses_the_scene_until_it_closes()
    {
        using var g = Hub();
        var mover = new SceneObject("Probe");
        // Linear easing makes the position easy to foresee: 10 units in 2 s is 5 units a second,
        // so after 0.5 s the probe is near 2.5. The range of 2 to 4 below leaves room for the
        // frames the tap itself takes.
        var tween = mover.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 2f).SetEase(Ease.Linear);
        g.Wait(0.5f);

        g.Tap("SettingsCanvas/SettingButton");
        var before = mover.Transform.Position.X;
        Assert.InRange(before, 2f, 4f);
        Assert.True(g.Find(Panel).ActiveSelf);
        Assert.True(g.Game.ForUI);
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.Equal(0f, Sound.loopSource!.Volume);
        g.Wait(1f);
        // Exact equality is meant: a tween fed by scaled time gets no progress at all at scale 0,
        // however long the wait.
        Assert.Equal(before, mover.Transform.Position.X);

        g.Tap($"{Board}/CloseButton");
        Assert.False(g.Find(Panel).ActiveSelf);
        Assert.False(g.Game.ForUI);
        Assert.Equal(1f, Sound.loopSource.Volume);
        // About 7.5 units are left at 5 a second, some 1.5 s, so 2 s carries the tween to its end
        // and shows that it went on from where it stopped.
        g.Wait(2f);
        Assert.False(tween.IsActive);
        Assert.Equal(10f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void The_version_shows_only_after_a_grown_up_answers_the_gate()
    {
        using var g = Hub();
        g.Tap("SettingsCanvas/SettingButton");
        const string label = Board + "/VersionButton/Label";
        Assert.Equal("Version", g.Get<Text>(label).Value);
        g.Tap($"{Board}/VersionButton");
        // The press must open the gate and leave the label alone; the purpose shows that it is the
        // gate for the version and not another one.
        Assert.Equal(SettingPopup.VersionPurpose, GrownUpGate.Open!.purpose);
        Assert.Equal("Version", g.Get<Text>(label).Value);
        g.PassGate();
        Assert.Null(GrownUpGate.Open);
        // Checks the form apart from the value: the next line compares with BuildSettings.Version
        // and would still pass if that were empty or malformed.
        Assert.Matches(@"^CampusPlay \d+\.\d+\.\d+$", g.Get<Text>(label).Value);
        Assert.Equal($"CampusPlay {BuildSettings.Version}", g.Get<Text>(label).Value);
    }

    [Fact]
    public void The_settings_button_does_nothing_while_the_entrance_holds_the_screen()
    {
        // Starts the run directly instead of through Hub, because two steps leave the entrance
        // still running.
        using var g = new GameRun(SceneNames.Canteen);
        g.Step(2);
        g.Tap("SettingsCanvas/SettingButton");
        Assert.False(g.Find(Panel).ActiveSelf);
        Assert.Equal(1f, g.World.Time.TimeScale);
    }

    [Fact]
    public void Sound_effects_switched_off_and_on_while_open_keep_the_loops_quiet_until_it_closes()
    {
        using var g = Hub();
        g.Tap("SettingsCanvas/SettingButton");
        g.Tap($"{Board}/VolumeButton");
        Assert.True(g.Played(GameClips.NormalBtnSound)); // the click of that press still started
        Assert.Equal(0, g.Settings.GetInt("Volume"));
        Assert.Equal(0f, Sound.effectSource!.Volume);
        Assert.Equal(SettingPopup.KnobOffX, g.Find($"{Board}/VolumeButton/VolumeKnob").Transform.LocalPosition.X);
        Assert.Equal("common/ui/setting-sound-off", g.Get<Image>($"{Board}/VolumeButton/VolumeText").Sprite!.Name);

        g.Tap($"{Board}/VolumeButton");
        Assert.Equal(1f, Sound.effectSource.Volume);
        Assert.All(TapVolumes, v => Assert.Equal(0.5f, v));
        // Loops need two things to be heard, the switch on and the popup closed. Here the switch
        // is on again but the popup is still open, so they stay at 0 while effects and taps come
        // back at once.
        Assert.Equal(0f, Sound.loopSource!.Volume);
        g.Tap($"{Board}/CloseButton");
        Assert.Equal(1f, Sound.loopSource.Volume);

        g.Tap("SettingsCanvas/SettingButton");
        g.Tap($"{Board}/VolumeButton");
        g.Tap($"{Board}/CloseButton");
        // Closing must not simply put the loops back to 1: with the switch left off they stay
        // silent after the popup has gone.
        Assert.Equal(0f, Sound.loopSource.Volume);
        Assert.All(TapVolumes, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Music_follows_its_switch_and_vibration_rumbles_only_when_switched_on()
    {
        using var g = Hub();
        var music = g.Get<AudioSource>("BgSound");
        g.Tap("SettingsCanvas/SettingButton");
        g.Tap($"{Board}/MusicButton");
        // Music answers its switch while the popup is still open, unlike the loops, so the player
        // hears the choice at once.
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0, g.Settings.GetInt("Music"));
        g.Tap($"{Board}/MusicButton");
        Assert.Equal(1f, music.Volume);

        g.Tap($"{Board}/VibrationButton");
        // Vibration starts switched on, so the first press turns it off and must not rumble. The
        // second press turns it on and rumbles once, which makes the total exactly 1.
        Assert.Equal(0, g.Device.Vibrations);
        Assert.Equal(0, g.Settings.GetInt("Vibration"));
        g.Tap($"{Board}/VibrationButton");
        Assert.Equal(1, g.Device.Vibrations);
        Assert.Equal(1, g.Settings.GetInt("Vibration"));
    }

    [Fact]
    public void Switches_are_stored_and_shown_again_after_a_restart()
    {
        // The first run is disposed at the end of this block, before another store is opened on
        // the same folder, so the second run has just the stored values to go by. Music is left
        // untouched to show that a switch nobody pressed stays on.
        using (var first = Hub(SettingsStore.InFolder(_folder)))
        {
            first.Tap("SettingsCanvas/SettingButton");
            first.Tap($"{Board}/VolumeButton");
            first.Tap($"{Board}/VibrationButton");
            first.Tap($"{Board}/CloseButton");
        }
        using var again = new GameRun(SceneNames.Canteen, SettingsStore.InFolder(_folder));
        again.Step();
        Assert.Equal(0f, Sound.effectSource!.Volume);
        Assert.Equal(1f, again.Get<AudioSource>("BgSound").Volume);
        Knob(again, "Volume", on: false, "sound");
        Knob(again, "Music", on: true, "music");
        Knob(again, "Vibration", on: false, "vibration");
    }

    [Fact]
    public void A_damaged_file_keeps_the_switches_the_player_set_and_clamps_an_odd_one()
    {
        // Music and vibration were turned off; one value was spoiled, another written by hand.
        Directory.CreateDirectory(_folder);
        // The marker is intact, so the two zeros must survive. Volume 7 lies outside the switch's
        // range and is brought down to 1, which counts as on. The value under ConsentSet is an
        // object and not a number, and the run must start in spite of it.
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName),
            """{"IsFirstTime": 1, "Music": 0, "Vibration": 0, "Volume": 7, "ConsentSet": {"yes": true}}""");
        using var g = new GameRun(SceneNames.Canteen, SettingsStore.InFolder(_folder, SettingRanges.All));
        g.Step();
        Assert.Equal(0f, g.Get<AudioSource>("BgSound").Volume);
        Knob(g, "Music", on: false, "music");
        Knob(g, "Vibration", on: false, "vibration");
        Knob(g, "Volume", on: true, "sound");
        Assert.Equal(1f, Sound.effectSource!.Volume);
        Assert.False(g.Settings.HasKey(MobAdsNetwork.ConsentKey));
    }

    /// <summary>
    /// A marker that is spoiled or missing while the switches are still there: the switches keep what the
    /// player chose, only the missing ones get the defaults, and the marker is written again.
    /// </summary>
    [Theory]
    [InlineData("""{"IsFirstTime": "1", "Music": 0, "Vibration": 0, "Volume": 0}""", "000")]
    [InlineData("""{"IsFirstTime": true, "Music": 0, "Vibration": 0, "Volume": 0}""", "000")]
    [InlineData("""{"IsFirstTime": 1.0, "Music": 0, "Vibration": 0, "Volume": 0}""", "000")]
    [InlineData("""{"IsFirstTime": 1e2, "Music": 0, "Vibration": 1, "Volume": 0}""", "010")]
    [InlineData("""{"Music": 0}""", "011")]
    [InlineData("""{"IsFirstTime": 1, "Volume": 0}""", "110")]
    public void A_lost_first_run_marker_never_turns_back_on_what_the_player_switched_off(string file, string musicVibrationVolume)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), file);
        using var g = new GameRun(SceneNames.Canteen, SettingsStore.InFolder(_folder, SettingRanges.All));
        g.Step();
        // The three digits stand for music, vibration and volume, in that order. For the file with
        // nothing but Music 0 the text is 011: the stored 0 is kept, and the two missing switches
        // get their default of 1.
        var (music, vibration, volume) = (musicVibrationVolume[0] == '1', musicVibrationVolume[1] == '1', musicVibrationVolume[2] == '1');
        // A second store over the same folder shows what reached the disk, not just what the
        // running game holds.
        var stored = SettingsStore.InFolder(_folder, SettingRanges.All);
        Assert.Equal(1, stored.GetInt("IsFirstTime"));
        // The fallback of 7 can match neither 0 nor 1, so a switch that was never written fails
        // here instead of passing as off.
        Assert.Equal(music ? 1 : 0, stored.GetInt("Music", 7));
        Assert.Equal(vibration ? 1 : 0, stored.GetInt("Vibration", 7));
        Assert.Equal(volume ? 1 : 0, stored.GetInt("Volume", 7));
        Assert.Equal(music ? 1f : 0f, g.Get<AudioSource>("BgSound").Volume);
        Assert.Equal(volume ? 1f : 0f, Sound.effectSource!.Volume);
        Knob(g, "Music", music, "music");
        Knob(g, "Vibration", vibration, "vibration");
        Knob(g, "Volume", volume, "sound");
    }

    private static void Knob(GameRun g, string name, bool on, string picture)
    {
        // The name builds the object paths and the picture builds the sprite's name. They are
        // separate arguments because the Volume switch uses pictures called sound.
        Assert.Equal(on ? SettingPopup.KnobOnX : SettingPopup.KnobOffX,
            g.Find($"{Board}/{name}Button/{name}Knob").Transform.LocalPosition.X);
        Assert.Equal($"common/ui/setting-{picture}-{(on ? "on" : "off")}",
            g.Get<Image>($"{Board}/{name}Button/{name}Text").Sprite!.Name);
    }

    [Fact]
    public void Home_leads_to_the_main_menu_a_moment_after_its_click()
    {
        using var g = Hub();
        g.Tap("SettingsCanvas/SettingButton");
        g.Tap($"{Board}/HomeButton");
        // The press lifts the pause and clears ForUI before any scene change; the wait for the
        // click would otherwise have to run on stopped time.
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.False(g.Game.ForUI);
        g.WaitForScene(SceneNames.LoadingScene, 0.3f);
        // The way home passes through the loading scene, so its target is read while that scene is
        // the active one.
        Assert.Equal(SceneNames.MainMenu, LoadingScene.SceneName);
        g.WaitForScene(SceneNames.MainMenu, 4.2f);
    }

    [Fact]
    public void A_scene_left_with_the_popup_open_does_not_start_the_next_one_paused()
    {
        using var g = Hub();
        g.Tap("SettingsCanvas/SettingButton");
        // Leaves with the back key while the popup is up, so its close button never gets the
        // chance to set the time scale back.
        g.Back();
        g.WaitForScene(SceneNames.Outdoor, 0.3f);
        Assert.Equal(1f, g.World.Time.TimeScale);
        // ForUI is checked after the new scene's entrance, since an entrance holds the screen too.
        g.Wait(1.533f + 0.05f);
        Assert.False(g.Game.ForUI);
    }
}

/// <summary>
/// Checks that stored switches reach the sources in scenes where no popup applies them, and that a
/// missing key counts as on.
/// </summary>
public sealed class StoredSoundTests
{
    [Theory]
    [InlineData(SceneNames.StartMenu)]
    [InlineData(SceneNames.Loading)]
    [InlineData(SceneNames.LoadingScene)]
    public void Sound_and_music_switched_off_stay_off_in_scenes_without_the_settings_popup(string scene)
    {
        var settings = SettingsStore.InMemory();
        // With the marker set, the two zeros stand for a player's choice in a game that has run
        // before. They are stored before the run is built so that the scene finds them when it
        // starts.
        settings.SetInt(SettingPopup.FirstTimeKey, 1);
        settings.SetInt(SettingPopup.VolumeKey, 0);
        settings.SetInt(SettingPopup.MusicKey, 0);
        using var g = new GameRun(scene, settings);
        g.Step(2);
        Assert.Equal(0f, g.Get<AudioSource>("BgSound").Volume);
        Assert.Equal(0f, SoundManager.instance!.effectSource!.Volume);
    }

    [Fact]
    public void Music_switched_off_beside_a_spoiled_first_run_marker_stays_off_in_the_start_menu()
    {
        var settings = SettingsStore.InMemory();
        // No marker and no volume are stored, just music. Music must stay at 0 on its own
        // evidence, while the missing volume key leaves the effects at 1.
        settings.SetInt(SettingPopup.MusicKey, 0);
        using var g = new GameRun(SceneNames.StartMenu, settings);
        g.Step(2);
        Assert.Equal(0f, g.Get<AudioSource>("BgSound").Volume);
        Assert.Equal(1f, SoundManager.instance!.effectSource!.Volume);
    }

    [Fact]
    public void A_first_run_plays_sound_and_music_before_any_popup_has_written_them()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step(2);
        Assert.Equal(1f, g.Get<AudioSource>("BgSound").Volume);
        Assert.Equal(1f, SoundManager.instance!.effectSource!.Volume);
    }
}
