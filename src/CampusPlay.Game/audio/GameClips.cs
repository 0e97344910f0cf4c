using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>The six characters, each with a voice of its own pitch.</summary>
public enum CharacterVoice { GirlA, GirlB, BoyA, BoyB, Teacher, Cook, BoyC, GirlC, BoyD, Nurse, Coach, Gardener }

/// <summary>Keeps made clips between runs of the same build, so a start need not synthesise them again.</summary>
public interface IClipStore
{
    /// <summary>The clip kept under this name, or null.</summary>
    AudioClip? TryLoad(string name);

    /// <summary>Keeps a clip just made; a store that cannot write only costs the next start time.</summary>
    void Keep(AudioClip clip);

    /// <summary>Whether a clip of this name is kept.</summary>
    bool Contains(string name);
}

/// <summary>A sound of the catalogue: its name, whether it is made to loop, and how to make it.</summary>
internal readonly record struct ClipRecipe(string Name, bool Loop, Func<AudioClip> Build);

/// <summary>
/// Every sound of the game, synthesised at start-up (no recorded files), registered by name in
/// <see cref="AudioClips"/>. Scenes pick clips by name with <see cref="Get"/>. The music is the loudest
/// thing: it peaks at <see cref="MusicPeakDb"/>, one-shot effects at <see cref="EffectPeakDb"/> and
/// continuous loops lower still.
/// </summary>
public static class GameClips
{
    public const float MusicPeakDb = -3f;
    public const float EffectPeakDb = -6f;
    public const float LoopPeakDb = -9f;

    /// <summary>
    /// No effect's loudest moment (RMS over 50 ms) may be louder than this, which sits under the music's
    /// loudest bars: a sustained squeak at the effect peak would otherwise sound louder than the tune.
    /// </summary>
    public const float EffectLoudnessRms = 0.2f;

    /// <summary>
    /// No effect, voice or loop is heard louder than this (<see cref="HeardLoudness"/>: the ear's weighting
    /// lifts clinks and squeaks over thuds of the same level). The music's loudest moment, heard the same
    /// way, sits above it, so nothing played at full volume is louder than the tune.
    /// </summary>
    public const float EffectHeardDb = -14f;

    /// <summary>The background tune, on the "BgSound" object.</summary>
    public const string BackgroundMusic = "BgMusic";

    // The sound manager's shared clips carry the names of its fields.
    public const string PlayBtnClickSound = "PlayBtnClickSound";
    public const string LevelsBtnSound = "LevelsBtnSound";
    public const string NormalBtnSound = "NormalBtnSound";
    public const string CharacterBtnOpenSound = "CharacterBtnOpenSound";
    public const string CharacterBtnCloseSound = "CharacterBtnCloseSound";
    public const string ReleasingSound = "ReleasingSound";
    public const string DrinkingSound = "DrinkingSound";
    public const string JuiceFillingSound = "JuiceFillingSound";
    public const string HitPSEffect = "hitPSEffect";
    public const string LetsPlay = "LetsPlay";
    public const string WrongMatchSound = "WrongMatchSound";
    public const string CorrectPicsSound = "CorrectPicsSound";
    public const string PicsTapSound = "PicsTapSound";
    public const string MiniGamesCompleteSound = "MiniGamesCompleteSound";
    public const string MiniGamesFailSound = "MiniGamesFailSound";
    public const string CorrectShadowMatch = "CorrectShadowMatch";
    public const string ShedowMatchingLineReleaseSound = "ShedowMatchingLineReleaseSound";
    public const string CalculatorDigitsPressSound = "CalculatorDigitsPressSound";
    public const string PuzzlePiecePlacementSound = "PuzzlePiecePlacementSound";

    /// <summary>The camera button's photo, and the sound of one that could not be kept.</summary>
    public const string CameraShutterSound = "CameraShutter";
    public const string CannotSound = "Cannot";

    /// <summary>The record button starting and stopping a story.</summary>
    public const string RecordStartSound = "RecordStart";
    public const string RecordStopSound = "RecordStop";

    /// <summary>The sound manager's cheering clips, for its random cheer.</summary>
    public static readonly string[] CheerUpNames = ["CheerUp1", "CheerUp2", "CheerUp3"];

    /// <summary>Soft marimba taps, a pentatonic set so any mix of them sounds well together.</summary>
    public static readonly string[] TapNames = ["TapC5", "TapD5", "TapE5", "TapG5", "TapA5", "TapC6"];

    /// <summary>How many voice clips each character has.</summary>
    public const int VoicesPerCharacter = 4;

    /// <summary>
    /// Where the host keeps made clips between runs (the window keeps them on disk); null makes each afresh.
    /// With a store, a clip lives only as long as something holds it, and is read back when wanted again.
    /// </summary>
    public static IClipStore? Store { get; set; }

    private static readonly Lazy<ClipRecipe[]> Recipes = new(MakeRecipes);
    // Each clip is made on first use, so a scene starts after making only the sounds it holds;
    // EnsureRegistered makes the rest (on all cores, in the background if the host wishes).
    private static readonly Lazy<Dictionary<string, ClipSlot>> Clips = new(MakeClipSlots);
    private static readonly Lazy<bool> AllBuilt = new(BuildAndRegisterAll);

    private static ClipRecipe[] MakeRecipes()
    {
        var list = new List<ClipRecipe>();
        InterfaceSounds.Add(list);
        PropSounds.Add(list);
        MachineSounds.Add(list);
        ScenerySounds.Add(list);
        CharacterVoices.Add(list);
        GameMusic.Add(list);
        var seen = new HashSet<string>();
        foreach (var r in list)
            if (!seen.Add(r.Name)) throw new InvalidOperationException($"Two sounds named \"{r.Name}\"");
        return list.ToArray();
    }

    /// <summary>Every clip name of the catalogue, in catalogue order.</summary>
    public static IReadOnlyList<string> Names => Array.ConvertAll(Recipes.Value, r => r.Name);

    /// <summary>Whether the clip is made to loop seamlessly (machine loops, instruments, the music).</summary>
    public static bool IsLoop(string name)
    {
        foreach (var r in Recipes.Value)
            if (r.Name == name) return r.Loop;
        throw new KeyNotFoundException($"No game sound named \"{name}\"");
    }

    /// <summary>Makes every clip not made yet (the first call does the work) and registers them all by name.</summary>
    public static void EnsureRegistered() => _ = AllBuilt.Value;

    /// <summary>
    /// With a <see cref="Store"/>: makes every clip the store lacks and hands it over without keeping it, so
    /// each is ready to be read when first played while memory holds only the clips in use. Without a
    /// store it registers them all, as <see cref="EnsureRegistered"/>.
    /// </summary>
    public static void PrepareAll()
    {
        if (Store is not { } store)
        {
            EnsureRegistered();
            return;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var missing = Recipes.Value.Where(r => !store.Contains(r.Name)).OrderByDescending(r => r.Loop).ToArray();
        // Through the clips' own slots, so a clip being made elsewhere (the tune) is waited for, not made twice.
        var slots = Clips.Value;
        Parallel.ForEach(missing, r => _ = slots[r.Name].Get(store));
        if (missing.Length > 0)
            Log.Info($"Sounds: {missing.Length} clips made for the cache in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }

    /// <summary>The catalogue's clip of that name, made and registered on its first use.</summary>
    public static AudioClip Get(string name) =>
        Clips.Value.TryGetValue(name, out var clip)
            ? clip.Get(Store)
            : throw new KeyNotFoundException($"No game sound named \"{name}\"");

    /// <summary>The voice clips of a character, in order; the first three are the ones picked up with.</summary>
    public static AudioClip[] VoicesOf(CharacterVoice who)
    {
        var clips = new AudioClip[VoicesPerCharacter];
        for (var i = 0; i < clips.Length; i++) clips[i] = Get(VoiceName(who, i + 1));
        return clips;
    }

    public static string VoiceName(CharacterVoice who, int number) => $"{who}Voice{number}";

    public static AudioClip[] CheerUps() => Array.ConvertAll(CheerUpNames, Get);

    public static AudioClip[] Taps() => Array.ConvertAll(TapNames, Get);

    /// <summary>Builds the whole catalogue afresh, on all cores, without registering it.</summary>
    public static AudioClip[] BuildAll()
    {
        var recipes = Recipes.Value;
        var clips = new AudioClip[recipes.Length];
        // Longest first, so the music does not start last and hold everyone up.
        var order = new int[recipes.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => recipes[b].Loop.CompareTo(recipes[a].Loop));
        Parallel.ForEach(order, i => clips[i] = recipes[i].Build());
        return clips;
    }

    /// <summary>Builds one clip of the catalogue afresh.</summary>
    public static AudioClip Build(string name)
    {
        foreach (var r in Recipes.Value)
            if (r.Name == name) return r.Build();
        throw new KeyNotFoundException($"No game sound named \"{name}\"");
    }

    private static Dictionary<string, ClipSlot> MakeClipSlots()
    {
        var map = new Dictionary<string, ClipSlot>(StringComparer.Ordinal);
        foreach (var r in Recipes.Value) map[r.Name] = new ClipSlot(r);
        return map;
    }

    private static bool BuildAndRegisterAll()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var recipes = Recipes.Value;
        var clips = Clips.Value;
        // Longest first, so the music does not start last and hold everyone up.
        var order = recipes.OrderByDescending(r => r.Loop).Select(r => clips[r.Name]).ToArray();
        Parallel.ForEach(order, c => _ = c.Get(Store));
        Log.Info($"Sounds: {recipes.Length} clips ready after {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
        return true;
    }
}

/// <summary>
/// One clip of the catalogue, made once. Without a store it is kept for the process and registered by name.
/// With one, only what plays it holds it (a scene's objects): once no scene does, it goes with them, and
/// its next use reads it back from the store rather than making it again.
/// </summary>
internal sealed class ClipSlot(ClipRecipe recipe)
{
    private readonly object _gate = new();
    private AudioClip? _kept;
    private WeakReference<AudioClip>? _lent;
    private bool _made;

    /// <summary>How many times the clip was synthesised (for tests): once, unless its store lost it.</summary>
    public int Made { get; private set; }

    public AudioClip Get(IClipStore? store)
    {
        lock (_gate)
        {
            if (_kept != null) return _kept;
            if (_lent != null && _lent.TryGetTarget(out var lent)) return lent;
            var clip = store?.TryLoad(recipe.Name);
            if (clip == null)
            {
                clip = recipe.Build();
                Made++;
                // A store that did not keep it the first time would only make it again: keep it here instead.
                if (store == null || _made)
                {
                    _kept = clip;
                    AudioClips.Register(clip);
                    return clip;
                }
                _made = true;
                store.Keep(clip);
            }
            if (_lent == null) _lent = new WeakReference<AudioClip>(clip);
            else _lent.SetTarget(clip);
            return clip;
        }
    }
}

/// <summary>Small helpers the sound recipes share.</summary>
internal static class Sfx
{
    public static float Hz(string note) => (float)Synth.NoteToHz(note);

    /// <summary>A one-shot effect: DC out, peak at the effect level.</summary>
    private static AudioClip Effect(string name, SoundBuffer b)
    {
        if (b.IsLoop) throw new InvalidOperationException($"{name} is a one-shot but was drawn on a looping canvas");
        return Soften(b.RemoveDc()).FadeIn(EdgeSeconds).FadeOut(EdgeSeconds)
            .NormalizeDb(GameClips.EffectPeakDb).LimitLoudness(GameClips.EffectLoudnessRms).Heard().ToClip(name);
    }

    /// <summary>A continuous loop: seamless, and quieter than a one-shot since it goes on.</summary>
    private static AudioClip Loop(string name, SoundBuffer b, float peakDb)
    {
        // Only a looping canvas carries its tails round to the start; anything else would gap at the seam.
        if (!b.IsLoop) throw new InvalidOperationException($"{name} loops but was drawn on a one-shot canvas");
        var clip = Soften(b.RemoveDc()).NormalizeDb(peakDb);
        return (name == GameClips.BackgroundMusic ? clip : clip.LimitLoudness(GameClips.EffectLoudnessRms).Heard()).ToClip(name);
    }

    private static SoundBuffer Heard(this SoundBuffer b) => HeardLoudness.Limit(b, GameClips.EffectHeardDb);

    /// <summary>Every clip eases in and out over a few milliseconds, so none starts or stops with a click.</summary>
    private const float EdgeSeconds = 0.004f;

    /// <summary>Sounds for small ears: the hiss above the top of a child's tune is rolled away.</summary>
    private static SoundBuffer Soften(SoundBuffer b) => b.LowPassSteep(SoftCornerHz);

    private const float SoftCornerHz = 6000f;

    /// <summary>A one-shot named once: the recipe draws its buffer, made into an <see cref="Effect"/> when first wanted.</summary>
    public static ClipRecipe Fx(string name, Func<SoundBuffer> draw) => new(name, false, () => Effect(name, draw()));
    /// <summary>A loop named once, made into a <see cref="Loop"/> at <paramref name="peakDb"/> when first wanted.</summary>
    public static ClipRecipe Looping(string name, Func<SoundBuffer> draw, float peakDb = GameClips.LoopPeakDb) =>
        new(name, true, () => Loop(name, draw(), peakDb));
}
