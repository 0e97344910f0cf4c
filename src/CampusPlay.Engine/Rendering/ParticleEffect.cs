using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>The colour to draw now (the start colour, faded by age when the effect fades).</summary>
    public Color Color;
    /// <summary>The effect's start colour when this particle was born.</summary>
    public Color StartColor;
    public float Size;
    /// <summary>The size this particle was born with; <see cref="Size"/> follows it over the life.</summary>
    public float BornSize;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// A simple emitter: particles leave the object's position along its up direction, within a spread,
/// at <see cref="Rate"/> a second, fall by <see cref="Gravity"/> and die after <see cref="Lifetime"/>.
/// Simulated in world space on the scaled clock, so it freezes at time scale 0.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _owed;

    /// <summary>Particles born per second while emitting.</summary>
    public float Rate = 10f;
    /// <summary>Particles born at once at the start of each cycle.</summary>
    public int Burst;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 1f;
    /// <summary>Starting speed in world units per second.</summary>
    public float Speed = 2f;
    /// <summary>The full width of the cone of directions, in degrees, centred on the object's up.</summary>
    public float SpreadAngle = 30f;
    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity;
    /// <summary>Particles are born anywhere within this distance of the object's position.</summary>
    public float Radius;
    /// <summary>Colour of the particles born from now on; those already out keep theirs.</summary>
    public Color StartColor = Color.White;
    /// <summary>Diameter in world units.</summary>
    public float StartSize = 0.2f;
    /// <summary>Each particle's birth size varies by up to this fraction of <see cref="StartSize"/> either way.</summary>
    public float SizeJitter;
    /// <summary>How big a particle is at the end of its life, as a multiple of its birth size (bubbles swell, sparks shrink).</summary>
    public float EndSizeFactor = 1f;
    /// <summary>When set, each particle's colour blends from its start colour to this one over its life (flames cool to red).</summary>
    public Color? EndColor;
    /// <summary>Particles fade out over their life.</summary>
    public bool FadeOut = true;
    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration = 1f;
    /// <summary>Emit cycle after cycle until stopped; otherwise stop emitting after one <see cref="Duration"/>.</summary>
    public bool Loop = true;
    /// <summary>Plays when the effect starts, and again each time it is switched back on.</summary>
    public bool PlayOnStart = true;
    public int MaxParticles = 500;
    /// <summary>Each particle's picture; null draws a soft round dot.</summary>
    public Sprite? Sprite;

    /// <summary>Playing from <see cref="Play"/> until <see cref="Stop"/>, or until a single cycle's last particle is gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Giving birth to particles now.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Playing, or with particles still out after a stop.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, for the renderer (no copy).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a new cycle of emission; an effect already emitting goes on as it is.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = _emitting = true;
        _cycleTime = 0;
        _owed = 0;
        EnsureCapacity(EstimatedCapacity());
        EmitBurst();
    }

    /// <summary>Stops emitting; the particles already out live their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < _count; i++)
            {
                ref readonly var p = ref _particles[i];
                var half = new Vector3(p.Size * 0.5f, p.Size * 0.5f, 0);
                min = Vector3.Min(min, p.Position - half);
                max = Vector3.Max(max, p.Position + half);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The first time waits for the start, so a scene can set the fields after adding the effect.
        if (Started && PlayOnStart) Play();
    }

    protected override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDisable()
    {
        Stop(clear: true);
        base.OnDisable();
    }

    protected override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Moves the effect on by <paramref name="dt"/> scaled seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (_emitting) Emit(dt);
        else if (_playing && _count == 0 && !Loop) _playing = false;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -Gravity * dt, 0);
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            var life = p.Age / p.Lifetime;
            var color = EndColor is { } end ? Color.Lerp(p.StartColor, end, life) : p.StartColor;
            p.Color = FadeOut ? color.WithAlpha(color.A * (1f - life)) : color;
            if (EndSizeFactor != 1f) p.Size = p.BornSize * (1f + (EndSizeFactor - 1f) * life);
            _particles[kept++] = p;
        }
        _count = kept;
    }

    private void Emit(float dt)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var left = dt;
        // A long frame may run past the end of a cycle: finish it, then start the next (or stop).
        while (left > 0 && _emitting)
        {
            var step = MathF.Min(left, duration - _cycleTime);
            _owed += Rate * step;
            var n = (int)_owed;
            _owed -= n;
            for (var i = 0; i < n; i++) Spawn();
            _cycleTime += step;
            left -= step;
            if (_cycleTime >= duration)
            {
                if (Loop)
                {
                    _cycleTime = 0;
                    EmitBurst();
                }
                else _emitting = false;
            }
        }
    }

    private void EmitBurst()
    {
        for (var i = 0; i < Burst; i++) Spawn();
    }

    private void Spawn()
    {
        if (_count >= _particles.Length)
        {
            if (_particles.Length >= MaxParticles) return;
            EnsureCapacity(Math.Min(MaxParticles, Math.Max(8, _particles.Length * 2)));
            if (_count >= _particles.Length) return;
        }
        var up = Transform.Up;
        var baseAngle = MathF.Atan2(up.Y, up.X);
        var angle = baseAngle + GameRandom.Range(-0.5f, 0.5f) * SpreadAngle * MathUtil.Deg2Rad;
        var origin = Transform.Position;
        if (Radius > 0)
        {
            var a = GameRandom.Range(0f, MathF.Tau);
            var r = Radius * MathF.Sqrt(GameRandom.Value);
            origin += new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
        }
        var size = SizeJitter > 0 ? StartSize * (1f + GameRandom.Range(-SizeJitter, SizeJitter)) : StartSize;
        _particles[_count++] = new Particle
        {
            BornSize = size,
            Position = origin,
            Velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * Speed,
            Color = StartColor,
            StartColor = StartColor,
            Size = size,
            Lifetime = MathF.Max(Lifetime, 1e-3f),
        };
    }

    private int EstimatedCapacity() =>
        Math.Min(MaxParticles, (int)MathF.Ceiling(Rate * MathF.Max(Lifetime, 0) * 1.25f) + Burst * 2 + 4);

    private void EnsureCapacity(int capacity)
    {
        if (capacity > _particles.Length) Array.Resize(ref _particles, capacity);
    }
}
