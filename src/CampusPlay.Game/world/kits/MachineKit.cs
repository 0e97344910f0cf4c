using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The particle effects, sounds and small parts the machines and the garden are built with: streams,
/// drops, bubbles, seeds, flames, smoke and crumbs, each tuned once here so every scene's look the same.
/// </summary>
/// <summary>
/// How an effect emits and looks, as an effect editor's panel holds it; what a tuning leaves out keeps the
/// effect's own default.
/// </summary>
public sealed class ParticleTuning
{
    public float? Rate, Lifetime, Speed, SpreadAngle, Gravity, Radius, StartSize, SizeJitter, EndSizeFactor, Duration;
    public int? MaxParticles;
    public bool? FadeOut, Loop;
    public Color? StartColor, EndColor;

    public void ApplyTo(ParticleEffect e)
    {
        if (Rate is { } rate) e.Rate = rate;
        if (Lifetime is { } lifetime) e.Lifetime = lifetime;
        if (Speed is { } speed) e.Speed = speed;
        if (SpreadAngle is { } spread) e.SpreadAngle = spread;
        if (Gravity is { } gravity) e.Gravity = gravity;
        if (Radius is { } radius) e.Radius = radius;
        if (StartSize is { } size) e.StartSize = size;
        if (SizeJitter is { } jitter) e.SizeJitter = jitter;
        if (EndSizeFactor is { } endSize) e.EndSizeFactor = endSize;
        if (Duration is { } duration) e.Duration = duration;
        if (MaxParticles is { } most) e.MaxParticles = most;
        if (FadeOut is { } fade) e.FadeOut = fade;
        if (Loop is { } loop) e.Loop = loop;
        if (StartColor is { } colour) e.StartColor = colour;
        if (EndColor is { } endColour) e.EndColor = endColour;
    }
}

public static class MachineKit
{
    extension(SceneBuilder b)
    {
        /// <summary>An effect that waits to be played, drawn just above <paramref name="order"/>, tuned as given.</summary>
        public ParticleEffect Effect(string name, SceneObject parent, Vector2 at, int order, string? sprite,
            ParticleTuning? tuning = null)
        {
            var o = b.Obj(name, parent, at);
            var e = o.AddComponent<ParticleEffect>();
            e.PlayOnStart = false;
            e.SortingOrder = order;
            if (sprite != null) e.Sprite = b.Art(sprite);
            tuning?.ApplyTo(e);
            return e;
        }

        /// <summary>A pouring stream of drops falling from the object's position for <paramref name="fall"/> units, into what is below.</summary>
        public ParticleEffect Stream(string name, SceneObject parent, Vector2 at, int order, Color colour,
            float width = 0.08f, float fall = 0.5f)
        {
            var e = b.Effect(name, parent, at, order, "common/fx/drop", new ParticleTuning
            {
                Rate = 70f, Speed = 0.8f, SpreadAngle = 6f, Gravity = 9f, Radius = width * 0.5f, StartSize = 0.13f,
                SizeJitter = 0.25f, EndSizeFactor = 0.8f, FadeOut = false, StartColor = colour, MaxParticles = 80,
            });
            e.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, 180));
            // Long enough to reach what it pours into, and no further: the drops end inside the glass.
            e.Lifetime = (-e.Speed + MathF.Sqrt(e.Speed * e.Speed + 2f * 9f * fall)) / 9f;
            return e;
        }

        /// <summary>Soap bubbles that drift up and swell, in the effect's start colour.</summary>
        public ParticleEffect Bubbles(string name, SceneObject parent, Vector2 at, int order, Color colour)
        {
            // Bright to the end of their life, when they pop.
            var e = b.Effect(name, parent, at, order, "common/fx/bubble", new ParticleTuning
            {
                Rate = 7f, Lifetime = 3.2f, Speed = 1.3f, SpreadAngle = 50f, Gravity = -0.15f, StartSize = 0.32f,
                SizeJitter = 0.45f, EndSizeFactor = 1.6f, FadeOut = false, StartColor = colour, MaxParticles = 60,
            });
            e.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, -35));
            return e;
        }

        /// <summary>Seeds trickling out of a bag's opening.</summary>
        public ParticleEffect Seeds(string name, SceneObject parent, Vector2 at, int order) =>
            b.Effect(name, parent, at, order, "common/fx/seed", new ParticleTuning
            {
                Rate = 36f, Lifetime = 0.6f, Speed = 0.6f, SpreadAngle = 40f, Gravity = 5f, StartSize = 0.17f,
                SizeJitter = 0.3f, FadeOut = false, MaxParticles = 40,
            });

        /// <summary>Flames licking upward, yellow at the root cooling to red as they shrink.</summary>
        public ParticleEffect Flames(string name, SceneObject parent, Vector2 at, int order, float seconds) =>
            b.Effect(name, parent, at, order, "common/fx/flame", new ParticleTuning
            {
                Rate = 50f, Lifetime = 0.9f, Speed = 1.5f, SpreadAngle = 16f, Gravity = -0.8f, Radius = 0.5f,
                StartSize = 0.85f, SizeJitter = 0.3f, EndSizeFactor = 0.2f, StartColor = Color.FromHex("#FFD43B"),
                EndColor = Color.FromHex("#F2553B").WithAlpha(0.7f), Loop = false, Duration = seconds, MaxParticles = 60,
            });

        /// <summary>Bright little sparks flying up out of a fire.</summary>
        public ParticleEffect Sparks(string name, SceneObject parent, Vector2 at, int order) =>
            b.Effect(name, parent, at, order, "common/fx/spark", new ParticleTuning
            {
                Rate = 6f, Lifetime = 1.2f, Speed = 2.2f, SpreadAngle = 50f, Gravity = 1.2f, Radius = 0.3f,
                StartSize = 0.14f, SizeJitter = 0.4f, EndSizeFactor = 0.4f, StartColor = Color.FromHex("#FFD43B"),
                MaxParticles = 16,
            });

        /// <summary>Soft grey puffs rising and spreading above a fire.</summary>
        public ParticleEffect Smoke(string name, SceneObject parent, Vector2 at, int order) =>
            b.Effect(name, parent, at, order, "common/fx/smoke", new ParticleTuning
            {
                Rate = 4f, Lifetime = 3f, Speed = 0.8f, SpreadAngle = 25f, Gravity = -0.1f, Radius = 0.2f,
                StartSize = 0.4f, SizeJitter = 0.3f, EndSizeFactor = 3f, StartColor = Color.FromHex("#C9C2B8").WithAlpha(0.8f),
                MaxParticles = 20,
            });

        /// <summary>Tiny crumbs falling from a pencil's or an eraser's tip.</summary>
        public ParticleEffect Crumbs(string name, SceneObject parent, int order) =>
            b.Effect(name, parent, Vector2.Zero, order, "common/fx/grain", new ParticleTuning
            {
                Rate = 22f, Lifetime = 0.5f, Speed = 0.5f, SpreadAngle = 120f, Gravity = 3f, StartSize = 0.07f,
                SizeJitter = 0.4f, MaxParticles = 20,
            });
    }

    /// <summary>A looping audio source on the object that waits to be played.</summary>
    public static AudioSource LoopSource(SceneObject o, string clip, float volume = 0.7f)
    {
        var s = o.AddComponent<AudioSource>();
        s.Clip = GameClips.Get(clip);
        s.Loop = true;
        s.Volume = volume;
        s.PlayOnStart = false;
        return s;
    }

    /// <summary>A trigger box on the object.</summary>
    public static BoxCollider2D Trigger(SceneObject o, Vector2 size, Vector2 offset = default) =>
        SceneKit.Box(o, size, offset, trigger: true);
}
