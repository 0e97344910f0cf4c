/*
 * Tests SettingsStore on real files: when values reach the disk, what becomes of damaged or odd
 * files, and how several stores share one file. Most tests prepare FilePath, open a store with
 * InFolder, change values and Flush, then open another store on the same folder to see what a
 * restart would read. Rejected content is looked for under the ".bad" names, and _log holds the
 * lines written meanwhile. SettingsStoreTests gives each case its own folder and log sink;
 * SettingsKeptInMemoryTests makes its own folder and does not watch the log.
 */
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("campusplay-settings-").FullName;
    private readonly List<string> _log = new();
    /// <summary>
    /// Held so that Dispose can detach it; the log outlives the test and would otherwise go on
    /// calling into this instance.
    /// </summary>
    private readonly IDisposable _sink;

    public SettingsStoreTests()
    {
        // The log is process-wide and other tests run alongside: keep only this test's lines.
        var thread = Environment.CurrentManagedThreadId;
        // A line logged from another thread is dropped, so any logging a test asserts on has to
        // happen on the thread that ran this constructor.
        _sink = Log.AddThreadSink((_, m) =>
        {
            if (Environment.CurrentManagedThreadId == thread) _log.Add(m);
        });
    }

    public void Dispose()
    {
        _sink.Dispose();
        // Attributes are reset first because Windows refuses to delete read-only files. An
        // IOException during the clean-up leaves the folder behind without failing the test.
        try
        {
            foreach (var f in Directory.GetFiles(_dir)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    [Fact]
    public void A_write_is_on_disk_after_the_frame_and_survives_a_restart()
    {
        var world = new World(settings: SettingsStore.InFolder(_dir));
        // The static Settings calls below take no store, so they reach this world's store through
        // World.Current.
        World.Current = world;
        Settings.SetInt("Music", 0);
        Settings.SetInt("Volume", 1);
        // Setting a value only marks it for writing; Step is what brings both changes to disk.
        Assert.False(File.Exists(FilePath));
        world.Step(1 / 60f);
        Assert.True(File.Exists(FilePath));
        // No temporary file may be left once the write is done.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        var again = SettingsStore.InFolder(_dir);
        // The fallback of 7 tells a stored 0 from a key that was never saved.
        Assert.Equal(0, again.GetInt("Music", 7));
        Assert.Equal(1, again.GetInt("Volume"));
        Assert.Equal(0, again.GetInt("Missing"));
        Assert.False(again.HasKey("Missing"));
    }

    /// <summary>
    /// Nothing at all, JSON cut short, plain garbage, and valid JSON whose root is a list instead
    /// of an object: all four count as broken.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Music\": 1, \"Vol")]
    [InlineData("garbage \u0001\u0002 not json")]
    [InlineData("[1, 2, 3]")]
    public void A_broken_file_is_set_aside_logged_once_and_play_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = SettingsStore.InFolder(_dir);
        Assert.Empty(store.Values);
        Assert.False(File.Exists(FilePath));
        // The content must survive unchanged under the new name, so that nothing the player had is
        // lost.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.Single(_log, l => l.Contains(FilePath) && l.Contains(".bad"));

        // Setting the bad file aside frees the name, so the same store can save normally
        // afterwards.
        store.SetInt("Volume", 1);
        store.Flush();
        Assert.Equal(1, SettingsStore.InFolder(_dir).GetInt("Volume"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_once()
    {
        // A file where the folder should be: even root cannot write there.
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "x");
        var store = SettingsStore.InFolder(blocked);
        store.SetInt("Music", 1);
        store.Flush();
        // A second change and a second failed write: the newer value must win in memory, and the
        // log must still hold just one line about it.
        store.SetInt("Music", 0);
        store.Flush();
        Assert.Equal(0, store.GetInt("Music"));
        Assert.Single(_log, l => l.Contains("kept in memory"));
        Assert.Equal("x", File.ReadAllText(blocked));
    }

    // Ranges as the game sets them: a switch is clamped, an answer that cannot be trusted is forgotten.
    private static readonly Dictionary<string, SettingRange> Ranges = new()
    {
        ["Volume"] = new(0, 1),
        ["ConsentSet"] = new(0, 1, DropOutside: true),
        ["RatingPrompt.Events"] = new(0, int.MaxValue),
    };

    /// <summary>
    /// Files the player (or a crash, or a mistake) could leave: what play starts with, where the file goes
    /// ("moved" to .bad, "copied" to .bad with the clean file written back, or "kept" as it is) and a word
    /// of the log line that says why.
    /// </summary>
    [Theory]
    [InlineData("""{"Music": 1, "Volume": "0", "ConsentSet": 1}""", "ConsentSet=1 Music=1", "copied", "\"Volume\" (a text")]
    [InlineData("""{"Music": 0, "Volume": {"on": 1}, "Privacy": 1}""", "Music=0 Privacy=1", "copied", "an object")]
    [InlineData("""{"Music": 1, "RatingPrompt.Events": 18446744073709551616}""", "Music=1", "copied", "not a whole number")]
    [InlineData("""{"Music": 1, "Vibration": 1.5, "Privacy": true, "x": null, "y": [1]}""", "Music=1", "copied", "4 value(s)")]
    [InlineData("""{"Music": 1, "Music": "loud"}""", "", "copied", "\"Music\"")]
    [InlineData("""{"Volume": 7, "ConsentSet": 7, "RatingPrompt.Events": -5, "Music": 1}""", "Music=1 RatingPrompt.Events=0 Volume=1", "copied", "\"ConsentSet\" (7 is outside 0..1)")]
    [InlineData("""{"Volume": -3, "Music": 1}""", "Music=1 Volume=0", "kept", "\"Volume\" was -3")]
    [InlineData("{\"Music\": 1, \"\\u0007bell\\u001b[2J\": \"x\"}", "Music=1", "copied", "\"\\x07bell\\x1B[2J\"")]
    [InlineData("""{"Music": 1, "Vol""", "", "moved", "not JSON")]
    [InlineData("""[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[""", "", "moved", "not JSON")]
    [InlineData("""{"Music": 1, "Deep": {"a": {"b": {"c": {"d": {"e": {"f": {"g": {"h": 1}}}}}}}}, "Volume": 0}""", "Music=1 Volume=0", "copied", "\"Deep\" (an object")]
    [InlineData("@deep", "Music=1", "copied", "\"Deep\" (a list")]
    [InlineData("""{"IsFirstTime": 1.0, "RatingPrompt.Events": 1e2, "Music": -0.0, "Volume": 1e2}""", "IsFirstTime=1 Music=0 RatingPrompt.Events=100 Volume=1", "kept", "\"Volume\" was 100")]
    [InlineData("""{"Music": 1, "Vibration": 1e-2, "Volume": 1e400}""", "Music=1", "copied", "2 value(s)")]
    [InlineData("\uFEFF{\"Music\": 1}\r\n", "Music=1", "kept", null)]
    [InlineData("""{ "Custom.Key" : 5 , "Music":0 }""", "Custom.Key=5 Music=0", "kept", null)]
    [InlineData("{}", "", "kept", null)]
    [InlineData("@gigabyte", "", "moved", "larger than 1 MB")]
    [InlineData("@zero", "", "moved", "not a regular file")]
    [InlineData("@fifo", "", "moved", "not a regular file")]
    public void A_file_keeps_its_good_values_and_is_set_aside_when_it_holds_bad_ones(string content, string survivors, string file, string? logged)
    {
        // The rows starting with '@' build their files in the switch below and return early on
        // Windows, where they pass without checking anything.
        if (content.StartsWith('@') && OperatingSystem.IsWindows()) return;
        var original = content switch
        {
            "@gigabyte" => Gigabyte(FilePath),
            "@zero" => Link(FilePath, "/dev/zero"),
            "@fifo" => Fifo(FilePath),
            "@deep" => Text(FilePath, "{\"Music\": 1, \"Deep\": " + new string('[', 200_000) + new string(']', 200_000) + "}"),
            _ => Text(FilePath, content),
        };

        // Ranges decides what happens to whole numbers out of bounds. In the row with 7, 7 and -5,
        // Volume is clamped to 1 and RatingPrompt.Events to 0, while ConsentSet disappears because
        // it is marked DropOutside.
        var store = SettingsStore.InFolder(_dir, Ranges);
        Assert.Equal(survivors, Describe(store));
        // A row without a log word expects silence about this file; the others expect exactly one
        // line that names both the file and the reason.
        if (logged == null) Assert.DoesNotContain(_log, l => l.Contains(FilePath));
        else Assert.Single(_log, l => l.Contains(FilePath) && l.Contains(logged));
        switch (file)
        {
            case "moved":
                // File.Exists follows links, so LinkTarget is checked as well: a link whose target
                // is missing would still occupy the name.
                Assert.False(File.Exists(FilePath) || new FileInfo(FilePath).LinkTarget != null);
                Assert.True(new FileInfo(FilePath + ".bad").Exists || new FileInfo(FilePath + ".bad").LinkTarget != null);
                break;
            case "copied":
                // The set-aside copy holds the full original text, bad values included, although
                // the settings file itself is rewritten clean.
                Assert.Equal(original, File.ReadAllText(FilePath + ".bad"));
                break;
            case "kept":
                Assert.False(File.Exists(FilePath + ".bad"));
                break;
        }

        // What survived is what the next start sees.
        store.Flush();
        // Reading again must give the same values: repaired files, clamped numbers and files moved
        // away all have to be stable across a restart.
        Assert.Equal(survivors, Describe(SettingsStore.InFolder(_dir, Ranges)));
    }

    /// <summary>
    /// Sorting by ordinal key makes the text independent of dictionary order and of the machine's
    /// culture. A store without values gives an empty text, which the "moved" rows expect.
    /// </summary>
    private static string Describe(SettingsStore store) =>
        string.Join(" ", store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    /// <summary>
    /// Returns what it wrote so that a switch arm can create the file and supply the expected text
    /// in one expression.
    /// </summary>
    private static string Text(string path, string content)
    {
        File.WriteAllText(path, content);
        return content;
    }

    private static string Gigabyte(string path)
    {
        // Sparse: the size is there without the disk.
        using var f = File.Create(path);
        // 1L << 30 is 1,073,741,824 bytes, far above the 1 MB named in the expected log line.
        f.SetLength(1L << 30);
        return "";
    }

    /// <summary>
    /// With /dev/zero as the target, reading to the end would never finish, so the store has to
    /// recognise the kind of file before reading it.
    /// </summary>
    private static string Link(string path, string target)
    {
        File.CreateSymbolicLink(path, target);
        return "";
    }

    /// <summary>
    /// Opening a named pipe for reading normally blocks until a writer appears, so a store that
    /// simply opened it would hang the test. The exit code is checked so that a failed mkfifo shows
    /// up here and not as a puzzling assertion later.
    /// </summary>
    private static string Fifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return "";
    }

    /// <summary>
    /// What may already hold the ".bad" name (an earlier bad file, a folder, a link to nowhere) stays as it was,
    /// and the new bad file goes beside it under a name of its own.
    /// </summary>
    [Theory]
    [InlineData("file", "{\"Music\": 1, \"Vol", "")]
    [InlineData("folder", "{\"Music\": 1, \"Vol", "")]
    [InlineData("link", "{\"Music\": 1, \"Vol", "")]
    [InlineData("file", "{\"Music\": 1, \"Volume\": \"loud\"}", "Music=1")]
    [InlineData("folder", "{\"Music\": 1, \"Volume\": \"loud\"}", "Music=1")]
    public void A_bad_file_is_set_aside_beside_an_earlier_one_never_over_it(string earlier, string content, string survivors)
    {
        if (earlier == "link" && OperatingSystem.IsWindows()) return;
        var bad = FilePath + ".bad";
        switch (earlier)
        {
            case "file": File.WriteAllText(bad, "earlier"); break;
            // The file inside would show whether the folder had been replaced or emptied.
            case "folder": Directory.CreateDirectory(bad); File.WriteAllText(Path.Combine(bad, "inside"), "earlier"); break;
            // The target does not exist, so File.Exists answers false for this name although the
            // link occupies it. A check for a free name must notice the link itself.
            case "link": File.CreateSymbolicLink(bad, Path.Combine(_dir, "nowhere")); break;
        }
        File.WriteAllText(FilePath, content);

        var store = SettingsStore.InFolder(_dir);
        Assert.Equal(survivors, Describe(store));
        // The first aside has no number, so the next free name ends in ".2", whether the file was
        // moved whole or copied for one bad value.
        Assert.Equal(content, File.ReadAllText(bad + ".2"));
        // The log has to give the name really used, or the player could not find the file.
        Assert.Single(_log, l => l.Contains(bad + ".2"));
        switch (earlier)
        {
            case "file": Assert.Equal("earlier", File.ReadAllText(bad)); break;
            case "folder": Assert.Equal("earlier", File.ReadAllText(Path.Combine(bad, "inside"))); break;
            // Reads the link's own target without following it, which proves the link was neither
            // replaced nor written through.
            case "link": Assert.Equal(Path.Combine(_dir, "nowhere"), new FileInfo(bad).LinkTarget); break;
        }

        // The next one takes the next name.
        File.WriteAllText(FilePath, "{");
        // Opening the store is enough to set the file aside; no Flush is needed.
        SettingsStore.InFolder(_dir);
        Assert.Equal("{", File.ReadAllText(bad + ".3"));
        Assert.Equal(content, File.ReadAllText(bad + ".2"));
    }

    [Fact]
    public void A_bad_file_with_no_name_left_to_set_it_aside_is_never_written_over()
    {
        File.WriteAllText(FilePath + ".bad", "");
        // Together with the plain ".bad" above, this takes each name up to KeptFile.MaxAsides. The
        // count starts at 2 because the first name carries no number.
        for (var n = 2; n <= KeptFile.MaxAsides; n++) File.WriteAllText($"{FilePath}.bad.{n}", "");
        File.WriteAllText(FilePath, """{"Music": 0, "Volume": "x"}""");
        var store = SettingsStore.InFolder(_dir);
        Assert.Equal(0, store.GetInt("Music"));
        // The good value was still read, and this change gives Flush something to write. It must
        // nevertheless leave the file alone, since overwriting it would destroy the only copy of
        // the bad value.
        store.SetInt("Vibration", 1);
        store.Flush();
        Assert.Equal("""{"Music": 0, "Volume": "x"}""", File.ReadAllText(FilePath));
        Assert.Single(_log, l => l.Contains(FilePath) && l.Contains("could not be set aside") && l.Contains("left as it is"));
    }

    [Fact]
    public void A_file_broken_by_someone_else_during_play_is_set_aside_before_the_next_write()
    {
        File.WriteAllText(FilePath, """{"Music": 0, "Volume": 1}""");
        var store = SettingsStore.InFolder(_dir);
        // Damages the file after the store has loaded it, so only a fresh look at the disk during
        // Flush can notice.
        File.WriteAllText(FilePath, "{\"Mus");
        store.SetInt("Vibration", 0);
        store.Flush();
        Assert.Equal("{\"Mus", File.ReadAllText(FilePath + ".bad"));
        // The damaged file has nothing to merge with, so Music and Volume come back from the
        // store's memory beside the new Vibration.
        Assert.Equal("Music=0 Vibration=0 Volume=1", Describe(SettingsStore.InFolder(_dir)));
    }

    [Fact]
    public void Two_games_on_one_folder_keep_what_the_other_changed()
    {
        File.WriteAllText(FilePath, """{"Music": 1, "Volume": 1, "Vibration": 1, "RatingPrompt.Events": 3}""");
        // Both stores load the same starting values before either changes anything, so each later
        // holds a view the other has made stale.
        var a = SettingsStore.InFolder(_dir);
        var b = SettingsStore.InFolder(_dir);
        b.SetInt("Music", 0);
        b.Increment("RatingPrompt.Events");
        b.Increment("RatingPrompt.Events");
        b.Flush();
        a.SetInt("Volume", 0);
        // Increments are merged as differences: the file starts at 3, b's two make it 5, and a's
        // one makes it 6. Had a written its own total, the result would be 4 and b's counts would
        // be lost.
        a.Increment("RatingPrompt.Events");
        a.Flush();
        Assert.Equal("Music=0 RatingPrompt.Events=6 Vibration=1 Volume=0", Describe(SettingsStore.InFolder(_dir)));
        // A game that wrote sees what the other wrote before it.
        Assert.Equal("Music=0 RatingPrompt.Events=6 Vibration=1 Volume=0", Describe(a));

        b.SetInt("Vibration", 0);
        b.DeleteKey("RatingPrompt.Events");
        b.Flush();
        // Volume stays 0 although b loaded it as 1, because b writes only the keys it changed; the
        // deletion also reaches the file.
        Assert.Equal("Music=0 Vibration=0 Volume=0", Describe(SettingsStore.InFolder(_dir)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linked_file_is_written_through_to_its_target_and_stays_a_link(bool targetExists)
    {
        if (OperatingSystem.IsWindows()) return;
        var elsewhere = Directory.CreateTempSubdirectory("campusplay-elsewhere-").FullName;
        try
        {
            var target = Path.Combine(elsewhere, "mine.json");
            if (targetExists)
            {
                File.WriteAllText(target, """{"Music": 1}""");
                // Owner-only access, checked again after the write: replacing the target with a
                // new file must not change who may read it.
                File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            // A relative target is resolved from the link's own folder, not from the working
            // directory, and the store has to do the same.
            var link = Path.GetRelativePath(_dir, target);
            File.CreateSymbolicLink(FilePath, link);

            var store = SettingsStore.InFolder(_dir);
            // A link whose target does not exist yet reads as an empty store, and the Flush below
            // then creates the target.
            Assert.Equal(targetExists ? 1 : 0, store.GetInt("Music"));
            store.SetInt("Music", 0);
            store.Flush();

            Assert.Equal(link, new FileInfo(FilePath).LinkTarget);
            Assert.Equal(0, SettingsStore.InFolder(_dir).GetInt("Music", 7));
            Assert.Contains("\"Music\": 0", File.ReadAllText(target));
            if (targetExists) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
            // Nothing but the target may remain in its folder, so a temporary file written beside
            // it has to be gone.
            Assert.Equal(["mine.json"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
            Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }
        finally
        {
            // This folder lies outside _dir, so Dispose would not remove it.
            Directory.Delete(elsewhere, true);
        }
    }

    [Fact]
    public void A_counter_stops_at_the_top_instead_of_wrapping()
    {
        // The counter starts at 2147483646: the first increment reaches int.MaxValue and the
        // second stays there instead of turning negative.
        File.WriteAllText(FilePath, $$"""{"RatingPrompt.Events": {{int.MaxValue - 1}}, "Low": -4}""");
        var store = SettingsStore.InFolder(_dir);
        Assert.Equal(int.MaxValue, store.Increment("RatingPrompt.Events"));
        Assert.Equal(int.MaxValue, store.Increment("RatingPrompt.Events"));
        // A negative count is treated as zero before adding, so -4 becomes 1 and not -3.
        Assert.Equal(1, store.Increment("Low"));
        Assert.Equal(1, store.Increment("New"));
    }

    [Fact]
    public void Temporary_files_of_a_killed_run_are_removed_and_a_live_run_keeps_its_own()
    {
        // The number in the name is a process id. This one stands for a process that is no longer
        // running, while the next line uses the id of the test process itself.
        var dead = Path.Combine(_dir, ".settings.json.999999999.tmp");
        var live = Path.Combine(_dir, $".settings.json.{Environment.ProcessId}.tmp");
        File.WriteAllText(dead, "{");
        File.WriteAllText(live, "{");
        File.WriteAllText(FilePath, """{"Music": 1}""");
        // Opening the store does the cleaning, and the leftovers must not disturb reading the real
        // file.
        Assert.Equal(1, SettingsStore.InFolder(_dir).GetInt("Music"));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }
}

public sealed class SettingsKeptInMemoryTests
{
    [Fact]
    public void Kept_keys_read_as_unset_stay_in_memory_and_the_file_keeps_its_own_values()
    {
        var dir = Directory.CreateTempSubdirectory("campusplay-settings-").FullName;
        var file = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(file, "{\"Music\": 0, \"Events\": 7}");
        var store = SettingsStore.InFolder(dir);
        // Called after the file is loaded, so the 7 already read for Events has to be hidden: the
        // key reads as 0 from here on.
        store.KeepInMemory("Events", "Rated");
        Assert.Equal(0, store.GetInt("Events"));
        store.SetInt("Events", 1);
        store.SetInt("Rated", 1);
        store.SetInt("Music", 1);
        // Of the three changes only Music may reach the disk; Events and Rated live in this store
        // alone.
        store.Flush();
        Assert.Equal(1, store.GetInt("Events"));

        var again = SettingsStore.InFolder(dir);
        // The file keeps its own 7, neither overwritten with 1 nor removed.
        Assert.Equal(7, again.GetInt("Events"));
        Assert.False(again.HasKey("Rated"));
        Assert.Equal(1, again.GetInt("Music"));

        // The child's game counts on meanwhile: the tool's next write leaves that count as it is.
        again.Increment("Events");
        again.Flush();
        store.SetInt("Music", 0);
        store.Flush();
        // The file went from 7 to 8 through the other store. Had this store written back what it
        // first loaded, the count would have fallen to 7 again; its private 1 is equally
        // untouched.
        Assert.Equal(8, SettingsStore.InFolder(dir).GetInt("Events"));
        Assert.Equal(1, store.GetInt("Events"));
        Directory.Delete(dir, true);
    }
}
