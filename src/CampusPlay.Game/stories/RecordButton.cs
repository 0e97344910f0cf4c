using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The hub's record button: a tap starts a story, a red dot blinks on the button and a ring round it fills
/// over the story's two minutes; a tap again stops it, and it stops by itself when the ring is full. While a
/// story plays back the button stays where it was but does nothing, so the taps the film replays on it land
/// where they landed when it was made. Its sounds mark a film's start and end, made or played.
/// </summary>
public sealed class RecordButton : Component
{
    /// <summary>How often the red dot blinks while recording, in seconds.</summary>
    public const float BlinkSeconds = 1f;

    public Image? Dot;
    public Image? Ring;
    public Image? RingTrack;
    public AudioClip? StartSound;
    public AudioClip? StopSound;
    /// <summary>The button's own: what the interface says is not the film's, and no film's sound waits on it.</summary>
    public AudioSource? Speaker;

    private bool _shownRecording;
    private bool _rolling;

    /// <summary>Bound to the button's click.</summary>
    public void Toggle()
    {
        // Behind the entrance the button waits, as the camera does: also the entrance that opens a new film,
        // so a second tap of an eager finger does not end the story before it has begun. (A grown-ups' popup
        // ends a recording by itself.)
        if (GameManager.Instance.ForUI) return;
        Stories.Current.Toggle();
    }

    protected override void Start() => Show(false);

    protected override void Update()
    {
        var stories = Stories.Current;
        // The film rolls and stops with the same sounds whether it is being made or played, so a film sounds
        // as its making did. The hub opens afresh for it: the dot, the ring and the sound wait for that.
        var rolling = stories.State is StoryState.Recording or StoryState.Playing;
        if (rolling != _rolling)
        {
            _rolling = rolling;
            Speaker!.Volume = SoundSettings.EffectsOn ? 1f : 0f;
            Speaker.PlayOneShot(rolling ? StartSound : StopSound);
        }
        var recording = stories.State == StoryState.Recording;
        if (recording != _shownRecording)
        {
            Transform.TweenPunchScale(new Vector3(0.15f, 0.15f, 0f), 0.25f);
            Show(recording);
        }
        if (!recording) return;
        Ring!.FillAmount = stories.Progress;
        // On for most of each beat, off briefly: a camera's light, never a flicker.
        Dot!.Color = Dot.Color.WithAlpha(stories.RecordedSeconds % BlinkSeconds < BlinkSeconds * 0.7f ? 1f : 0.35f);
    }

    private void Show(bool recording)
    {
        _shownRecording = recording;
        Dot!.SceneObject.SetActive(recording);
        Ring!.SceneObject.SetActive(recording);
        RingTrack!.SceneObject.SetActive(recording);
        Ring.FillAmount = 0f;
    }
}
