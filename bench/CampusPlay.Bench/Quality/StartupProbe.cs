using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CampusPlay.Game;

namespace CampusPlay.Bench.Quality;

/// <summary>
/// The desktop figures that need real processes, each measured side by side with the bare MonoGame window
/// of bench/BareWindow in the same run (runs alternate, so a busy moment of the machine hits both):
/// <list type="bullet">
/// <item>start-up to the first frame on screen, from launching the process to its first present as
/// bench/present-shim.c sees it (one signal for both programs), the game with warm caches, with its art
/// cache emptied, and with its art and sound caches emptied (each run);</item>
/// <item>peak resident memory (VmHWM) at that frame, over each hub's first seconds when started with --scene
/// (against the bare window over as long), and over a session that loads every numbered scene;</item>
/// <item>CPU time per second of real time, and frames presented a second: the start menu and every hub left
/// alone, and a hub with a prop carried to and fro, against the bare window paced as the game paces its
/// frames and paced by MonoGame's fixed step.</item>
/// </list>
/// Needs a display (xvfb-run is enough). bench/desktop-figures.sh publishes both programs and runs this.
/// </summary>
public static class StartupProbe
{
    private const double Warmup = 4, Window = 6;

    /// <summary>bench/present-shim.c built, preloaded into every program measured here.</summary>
    private static string _shim = "";

    public static int Run(string what, int runs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run this under xvfb-run (see bench/README.md).");
            return 1;
        }
        _shim = Required("PRESENT_SHIM");
        var game = Required("CAMPUSPLAY_EXE");
        var bare = Required("BARE_EXE");
        var work = Directory.CreateTempSubdirectory("campusplay-desktop-").FullName;
        Console.WriteLine($"Game: {game}\nBare window: {bare}\nDisplay: {Environment.GetEnvironmentVariable("DISPLAY")}, " +
                          $"{Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Trim()}");
        try
        {
            if (what is "startup" or "all") StartUp(game, bare, work, runs);
            if (what is "cpu" or "all") Cpu(game, bare, work, runs);
            if (what is "memory" or "all") Memory(game, bare, work, runs);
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
        Prime(game, warmCache, work, "prime");
        // Cold is the game's own caches emptied, the art alone or the art and the sounds; the system's GL
        // shader cache, which lives in the same folder and which the bare window gets too, stays warm.
        var artCache = Path.Combine(work, "cold-art");
        Prime(game, artCache, work, "prime-cold-art");
        var coldCache = Path.Combine(work, "cold");
        Prime(game, coldCache, work, "prime-cold");
        FirstFrameOf(bare, Path.Combine(work, "bare-cache"), Path.Combine(work, "bare"), []);
        List<double> bareMs = [], cold = [], noArt = [], warm = [], coldPeak = [], noArtPeak = [], warmPeak = [], barePeak = [];
        for (var i = 0; i < runs; i++)
        {
            var b = FirstFrameOf(bare, Path.Combine(work, "bare-cache"), Path.Combine(work, "bare"), []);
            Directory.Delete(Path.Combine(coldCache, "campusplay"), recursive: true);
            var c = FirstFrameOf(game, coldCache, Path.Combine(work, $"settings-cold{i}"), []);
            Directory.Delete(Path.Combine(artCache, "campusplay", "art"), recursive: true);
            var a = FirstFrameOf(game, artCache, Path.Combine(work, $"settings-cold-art{i}"), []);
            var w = FirstFrameOf(game, warmCache, Path.Combine(work, $"settings-warm{i}"), []);
            bareMs.Add(b.Ms); barePeak.Add(b.PeakMb);
            cold.Add(c.Ms); coldPeak.Add(c.PeakMb);
            noArt.Add(a.Ms); noArtPeak.Add(a.PeakMb);
            warm.Add(w.Ms); warmPeak.Add(w.PeakMb);
        }
        var bareMedian = Median(bareMs);
        Print("first frame on screen, bare window", bareMs, "ms");
        Print("first frame on screen, game, warm caches", warm, "ms", ("the bare window", bareMedian));
        Print("first frame on screen, game, art cache cleared", noArt, "ms", ("the bare window", bareMedian));
        Print("first frame on screen, game, art and sound caches cleared", cold, "ms", ("the bare window", bareMedian));
        Print("peak memory at the first frame, bare window", barePeak, "MiB");
        Print("peak memory at the first frame, game, warm", warmPeak, "MiB", ("the bare window", Median(barePeak)));
        Print("peak memory at the first frame, game, art cache cleared", noArtPeak, "MiB", ("the bare window", Median(barePeak)));
        Print("peak memory at the first frame, game, art and sound caches cleared", coldPeak, "MiB", ("the bare window", Median(barePeak)));
    }

    /// <summary>
    /// Fills the game's caches as a child's first session does: started and left to play a few seconds, so
    /// that what is made beside and after the first frames (the tune, the other scenes' sounds) is kept too.
    /// A start stopped at its first frame would leave a cache no child's game ever has.
    /// </summary>
    private static void Prime(string game, string cache, string work, string name)
    {
        var script = Path.Combine(work, "prime.txt");
        File.WriteAllText(script, "wait 4\n");
        using var p = Launch(game, cache, ["--mute", "--settings-dir", Path.Combine(work, name), "--script", script], out _);
        var said = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)) || p.ExitCode != 0)
        {
            Stop(p);
            throw new InvalidOperationException($"{game} did not play its first seconds to fill the caches: {said.Result}");
        }
    }

    /// <summary>
    /// One start in a window: the time from launching the process to its first frame reaching the X server
    /// (the shim's first present), and the peak memory then.
    /// </summary>
    private static (double Ms, double PeakMb) FirstFrameOf(string exe, string cache, string settings, string[] extra)
    {
        using var p = Launch(exe, cache, ["--mute", "--verbose", "--settings-dir", settings, .. extra], out var launched);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = p.StandardError.ReadLine();
            if (line == null) break;
            if (PresentAt(line) is not { } at) continue;
            var peak = PeakMb(p.Id);
            Stop(p);
            return ((at - launched) / 1e6, peak);
        }
        Stop(p);
        throw new InvalidOperationException($"{exe} presented no frame (is there a display, and is the shim preloaded?)");
    }

    /// <summary>The shim's "Present at N ns" line, as the nanoseconds of the monotonic clock.</summary>
    private static long? PresentAt(string line) =>
        line.StartsWith(PresentLine, StringComparison.Ordinal) && line.EndsWith(" ns", StringComparison.Ordinal) &&
        long.TryParse(line.AsSpan(PresentLine.Length, line.Length - PresentLine.Length - 3), NumberStyles.None, CultureInfo.InvariantCulture, out var ns)
            ? ns
            : null;

    private const string PresentLine = "Present at ";

    /// <summary>Now on the clock the shim stamps presents with (Stopwatch reads CLOCK_MONOTONIC on Linux).</summary>
    private static long MonotonicNs() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    // ---- CPU ----

    private sealed record CpuFigures(double Process, double Server, double Presents);

    private static void Cpu(string game, string bare, string work, int runs)
    {
        var seconds = (Warmup + Window + 2).ToString(CultureInfo.InvariantCulture);
        var idle = Path.Combine(work, "idle.txt");
        File.WriteAllText(idle, $"wait {seconds}\n");
        var carry = Carry.Plan(work, Warmup + Window + 2);
        // The start menu is where the game opens; every hub is started directly.
        (string Name, string[] Args)[] still =
        [
            ("start menu", ["--script", idle]),
            .. GameScenesToMeasure.Hubs().Select(h => (h, new[] { "--scene", h, "--script", idle })),
        ];
        var bareOurs = new List<CpuFigures>();
        var bareFixed = new List<CpuFigures>();
        var carried = new List<CpuFigures>();
        var idleOf = still.ToDictionary(s => s.Name, _ => new List<CpuFigures>());
        for (var i = 0; i < runs; i++)
        {
            bareOurs.Add(CpuOf(bare, work, ["--seconds", seconds], gameArgs: false));
            bareFixed.Add(CpuOf(bare, work, ["--seconds", seconds, "--fixed-step"], gameArgs: false));
            foreach (var (name, args) in still) idleOf[name].Add(CpuOf(game, work, args, gameArgs: true));
            carried.Add(CpuOf(game, work, ["--scene", Carry.Scene, "--script", carry.Script], gameArgs: true));
            carry.Check();
        }
        var ours = Median(bareOurs.Select(f => f.Process).ToList());
        var fixedStep = Median(bareFixed.Select(f => f.Process).ToList());
        (string, double)[] baselines = [("the bare window paced as the game", ours), ("paced by MonoGame's fixed step", fixedStep)];
        void Row(string what, List<CpuFigures> figures)
        {
            Print($"CPU seconds a second, {what}", figures.Select(f => f.Process).ToList(), "s/s",
                  what.StartsWith("bare", StringComparison.Ordinal) ? [] : baselines);
            Print($"    frames presented a second", figures.Select(f => f.Presents).ToList(), "/s");
            Print($"    X server's CPU seconds a second meanwhile", figures.Select(f => f.Server).ToList(), "s/s");
        }
        Row("bare window paced as the game (FramePacer)", bareOurs);
        Row("bare window paced by MonoGame's fixed step", bareFixed);
        foreach (var (name, _) in still) Row($"game, {name} left alone", idleOf[name]);
        Row($"game, {Carry.Scene} with a prop carried", carried);
        Console.WriteLine(carry.Held);
    }

    /// <summary>
    /// A finger that presses on a prop of a hub once the entrance has cleared and carries it to and fro every
    /// frame until the end. The points are world units, so they hold for any window the script plays in;
    /// a dump taken after the measured stretch, mid-drag, shows the prop is under the finger.
    /// </summary>
    private sealed class Carry
    {
        public const string Scene = SceneNames.Classroom;
        private const double Reach = 1.5;

        private readonly string _dump;
        private readonly Vector2 _grip;
        private Vector2 _fingerAtDump;
        private readonly List<double> _misses = [];

        private Carry(string script, string dump, Vector2 grip)
        {
            Script = script;
            _dump = dump;
            _grip = grip;
        }

        public string Script { get; }

        public static Carry Plan(string work, double seconds)
        {
            var host = GameScenesToMeasure.Steady(Scene);
            var screen = GameScenesToMeasure.PickUpAProp(host) ?? throw new InvalidOperationException($"no prop to carry in the {Scene}");
            var camera = host.World.Graphics.MainCamera!;
            var finger = camera.ScreenToWorldPoint(new Vector3(screen, 0));
            var prop = ItemMover.selectedItem!.Transform.Position;
            // Where the prop sits against the finger that holds it.
            var carry = new Carry(Path.Combine(work, "carry.txt"), Path.Combine(work, "carry.json"),
                new Vector2(prop.X - finger.X, prop.Y - finger.Y));
            File.WriteAllLines(carry.Script, carry.Lines(new Vector2(finger.X, finger.Y), seconds));
            return carry;
        }

        private IEnumerable<string> Lines(Vector2 at, double seconds)
        {
            yield return "wait 2";
            yield return Point("down", at);
            var frames = (int)((seconds - 2) * 60);
            var dumpAt = (int)((Warmup + Window - 2 + 0.5) * 60);
            for (var f = 0; f < frames; f++)
            {
                var finger = at + new Vector2((float)(Reach * Math.Sin(f / 30.0)), 0);
                yield return Point("move", finger);
                if (f != dumpAt) continue;
                _fingerAtDump = finger;
                yield return $"dump {_dump}";
            }
            yield return "up";
        }

        private static string Point(string command, Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{command} {p.X:0.###} {p.Y:0.###}");

        /// <summary>Reads the mid-drag dump of the last run: the prop must be carried, where the finger holds it.</summary>
        public void Check()
        {
            using var dump = JsonDocument.Parse(File.ReadAllBytes(_dump));
            var root = dump.RootElement;
            var carried = root.GetProperty("statics").GetProperty("ItemMover.selectedItem");
            if (carried.ValueKind != JsonValueKind.String)
                throw new InvalidOperationException($"the carry probe carried nothing mid-drag ({_dump})");
            var path = carried.GetString();
            var prop = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);
            var at = prop.GetProperty("position");
            var off = new Vector2(at[0].GetSingle(), at[1].GetSingle()) - (_fingerAtDump + _grip);
            _misses.Add(off.Length());
            if (off.Length() > 0.25)
                throw new InvalidOperationException($"{path} is {off.Length():0.00} units from the finger mid-drag ({_dump})");
            Held = string.Create(CultureInfo.InvariantCulture,
                $"    the carried prop, {path}, mid-drag: at most {_misses.Max():0.000} units from where the finger holds it ({_misses.Count} runs)");
        }

        public string Held { get; private set; } = "";
    }

    /// <summary>
    /// CPU seconds per second of the program and of the X server, and frames presented per second, between
    /// the warm-up and the end of the window.
    /// </summary>
    private static CpuFigures CpuOf(string exe, string work, string[] args, bool gameArgs)
    {
        // Settings of a first run each time, so no rating prompt comes to cover the scene.
        var settings = Directory.CreateTempSubdirectory("cpu-settings-").FullName;
        string[] all = gameArgs ? ["--mute", "--verbose", "--settings-dir", settings, .. args] : args;
        using var p = Launch(exe, Path.Combine(work, "cpu-cache"), all, out _);
        var said = new List<string>();
        var presents = new List<long>();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (PresentAt(e.Data) is { } at) lock (presents) presents.Add(at);
            else lock (said) said.Add(e.Data);
        };
        p.BeginErrorReadLine();
        var server = XServer();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(Warmup));
            var (cpu0, x0, t0) = (CpuSeconds(p.Id), server is { } s0 ? CpuSeconds(s0) : 0, MonotonicNs());
            Thread.Sleep(TimeSpan.FromSeconds(Window));
            var (cpu1, x1, t1) = (CpuSeconds(p.Id), server is { } s1 ? CpuSeconds(s1) : 0, MonotonicNs());
            var elapsed = (t1 - t0) / 1e9;
            if (!p.WaitForExit(TimeSpan.FromSeconds(20))) Stop(p);
            int shown;
            lock (presents) shown = presents.Count(at => at >= t0 && at < t1);
            if (p.ExitCode != 0 && gameArgs)
                lock (said) throw new InvalidOperationException($"{exe} {string.Join(' ', all)} failed:\n{string.Join('\n', said.TakeLast(10))}");
            return new CpuFigures((cpu1 - cpu0) / elapsed, (x1 - x0) / elapsed, shown / elapsed);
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

    private const int HubStartSeconds = 3;

    private static void Memory(string game, string bare, string work, int runs)
    {
        var script = Path.Combine(work, "every-scene.txt");
        File.WriteAllLines(script, GameScenesToMeasure.All().SelectMany(s => new[] { $"load {s}", "wait 3" }));
        // OpenAL Soft's wave writer stands in for a player's sound card, whose buffers the game then fills.
        var soundCard = Path.Combine(work, "alsoft.conf");
        File.WriteAllText(soundCard, $"[general]\ndrivers=wave\n[wave]\nfile={Path.Combine(work, "out.wav")}\n");
        var opened = "";
        double Peak(Dictionary<string, string>? environment, params string[] args) => PeakOf(game, environment, ["--verbose", .. args]);
        double PeakOf(string exe, Dictionary<string, string>? environment, string[] args)
        {
            using var p = Launch(exe, Path.Combine(work, "memory-cache"), args, out _, environment);
            var peak = 0.0;
            opened = "";
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line && (line.Contains("window opens at", StringComparison.Ordinal) || line.Contains("window's remembered size", StringComparison.Ordinal)))
                    opened = line;
            };
            p.BeginErrorReadLine();
            while (!p.WaitForExit(50)) peak = Math.Max(peak, PeakMb(p.Id));
            return peak;
        }
        // A window the size of a 1920x1080 display in full screen: the size is kept from "an earlier run".
        var fullScreenSettings = Path.Combine(work, "memory-settings-1920");
        Directory.CreateDirectory(fullScreenSettings);
        File.WriteAllText(Path.Combine(fullScreenSettings, "window.json"), """{"width": 1920, "height": 1080}""");
        // The first run fills the cache; the figures are later ones'.
        Peak(null, "--mute", "--script", script, "--settings-dir", Path.Combine(work, "memory-settings"));
        List<double> window = [], withSound = [], fullScreen = [];
        for (var i = 0; i < runs; i++)
        {
            window.Add(Peak(null, "--script", script, "--settings-dir", Path.Combine(work, "memory-settings")));
            withSound.Add(Peak(new() { ["ALSOFT_CONF"] = soundCard }, "--script", script, "--settings-dir", Path.Combine(work, "memory-settings")));
            fullScreen.Add(Peak(null, "--mute", "--script", script, "--settings-dir", fullScreenSettings));
        }
        var fullScreenOpened = opened;
        var headless = Peak(null, "--headless", "--script", script, "--settings-dir", Path.Combine(work, "memory-settings-headless"));
        // Each hub started directly, over its first seconds, against the bare window over as long.
        var wait = Path.Combine(work, "hub-start.txt");
        File.WriteAllText(wait, $"wait {HubStartSeconds}\n");
        var hubs = GameScenesToMeasure.Hubs().ToList();
        var hubPeaks = hubs.ToDictionary(h => h, _ => new List<double>());
        List<double> barePeaks = [];
        foreach (var hub in hubs) Peak(null, "--mute", "--scene", hub, "--script", wait, "--settings-dir", Path.Combine(work, "memory-settings"));
        for (var i = 0; i < runs; i++)
        {
            barePeaks.Add(PeakOf(bare, null, ["--seconds", HubStartSeconds.ToString(CultureInfo.InvariantCulture)]));
            foreach (var hub in hubs)
                hubPeaks[hub].Add(Peak(null, "--mute", "--scene", hub, "--script", wait, "--settings-dir", Path.Combine(work, "memory-settings")));
        }
        var bareMedian = Median(barePeaks);
        Print($"peak memory of the bare window over {HubStartSeconds} s", barePeaks, "MiB");
        foreach (var hub in hubs)
            Print($"peak memory of {hub} started with --scene, over its first {HubStartSeconds} s", hubPeaks[hub], "MiB", ("the bare window", bareMedian));
        var scenes = GameScenesToMeasure.All().Count();
        Print($"peak memory of a session over every scene ({scenes} scenes, 3 s each), window", window, "MiB");
        Print($"peak memory of a session over every scene ({scenes} scenes, 3 s each), window with a sound device", withSound, "MiB");
        Print($"peak memory of the same session in a window of 1920x1080 ({fullScreenOpened.Trim()})", fullScreen, "MiB");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak memory of the same session headless: {headless:0} MiB"));
    }

    // ---- helpers ----

    private static void Print(string what, List<double> values, string unit, params (string Name, double Value)[] baselines)
    {
        var median = Median(values);
        var ratio = string.Concat(baselines.Where(b => b.Value > 0)
            .Select(b => string.Create(CultureInfo.InvariantCulture, $", {median / b.Value:0.00}x {b.Name}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {median:0.###} {unit} (min {values.Min():0.###}, max {values.Max():0.###}, {values.Count} runs){ratio}"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <param name="launched">The monotonic clock's nanoseconds just before the process was started.</param>
    private static Process Launch(string exe, string cache, string[] args, out long launched, Dictionary<string, string>? environment = null)
    {
        // A framework-dependent build runs through the dotnet host; a self-contained package is its own program.
        var dll = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (dll) info.ArgumentList.Add(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_CACHE_HOME"] = cache;
        info.Environment["XDG_STATE_HOME"] = Path.Combine(cache, "state");
        info.Environment["LD_PRELOAD"] = _shim;
        foreach (var (key, value) in environment ?? []) info.Environment[key] = value;
        launched = MonotonicNs();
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
