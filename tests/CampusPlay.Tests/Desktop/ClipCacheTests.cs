/*
 * Drives a ClipCache on real temporary folders and checks what comes back from disk. Each test
 * builds a cache from a root folder and a build Guid, stores clips with Keep on a worker thread,
 * then looks them up with Contains and TryLoad, where null means a miss. Some tests then tamper
 * with the entry file in Folder by overwriting it, deleting it or putting a FIFO in its place. The
 * FIFO test runs the same lookup against the art cache too.
 */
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

        // Three bytes replace the whole entry, so the lookup has to answer null, the same as for a
        // name that was never kept, and not throw.
        File.WriteAllBytes(Path.Combine(old.Folder, "Tune.s16"), [1, 2, 3]);
        Assert.Null(old.TryLoad("Tune"));
        Assert.Null(old.TryLoad("Nothing"));

        // Same root but a new Guid, which stands for another build. The old folder is checked only
        // after this cache has kept a clip.
        var rebuilt = new ClipCache(root, Guid.NewGuid());
        await Task.Run(() => rebuilt.Keep(new AudioClip("Pop", [0.1f, 0.2f])));
        Assert.False(Directory.Exists(old.Folder), "the last build's sounds were left behind");
        Assert.NotNull(rebuilt.TryLoad("Pop"));
    }

    [Fact]
    public async Task A_long_kept_clip_stays_in_its_file_and_reads_back_piece_by_piece_even_once_the_entry_is_gone()
    {
        var cache = new ClipCache(Path.Combine(TempDir.Make(), "sound"), Guid.NewGuid());
        // 21 s at 8 kHz: long enough to stay in the file; a 19 s one is read into memory.
        var samples = Enumerable.Range(0, 21 * 8000).Select(i => MathF.Sin(i * 0.01f) * 0.5f).ToArray();
        var tune = new AudioClip("Tune", samples, 8000);
        var jingle = new AudioClip("Jingle", samples[..(19 * 8000)], 8000);
        await Task.Run(() => { cache.Keep(tune); cache.Keep(jingle); });

        Assert.False(cache.TryLoad("Jingle")!.InAFile);
        var back = cache.TryLoad("Tune")!;
        Assert.True(back.InAFile);
        Assert.Equal((8000, 21 * 8000), (back.SampleRate, back.SampleCount));
        // The entry goes before any samples are read back, so the clip has to go on reading
        // without finding the file by its path again.
        File.Delete(Path.Combine(cache.Folder, "Tune.s16"));
        var expected = tune.Pcm16.ToArray();
        Assert.Equal(expected, back.Pcm16.ToArray());
        var piece = new byte[1000];
        // The offset counts bytes: 168,000 samples of two bytes make 336,000, so this reads from
        // 335,000 to the very end.
        back.CopyPcm16(expected.Length - 1000, piece);
        Assert.Equal(expected[^1000..], piece);
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("art")]
    public async Task A_fifo_in_place_of_a_cache_entry_is_a_miss_not_a_hang(string cacheOf)
    {
        if (OperatingSystem.IsWindows()) return;
        var root = TempDir.Make();
        Func<bool> look;
        string entry;
        if (cacheOf == "sound")
        {
            var sounds = new ClipCache(Path.Combine(root, "sound"), Guid.NewGuid());
            entry = Path.Combine(sounds.Folder, "Tune.s16");
            look = () => sounds.Contains("Tune") || sounds.TryLoad("Tune") != null;
        }
        else
        {
            var svg = Path.Combine(root, "a.svg");
            File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"/>""");
            var art = new CampusPlay.Desktop.Art.ArtCache(Path.Combine(root, "art"));
            var key = CampusPlay.Desktop.Art.ArtCache.Key.For(svg, 1f, 4, 4);
            entry = art.FileFor(key);
            // Each lookup runs only if the one before it reported a miss, so a false result means
            // that all of them were tried.
            look = () => art.Has(key) || art.TryLoad(key) != null || art.TryStream(key, new byte[64], (_, _) => { });
        }
        // Nothing has been kept here, so the entry's folder may not exist yet, and mkfifo does not
        // create parent folders.
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [entry])!) mk.WaitForExit();

        // Opening a FIFO to read blocks until a writer opens it, so the lookup runs on another
        // thread and is given ten seconds.
        var reading = Task.Run(look);
        if (await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(10))) != reading)
        {
            // Let the stuck reader go before failing.
            using (new FileStream(entry, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"reading the {cacheOf} cache hung on a FIFO");
        }
        Assert.False(await reading);
    }
}
