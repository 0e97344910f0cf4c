using System.Diagnostics;
using System.Net.NetworkInformation;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Automation;

/// <summary>The computer's own services: links open in the system's opener; a desktop has nothing to vibrate.</summary>
/// <param name="start">Starts the opener (a test puts its own here).</param>
internal sealed class SystemDevice(bool offline, Func<ProcessStartInfo, Process?>? start = null) : IDeviceServices
{
    public string ApplicationId => BuildSettings.ApplicationId;

    public bool IsNetworkReachable
    {
        get
        {
            if (offline) return false;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public void Vibrate() { }

    /// <summary>The program that hands a link to the person's browser or store on each system.</summary>
    internal static string Opener(bool windows, bool mac) => windows ? "explorer.exe" : mac ? "open" : "xdg-open";

    public void OpenLink(string url)
    {
        if (!LinkPolicy.IsAllowed(url))
        {
            Log.Warning($"Refused to open link {url}");
            return;
        }
        // No computer opens a store link: the store's web page shows the same.
        var page = BuildSettings.WebPageOf(url);
        if (page != url) Log.Info($"Opening the store's web page {page} for {url}");
        var opener = Opener(OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        // The link is one argument of the opener and never passes through a shell.
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(page);
        try
        {
            using var process = (start ?? Process.Start)(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {page} with {opener}: {e.Message}");
        }
    }
}
