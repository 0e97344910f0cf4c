/*
 * Checks the game's sounds by measuring their samples, without listening to them. Clips come from
 * GameClips by name, and Synth and Listen turn levels and pitches into numbers that can be
 * compared. One test covers how long a ClipSlot holds on to its clip, using MemoryStore as the
 * store and the garbage collector as the judge. The per-clip theory takes its cases from
 * GameClips.Names, so a clip added there is measured too. The background music is the yardstick:
 * the other clips must stay below its peak and its loudest stretch.
 */
using CampusPlay.Engine;
using CampusPlay.Engine.Tests;
using CampusPlay.Game;

namespace CampusPlay.Game.Tests;

public class GameClipsTests
{
    /// <summary>
    /// Turned from decibels into a linear gain, because AudioClip.Peak is compared as one.
    /// </summary>
    private static readonly float MusicPeak = Synth.DbToGain(GameClips.MusicPeakDb);

    // The sound manager's shared clips, by the names of its fields.
    public static TheoryData<string> SharedClips => new()
    {
        "PlayBtnClickSound", "LevelsBtnSound", "NormalBtnSound", "CharacterBtnOpenSound", "CharacterBtnCloseSound",
        "ReleasingSound", "DrinkingSound", "JuiceFillingSound", "hitPSEffect", "LetsPlay", "WrongMatchSound",
        "CorrectPicsSound", "PicsTapSound", "MiniGamesCompleteSound", "MiniGamesFailSound", "CorrectShadowMatch",
        "ShedowMatchingLineReleaseSound", "CalculatorDigitsPressSound", "PuzzlePiecePlacementSound",
        "CheerUp1", "CheerUp2", "CheerUp3",
    };

    [Theory]
    [MemberData(nameof(SharedClips))]
    public void Every_shared_clip_is_in_the_catalogue_and_registered(string name)
    {
        var clip = GameClips.Get(name);
        Assert.Equal(name, clip.Name);
        // Must be the very same instance, not an equal copy, so looking up by either route shares
        // one clip.
        Assert.Same(clip, AudioClips.Get(name));
    }

    /// <summary>
    /// With keeps false it accepts clips and forgets them, which plays the part of a store that
    /// cannot save. Reads counts only successful loads, so a miss leaves it unchanged.
    /// </summary>
    private sealed class MemoryStore(bool keeps) : IClipStore
    {
        /// <summary>
        /// Holds the bytes and not the clip; a reference to the clip would keep it alive and spoil
        /// the collection checks.
        /// </summary>
        private readonly Dictionary<string, byte[]> _kept = new();
        public int Reads { get; private set; }

        public AudioClip? TryLoad(string name)
        {
            // The dictionary is its own lock, taken by each method that touches it, so the store
            // may be called from several threads.
            lock (_kept)
            {
                if (!_kept.TryGetValue(name, out var pcm)) return null;
                Reads++;
                // The clip gets its own copy of the bytes, so it shares nothing with the stored
                // ones.
                return AudioClip.FromPcm16(name, pcm.ToArray());
            }
        }

        public void Keep(AudioClip clip)
        {
            if (keeps) lock (_kept) _kept[clip.Name] = clip.Pcm16.ToArray();
        }

        public bool Contains(string name)
        {
            lock (_kept) return _kept.ContainsKey(name);
        }
    }

    /// <summary>
    /// Not inlined, so the only strong reference made here is gone when the method returns.
    /// Inlined, it could linger in the test's own frame and the clip would seem to be kept by the
    /// slot.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<AudioClip> GetAndDrop(ClipSlot slot, IClipStore? store) => new(slot.Get(store));

    private static bool Collected(WeakReference<AudioClip> clip)
    {
        // The second collection takes what became free only after the finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return !clip.TryGetTarget(out _);
    }

    [Fact]
    public void A_clip_is_made_once_and_with_a_store_goes_when_nothing_holds_it_and_is_read_back()
    {
        // A fresh name for each run, so the lookups by name below cannot meet a clip registered by
        // anything else.
        var tag = Guid.NewGuid().ToString("N");
        var recipe = new ClipRecipe(tag, false, () => new AudioClip(tag, [0.25f, -0.5f, 0.125f]));

        var store = new MemoryStore(keeps: true);
        var lent = new ClipSlot(recipe);
        var first = GetAndDrop(lent, store);
        Assert.True(Collected(first), "the slot kept a clip nothing plays");
        var again = lent.Get(store);
        Assert.Same(again, lent.Get(store));
        // Made once for the first call, read once after the collection. The second of the two
        // later calls returned the live clip and so added no read.
        Assert.Equal((1, 1), (lent.Made, store.Reads));
        // Compared as 16-bit samples, the form in which the store kept them; the floats may differ
        // by rounding.
        Assert.Equal(new AudioClip(tag, [0.25f, -0.5f, 0.125f]).Pcm16.ToArray(), again.Pcm16.ToArray());
        // A clip lent out through a store is not registered by name, as that would hold on to it.
        Assert.Null(AudioClips.Find(tag));

        // A store that keeps nothing: the clip is made a second time at most, then kept.
        var leaky = new ClipSlot(recipe);
        Assert.True(Collected(GetAndDrop(leaky, new MemoryStore(keeps: false))));
        // The slot finds its clip gone and nothing in the store, makes it again and from then on
        // holds it itself, which leaves Made at 2.
        Assert.False(Collected(GetAndDrop(leaky, new MemoryStore(keeps: false))));
        Assert.Equal(2, leaky.Made);

        // Without a store (headless): made once, kept and registered by name.
        var kept = new ClipSlot(recipe);
        Assert.False(Collected(GetAndDrop(kept, null)));
        Assert.Same(kept.Get(null), AudioClips.Get(tag));
        Assert.Equal(1, kept.Made);
    }

    public static TheoryData<string> AllClips()
    {
        var data = new TheoryData<string>();
        foreach (var n in GameClips.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_sound_clean_and_under_the_music(string name)
    {
        var clip = GameClips.Get(name);
        var x = clip.Samples.Span;
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.True(clip.Length >= 0.1f, $"{name} lasts {clip.Length} s");
        foreach (var v in x) Assert.True(float.IsFinite(v));
        // An average within 0.002 of zero means the wave is centred and has no constant offset.
        Assert.InRange(Math.Abs(Listen.Mean(x)), 0, 2e-3);
        // The music cannot be quieter than itself, so only its peak is checked, to three decimals.
        // Its loop point is checked in the test of the music.
        if (name == GameClips.BackgroundMusic)
        {
            Assert.Equal(MusicPeak, clip.Peak, 3);
            return;
        }
        Assert.True(clip.Peak < MusicPeak, $"{name} peaks at {Synth.GainToDb(clip.Peak):0.0} dB");
        // Peak alone does not settle loudness: a sustained sound can peak lower and still seem
        // louder, so the loudest stretches are compared as well.
        var music = GameClips.Get(GameClips.BackgroundMusic).LoudestRms();
        Assert.True(clip.LoudestRms() < music, $"{name} sounds louder ({clip.LoudestRms():0.000}) than the music ({music:0.000})");
        // -15 dB is a gain of about 0.18.
        Assert.True(clip.Peak > Synth.DbToGain(-15f), $"{name} is nearly silent");
        if (GameClips.IsLoop(name))
        {
            // Compares the jump from the loop's end to its start with the steps beside it. A busy
            // wave may have large steps anyway, so the limit is relative: up to one and a half
            // times its neighbours.
            var (near, seam) = Listen.Steps(x);
            Assert.True(seam <= 1.5f * near, $"{name} jumps {seam} at its loop point, {near} next to it");
        }
        else
        {
            // A one-shot ends in silence, not with a click.
            Assert.True(MathF.Abs(x[^1]) < 1e-3f, $"{name} ends at {x[^1]}");
        }
    }

    [Fact]
    public void The_music_is_a_calm_loop_of_at_least_thirty_seconds_and_the_loudest_thing()
    {
        var music = GameClips.Get(GameClips.BackgroundMusic);
        Assert.True(GameClips.IsLoop(GameClips.BackgroundMusic));
        Assert.InRange(music.Length, 30f, 60f);
        var (near, seam) = Listen.Steps(music.Samples.Span);
        Assert.True(seam <= 1.5f * near, $"seam {seam} vs {near} next to it");
        // Loud enough to carry the game: a quiet stretch would be a hole in the tune.
        var loudest = 0f;
        foreach (var name in GameClips.Names)
            if (name != GameClips.BackgroundMusic) loudest = MathF.Max(loudest, GameClips.Get(name).Peak);
        Assert.True(music.Peak > loudest);
        Assert.True(QuietestSecond(music) > 0.02f);
    }

    [Fact]
    public void Each_character_has_at_least_three_voices_at_its_own_pitch()
    {
        var pitches = new Dictionary<CharacterVoice, double>();
        foreach (var who in Enum.GetValues<CharacterVoice>())
        {
            var voices = GameClips.VoicesOf(who);
            Assert.True(voices.Length >= 3);
            Assert.Equal(voices.Length, voices.Select(v => v.Name).Distinct().Count());
            Assert.All(voices, v => Assert.InRange(v.Length, 0.2f, 1.5f));
            // The median voice stands for the character, so one odd reading does not shift it.
            // With three voices, index 3 / 2 = 1 is the middle one; with four, index 2 is the
            // upper of the middle two.
            pitches[who] = voices.Select(v => PitchOfFirstSyllable(v)).Order().ElementAt(voices.Length / 2);
        }
        // Children above the grown-ups, the cook lowest; no two characters within a semitone and a half.
        var order = pitches.OrderBy(p => p.Value).Select(p => p.Key).ToArray();
        Assert.Equal(
            [CharacterVoice.Cook, CharacterVoice.Gardener, CharacterVoice.Coach, CharacterVoice.Nurse,
             CharacterVoice.Teacher, CharacterVoice.BoyD, CharacterVoice.BoyB, CharacterVoice.BoyA,
             CharacterVoice.GirlA, CharacterVoice.GirlB, CharacterVoice.BoyC, CharacterVoice.GirlC],
            order);
        // Only neighbours in the sorted order need comparing. The formula gives cents, 100 to a
        // semitone, so 150 means a ratio of about 1.09: next to a voice at 200 Hz, the following
        // one must lie above 218 Hz.
        for (var i = 1; i < order.Length; i++)
            Assert.True(1200 * Math.Log2(pitches[order[i]] / pitches[order[i - 1]]) > 150,
                $"{order[i - 1]} {pitches[order[i - 1]]:0} Hz and {order[i]} {pitches[order[i]]:0} Hz sound alike");
    }

    /// <summary>
    /// Get's clip is compared sample by sample with a fresh Build, so a recipe drawing on unseeded
    /// randomness would fail.
    /// </summary>
    [Theory]
    [InlineData(GameClips.BackgroundMusic)]
    [InlineData("GirlAVoice1")]
    [InlineData(GameClips.JuiceFillingSound)]
    [InlineData("CheerUp2")]
    public void A_clip_built_again_is_the_same_sound(string name) =>
        Assert.True(GameClips.Get(name).Samples.Span.SequenceEqual(GameClips.Build(name).Samples.Span));

    [Fact]
    public void The_prop_families_and_scene_sounds_are_there_to_pick_by_name()
    {
        string[] picked =
        [
            "Pop2", "Plop1", "Squeak1", "Clink1", "PaperRustle", "WoodKnock1", "SoftThud",
            "DoorOpen", "DoorClose", "LockerOpen", "LockerClose", "CurtainOpen", "CurtainClose", "CellDoorOpen",
            "CellDoorClose", "OvenDoorOpen", "FridgeOpen", "TelephoneRing", "FireCrackle", "BubblingLoop",
            "GuitarLoop", "BajaLoop", "DiscoLoop", "WaterPourLoop", "WaterRunningLoop", "TapHandleClick",
            "CerealPourLoop", "JuicerWhirr", "SplashIn", "SplashOut",
        ];
        foreach (var name in picked) Assert.NotNull(GameClips.Get(name));
        Assert.Equal(GameClips.TapNames.Length, GameClips.Taps().Distinct().Count());
        Assert.Equal(3, GameClips.CheerUps().Length);
        // An unknown name throws and does not return null, so a misspelt clip is noticed at the
        // lookup.
        Assert.Throws<KeyNotFoundException>(() => GameClips.Get("NoSuchSound"));
        // Machine sounds that run while a tap or a phone is on are loops.
        foreach (var name in (string[])[GameClips.JuiceFillingSound, "TelephoneRing", "WaterPourLoop", "GuitarLoop"])
            Assert.True(GameClips.IsLoop(name), name);
    }

    [Fact]
    public void Marimba_taps_are_tuned_to_their_names()
    {
        foreach (var name in GameClips.TapNames)
        {
            // Skips the first 2000 samples, where the strike is, and measures the ringing note. A
            // tap shorter than 10192 samples would make Slice throw.
            var x = GameClips.Get(name).Samples.Span.Slice(2000, 8192);
            // Drops the first three characters of the name; the rest must be a note that NoteToHz
            // can read.
            var expected = Synth.NoteToHz(name[3..]);
            // The search from 0.7 to 1.4 times the expected pitch shuts out the octaves at 0.5 and
            // 2. Ten cents is about 0.6 percent, so a 440 Hz note may lie between roughly 437.5
            // and 442.5 Hz.
            Assert.InRange(1200 * Math.Log2(Listen.Pitch(x, AudioClip.DefaultSampleRate, expected * 0.7, expected * 1.4) / expected), -10, 10);
        }
    }

    // ---- listening ----

    private static float QuietestSecond(AudioClip clip)
    {
        var x = clip.Samples.Span;
        var quietest = float.MaxValue;
        // One-second windows start half a second apart, so a quiet spell across a window's edge is
        // still caught by the next. A clip shorter than a second has no window and gives
        // float.MaxValue.
        for (var start = 0; start + clip.SampleRate <= x.Length; start += clip.SampleRate / 2)
        {
            double s = 0;
            foreach (var v in x.Slice(start, clip.SampleRate)) s += v * v;
            quietest = MathF.Min(quietest, (float)Math.Sqrt(s / clip.SampleRate));
        }
        return quietest;
    }

    private static double PitchOfFirstSyllable(AudioClip voice)
    {
        var x = voice.Samples.Span;
        // Starts 0.05 seconds in, past the onset, and takes up to 2048 samples or whatever is
        // left. The clip must be longer than that offset, which the length check before the call
        // ensures.
        var start = (int)(0.05f * voice.SampleRate);
        return Listen.Pitch(x.Slice(start, Math.Min(2048, x.Length - start)), voice.SampleRate, 80, 700);
    }

}
