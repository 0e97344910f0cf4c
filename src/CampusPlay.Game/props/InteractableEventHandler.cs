using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A prop that tips over while it is carried (the cereal box): picked up, it tilts and pours with a loop
/// sound; put down, it rights itself and stops.
/// </summary>
public sealed class InteractableEventHandler : Component
{
    public const float TiltSeconds = 0.5f;
    public const float RightSeconds = 0.2f;

    public float rotationAngle;
    private float initialAngle;
    public ParticleEffect? grainPS;
    public AudioClip? soundToPlay;

    private Interactable? _prop;
    private Tween? _turn;
    private readonly OnTocuhStart _start;
    private readonly OnTocuhEnded _end;

    public InteractableEventHandler()
    {
        _start = StartEffect;
        _end = EndEffect;
    }

    public bool IsTilted { get; private set; }

    protected override void OnCreate() => _prop = GetComponent<Interactable>();

    protected override void Start() => initialAngle = Transform.EulerAngles.Z;

    protected override void OnEnable()
    {
        if (_prop == null) return;
        _prop.OnTouchDown += _start;
        _prop.OnTouchEnded += _end;
    }

    protected override void OnDisable()
    {
        if (_prop == null) return;
        _prop.OnTouchDown -= _start;
        _prop.OnTouchEnded -= _end;
        // Put away mid-pour (the scene goes): the loop must not play on.
        if (IsTilted) EndEffect();
    }

    public void StartEffect()
    {
        IsTilted = true;
        Turn(rotationAngle, TiltSeconds);
        grainPS?.Play();
        if (soundToPlay != null) SoundManager.instance?.PlayLoop(soundToPlay);
    }

    public void EndEffect()
    {
        IsTilted = false;
        Turn(initialAngle, RightSeconds);
        grainPS?.Stop();
        if (soundToPlay != null) SoundManager.instance?.StopLoop();
    }

    private void Turn(float angle, float seconds)
    {
        // A quick tap rights the box before its tilt is over: the tilt must not carry on afterwards.
        _turn?.Kill();
        _turn = Transform.TweenRotation(MathUtil.FromEulerZ(angle), seconds);
    }
}
