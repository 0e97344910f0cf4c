using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The particle effects, sounds and small parts the machines and the garden are built with: streams,
/// drops, bubbles, seeds, flames, smoke and crumbs, each tuned once here so every scene's look the same.
/// </summary>
public static class MachineKit
{
    /// <summary>An effect that waits to be played, drawn just above <paramref name="order"/>.</summary>
    public static ParticleEffect Effect(string name, SceneObject parent, Vector2 at, int order, string? sprite)
    {
        var o = SceneKit.Obj(name, parent, at);
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnStart = false;
        e.SortingOrder = order;
        if (sprite != null) e.Sprite = Art.Named(sprite);
        return e;
    }

    /// <summary>A pouring stream of drops falling from the object's position.</summary>
    /// <summary>A pouring stream of drops falling from the object's position for <paramref name="fall"/> units, into what is below.</summary>
    public static ParticleEffect Stream(string name, SceneObject parent, Vector2 at, int order, Color colour,
        float width = 0.08f, float fall = 0.5f)
    {
        var e = Effect(name, parent, at, order, "common/fx/drop");
        e.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, 180));
        e.Rate = 70f;
        e.Speed = 0.8f;
        // Long enough to reach what it pours into, and no further: the drops end inside the glass.
        e.Lifetime = (-e.Speed + MathF.Sqrt(e.Speed * e.Speed + 2f * 9f * fall)) / 9f;
        e.SpreadAngle = 6f;
        e.Gravity = 9f;
        e.Radius = width * 0.5f;
        e.StartSize = 0.13f;
        e.SizeJitter = 0.25f;
        e.EndSizeFactor = 0.8f;
        e.FadeOut = false;
        e.StartColor = colour;
        e.MaxParticles = 80;
        return e;
    }

    /// <summary>Soap bubbles that drift up and swell, in the effect's start colour.</summary>
    public static ParticleEffect Bubbles(string name, SceneObject parent, Vector2 at, int order, Color colour)
    {
        var e = Effect(name, parent, at, order, "common/fx/bubble");
        e.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, -35));
        e.Rate = 7f;
        e.Lifetime = 3.2f;
        e.Speed = 1.3f;
        e.SpreadAngle = 50f;
        e.Gravity = -0.15f;
        e.StartSize = 0.32f;
        e.SizeJitter = 0.45f;
        e.EndSizeFactor = 1.6f;
        // Bright to the end of their life, when they pop.
        e.FadeOut = false;
        e.StartColor = colour;
        e.MaxParticles = 60;
        return e;
    }

    /// <summary>Seeds trickling out of a bag's opening.</summary>
    public static ParticleEffect Seeds(string name, SceneObject parent, Vector2 at, int order)
    {
        var e = Effect(name, parent, at, order, "common/fx/seed");
        e.Rate = 36f;
        e.Lifetime = 0.6f;
        e.Speed = 0.6f;
        e.SpreadAngle = 40f;
        e.Gravity = 5f;
        e.StartSize = 0.17f;
        e.SizeJitter = 0.3f;
        e.FadeOut = false;
        e.MaxParticles = 40;
        return e;
    }

    /// <summary>Flames licking upward, yellow at the root cooling to red as they shrink.</summary>
    public static ParticleEffect Flames(string name, SceneObject parent, Vector2 at, int order, float seconds)
    {
        var e = Effect(name, parent, at, order, "common/fx/flame");
        e.Rate = 50f;
        e.Lifetime = 0.9f;
        e.Speed = 1.5f;
        e.SpreadAngle = 16f;
        e.Gravity = -0.8f;
        e.Radius = 0.5f;
        e.StartSize = 0.85f;
        e.SizeJitter = 0.3f;
        e.EndSizeFactor = 0.2f;
        e.StartColor = Color.FromHex("#FFD43B");
        e.EndColor = Color.FromHex("#F2553B").WithAlpha(0.7f);
        e.Loop = false;
        e.Duration = seconds;
        e.MaxParticles = 60;
        return e;
    }

    /// <summary>Bright little sparks flying up out of a fire.</summary>
    public static ParticleEffect Sparks(string name, SceneObject parent, Vector2 at, int order)
    {
        var e = Effect(name, parent, at, order, "common/fx/spark");
        e.Rate = 6f;
        e.Lifetime = 1.2f;
        e.Speed = 2.2f;
        e.SpreadAngle = 50f;
        e.Gravity = 1.2f;
        e.Radius = 0.3f;
        e.StartSize = 0.14f;
        e.SizeJitter = 0.4f;
        e.EndSizeFactor = 0.4f;
        e.StartColor = Color.FromHex("#FFD43B");
        e.MaxParticles = 16;
        return e;
    }

    /// <summary>Soft grey puffs rising and spreading above a fire.</summary>
    public static ParticleEffect Smoke(string name, SceneObject parent, Vector2 at, int order)
    {
        var e = Effect(name, parent, at, order, "common/fx/smoke");
        e.Rate = 4f;
        e.Lifetime = 3f;
        e.Speed = 0.8f;
        e.SpreadAngle = 25f;
        e.Gravity = -0.1f;
        e.Radius = 0.2f;
        e.StartSize = 0.4f;
        e.SizeJitter = 0.3f;
        e.EndSizeFactor = 3f;
        e.StartColor = Color.FromHex("#C9C2B8").WithAlpha(0.8f);
        e.MaxParticles = 20;
        return e;
    }

    /// <summary>Tiny crumbs falling from a pencil's or an eraser's tip.</summary>
    public static ParticleEffect Crumbs(string name, SceneObject parent, int order)
    {
        var e = Effect(name, parent, Vector2.Zero, order, "common/fx/grain");
        e.Rate = 22f;
        e.Lifetime = 0.5f;
        e.Speed = 0.5f;
        e.SpreadAngle = 120f;
        e.Gravity = 3f;
        e.StartSize = 0.07f;
        e.SizeJitter = 0.4f;
        e.MaxParticles = 20;
        return e;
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
