/*
 * Steps two headless worlds per hub, one left idle and one with a finger moving over a picked-up
 * prop, and prints the time and bytes each frame takes. Run builds both worlds and passes Report a
 * callback that advances one frame. Report runs it unmeasured, then measured, and averages over
 * the frame count. With PROBE_TYPES set to 1, a case that allocated is stepped further under
 * AllocationSampler to list types.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Bench.Quality;

/// <summary>
/// A quick look, without BenchmarkDotNet, at what a steady frame of each hub costs and allocates: for
/// finding the cause of an allocation between two benchmark runs.
/// </summary>
public static class FrameProbe
{
    public static void Run(int frames)
    {
        foreach (var hub in GameScenesToMeasure.Hubs())
        {
            var idle = GameScenesToMeasure.Steady(hub);
            Report(hub, "idle", frames, _ => idle.World.Step(GameScenesToMeasure.Dt));
            var drag = GameScenesToMeasure.Steady(hub);
            var finger = GameScenesToMeasure.PickUpAProp(drag) ?? Vector2.Zero;
            Report(hub, "drag", frames, i =>
            {
                var x = (i % 40) - 20;
                drag.World.Input.PointerMove(0, finger + new Vector2(x, x / 2f));
                drag.World.Step(GameScenesToMeasure.Dt);
            });
        }
    }

    private static void Report(string hub, string what, int frames, Action<int> frame)
    {
        // These 120 frames let lists reach their working size, so their growth stays out of the
        // byte count.
        for (var i = 0; i < 120; i++) frame(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame(i);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sampling comes after both figures are taken, so its own cost can't distort them.
        if (Environment.GetEnvironmentVariable("PROBE_TYPES") == "1" && bytes > 0)
        {
            using var sampler = new AllocationSampler();
            sampler.Start();
            for (var i = 0; i < frames * 20; i++) frame(i);
            sampler.Stop();
            foreach (var (type, n) in sampler.Types.OrderByDescending(p => p.Value)) Console.WriteLine($"    {n,5} {type}");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{hub,-16} {what}: {clock.Elapsed.TotalMicroseconds / frames,8:0.0} µs/frame, {(double)bytes / frames,8:0.0} B/frame"));
    }
}
