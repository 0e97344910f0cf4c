namespace CampusPlay.Engine;

/// <summary>What the game asks of the device beyond drawing, sound and input.</summary>
public interface IDeviceServices
{
    void Vibrate();
    bool IsNetworkReachable { get; }
    /// <summary>Opens an http, https or market link in the system's opener; anything else is refused.</summary>
    void OpenLink(string url);
    string ApplicationId { get; }
}

/// <summary>Links the game may hand to the system: only web and store addresses.</summary>
public static class LinkPolicy
{
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == "market");
}

/// <summary>A device for tests and scripts: it records what was asked and opens nothing.</summary>
public sealed class HeadlessDevice : IDeviceServices
{
    public List<string> OpenedLinks { get; } = new();
    public int Vibrations { get; private set; }
    public bool IsNetworkReachable { get; set; } = true;
    public string ApplicationId { get; set; } = "com.campusplay.game";
    public void Vibrate() => Vibrations++;

    public void OpenLink(string url)
    {
        if (!LinkPolicy.IsAllowed(url))
        {
            Log.Warning($"Refused to open link {url}");
            return;
        }
        OpenedLinks.Add(url);
        Log.Info($"Link: {url}");
    }
}

/// <summary>The current world's device, for components.</summary>
public static class Device
{
    public static void Vibrate() => World.Current.Device.Vibrate();
    public static bool IsNetworkReachable => World.Current.Device.IsNetworkReachable;
    public static void OpenLink(string url)
    {
        var world = World.Current;
        world.LinksAsked.Add(url);
        world.Device.OpenLink(url);
    }
    public static string ApplicationId => World.Current.Device.ApplicationId;
    public static void Quit() => World.Current.Quit();
}
