using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// What each key of the settings file may hold. A switch read back out of range is clamped (a "Volume" of
/// 7 is on); an answer the player gave is dropped instead, so a damaged file never answers for them (a
/// "ConsentSet" of 7 is asked again, not taken as yes).
/// </summary>
public static class SettingRanges
{
    public static readonly IReadOnlyDictionary<string, SettingRange> All = new Dictionary<string, SettingRange>(StringComparer.Ordinal)
    {
        [SettingPopup.VolumeKey] = new(0, 1),
        [SettingPopup.MusicKey] = new(0, 1),
        [SettingPopup.VibrationKey] = new(0, 1),
        [SettingPopup.FirstTimeKey] = new(0, 1),
        [MainMenu.PrivacyKey] = new(0, 1, DropOutside: true),
        [MobAdsNetwork.ConsentKey] = new(0, 1, DropOutside: true),
        [StarRatingPrompt.EventsKey] = new(0, int.MaxValue),
        [StarRatingPrompt.RatedKey] = new(0, 1),
    };
}
