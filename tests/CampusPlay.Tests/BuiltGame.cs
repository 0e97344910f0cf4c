/*
 * Runs CampusPlay.dll from the tests' output folder through dotnet in a child process, with its
 * XDG folders pointed inside home, and hands back the running process. The caller owns it, and has
 * to read the two redirected streams, since a child that fills an unread pipe stops.
 */
using System.Diagnostics;

namespace CampusPlay.Tests;

/// <summary>The built executable started as a player or a tool starts it, its per-user folders inside <c>home</c>.</summary>
internal static class BuiltGame
{
    public static Process Start(string home, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CampusPlay.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        // Applied last, so a caller's value replaces a folder set above.
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        return Process.Start(start)!;
    }
}
