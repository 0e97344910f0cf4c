using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The stored sound and music choices, put into effect in every scene when its sound manager starts, so a
/// scene without the settings popup (the start menu, the loading screens) still honours them.
/// </summary>
public static class SoundSettings
{
    public static bool EffectsOn => OnUnlessSwitchedOff(SettingPopup.VolumeKey);
    public static bool MusicOn => OnUnlessSwitchedOff(SettingPopup.MusicKey);

    /// <summary>A switch not written yet is on, as the defaults the settings popup writes will say.</summary>
    private static bool OnUnlessSwitchedOff(string key) => !Settings.HasKey(key) || Settings.GetInt(key) == 1;

    public static void ApplyStored()
    {
        SetEffects(EffectsOn);
        SetMusic(MusicOn ? 1f : 0f);
    }

    /// <summary>Effects on: the one-shots and the general loop at full volume, the tap loops at half; off: all silent.</summary>
    public static void SetEffects(bool on)
    {
        var sm = SoundManager.instance;
        if (sm == null) return;
        sm.effectSource!.Volume = on ? 1f : 0f;
        SetLoops(on ? 1f : 0f, on ? SettingPopup.TapLoopVolume : 0f);
    }

    public static void SetLoops(float loop, float taps)
    {
        var sm = SoundManager.instance;
        if (sm == null) return;
        sm.loopSource!.Volume = loop;
        foreach (var s in sm.TapSources) s.Volume = taps;
    }

    public static void SetMusic(float volume)
    {
        var music = SceneObject.Find(SettingPopup.MusicObjectName)?.GetComponent<AudioSource>();
        if (music != null) music.Volume = volume;
    }
}
