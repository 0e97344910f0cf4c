using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// Shows a child who cannot read yet what the emoji puzzle wants: once the round begins, a hand draws the first
/// pair's line from its top card down to its partner, twice over, and is gone the moment a finger touches the
/// board (or a pair is joined).
/// </summary>
public sealed class LineHint : Component
{
    public const float WaitSeconds = 0.5f, DrawSeconds = 1.4f, HoldSeconds = 0.6f;
    public const int Times = 2;

    [Required] public EmojiPuzzle? puzzle;
    [Required] public Transform? hand;
    [Required] public LineRenderer? line;

    private float _time;
    private bool _done;

    protected override void Start() => Show(false);

    protected override void Update()
    {
        if (_done || puzzle == null || hand == null || line == null || !EmojiPuzzle.LinesAL) return;
        if (Input.PointerPressed || EmojiPuzzle.TotalMatchCounter > 0 || puzzle.TopCards.Length == 0)
        {
            Finish();
            return;
        }
        _time += Time.DeltaTime;
        const float cycle = WaitSeconds + DrawSeconds + HoldSeconds;
        if (_time >= Times * cycle)
        {
            Finish();
            return;
        }
        var t = _time % cycle - WaitSeconds;
        Show(t >= 0f);
        if (t < 0f) return;
        var from = puzzle.TopCards[0].Transform.Position;
        var to = puzzle.BottomCards[0].Transform.Position;
        var k = MathF.Min(1f, t / DrawSeconds);
        var at = Vector3.Lerp(from, to, 1f - (1f - k) * (1f - k));
        hand.Position = at;
        line.SetPosition(0, from);
        line.SetPosition(1, at);
    }

    private void Finish()
    {
        _done = true;
        Show(false);
    }

    private void Show(bool shown)
    {
        if (hand != null && hand.SceneObject.ActiveSelf != shown) hand.SceneObject.SetActive(shown);
        if (line != null) line.Enabled = shown;
    }
}
