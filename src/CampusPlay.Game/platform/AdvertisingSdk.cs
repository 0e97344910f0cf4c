using System.Text;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public static class Network
{
    /// <summary>A desktop is either on its local network or off; it has no carrier data.</summary>
    public static NetworkReachability Reachability =>
        Device.IsNetworkReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public static bool IsReachable => Reachability != NetworkReachability.NotReachable;
}

/// <summary>One advertisement request: keywords and string extras, as the network receives them.</summary>
public sealed class AdRequest
{
    private readonly List<string> _keywords = new();
    private readonly SortedDictionary<string, string> _extras = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Keywords => _keywords;
    public IReadOnlyDictionary<string, string> Extras => _extras;

    public AdRequest AddKeyword(string keyword)
    {
        _keywords.Add(keyword);
        return this;
    }

    public AdRequest AddExtra(string key, string value)
    {
        _extras[key] = value;
        return this;
    }

    /// <summary>"keywords [game], extras {npa=1}", for the log.</summary>
    public override string ToString()
    {
        var b = new StringBuilder("keywords [");
        b.AppendJoin(", ", _keywords).Append("], extras {");
        var first = true;
        foreach (var (k, v) in _extras)
        {
            if (!first) b.Append(", ");
            b.Append(k).Append('=').Append(v);
            first = false;
        }
        return b.Append('}').ToString();
    }
}

/// <summary>A banner strip across the top of the window, as wide as the window.</summary>
public interface IBannerAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opened;
    event Action? Closed;

    string UnitId { get; }
    bool IsVisible { get; }
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>An advertisement that covers the window until the player closes it.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;

    string UnitId { get; }
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>An advertisement that grants a reward once it has been watched to the end.</summary>
public interface IRewardedAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action? UserEarnedReward;
    event Action? Closed;

    string UnitId { get; }
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>
/// What the game needs of an advertising network. Every event arrives on the game's main thread, during a
/// frame, never inside the call that caused it.
/// </summary>
public interface IAdvertisingSdk
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>Whether an advertisement on screen pauses the game while it is up.</summary>
    void SetAppPauseOnBackground(bool pause);

    IBannerAd CreateBanner(string unitId);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>Which advertising network the game talks to; our own house network unless a test sets another.</summary>
public static class AdsPlatform
{
    internal static readonly ClassWide<IAdvertisingSdk?> SdkSlot = new();
    /// <summary>The running world's network, made on first use.</summary>
    public static IAdvertisingSdk Sdk => SdkSlot.Value ??= new HouseAds();
}
