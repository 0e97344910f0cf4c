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

    public void OpenLink(string url)
    {
        if (!LinkPolicy.IsAllowed(url))
        {
            Log.Warning($"Refused to open link {url}");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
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
