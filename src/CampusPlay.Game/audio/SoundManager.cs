using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The one place through which components play effects and machine loops; each source has a fixed role.
/// Every scene has its own; the settings popup sets the sources' volumes.
/// </summary>
public sealed class SoundManager : Component
{
    private static readonly ClassWide<SoundManager?> InstanceSlot = new();
    public static ref SoundManager? instance => ref InstanceSlot.Value;

    [Required] public AudioSource? effectSource;
    [Required] public AudioSource? loopSource;
    [Required] public AudioSource? JuiceSource;
    [Required] public AudioSource? Slush1Source;
    [Required] public AudioSource? Slush2Source;
    [Required] public AudioSource? Slush3Source;
    [Required] public AudioSource? Slush4Source;
    [Required] public AudioSource? JuiceGlass1Source;
    [Required] public AudioSource? JuiceGlass2Source;

    public AudioClip? PlayBtnClickSound;
    public AudioClip? LevelsBtnSound;
    public AudioClip? NormalBtnSound;
    public AudioClip? CharacterBtnOpenSound;
    public AudioClip? CharacterBtnCloseSound;
    public AudioClip? ReleasingSound;
    public AudioClip? DrinkingSound;
    public AudioClip? JuiceFillingSound;
    public AudioClip? hitPSEffect;
    public AudioClip[] arrayOfCheerUps = [];
    public AudioClip? LetsPlay;
    public AudioClip? WrongMatchSound;
    public AudioClip? CorrectPicsSound;
    public AudioClip? PicsTapSound;
    public AudioClip? MiniGamesCompleteSound;
    public AudioClip? MiniGamesFailSound;
    public AudioClip? CorrectShadowMatch;
    public AudioClip? ShedowMatchingLineReleaseSound;
    public AudioClip? CalculatorDigitsPressSound;
    public AudioClip? PuzzlePiecePlacementSound;

    protected override void OnCreate() => instance = this;

    protected override void Start() => SoundSettings.ApplyStored();

    /// <summary>Plays <paramref name="x"/> once, over whatever the effect source already plays.</summary>
    public void PlayEffect(AudioClip? x)
    {
        if (x != null) effectSource!.PlayOneShot(x);
    }

    /// <summary>Makes <paramref name="x"/> the drinking clip; starts it only if it is not already sounding. No clip silences it.</summary>
    public void PlayDrinkEffect(AudioClip? x)
    {
        if (x == null) { StopAndClear(JuiceSource!); return; }
        JuiceSource!.Clip = x;
        if (!JuiceSource.IsPlaying) JuiceSource.Play();
    }

    /// <summary>Starts <paramref name="x"/> on the general loop from its beginning; no clip silences the loop.</summary>
    public void PlayLoop(AudioClip? x)
    {
        if (x == null) { StopAndClear(loopSource!); return; }
        loopSource!.Clip = x;
        loopSource.Play();
    }

    public void StopLoop() => StopAndClear(loopSource!);

    public void SlushPlayLoop1(AudioClip? x) => StartIfIdle(Slush1Source!, x);
    public void SlushPlayLoop2(AudioClip? x) => StartIfIdle(Slush2Source!, x);
    public void SlushPlayLoop3(AudioClip? x) => StartIfIdle(Slush3Source!, x);
    public void SlushPlayLoop4(AudioClip? x) => StartIfIdle(Slush4Source!, x);
    public void StopSlush1Loop() => StopAndClear(Slush1Source!);
    public void StopSlush2Loop() => StopAndClear(Slush2Source!);
    public void StopSlush3Loop() => StopAndClear(Slush3Source!);
    public void StopSlush4Loop() => StopAndClear(Slush4Source!);
    public void JuicePlayLoop1(AudioClip? x) => StartIfIdle(JuiceGlass1Source!, x);
    public void JuicePlayLoop2(AudioClip? x) => StartIfIdle(JuiceGlass2Source!, x);
    public void JuiceStopLoop1() => StopAndClear(JuiceGlass1Source!);
    public void JuiceStopLoop2() => StopAndClear(JuiceGlass2Source!);

    public void PlayCherUp()
    {
        if (arrayOfCheerUps.Length == 0) return;
        PlayEffect(arrayOfCheerUps[GameRandom.Range(0, arrayOfCheerUps.Length)]);
        PlayEffect(hitPSEffect);
    }

    /// <summary>The six tap loops, in the order the settings popup sets their volumes.</summary>
    public IEnumerable<AudioSource> TapSources =>
        [Slush1Source!, Slush2Source!, Slush3Source!, Slush4Source!, JuiceGlass1Source!, JuiceGlass2Source!];

    private static void StartIfIdle(AudioSource source, AudioClip? x)
    {
        if (source.IsPlaying || x == null) return;
        source.Clip = x;
        source.Play();
    }

    private static void StopAndClear(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
    }
}

/// <summary>The background music: one object that survives scene loads so the tune never restarts.</summary>
public sealed class BgSoundController : Component
{
    private static readonly ClassWide<BgSoundController?> InstanceSlot = new();
    private static ref BgSoundController? instance => ref InstanceSlot.Value;

    /// <summary>
    /// The tune while a host is still making it (a first start): the scene starts without it rather than
    /// wait for it, and the kept music object plays it from the frame it is ready.
    /// </summary>
    public static readonly ClassWide<Task<AudioClip>?> TuneOnTheWay = new();

    private bool _awaitingTune;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            // The copy a newly loaded scene brought along: it goes at once and plays nothing.
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes();
        ref var tune = ref TuneOnTheWay.Value;
        if (tune is { IsCompleted: false })
        {
            _awaitingTune = true;
            return;
        }
        tune = null;
        GetComponent<AudioSource>()!.Clip = GameClips.Get(GameClips.BackgroundMusic);
    }

    protected override void Update()
    {
        if (!_awaitingTune) return;
        ref var tune = ref TuneOnTheWay.Value;
        if (tune is not { IsCompleted: true } made) return;
        _awaitingTune = false;
        tune = null;
        if (!made.IsCompletedSuccessfully)
        {
            // The game plays on without music rather than stop over it.
            Log.Error($"Sounds: the tune could not be made: {made.Exception?.GetBaseException().Message}");
            return;
        }
        var music = GetComponent<AudioSource>()!;
        music.Clip = made.Result;
        if (music.PlayOnStart && music.PlayingClip == null) music.Play();
    }
}
