using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>Drinks, water, fire and the machines: the juice taps' bubbling loop, the telephone, the juicer, the oven.</summary>
internal static class MachineSounds
{
    public static void Add(List<ClipRecipe> r)
    {
        r.Add(Fx(GameClips.ReleasingSound, () =>
            PropSounds.Thud(new SoundBuffer(0.4f), 0f, 1f)
                .Tone(0f, 0.09f, 240f, Waveform.Sine, 0.5f, new Adsr(0.003f, 0.1f, 0f, 0.02f), pitch: new PitchMove(ToFreq: 520f))));

        r.Add(Fx(GameClips.DrinkingSound, () =>
        {
            var b = new SoundBuffer(1.2f);
            for (var i = 0; i < 3; i++) Gulp(b, i * 0.34f, 1f - 0.1f * i, seed: i);
            return b;
        }));

        // Juice running into a glass: a soft trickle with bubbles rising through it.
        r.Add(Looping(GameClips.JuiceFillingSound, () =>
        {
            var b = new SoundBuffer(2f, loop: true)
                .Noise(0f, 2f, 0.18f, new Adsr(0f, 0f, 1f, 0f), 1200f, 4500f, seed: 101);
            Bubbles(b, 2f, 34, 500f, 1300f, 0.6f, seed: 102);
            return b;
        }));

        r.Add(Looping("BubblingLoop", () =>
        {
            var b = new SoundBuffer(2.5f, loop: true);
            Bubbles(b, 2.5f, 40, 250f, 800f, 1f, seed: 103);
            return b;
        }));

        r.Add(Looping("BubbleMachineLoop", () =>
        {
            var b = new SoundBuffer(3f, loop: true)
                .Tone(0f, 3f, 110f, Waveform.Triangle, 0.12f, new Adsr(0f, 0f, 1f, 0f))
                .Tone(0f, 3f, 220.5f, Waveform.Sine, 0.05f, new Adsr(0f, 0f, 1f, 0f));
            Bubbles(b, 3f, 24, 700f, 1800f, 0.7f, seed: 104);
            return b.LowPass(5000f);
        }));

        // "Ring ring": two soft trills of a little bell, then a pause; loops while the phone rings.
        r.Add(Looping("TelephoneRing", () =>
        {
            var b = new SoundBuffer(2.4f, loop: true);
            foreach (var start in (float[])[0f, 0.5f])
                for (var i = 0; i < 14; i++)
                    b.Bell(start + i * 0.028f, i % 2 == 0 ? 1320f : 1568f, 0.35f, decay: 0.12f, ratio: 2f, index: 0.5f);
            return b;
        }, GameClips.EffectPeakDb));

        r.Add(Fx("LightSwitch", () => new SoundBuffer(0.15f)
            .Noise(0f, 0.004f, 1f, Adsr.Hit(0.006f), 1500f, 7000f, seed: 111)
            .Tone(0f, 0.01f, 1800f, Waveform.Sine, 0.3f, Adsr.Hit(0.015f))));

        r.Add(Fx("ComputerBeep", () => new SoundBuffer(0.45f)
            .Tone(0f, 0.08f, 880f, Waveform.Sine, 0.8f, new Adsr(0.005f, 0.02f, 0.8f, 0.03f))
            .Tone(0.12f, 0.12f, 1318.5f, Waveform.Sine, 0.8f, new Adsr(0.005f, 0.02f, 0.8f, 0.05f))));

        r.Add(Looping("ComputerLoop", () =>
        {
            var b = new SoundBuffer(2.4f, loop: true);
            string[] notes = ["C6", "G6", "E6", "A6", "D6", "G6", "C7", "E6"];
            for (var i = 0; i < notes.Length; i++)
                b.Tone(i * 0.3f, 0.06f, Hz(notes[i]), Waveform.Sine, 0.5f, new Adsr(0.005f, 0.03f, 0.5f, 0.04f));
            return b;
        }));

        r.Add(Fx("LighterClick", () => new SoundBuffer(0.4f)
            .Noise(0f, 0.005f, 1f, Adsr.Hit(0.008f), 2000f, 8000f, seed: 121)
            .Noise(0.02f, 0.15f, 0.3f, new Adsr(0.03f, 0.05f, 0.5f, 0.15f), 400f, 3000f, seed: 122)));

        r.Add(Fx("FireCrackle", () =>
        {
            var b = new SoundBuffer(2.6f)
                .Noise(0f, 0.25f, 0.5f, new Adsr(0.12f, 0.1f, 0.6f, 0.3f), 200f, 2500f, seed: 131)
                .Noise(0.1f, 2f, 0.25f, new Adsr(0.3f, 0f, 1f, 0.5f), 80f, 500f, seed: 132);
            Crackles(b, 0.15f, 2.2f, 30, seed: 133);
            return b.FadeOut(0.4f);
        }));

        r.Add(Looping("FireCrackleLoop", () =>
        {
            var b = new SoundBuffer(3f, loop: true)
                .Noise(0f, 3f, 0.3f, new Adsr(0f, 0f, 1f, 0f), 80f, 500f, seed: 134);
            Crackles(b, 0f, 3f, 36, seed: 135);
            return b;
        }));

        // A friendly whirr: a wobbling hum that winds up and down again.
        r.Add(Fx("JuicerWhirr", () => new SoundBuffer(2f)
            .Tone(0f, 1.6f, 95f, Waveform.Saw, 0.7f, new Adsr(0.3f, 0f, 1f, 0.35f), pitch: new PitchMove(ToFreq: 130f, VibratoHz: 7f, VibratoDepth: 0.4f))
            .Tone(0f, 1.6f, 190f, Waveform.Triangle, 0.3f, new Adsr(0.3f, 0f, 1f, 0.35f), pitch: new PitchMove(ToFreq: 260f, VibratoHz: 7f, VibratoDepth: 0.4f))
            .Noise(0f, 1.6f, 0.15f, new Adsr(0.3f, 0f, 1f, 0.35f), 300f, 1500f, seed: 141)
            .LowPass(1200f)));

        r.Add(Fx("OvenDing", () => new SoundBuffer(1.8f)
            .Bell(0f, Hz("C6"), 0.7f, decay: 1.6f, ratio: 3.5f, index: 0.9f)
            .Bell(0.004f, Hz("E6"), 0.25f, decay: 1.2f, ratio: 3.5f, index: 0.6f)));

        r.Add(Fx("OvenOn", () => new SoundBuffer(0.8f)
            .Noise(0f, 0.006f, 0.8f, Adsr.Hit(0.01f), 1500f, 6000f, seed: 151)
            .Noise(0.05f, 0.3f, 0.4f, new Adsr(0.08f, 0.1f, 0.5f, 0.3f), 150f, 1200f, seed: 152)
            .Marimba(0.1f, Hz("E5"), 0.3f)));

        r.Add(Looping("WaterPourLoop", () =>
        {
            var b = new SoundBuffer(2f, loop: true)
                .Noise(0f, 2f, 0.35f, new Adsr(0f, 0f, 1f, 0f), 500f, 4000f, seed: 161);
            Bubbles(b, 2f, 26, 900f, 2200f, 0.35f, seed: 162);
            return b;
        }));

        r.Add(Looping("WaterRunningLoop", () =>
        {
            var b = new SoundBuffer(2f, loop: true)
                .Noise(0f, 2f, 0.5f, new Adsr(0f, 0f, 1f, 0f), 300f, 3000f, seed: 171)
                .Noise(0f, 2f, 0.25f, new Adsr(0f, 0f, 1f, 0f), 100f, 500f, seed: 172);
            Bubbles(b, 2f, 14, 300f, 700f, 0.3f, seed: 173);
            return b;
        }));

        r.Add(Fx("TapHandleClick", () => new SoundBuffer(0.3f)
            .Noise(0f, 0.005f, 0.8f, Adsr.Hit(0.008f), 1500f, 6000f, seed: 181)
            .Tone(0.01f, 0.08f, 650f, Waveform.Triangle, 0.5f, new Adsr(0.01f, 0.06f, 0.3f, 0.03f), pitch: new PitchMove(ToFreq: 900f))
            .LowPass(4000f)));

        r.Add(Looping("CerealPourLoop", () =>
        {
            var b = new SoundBuffer(2f, loop: true);
            var rnd = new NoiseSource(191);
            for (var i = 0; i < 90; i++)
                b.Noise(rnd.Next01() * 2f, 0.004f, 0.3f + 0.7f * rnd.Next01(), new Adsr(0.001f, 0.01f, 0f, 0.003f),
                    1800f + 2000f * rnd.Next01(), 7500f, seed: 1900 + i);
            return b;
        }));

        r.Add(Fx("ShovelDig", () =>
        {
            var b = PropSounds.Thud(new SoundBuffer(0.6f), 0f, 0.7f);
            PropSounds.Grains(b, 0.02f, 0.3f, 16, 300f, 2500f, 0.02f, seed: 201);
            return b.FadeOut(0.15f);
        }));

        r.Add(Fx("FlowerGrow", () =>
        {
            var b = new SoundBuffer(1.5f);
            string[] up = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "C7"];
            for (var i = 0; i < up.Length; i++) b.Marimba(i * 0.05f, Hz(up[i]), 0.4f + 0.04f * i);
            InterfaceSounds.Sparkles(b, 0.5f, 4, 0.15f, seed: 211);
            return b;
        }));

        r.Add(Fx("WaterSplash", () =>
        {
            var b = new SoundBuffer(0.6f)
                .Noise(0f, 0.1f, 0.6f, new Adsr(0.005f, 0.15f, 0.2f, 0.2f), 500f, 6000f, seed: 221);
            Bubbles(b, 0.3f, 6, 400f, 1200f, 0.8f, seed: 222);
            return b;
        }));
    }

    private static void Gulp(SoundBuffer b, float at, float gain, int seed) =>
        b.Tone(at, 0.08f, 260f, Waveform.Sine, gain, new Adsr(0.01f, 0.09f, 0f, 0.02f), pitch: new PitchMove(ToFreq: 140f))
         .Tone(at + 0.06f, 0.06f, 180f, Waveform.Sine, 0.5f * gain, Adsr.Hit(0.08f), pitch: new PitchMove(ToFreq: 320f))
         .Noise(at, 0.05f, 0.15f * gain, Adsr.Hit(0.06f), 200f, 900f, seed: 230 + seed);

    /// <summary>Bubbles: short sine chirps that rise, the sound of air in liquid; wraps on a loop.</summary>
    internal static void Bubbles(SoundBuffer b, float span, int count, float low, float high, float gain, int seed)
    {
        var rnd = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
        {
            var f = low + (high - low) * rnd.Next01();
            var len = 0.025f + 0.035f * rnd.Next01();
            b.Tone(rnd.Next01() * span, len, f, Waveform.Sine, gain * (0.4f + 0.6f * rnd.Next01()),
                new Adsr(0.002f, len, 0f, 0.01f), pitch: new PitchMove(ToFreq: f * 1.7f));
        }
    }

    /// <summary>Wood snapping in a fire: tiny sharp clicks of varied brightness.</summary>
    private static void Crackles(SoundBuffer b, float at, float span, int count, int seed)
    {
        var rnd = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
            b.Noise(at + rnd.Next01() * span, 0.003f, 0.2f + 0.8f * rnd.Next01() * rnd.Next01(),
                new Adsr(0.0005f, 0.006f, 0f, 0.003f), 800f + 2500f * rnd.Next01(), 8000f, seed: seed * 10 + i);
    }
}
