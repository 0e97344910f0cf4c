namespace CampusPlay.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The game's debug log. The player never sees it; hosts route it to a file and, when asked, stderr.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Once = new();
    private static Action<LogLevel, string>[] _sinks = [];

    /// <summary>Receives every line; returns a handle that removes it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
        return new Remover(sink);
    }

    private sealed class Remover(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a warning only the first time this key is seen in the process.</summary>
    public static void WarningOnce(string key, string message)
    {
        lock (Gate)
            if (!Once.Add(key)) return;
        Write(LogLevel.Warning, message);
    }

    internal static void ResetOnce()
    {
        lock (Gate) Once.Clear();
    }

    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        foreach (var s in sinks) s(level, message);
    }
}

/// <summary>The one random source for every random choice, seedable so runs can be repeated.</summary>
public static class GameRandom
{
    private static Random _random = new(0);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public static float Value => (float)_random.NextDouble();

    public static void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = _random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
