using CampusPlay.Desktop.Audio;
using CampusPlay.Engine;

namespace CampusPlay.Tests.Desktop;

/// <summary>Made sounds kept on disk: read back exactly, a damaged entry made again, another build's entries gone.</summary>
public class ClipCacheTests
{
    [Fact]
    public async Task A_kept_clip_reads_back_exactly_a_damaged_one_misses_and_a_new_build_clears_the_old()
    {
        var root = Path.Combine(TempDir.Make(), "sound");
        var old = new ClipCache(root, Guid.NewGuid());
        var samples = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray();
        // Kept from a side thread, as the game keeps clips, so the write is done when Keep returns.
        var tune = new AudioClip("Tune", samples, 22050);
        await Task.Run(() => old.Keep(tune));
        Assert.True(old.Contains("Tune"));
        var back = old.TryLoad("Tune")!;
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(tune.Pcm16.ToArray(), back.Pcm16.ToArray());

        File.WriteAllBytes(Path.Combine(old.Folder, "Tune.s16"), [1, 2, 3]);
        Assert.Null(old.TryLoad("Tune"));
        Assert.Null(old.TryLoad("Nothing"));

        var rebuilt = new ClipCache(root, Guid.NewGuid());
        await Task.Run(() => rebuilt.Keep(new AudioClip("Pop", [0.1f, 0.2f])));
        Assert.False(Directory.Exists(old.Folder), "the last build's sounds were left behind");
        Assert.NotNull(rebuilt.TryLoad("Pop"));
    }
}
