using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>
/// A child taps whatever they see. Every picture in a play scene is either plain scenery, or answers a tap
/// where its art shows with a sound or a movement.
/// </summary>
public sealed class EverythingAnswersTests
{
    /// <summary>
    /// What is plainly scenery: the backdrop and the floor and walls painted on it, shadows, trims, and what
    /// only shows another thing's state (a lid drawn shut, a lamp's glow). Nothing here looks as though it
    /// could be touched.
    /// </summary>
    private static readonly string[] Scenery =
    [
        // The backdrops: sky, walls, floor and the painted trims on them.
        "outdoor/background", "reception/background", "classroom/background", "canteen/background",
        "playground/background", "CardsMatch/background", "emoji/background", "picture/background",
        // The picture puzzle's board and tray: the shadows on it and the pieces in it answer.
        "picture/board", "picture/tray",
        // Running water, drawn only while the garden tap is on (the tap itself answers).
        "outdoor/water-stream",
    ];

    private static bool IsScenery(Sprite sprite) => Scenery.Any(s => s.EndsWith('/') ? sprite.Name.StartsWith(s, StringComparison.Ordinal) : sprite.Name == s);

    /// <summary>Less than this much of a picture showing (square units) is a sliver no child aims at.</summary>
    private const float SmallestAim = 0.05f;
    private const float AnswerSeconds = 0.5f;
    private const string MiniGameOk = "PopupCanvas/Target/Card/OkBtn";

    public static TheoryData<string> PlayScenes() =>
    [
        SceneNames.Outdoor, SceneNames.Reception, SceneNames.Classroom, SceneNames.Canteen, SceneNames.PlayingArea,
        SceneNames.CardsMatch, SceneNames.EmojiPuzzle, SceneNames.PicturePuzzles,
    ];

    [Theory]
    [MemberData(nameof(PlayScenes))]
    public void Every_picture_a_child_can_see_is_scenery_or_answers_a_tap_on_its_art(string scene)
    {
        var silent = new List<string>();
        var targets = -1;
        Play? play = null;
        for (var next = 0; targets < 0 || next < targets; next++)
        {
            if (play == null || !play.Unchanged) play = new Play(scene);
            targets = play.Targets.Count;
            if (next >= targets) break;
            var (renderer, label) = play.Targets[next];
            if (renderer.IsDestroyed || !renderer.SceneObject.ActiveInHierarchy || IsScenery(renderer.Sprite!)) continue;
            if (play.SeenPoint(renderer) is not { } at) continue;
            if (!play.Answers(at)) silent.Add($"{label} ({renderer.Sprite!.Name}) at ({at.X:0.00}, {at.Y:0.00})");
        }
        Assert.True(silent.Count == 0, $"{scene}: {silent.Count} pictures do nothing when tapped:\n" + string.Join("\n", silent));
    }

    /// <summary>One fresh run of the scene, the pictures it began with, and what moves there on its own.</summary>
    private sealed class Play
    {
        private readonly string _scene;
        private readonly HeadlessHost _host;
        private readonly bool _uiAtStart;
        private readonly HashSet<SpriteRenderer> _restless = new();
        private readonly Bounds _board;
        private readonly int _idleTweens;

        public Play(string scene)
        {
            _scene = scene;
            _host = GameProcess.StartHeadless(scene);
            _host.StepSeconds(HubScene.CoverSeconds + HubScene.ClearSeconds + 0.1f);
            // A mini-game waits for its OK.
            if (_host.TryFind(MiniGameOk) is { ActiveInHierarchy: true } ok)
            {
                var at = ok.GetComponent<UiRect>()!.ScreenCenter;
                _host.Down(at).Up(at).Step();
            }
            var drawn = ArtUnderFinger.Drawn(_host.World);
            // The backdrop: the biggest picture.
            _board = drawn.MaxBy(r => r.Bounds.Size.X * r.Bounds.Size.Y)!.Bounds;
            var seen = new Dictionary<string, int>();
            foreach (var o in _host.World.AllObjects())
                // What hangs from the camera goes along with the view (the curtains of a door, the panel below).
                if (o.GetComponent<SpriteRenderer>() is { Sprite: not null } r && !ArtUnderFinger.Under(o.Transform, _host.World.Graphics.MainCamera!.Transform))
                {
                    var n = seen[o.Path] = seen.GetValueOrDefault(o.Path) + 1;
                    Targets.Add((r, n == 1 ? o.Path : $"{o.Path}#{n}"));
                }
            // Whatever changes untouched (breathing characters, twinkles, a clock) is no sign of an answer.
            var before = Snap();
            for (var i = 0; i < 480; i++)
            {
                _host.Step();
                var now = Snap();
                foreach (var (r, s) in now)
                    if (!before.TryGetValue(r, out var b) || !Same(b, s)) _restless.Add(r);
                before = now;
            }
            _uiAtStart = GameManager.Instance.ForUI;
            _idleTweens = Tweens.Count;
        }

        public List<(SpriteRenderer Renderer, string Label)> Targets { get; } = new();

        /// <summary>False once a tap has led elsewhere: another scene, or a panel in front of it.</summary>
        public bool Unchanged => _host.World.ActiveScene.Name == _scene && GameManager.Instance.ForUI == _uiAtStart &&
                                 CharacterBarController.instance is not { isCharacterPanelOpen: true };

        public Vector3? SeenPoint(SpriteRenderer r)
        {
            var drawn = ArtUnderFinger.Drawn(_host.World);
            if (!drawn.Contains(r)) return null;
            return ArtUnderFinger.Seen(drawn, r, _board) is { Area: >= SmallestAim } seen ? seen.Point : null;
        }

        public bool Answers(Vector3 at)
        {
            // The view over it, a little aside if a button lies over it there, as a child would pan.
            var camera = _host.World.Graphics.MainCamera!.Transform;
            Vector2? free = null;
            foreach (var aside in (float[])[0f, -3f, 3f, -6f, 6f])
            {
                camera.Position = camera.Position with { X = at.X + aside };
                _host.Step();
                var s = _host.WorldToScreen(at);
                if (s.X >= 0 && s.Y >= 0 && s.X < _host.World.Screen.Width && s.Y < _host.World.Screen.Height &&
                    _host.World.Ui.ElementAt(s) == null)
                {
                    free = s;
                    break;
                }
            }
            if (free is not { } screen) return true; // out of the camera's reach: nobody can tap it
            // What is still moving from before (a door swinging shut) is no answer to this tap either.
            var before = Snap();
            _host.Step();
            foreach (var (r, look) in Snap())
                if (!before.TryGetValue(r, out var b) || !Same(b, look)) _restless.Add(r);
            before = Snap();
            _at = at;
            var since = _host.World.Time.Time;
            var answered = false;
            _host.Down(screen).Up(screen);
            for (var t = 0f; t < AnswerSeconds && !answered; t += _host.FixedDt)
            {
                answered = ItemMover.selectedItem != null || Moved(before) ||
                           _host.World.Audio.RecentSounds.Any(s => s.Time >= since && s.Source != "BgSound");
                _host.Step();
            }
            // Until what the tap set going has come to rest (a gate sliding open unlocks the balls at its end).
            for (var t = 0f; t < 3f && (ItemMover.stop || ItemMover.selectedItem != null || CameraController.stop || Tweens.Count > _idleTweens);
                 t += _host.FixedDt)
                _host.Step();
            _host.StepSeconds(0.3f);
            return answered;
        }

        private bool Moved(Dictionary<SpriteRenderer, Look> before)
        {
            foreach (var (r, s) in Snap())
                if (!_restless.Contains(r) && Near(r) && (!before.TryGetValue(r, out var b) || !Same(b, s)))
                    return true;
            return false;
        }

        /// <summary>An answer shows where the finger is, not across the room.</summary>
        private const float NearUnits = 1.5f;
        private Vector3 _at;

        private bool Near(SpriteRenderer r)
        {
            var b = r.Bounds;
            var dx = MathF.Max(0, MathF.Max(b.Min.X - _at.X, _at.X - b.Max.X));
            var dy = MathF.Max(0, MathF.Max(b.Min.Y - _at.Y, _at.Y - b.Max.Y));
            return dx * dx + dy * dy <= NearUnits * NearUnits;
        }

        private readonly record struct Look(bool On, Sprite? Sprite, Matrix4x4 World, float Alpha);

        private Dictionary<SpriteRenderer, Look> Snap()
        {
            var d = new Dictionary<SpriteRenderer, Look>();
            foreach (var o in _host.World.AllObjects())
                if (o.GetComponent<SpriteRenderer>() is { } r)
                    d[r] = new Look(r.IsActiveAndEnabled && o.ActiveInHierarchy, r.Sprite, r.WorldMatrix, r.Color.A);
            return d;
        }

        private static bool Same(Look a, Look b)
        {
            if (a.On != b.On || a.Sprite != b.Sprite || MathF.Abs(a.Alpha - b.Alpha) > 0.02f) return false;
            var m = a.World - b.World;
            return MathF.Abs(m.M11) + MathF.Abs(m.M12) + MathF.Abs(m.M21) + MathF.Abs(m.M22) + MathF.Abs(m.M41) + MathF.Abs(m.M42) < 1e-3f;
        }
    }
}
