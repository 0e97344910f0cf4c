/*
 * Runs particle effects in a stepped world and checks emission, lifetime, colour, gravity and the
 * play state. Effect builds a fixture with one configured effect, and each test then advances it
 * by a number of frames of 1/60 s, so counts follow from rate × time. Ages, rates and lifetimes
 * are picked so that particles are known to be alive or dead at each check. IsPlaying, IsEmitting
 * and IsAlive are checked separately because they change at different moments.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

public class RenderParticleTests
{
    /// <summary>
    /// The settings are applied in the same Building scope that adds the component, so they are in
    /// place before the first step starts the effect.
    /// </summary>
    private static (RenderFixture f, ParticleEffect fx) Effect(Action<ParticleEffect> setUp)
    {
        var f = new RenderFixture();
        var o = f.Make("fx");
        ParticleEffect fx;
        using (f.World.Building())
        {
            fx = o.AddComponent<ParticleEffect>();
            setUp(fx);
        }
        return (f, fx);
    }

    [Fact]
    public void Emits_at_its_rate_along_its_up_within_the_spread()
    {
        var (f, fx) = Effect(p =>
        {
            p.Rate = 30;
            p.Lifetime = 5;
            p.Speed = 2;
            p.SpreadAngle = 20;
        });
        fx.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // up now points to -x
        Assert.False(fx.IsPlaying); // plays from its start, on the first frame
        f.Step(60);
        Assert.True(fx.IsPlaying);

        // 60 frames are one second, which at a rate of 30 gives 30 particles; summing 1/60 in
        // floats may leave the last one just short, hence 29. None has died, as the lifetime is 5
        // s.
        Assert.InRange(fx.ParticleCount, 29, 30);
        foreach (var p in fx.Particles)
        {
            var degreesFromUp = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), -Vector3.UnitX)) * MathUtil.Rad2Deg;
            // The spread is the full width of the cone, so 20 degrees allow 10 to either side; the
            // extra 0.01 is for rounding.
            Assert.InRange(degreesFromUp, 0, 10.01f);
            Assert.Equal(2f, p.Velocity.Length(), 3);
            Assert.True(p.Position.X <= 0);
        }
    }

    [Fact]
    public void A_single_cycle_stops_emitting_after_its_duration_and_ends_when_its_last_particle_dies()
    {
        var (f, fx) = Effect(p =>
        {
            p.Rate = 60;
            p.Lifetime = 0.5f;
            p.Duration = 1;
            p.Loop = false;
        });
        // 61 frames pass the 1 s duration, so emission is over while particles up to 0.5 s old
        // remain, and the effect still counts as playing. The next 31 frames exceed the 0.5 s
        // lifetime, so even the last one is gone.
        f.Step(61);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.ParticleCount > 0);
        f.Step(31);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);

        // Played again, as a one-shot switch does on every tap.
        fx.Play();
        f.Step(10);
        Assert.True(fx.IsEmitting);
        Assert.True(fx.ParticleCount > 0);
    }

    [Fact]
    public void Stop_lets_the_particles_out_live_on_but_switching_off_clears_them()
    {
        var (f, fx) = Effect(p =>
        {
            p.Rate = 60;
            p.Lifetime = 1;
        });
        f.Step(30);
        fx.Stop();
        // Unlike a cycle that runs out, Stop ends IsPlaying at once, with particles still out;
        // IsAlive covers those.
        Assert.False(fx.IsPlaying);
        var left = fx.ParticleCount;
        // The oldest particle is about 30 frames old here and 40 after this, still under its
        // 60-frame lifetime, so the count can only change if something is emitted. Sixty more
        // frames outlast even the youngest.
        f.Step(10);
        Assert.Equal(left, fx.ParticleCount);
        Assert.True(fx.IsAlive);
        f.Step(60);
        Assert.False(fx.IsAlive);

        fx.Play();
        f.Step(30);
        fx.SceneObject.SetActive(false);
        // Both checks come without a step in between: deactivating must clear the effect
        // immediately, not on the next frame.
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        fx.SceneObject.SetActive(true); // plays again when it comes back on
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void A_new_start_colour_goes_to_new_particles_only_and_they_fade_with_age()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var (f, fx) = Effect(p =>
        {
            p.Rate = 60;
            p.Lifetime = 2;
            p.StartColor = red;
        });
        f.Step(30);
        fx.StartColor = blue;
        f.Step(30);

        // One second has passed and the lifetime is 2 s, so the red particles from the first half
        // are all still there beside the blue ones.
        var particles = fx.Particles.ToArray();
        Assert.Contains(particles, p => p.StartColor == red);
        Assert.Contains(particles, p => p.StartColor == blue);
        var oldest = particles.MaxBy(p => p.Age);
        // Alpha falls linearly with age: a particle 1 s into a 2 s life has alpha 0.5. The colour
        // stays red, since a particle keeps the start colour it was born with.
        Assert.Equal(red with { A = 1 - oldest.Age / oldest.Lifetime }, oldest.Color);
    }

    [Fact]
    public void Gravity_pulls_down_and_time_scale_zero_freezes_everything()
    {
        var (f, fx) = Effect(p =>
        {
            p.Rate = 10;
            p.Lifetime = 10;
            p.Speed = 0;
            p.Gravity = 9.8f;
            p.FadeOut = false;
        });
        f.Step(60);
        var first = fx.Particles[0];
        Assert.Equal(-9.8f * first.Age, first.Velocity.Y, 3);
        // The exact fall is 0.5 × g × age²; the 10 percent margin either way allows for motion
        // being added up frame by frame.
        Assert.InRange(first.Position.Y, -0.55f * 9.8f * first.Age * first.Age, -0.45f * 9.8f * first.Age * first.Age);

        f.World.Time.TimeScale = 0;
        var count = fx.ParticleCount;
        // At a rate of 10 this second would add about ten particles if scaled time were still
        // running.
        f.Step(60);
        Assert.Equal(count, fx.ParticleCount);
        Assert.Equal(first.Position, fx.Particles[0].Position);
    }

    [Fact]
    public void Never_holds_more_than_its_maximum_and_stays_off_without_play_on_start()
    {
        var (f, fx) = Effect(p =>
        {
            p.Rate = 1000;
            p.Lifetime = 5;
            p.MaxParticles = 50;
        });
        // Half a second at a rate of 1000 would give 500 particles, and with a lifetime of 5 s
        // none dies to make room, so the count sits exactly at the cap.
        f.Step(30);
        Assert.Equal(50, fx.ParticleCount);

        // Set after adding, outside a scene build: still in time.
        var g = new RenderFixture();
        var quiet = g.Make("quiet").AddComponent<ParticleEffect>();
        quiet.PlayOnStart = false;
        g.Step(30);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(0, quiet.ParticleCount);
    }
}
