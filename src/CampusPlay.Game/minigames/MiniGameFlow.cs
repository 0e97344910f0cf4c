using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>What the mini-games share when a round ends and when the player leaves.</summary>
public static class MiniGameFlow
{
    /// <summary>A leaving button's sound plays out before the next scene comes.</summary>
    public const float LeaveDelay = 0.4f;

    /// <summary>
    /// Waits, then buzzes (when the player allows it), plays the result's sound and shows the popup with
    /// its picture; a win also sets off the popup's celebration.
    /// </summary>
    public static IEnumerator ResultPopup(SceneObject? final, Image? finalText, Sprite? picture, AudioClip? sound,
        float wait, bool won)
    {
        yield return new WaitSeconds(wait);
        if (Settings.GetInt(SettingPopup.VibrationKey) == 1) Device.Vibrate();
        SoundManager.instance?.PlayEffect(sound);
        if (final == null) yield break;
        final.SetActive(true);
        if (finalText != null) finalText.Sprite = picture;
        if (won) final.GetComponent<Celebration>()?.Play();
    }

    /// <summary>The intro box comes a frame after the scene starts.</summary>
    public static IEnumerator ShowAfterAFrame(SceneObject target)
    {
        // A mini-game opens with nothing in front of it, whatever the scene before left up.
        GameManager.Instance.ForUI = false;
        yield return null;
        target.SetActive(true);
    }

    /// <summary>
    /// Fills <paramref name="chosen"/> with <paramref name="count"/> different values from min to max - 1 in
    /// a random order, drawing each from what is left in <paramref name="possible"/>.
    /// </summary>
    public static void DrawDistinct(List<int> possible, List<int> chosen, int count, int min, int max)
    {
        possible.Clear();
        chosen.Clear();
        for (var v = min; v < max; v++) possible.Add(v);
        while (chosen.Count < count && possible.Count > 0)
        {
            var k = GameRandom.Range(0, possible.Count);
            chosen.Add(possible[k]);
            possible.RemoveAt(k);
        }
    }

    /// <summary>Every button of the scene stops answering, so a second tap cannot load anything again.</summary>
    public static void DisableAll(Button?[] buttons)
    {
        foreach (var b in buttons)
            if (b != null) b.Interactable = false;
    }

    /// <summary>Back: unpause, hand touches back to the scene, lock the buttons, and go through the loading screen.</summary>
    public static void Leave(Component game, Button?[] buttons, string hub)
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.LevelsBtnSound);
        Time.TimeScale = 1f;
        GameManager.Instance.ForUI = false;
        DisableAll(buttons);
        game.StartSequence(LeaveLater(hub));
    }

    private static IEnumerator LeaveLater(string hub)
    {
        yield return new WaitSeconds(LeaveDelay);
        LoadingScene.Request(hub);
    }

    /// <summary>Replay: the same scene anew, straight away, with every button locked first.</summary>
    public static void Replay(Button?[] buttons, string scene)
    {
        SoundManager.instance?.PlayEffect(SoundManager.instance.NormalBtnSound);
        DisableAll(buttons);
        World.Current.LoadScene(scene);
    }

    /// <summary>The pointer's world point (z 0) through the main camera.</summary>
    public static Vector3 PointerWorld()
    {
        var camera = Camera.Main;
        if (camera == null) return Vector3.Zero;
        var p = camera.ScreenToWorldPoint(Input.PointerPosition);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The pointer is on a button or panel of the screen layer, which the game under it must leave alone.</summary>
    public static bool PointerOnScreenLayer() => World.Current.Ui.IsPointerOverElement();
}

/// <summary>
/// A little party on a result popup: confetti falls across the window and the picture bounces. The
/// pieces are made with the scene and only moved while it plays.
/// </summary>
public sealed class Celebration : Component
{
    public const float Seconds = 3f;
    private const float Gravity = -900f;

    /// <summary>The confetti pieces, hidden until a win.</summary>
    public UiRect[] pieces = [];
    /// <summary>The picture that bounces when the party starts.</summary>
    public UiRect? picture;
    public bool playing;

    private Vector2[] _velocity = [];
    private float[] _spin = [];
    private float _left;

    public void Play()
    {
        if (_velocity.Length != pieces.Length)
        {
            _velocity = new Vector2[pieces.Length];
            _spin = new float[pieces.Length];
        }
        var canvas = pieces.Length > 0 ? pieces[0].Canvas : null;
        var width = canvas?.Width ?? 1920f;
        var height = canvas?.Height ?? 1080f;
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            p.SceneObject.SetActive(true);
            // Spread over the top of the window and a little above it, so the party is seen at once.
            p.AnchoredPosition = new Vector2(GameRandom.Range(-0.5f, 0.5f) * width, height * GameRandom.Range(0.1f, 0.65f));
            _velocity[i] = new Vector2(GameRandom.Range(-180f, 180f), GameRandom.Range(-200f, 100f));
            _spin[i] = GameRandom.Range(-360f, 360f);
        }
        if (picture != null)
        {
            picture.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            picture.Transform.TweenScale(Vector3.One, 0.6f).SetEase(Ease.OutBack);
        }
        _left = Seconds;
        playing = true;
    }

    /// <summary>Ends the party at once (a new round starts).</summary>
    public void Stop()
    {
        playing = false;
        foreach (var p in pieces) p.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!playing) return;
        var dt = Time.DeltaTime;
        _left -= dt;
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            _velocity[i].Y += Gravity * dt * 0.5f;
            p.AnchoredPosition += _velocity[i] * dt;
            var t = p.Transform;
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin[i] * dt * MathUtil.Deg2Rad);
        }
        if (_left <= 0f) Stop();
    }
}
