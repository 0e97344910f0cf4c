using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CampusPlay.Game;

namespace CampusPlay.Bench.Quality;

/// <summary>
/// The desktop figures that need real processes, each measured side by side with the bare MonoGame window
/// of bench/BareWindow in the same run (runs alternate, so a busy moment of the machine hits both):
/// <list type="bullet">
/// <item>start-up to the first drawn frame ("First frame after N ms", from the process start, as both log
/// it), the game with a cold art and sound cache (a new empty folder each run) and with a warm one;</item>
/// <item>peak resident memory (VmHWM) at that frame and over a session that loads every numbered scene;</item>
/// <item>CPU time per second of real time: an idle hub, and a hub with a prop carried to and fro, against
/// the bare window paced the same way.</item>
/// </list>
/// Needs a display (xvfb-run is enough). bench/desktop-figures.sh publishes both programs and runs this.
/// </summary>
public static partial class StartupProbe
{
    [GeneratedRegex(@"First frame after (\d+) ms")]
    private static partial Regex FirstFrame();

    private const double Warmup = 4, Window = 6;

    public static int Run(string what, int runs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run this under xvfb-run (see bench/README.md).");
            return 1;
        }
        var game = Required("CAMPUSPLAY_EXE");
        var bare = Required("BARE_EXE");
        var work = Directory.CreateTempSubdirectory("campusplay-desktop-").FullName;
        Console.WriteLine($"Game: {game}\nBare window: {bare}\nDisplay: {Environment.GetEnvironmentVariable("DISPLAY")}, " +
                          $"{Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Trim()}");
        try
        {
            if (what is "startup" or "all") StartUp(game, bare, work, runs);
            if (what is "cpu" or "all") Cpu(game, bare, work, runs);
            if (what is "memory" or "all") Memory(game, work, runs);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
        return 0;
    }

    private static string Required(string variable) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v && File.Exists(v)
            ? v
            : throw new FileNotFoundException($"Set {variable} to the published program (bench/desktop-figures.sh does)");

    // ---- start-up ----

    private static void StartUp(string game, string bare, string work, int runs)
    {
        var warmCache = Path.Combine(work, "warm");
        FirstFrameOf(game, warmCache, Path.Combine(work, "prime"), []);
        // Cold is the game's own caches empty (art and sounds); the system's GL shader cache, which lives
        // in the same folder and which the bare window gets too, stays warm.
        var coldCache = Path.Combine(work, "cold");
        FirstFrameOf(game, coldCache, Path.Combine(work, "prime-cold"), []);
        FirstFrameOf(bare, Path.Combine(work, "bare-cache"), Path.Combine(work, "bare"), []);
        List<double> bareMs = [], cold = [], warm = [], coldPeak = [], warmPeak = [], barePeak = [];
        for (var i = 0; i < runs; i++)
        {
            var b = FirstFrameOf(bare, Path.Combine(work, "bare-cache"), Path.Combine(work, "bare"), []);
            Directory.Delete(Path.Combine(coldCache, "campusplay"), recursive: true);
            var c = FirstFrameOf(game, coldCache, Path.Combine(work, $"settings-cold{i}"), []);
            var w = FirstFrameOf(game, warmCache, Path.Combine(work, $"settings-warm{i}"), []);
            bareMs.Add(b.Ms); barePeak.Add(b.PeakMb);
            cold.Add(c.Ms); coldPeak.Add(c.PeakMb);
            warm.Add(w.Ms); warmPeak.Add(w.PeakMb);
        }
        var bareMedian = Median(bareMs);
        Print("first frame, bare window", bareMs, "ms");
        Print("first frame, game, warm cache", warm, "ms", bareMedian);
        Print("first frame, game, cold cache", cold, "ms", bareMedian);
        Print("peak memory at the first frame, bare window", barePeak, "MiB");
        Print("peak memory at the first frame, game, warm", warmPeak, "MiB", Median(barePeak));
        Print("peak memory at the first frame, game, cold", coldPeak, "MiB", Median(barePeak));
    }

    /// <summary>One start in a window: the logged first-frame time and the peak memory then.</summary>
    private static (double Ms, double PeakMb) FirstFrameOf(string exe, string cache, string settings, string[] extra)
    {
        using var p = Launch(exe, cache, ["--mute", "--verbose", "--settings-dir", settings, .. extra]);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = p.StandardError.ReadLine();
            if (line == null) break;
            var m = FirstFrame().Match(line);
            if (!m.Success) continue;
            var peak = PeakMb(p.Id);
            Stop(p);
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), peak);
        }
        Stop(p);
        throw new InvalidOperationException($"{exe} drew no first frame (is there a display?)");
    }

    // ---- CPU ----

    private static void Cpu(string game, string bare, string work, int runs)
    {
        var idle = Path.Combine(work, "idle.txt");
        File.WriteAllText(idle, $"wait {Warmup + Window + 2}\n");
        var drag = Path.Combine(work, "drag.txt");
        File.WriteAllLines(drag, DragScript(Warmup + Window + 2));
        List<double> bareCpu = [], idleCpu = [], dragCpu = [], bareX = [], idleX = [], dragX = [];
        for (var i = 0; i < runs; i++)
        {
            var b = CpuOf(bare, work, ["--seconds", (Warmup + Window + 1).ToString(CultureInfo.InvariantCulture)], gameArgs: false);
            var s = CpuOf(game, work, ["--scene", SceneNames.Classroom, "--script", idle], gameArgs: true);
            var d = CpuOf(game, work, ["--scene", SceneNames.Classroom, "--script", drag], gameArgs: true);
            bareCpu.Add(b.Process); bareX.Add(b.Server);
            idleCpu.Add(s.Process); idleX.Add(s.Server);
            dragCpu.Add(d.Process); dragX.Add(d.Server);
        }
        var baseline = Median(bareCpu);
        Print("CPU seconds a second, bare window at 60 frames a second", bareCpu, "s/s");
        Print("CPU seconds a second, game, idle classroom", idleCpu, "s/s", baseline);
        Print("CPU seconds a second, game, classroom with a prop carried", dragCpu, "s/s", baseline);
        var baseX = Median(bareX);
        Print("X server's CPU seconds a second meanwhile, bare window", bareX, "s/s");
        Print("X server's CPU seconds a second meanwhile, idle classroom", idleX, "s/s", baseX);
        Print("X server's CPU seconds a second meanwhile, prop carried", dragX, "s/s", baseX);
    }

    /// <summary>
    /// A finger that presses on a prop of the classroom (as a headless game finds one) once the entrance has
    /// cleared and carries it to and fro every frame until the end.
    /// </summary>
    private static IEnumerable<string> DragScript(double seconds)
    {
        var host = GameScenesToMeasure.Steady(SceneNames.Classroom);
        var at = GameScenesToMeasure.PickUpAProp(host) ?? throw new InvalidOperationException("no prop to carry in the classroom");
        var height = host.World.Screen.Height;
        yield return "wait 2";
        yield return $"down px:{at.X:0} px:{height - at.Y:0}";
        var frames = (int)((seconds - 2) * 60);
        for (var f = 0; f < frames; f++)
        {
            var dx = 200 * Math.Sin(f / 30.0);
            yield return string.Create(CultureInfo.InvariantCulture, $"move px:{at.X + dx:0} px:{height - at.Y:0}");
        }
        yield return "up";
    }

    /// <summary>CPU seconds per second of the program, and of the X server, between the warm-up and the end of the window.</summary>
    private static (double Process, double Server) CpuOf(string exe, string work, string[] args, bool gameArgs)
    {
        // Settings of a first run each time, so no rating prompt comes to cover the scene.
        var settings = Directory.CreateTempSubdirectory("cpu-settings-").FullName;
        string[] all = gameArgs ? ["--mute", "--verbose", "--settings-dir", settings, .. args] : args;
        using var p = Launch(exe, Path.Combine(work, "cpu-cache"), all);
        var said = new List<string>();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) said.Add(e.Data); };
        p.BeginErrorReadLine();
        var server = XServer();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(Warmup));
            var (cpu0, x0, t0) = (CpuSeconds(p.Id), server is { } s0 ? CpuSeconds(s0) : 0, Stopwatch.GetTimestamp());
            Thread.Sleep(TimeSpan.FromSeconds(Window));
            var (cpu1, x1) = (CpuSeconds(p.Id), server is { } s1 ? CpuSeconds(s1) : 0);
            var elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            if (!p.WaitForExit(TimeSpan.FromSeconds(20))) Stop(p);
            return ((cpu1 - cpu0) / elapsed, (x1 - x0) / elapsed);
        }
        catch (IOException)
        {
            lock (said)
                throw new InvalidOperationException($"{exe} {string.Join(' ', all)} ended too soon:\n{string.Join('\n', said.TakeLast(10))}");
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }
    }

    /// <summary>User and system time of a process so far, in seconds.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields; the split starts at the 3rd.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>The Xvfb (or X server) process of this display, if it can be found.</summary>
    private static int? XServer()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (cmd.Length > 1 && Path.GetFileName(cmd[0]) is "Xvfb" or "Xorg" && cmd.Contains(display)) return pid;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    // ---- memory ----

    private static void Memory(string game, string work, int runs)
    {
        var script = Path.Combine(work, "every-scene.txt");
        File.WriteAllLines(script, GameScenesToMeasure.All().SelectMany(s => new[] { $"load {s}", "wait 3" }));
        // OpenAL Soft's wave writer stands in for a player's sound card, whose buffers the game then fills.
        var soundCard = Path.Combine(work, "alsoft.conf");
        File.WriteAllText(soundCard, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(work, "out.wav")}\n");
        double Peak(Dictionary<string, string>? environment, params string[] args)
        {
            using var p = Launch(game, Path.Combine(work, "memory-cache"), args, environment);
            var peak = 0.0;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            while (!p.WaitForExit(50)) peak = Math.Max(peak, PeakMb(p.Id));
            return peak;
        }
        // The first run fills the cache; the figures are later ones'.
        Peak(null, "--mute", "--script", script, "--settings-dir", Path.Combine(work, "memory-settings"));
        List<double> window = [], withSound = [];
        for (var i = 0; i < runs; i++)
        {
            window.Add(Peak(null, "--script", script, "--settings-dir", Path.Combine(work, "memory-settings")));
            withSound.Add(Peak(new() { ["ALSOFT_CONF"] = soundCard }, "--script", script, "--settings-dir", Path.Combine(work, "memory-settings")));
        }
        var headless = Peak(null, "--headless", "--script", script, "--settings-dir", Path.Combine(work, "memory-settings-headless"));
        var scenes = GameScenesToMeasure.All().Count();
        Print($"peak memory of a session over every scene ({scenes} scenes, 3 s each), window", window, "MiB");
        Print($"peak memory of a session over every scene ({scenes} scenes, 3 s each), window with a sound device", withSound, "MiB");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak memory of the same session headless: {headless:0} MiB"));
    }

    // ---- helpers ----

    private static void Print(string what, List<double> values, string unit, double? baseline = null)
    {
        var median = Median(values);
        var ratio = baseline is > 0 ? string.Create(CultureInfo.InvariantCulture, $", {median / baseline.Value:0.00}x the bare window") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {median:0.###} {unit} (min {values.Min():0.###}, max {values.Max():0.###}, {values.Count} runs){ratio}"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static Process Launch(string exe, string cache, string[] args, Dictionary<string, string>? environment = null)
    {
        // A framework-dependent build runs through the dotnet host; a self-contained package is its own program.
        var dll = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (dll) info.ArgumentList.Add(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_CACHE_HOME"] = cache;
        info.Environment["XDG_STATE_HOME"] = Path.Combine(cache, "state");
        foreach (var (key, value) in environment ?? []) info.Environment[key] = value;
        var p = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {exe}");
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    private static void Stop(Process p)
    {
        if (p.HasExited) return;
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    /// <summary>The process's peak resident set (VmHWM), in MiB; 0 once it has gone.</summary>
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
}
