using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>What the scenery says when tapped: the bus's horn, the school bell, a clock whirring round, glass, a net.</summary>
internal static class ScenerySounds
{
    public static void Add(List<ClipRecipe> r)
    {
        // "Beep beep": two short blasts of a friendly horn, a third above the root.
        r.Add(Fx("BusHonk", () =>
        {
            var b = new SoundBuffer(0.75f);
            foreach (var at in (float[])[0f, 0.26f])
            {
                var env = new Adsr(0.015f, 0.05f, 0.8f, 0.06f);
                b.Tone(at, 0.17f, Hz("A3"), Waveform.Saw, 0.5f, env, pitch: new PitchMove(VibratoHz: 6f, VibratoDepth: 0.15f))
                    .Tone(at, 0.17f, Hz("C#4"), Waveform.Saw, 0.4f, env, pitch: new PitchMove(VibratoHz: 6f, VibratoDepth: 0.15f));
            }
            return b.LowPass(1400f);
        }));

        // A little hand bell rung three times.
        r.Add(Fx("SchoolBell", () =>
        {
            var b = new SoundBuffer(1.6f);
            for (var i = 0; i < 3; i++) b.Bell(i * 0.22f, Hz(i == 1 ? "E6" : "G6"), 0.5f, decay: 0.9f, ratio: 2.76f, index: 0.8f);
            return b;
        }));

        // The hands whirring round: ticks that speed up, then a soft ding when they come to rest.
        r.Add(Fx("ClockWhirr", () =>
        {
            var b = new SoundBuffer(1.4f);
            var at = 0f;
            for (var i = 0; i < 14; i++)
            {
                b.Noise(at, 0.004f, 0.6f, Adsr.Hit(0.012f), 2500f, 6000f, seed: 300 + i)
                    .Tone(at, 0.01f, i % 2 == 0 ? 1900f : 1500f, Waveform.Sine, 0.25f, Adsr.Hit(0.02f));
                at += 0.09f - 0.004f * i;
            }
            b.Bell(0.85f, Hz("C6"), 0.5f, decay: 0.5f, ratio: 2f, index: 0.4f);
            return b;
        }));

        // A knuckle on a pane of glass: two small clear tinks.
        r.Add(Fx("GlassTap", () => new SoundBuffer(0.6f)
            .Bell(0f, 2350f, 0.5f, decay: 0.25f, ratio: 2.7f, index: 0.5f)
            .Bell(0.14f, 2350f, 0.4f, decay: 0.3f, ratio: 2.7f, index: 0.5f)
            .Noise(0f, 0.003f, 0.3f, Adsr.Hit(0.006f), 1500f, 5000f, seed: 311)
            .Noise(0.14f, 0.003f, 0.25f, Adsr.Hit(0.006f), 1500f, 5000f, seed: 312)));

        // A ball through a net: a soft swish.
        r.Add(Fx("NetSwish", () => new SoundBuffer(0.5f)
            .Noise(0f, 0.22f, 0.7f, new Adsr(0.04f, 0.1f, 0.4f, 0.15f), 700f, 3500f, seed: 321)
            .Noise(0.05f, 0.12f, 0.3f, new Adsr(0.02f, 0.05f, 0.3f, 0.1f), 300f, 900f, seed: 322)));

        // The scoreboard's lights: a cheerful "ba-ding" of two beeps.
        r.Add(Fx("ScoreboardBeep", () => new SoundBuffer(0.55f)
            .Tone(0f, 0.1f, Hz("G5"), Waveform.Square, 0.25f, new Adsr(0.005f, 0.03f, 0.7f, 0.03f))
            .Tone(0.14f, 0.2f, Hz("C6"), Waveform.Square, 0.25f, new Adsr(0.005f, 0.05f, 0.6f, 0.08f))
            .LowPass(2500f)));

        // A rabbit nibbling: quick soft crunches, then a small happy squeak.
        r.Add(Fx("RabbitMunch", () =>
        {
            var b = new SoundBuffer(0.9f);
            for (var i = 0; i < 5; i++)
                b.Noise(0.02f + 0.11f * i, 0.04f, 0.45f, Adsr.Hit(0.03f), 1200f, 4200f, seed: 341 + i);
            return b.Tone(0.62f, 0.16f, Hz("E6"), Waveform.Sine, 0.22f, new Adsr(0.01f, 0.05f, 0.6f, 0.08f),
                pitch: new PitchMove(ToFreq: Hz("A6")));
        }));

        // A globe set spinning on its stand: a whoosh that rises and falls round a low rumble.
        r.Add(Fx("GlobeSpin", () => new SoundBuffer(1.1f)
            .Noise(0f, 0.8f, 0.45f, new Adsr(0.15f, 0.2f, 0.6f, 0.25f), 500f, 1800f, seed: 331)
            .Tone(0f, 0.8f, 140f, Waveform.Triangle, 0.25f, new Adsr(0.1f, 0.2f, 0.6f, 0.2f), pitch: new PitchMove(ToFreq: 90f))
            .LowPass(2500f)));
    }
}
