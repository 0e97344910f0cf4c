using System.Collections;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>A card that turns over and back without end; its picture changes while it is edge-on.</summary>
public sealed class FlipImage : Component
{
    private static readonly WaitSeconds StepWait = new(0.01f);

    public SpriteRenderer? rend;
    public Sprite? faceSprite;
    public Sprite? backSprite;
    public bool facedUp;

    protected override void Start()
    {
        rend = GetComponent<SpriteRenderer>();
        if (rend != null) rend.Sprite = backSprite;
        facedUp = false;
        StartSequence(RotateCard());
    }

    private IEnumerator RotateCard()
    {
        while (true)
        {
            for (var step = 0; step <= 18; step++)
            {
                var angle = facedUp ? 180 - step * 10 : step * 10;
                Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
                if (angle == 90 && rend != null) rend.Sprite = facedUp ? backSprite : faceSprite;
                yield return StepWait;
            }
            facedUp = !facedUp;
        }
    }
}

/// <summary>A sprite that blinks on and off at random moments.</summary>
public sealed class BlinkEffect : Component
{
    private static readonly Color Hidden = Color.White.WithAlpha(0f);
    private SpriteRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        StartSequence(Blink());
    }

    protected override void OnEnable()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        StartSequence(Blink());
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            if (_renderer != null) _renderer.Color = Hidden;
            var until = Time.TimeSinceStart + GameRandom.Range(0f, 1f);
            // Frame by frame rather than a new wait object each blink: a menu full of stars allocates nothing.
            do yield return null; while (Time.TimeSinceStart < until);
            if (_renderer != null) _renderer.Color = Color.White;
            until = Time.TimeSinceStart + GameRandom.Range(0f, 1f);
            do yield return null; while (Time.TimeSinceStart < until);
        }
    }
}
