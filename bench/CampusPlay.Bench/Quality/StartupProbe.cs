using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CampusPlay.Bench.Quality;

/// <summary>
/// Time from process start to the first drawn frame of the game in a window, with a cold art cache (a
/// new empty cache folder each run) and a warm one (the folder a first run filled), as the game itself
/// logs it ("First frame after N ms"). Also the peak resident memory of the windowed game at its first
/// frame, and of a run that visits every numbered scene. Needs a display (xvfb-run is enough) and a
/// Release build of the executable.
/// </summary>
public static partial class StartupProbe
{
    [GeneratedRegex(@"First frame after (\d+) ms")]
    private static partial Regex FirstFrame();

    public static int Run(int runs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run this under xvfb-run (see bench/README.md).");
            return 1;
        }
        var exe = Executable();
        var work = Directory.CreateTempSubdirectory("campusplay-startup-").FullName;
        Console.WriteLine($"Executable: {exe}");

        var cold = new List<double>();
        var coldPeak = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (ms, peak) = Start(exe, Path.Combine(work, $"cold{i}"), Path.Combine(work, $"settings-cold{i}"));
            cold.Add(ms);
            coldPeak.Add(peak);
        }
        var warmCache = Path.Combine(work, "warm");
        Start(exe, warmCache, Path.Combine(work, "settings-prime"));
        var warm = new List<double>();
        var warmPeak = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (ms, peak) = Start(exe, warmCache, Path.Combine(work, $"settings-warm{i}"));
            warm.Add(ms);
            warmPeak.Add(peak);
        }
        Print("first frame, cold art cache", cold, "ms");
        Print("first frame, warm art cache", warm, "ms");
        Print("peak memory at the first frame, cold", coldPeak, "MB");
        Print("peak memory at the first frame, warm", warmPeak, "MB");

        var (window, headless) = EveryScene(exe, warmCache, work);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peak memory visiting every scene: {window:0} MB in a window, {headless:0} MB headless"));
        return 0;
    }

    private static void Print(string what, List<double> values, string unit)
    {
        values.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {values[values.Count / 2]:0} {unit} (min {values[0]:0}, max {values[^1]:0}, {values.Count} runs)"));
    }

    /// <summary>One start of the game in a window: the logged first-frame time and the peak memory then.</summary>
    private static (double Ms, double PeakMb) Start(string exe, string cache, string settings)
    {
        using var p = Launch(exe, cache, ["--verbose", "--settings-dir", settings]);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = p.StandardError.ReadLine();
            if (line == null) break;
            var m = FirstFrame().Match(line);
            if (!m.Success) continue;
            var peak = PeakMb(p.Id);
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), peak);
        }
        p.Kill(entireProcessTree: true);
        throw new InvalidOperationException("The game drew no first frame (is there a display?)");
    }

    /// <summary>Peak resident memory of runs that load every numbered scene in turn, in a window and headless.</summary>
    private static (double Window, double Headless) EveryScene(string exe, string cache, string work)
    {
        var script = Path.Combine(work, "every-scene.txt");
        File.WriteAllLines(script, GameScenesToMeasure.All().SelectMany(s => new[] { $"load {s}", "wait 3" }));
        double Peak(params string[] args)
        {
            using var p = Launch(exe, cache, args);
            var peak = 0.0;
            // Read stderr on its own so a chatty game never blocks on a full pipe.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            while (!p.WaitForExit(50)) peak = Math.Max(peak, PeakMb(p.Id));
            return peak;
        }
        return (Peak("--script", script, "--settings-dir", Path.Combine(work, "settings-every")),
                Peak("--headless", "--script", script, "--settings-dir", Path.Combine(work, "settings-every-headless")));
    }

    private static Process Launch(string exe, string cache, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = false, UseShellExecute = false };
        info.ArgumentList.Add(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_CACHE_HOME"] = cache;
        return Process.Start(info) ?? throw new InvalidOperationException("cannot start the game");
    }

    /// <summary>The process's peak resident set (VmHWM), in MB; 0 once it has gone.</summary>
    private static double PeakMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>The Release build of the game, found from the source tree (or CAMPUSPLAY_EXE).</summary>
    private static string Executable()
    {
        var given = Environment.GetEnvironmentVariable("CAMPUSPLAY_EXE");
        if (!string.IsNullOrEmpty(given)) return given;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "CampusPlay.slnx"))) continue;
            var exe = Path.Combine(dir.FullName, "src", "CampusPlay", "bin", "Release", "net10.0", "CampusPlay.dll");
            if (File.Exists(exe)) return exe;
            throw new FileNotFoundException($"Build the game first: dotnet build -c Release src/CampusPlay ({exe} is missing)");
        }
        throw new FileNotFoundException("The source tree (CampusPlay.slnx) was not found above the benchmark");
    }
}
