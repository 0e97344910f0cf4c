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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
