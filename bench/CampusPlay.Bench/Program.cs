using BenchmarkDotNet.Running;

namespace CampusPlay.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Not a benchmark: writes every game sound as a WAV file, to listen to them or check them with sox.
        if (args.Length >= 1 && args[0] == "--write-wav")
        {
            SoundFiles.Write(args.Length > 1 ? args[1] : "sounds", args.Skip(2).ToArray());
            return;
        }
        // Not a benchmark: start-up, memory and CPU of the windowed game against a bare window (needs a display).
        if (args.Length >= 1 && args[0] == "--desktop")
        {
            var what = args.Length > 1 ? args[1] : "all";
            var runs = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5;
            Environment.Exit(Quality.StartupProbe.Run(what, runs));
        }
        // Not a benchmark: a quick look at a steady frame of each hub (time and bytes allocated).
        if (args.Length >= 1 && args[0] == "--frames")
        {
            Quality.FrameProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
