using System.Diagnostics;

namespace CampusPlay.Desktop.Automation;

/// <summary>Runs a session without any window, GPU or audio device, frame after frame until it is finished.</summary>
public static class HeadlessLoop
{
    public static int Run(GameSession session)
    {
        session.Start();
        while (!session.Finished) session.Frame(GameOptions.HeadlessFrameTime);
        Debug.Assert(!WindowLibraryLoaded(), "A headless run loaded the window library");
        return session.ExitCode;
    }

    internal static bool WindowLibraryLoaded()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name is "MonoGame.Framework") return true;
        return false;
    }
}
