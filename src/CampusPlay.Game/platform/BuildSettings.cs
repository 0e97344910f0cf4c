using System.Reflection;

namespace CampusPlay.Game;

/// <summary>The build's addresses and identifiers, kept in one place so a release changes them here only.</summary>
public static class BuildSettings
{
    /// <summary>The application identifier the store knows the game by.</summary>
    public const string ApplicationId = "com.campusplay.game";

    /// <summary>Prefix of a store page link; the identifier follows it.</summary>
    public const string StoreLinkPrefix = "market://details?id=";

    /// <summary>The store's web page of an application, for a computer, which has no opener for store links.</summary>
    public const string StoreWebPagePrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The maker's home page.</summary>
    public const string WebsiteUrl = "https://www.campusplay.example/";

    /// <summary>The maker's privacy policy page.</summary>
    public const string PrivacyPolicyUrl = "https://www.campusplay.example/privacy";

    /// <summary>Our own house advertisement units; they only name which house picture is shown.</summary>
    public const string BannerUnit = "house/banner";
    public const string RewardedUnit = "house/rewarded";
    public const string InterstitialUnitA = "house/interstitial-a";
    public const string InterstitialUnitB = "house/interstitial-b";
    public const string InterstitialUnitC = "house/interstitial-c";

    /// <summary>The game's version, set for the whole build in Directory.Build.props.</summary>
    public static string Version { get; } =
        typeof(BuildSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string StoreLink(string applicationId) => StoreLinkPrefix + applicationId;

    /// <summary>What a computer opens for a link: a store page link becomes the store's web page; others stay.</summary>
    public static string WebPageOf(string link) =>
        link.StartsWith(StoreLinkPrefix, StringComparison.Ordinal)
            ? StoreWebPagePrefix + Uri.EscapeDataString(link[StoreLinkPrefix.Length..])
            : link;
}
