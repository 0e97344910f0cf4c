using System.Diagnostics;
using System.Net.NetworkInformation;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Automation;

/// <summary>The computer's own services: links open in the system's opener; a desktop has nothing to vibrate.</summary>
internal sealed class SystemDevice(bool offline) : IDeviceServices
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
        var opener = Opener(OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        // The link is one argument of the opener and never passes through a shell.
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {url} with {opener}: {e.Message}");
        }
    }
}
