using System.Collections;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// What every hub does: hide the banner, hold world touches while the entrance splash covers and then
/// clears the scene, give the rating prompt its chance, and lead away through the named loading screen
/// when a travel button is pressed.
/// </summary>
public abstract class HubScene : Component
{
    public const string CoverClip = "SplashAnim";
    public const string ClearClip = "SplashBackAnim";
    public const float CoverSeconds = 0.833f;
    public const float ClearSeconds = 0.7f;
    public const float TravelDelay = 0.4f;
    public const string RatingEvent = "HubEntered";

    /// <summary>The entrance splash, with a clip player holding its two clips.</summary>
    [Required] public SceneObject? SplashAnim;
    /// <summary>The scene's travel buttons; one press makes them all unusable.</summary>
    public Button[] AllButtons = [];

    /// <summary>The splash still covers the scene.</summary>
    public bool Entering { get; private set; }

    /// <summary>A travel button was pressed: the scene is on its way out.</summary>
    public bool Leaving { get; private set; }

    protected override void Start()
    {
        MobAdsNetwork.instance?.HideBanner();
        OnHubStart();
        RoomKeeper.Open(this);
        GameManager.Instance.ForUI = true;
        Entering = true;
        var player = SplashAnim!.GetComponent<ClipPlayer>();
        player?.Play(CoverClip);
        StartSequence(Entrance(player));
    }

    /// <summary>A hub's own preparations, before the splash.</summary>
    protected virtual void OnHubStart() { }

    private IEnumerator Entrance(ClipPlayer? player)
    {
        yield return new WaitSeconds(CoverSeconds);
        player?.Play(ClearClip);
        yield return new WaitSeconds(ClearSeconds);
        GameManager.Instance.ForUI = false;
        SplashAnim!.SetActive(false);
        Entering = false;
        // A film (recorded or played) is no visit of the child's, and no place for a question to grown-ups.
        if (Stories.Current.State != StoryState.Idle) yield break;
        var prompt = RatingPrompt.Instance;
        prompt.LogEvent(RatingEvent);
        // A child already on the way to the next place is not stopped by a question for grown-ups.
        if (!Leaving) prompt.ShowIfReady(null);
    }

    protected override void OnDestroy()
    {
        // Left before the splash cleared (the back key): the next scene must not inherit the blocked touches.
        if (Entering) GameManager.Instance.ForUI = false;
    }

    protected void Travel(string sceneName, AudioClip? sound)
    {
        SoundManager.instance?.PlayEffect(sound);
        Leaving = true;
        foreach (var b in AllButtons)
            if (b != null) b.Interactable = false;
        StartSequence(TravelLater(sceneName));
    }

    private static IEnumerator TravelLater(string sceneName)
    {
        yield return new WaitSeconds(TravelDelay);
        LoadingScene.Request(sceneName);
    }

    protected static AudioClip? LevelsSound => SoundManager.instance?.LevelsBtnSound;
    protected static AudioClip? NormalSound => SoundManager.instance?.NormalBtnSound;
}

/// <summary>The outdoor campus, from which every other place is reached.</summary>
public sealed class OutdoorScene : HubScene
{
    public void StadumBtn() => Travel(SceneNames.PlayingArea, LevelsSound);
    public void ReceptionBtn() => Travel(SceneNames.Reception, LevelsSound);
    public void ClassroomBtn() => Travel(SceneNames.Classroom, LevelsSound);
    public void CanteenBtn() => Travel(SceneNames.Canteen, LevelsSound);
}

public sealed class ReceptionScene : HubScene
{
    public void CardMatchButtons() => Travel(SceneNames.CardsMatch, LevelsSound);
    public void NextBtn() => Travel(SceneNames.Outdoor, LevelsSound);
}

public sealed class ClassroomScene : HubScene
{
    /// <summary>The number puzzle's panel, hidden until its button is pressed.</summary>
    public SceneObject? MiniGamePanel;

    /// <summary>Opens the number puzzle in place, with a new round each time.</summary>
    public void MathPuzzleButton()
    {
        SoundManager.instance?.PlayEffect(LevelsSound);
        MiniGamePanel?.SetActive(true);
        MiniGamePanel?.GetComponent<MiniGameController>()?.ResetAll();
    }

    public void NextButton() => Travel(SceneNames.Outdoor, LevelsSound);
}

public sealed class CanteenScene : HubScene
{
    public void PicturePuzzleBtn() => Travel(SceneNames.PicturePuzzles, NormalSound);
    public void NextButton() => Travel(SceneNames.Outdoor, LevelsSound);
}

public sealed class PlayingArea : HubScene
{
    public void EmojiPuzzleBtn() => Travel(SceneNames.EmojiPuzzle, LevelsSound);
    public void NextButton() => Travel(SceneNames.Outdoor, LevelsSound);
}
