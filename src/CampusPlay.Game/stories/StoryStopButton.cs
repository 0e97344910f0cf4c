using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The big stop button over a story playing back, with a ring round it that fills as the film goes on. The
/// film holds the child's own touches back from the scene, so the button is not reached through the canvas
/// (where a replayed touch could land on it too): it answers the child's presses the film hands on.
/// </summary>
public sealed class StoryStopButton : Component
{
    public Image? Button;
    public Image? Progress;

    private Action<Vector2>? _pressed;

    protected override void OnEnable()
    {
        _pressed ??= Press;
        Stories.Current.ChildPressed += _pressed;
    }

    protected override void OnDisable() => Stories.Current.ChildPressed -= _pressed;

    protected override void Start() => Button!.SceneObject.SetActive(false);

    private void Press(Vector2 screen)
    {
        if (!Button!.SceneObject.ActiveInHierarchy || !Button.Rect.ScreenRect.Contains(screen)) return;
        Button.Transform.TweenPunchScale(new Vector3(0.15f, 0.15f, 0f), 0.25f);
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        Stories.Current.Stop();
    }

    protected override void Update()
    {
        var stories = Stories.Current;
        var playing = stories.IsPlaying;
        if (Button!.SceneObject.ActiveSelf != playing) Button.SceneObject.SetActive(playing);
        if (playing) Progress!.FillAmount = stories.Progress;
    }
}
