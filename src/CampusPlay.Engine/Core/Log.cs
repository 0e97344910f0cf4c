namespace CampusPlay.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's debug log. The player never sees it; hosts route it to a file and, when asked, stderr.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Once = new();
    private static Sink[] _sinks = [];

    private sealed record Sink(Action<LogLevel, string> Receive, Thread? OnlyFrom);

    /// <summary>Receives every line, from any thread; returns a handle that removes it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink) => Add(new Sink(sink, null));

    /// <summary>
    /// Receives only the lines written on the calling thread: a test's world runs on its own thread, so it
    /// hears its own game and never a neighbour's.
    /// </summary>
    public static IDisposable AddThreadSink(Action<LogLevel, string> sink) => Add(new Sink(sink, Thread.CurrentThread));

    private static Remover Add(Sink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
        return new Remover(sink);
    }

    private sealed class Remover(Sink sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a warning only the first time this key is seen in the running world (or the process, outside one).</summary>
    public static void WarningOnce(string key, string message)
    {
        var seen = World.HasCurrent ? World.Current.LoggedOnce : Once;
        lock (Gate)
            if (!seen.Add(key)) return;
        Write(LogLevel.Warning, message);
    }

    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        var thread = Thread.CurrentThread;
        foreach (var s in sinks)
            if (s.OnlyFrom == null || s.OnlyFrom == thread) s.Receive(level, message);
    }
}

/// <summary>
/// The one random source for every random choice: the running world's, seeded when the world is made, so
/// runs repeat and worlds side by side never draw from each other's sequence.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static Random? _outsideAWorld;

    private static Random Source => World.HasCurrent ? World.Current.Random : _outsideAWorld ??= new Random(0);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    public static float Value => (float)Source.NextDouble();

    public static void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Source.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
