using System.Runtime.CompilerServices;
using CampusPlay.Desktop.Automation;

namespace CampusPlay.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"CampusPlay: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.Usage);
            return CommandLine.ExitBadArguments;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage);
            return CommandLine.ExitOk;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"CampusPlay {Game.BuildSettings.Version}");
            return CommandLine.ExitOk;
        }

        // A window run makes its session beside the window, which opens meanwhile.
        if (!options.Headless) return RunWindow(options);
        GameSession session;
        try
        {
            session = new GameSession(options);
        }
        catch (Exception e)
        {
            return CannotStart(e);
        }
        using (session) return Play(session, () => HeadlessLoop.Run(session));
    }

    /// <summary>Every failure to start reaches the person in one line, never as a stack trace.</summary>
    internal static int CannotStart(Exception e)
    {
        Console.Error.WriteLine($"CampusPlay: {(e is SessionStartException ? e.Message : $"the game could not start: {e.Message}")}");
        return CommandLine.ExitFailed;
    }

    /// <summary>Runs a started session to its end and tells the person how it ended.</summary>
    internal static int Play(GameSession session, Func<int> run)
    {
        int code;
        try
        {
            code = run();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"The game stopped: {e}");
            Console.Error.WriteLine($"CampusPlay: the game stopped: {e.Message} (details in {session.LogPath})");
            return CommandLine.ExitFailed;
        }
        if (session.Error != null) Console.Error.WriteLine($"CampusPlay: {session.Error}");
        else if (session.MonkeyResult is { } monkey) Console.Out.WriteLine(monkey);
        return code;
    }

    // Kept apart so a headless run never loads the window library, not even to compile Main.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int RunWindow(GameOptions options) => DesktopGame.Run(options);
}
