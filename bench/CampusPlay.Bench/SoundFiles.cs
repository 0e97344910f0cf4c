/*
 * Builds the game's whole clip catalogue, printing how long that took, then writes the chosen
 * clips as WAV files with their length and peak level.
 */
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Bench;

internal static class SoundFiles
{
    public static void Write(string folder, string[] only)
    {
        Directory.CreateDirectory(folder);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var clips = GameClips.BuildAll();
        Console.WriteLine($"{clips.Length} clips in {watch.ElapsedMilliseconds} ms");
        foreach (var clip in clips)
        {
            // An empty list selects every clip; otherwise names must match exactly, including
            // case.
            if (only.Length > 0 && !only.Contains(clip.Name)) continue;
            WavFile.Write(Path.Combine(folder, clip.Name + ".wav"), clip);
            Console.WriteLine($"{clip.Name,-34} {clip.Length,6:0.00} s  peak {Synth.GainToDb(clip.Peak),6:0.0} dB");
        }
    }
}
