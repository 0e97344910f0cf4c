/*
 * Adds the recipes for drinks, water, fire and household machines to the catalogue list, some as
 * one-shots and some as loops. Sounds built from common layers are rows of the Textures, Blips and
 * Chimes tables, and those that need their own timing or mix are drawn by delegates inside Add,
 * with PropSounds lending its thud and grains. The kind of canvas must match the helper: Looping
 * throws on a one-shot canvas and Fx on a looping one. GameClips may build several clips at once
 * on different threads, so the drawing code makes its own canvas and random source on each call
 * and shares only read-only tables.
 */
using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>Drinks, water, fire and the machines: the juice taps' bubbling loop, the telephone, the juicer, the oven.</summary>
internal static class MachineSounds
{
    public static void Add(List<ClipRecipe> r)
    {
        // One flag chooses both the helper here and the canvas in Texture.Draw, so the two cannot
        // disagree and set off the helpers' check. No peak is passed, so looping textures take the
        // default GameClips.LoopPeakDb.
        foreach (var s in Textures) r.Add(s.Loop ? Looping(s.Name, s.Draw) : Fx(s.Name, s.Draw));
        foreach (var s in Blips) r.Add(Fx(s.Name, s.Draw));
        foreach (var s in Chimes) r.Add(Fx(s.Name, s.Draw));

        // The thud gives the weight of the release, and a short sine sweeping up from 240 to 520
        // Hz on the same canvas gives it a light, springy end.
        r.Add(Fx(GameClips.ReleasingSound, () =>
            PropSounds.Thud(new SoundBuffer(0.4f), 0f, 1f)
                .Tone(0f, 0.09f, 240f, Waveform.Sine, 0.5f, new Adsr(0.003f, 0.1f, 0f, 0.02f), pitch: new PitchMove(ToFreq: 520f))));

        r.Add(Fx(GameClips.DrinkingSound, () =>
        {
            var b = new SoundBuffer(1.2f);
            // Gulps start at 0, 0.34 and 0.68 s with gains 1, 0.9 and 0.8, so the drinking tails
            // off. The index is also the seed, which gives each gulp its own noise.
            for (var i = 0; i < 3; i++) Gulp(b, i * 0.34f, 1f - 0.1f * i, seed: i);
            return b;
        }));

        // "Ring ring": two soft trills of a little bell, then a pause; loops while the phone rings.
        r.Add(Looping("TelephoneRing", () =>
        {
            var b = new SoundBuffer(2.4f, loop: true);
            // Each trill is 14 strikes 28 ms apart, alternating between two pitches, so its last
            // strike falls 0.364 s after its start. The second trill therefore stops striking at
            // 0.864 s, and the rest of the 2.4 s canvas is the pause before the phone rings again.
            foreach (var start in (float[])[0f, 0.5f])
                for (var i = 0; i < 14; i++)
                    b.Bell(start + i * 0.028f, i % 2 == 0 ? 1320f : 1568f, 0.35f, decay: 0.12f, ratio: 2f, index: 0.5f);
            return b;
        }, GameClips.EffectPeakDb));

        r.Add(Looping("ComputerLoop", () =>
        {
            // Eight notes 0.3 s apart fill the 2.4 s exactly, so the step from the last note back
            // to the first is as long as the others. Adding a note means adding 0.3 s here.
            var b = new SoundBuffer(2.4f, loop: true);
            string[] notes = ["C6", "G6", "E6", "A6", "D6", "G6", "C7", "E6"];
            for (var i = 0; i < notes.Length; i++)
                b.Tone(i * 0.3f, 0.06f, Hz(notes[i]), Waveform.Sine, 0.5f, new Adsr(0.005f, 0.03f, 0.5f, 0.04f));
            return b;
        }));

        r.Add(Fx("LighterClick", () => new SoundBuffer(0.4f)
            .Noise(0f, 0.005f, 1f, Adsr.Hit(0.008f), 2000f, 8000f, seed: 121)
            .Noise(0.02f, 0.15f, 0.3f, new Adsr(0.03f, 0.05f, 0.5f, 0.15f), 400f, 3000f, seed: 122)));

        // A friendly whirr: a wobbling hum that winds up and down again.
        r.Add(Fx("JuicerWhirr", () => new SoundBuffer(2f)
            .Tone(0f, 1.6f, 95f, Waveform.Saw, 0.7f, new Adsr(0.3f, 0f, 1f, 0.35f), pitch: new PitchMove(ToFreq: 130f, VibratoHz: 7f, VibratoDepth: 0.4f))
            .Tone(0f, 1.6f, 190f, Waveform.Triangle, 0.3f, new Adsr(0.3f, 0f, 1f, 0.35f), pitch: new PitchMove(ToFreq: 260f, VibratoHz: 7f, VibratoDepth: 0.4f))
            .Noise(0f, 1.6f, 0.15f, new Adsr(0.3f, 0f, 1f, 0.35f), 300f, 1500f, seed: 141)
            .LowPass(1200f)));

        r.Add(Looping("CerealPourLoop", () =>
        {
            var b = new SoundBuffer(2f, loop: true);
            var rnd = new NoiseSource(191);
            // Ninety grains land at random over 2 s, about 45 a second, and one that starts near
            // the end rings on into the start of the loop. The draws are taken in argument order
            // (time, gain, lower band edge), so reordering them changes the sound even with the
            // same seed.
            for (var i = 0; i < 90; i++)
                b.Noise(rnd.Next01() * 2f, 0.004f, 0.3f + 0.7f * rnd.Next01(), new Adsr(0.001f, 0.01f, 0f, 0.003f),
                    1800f + 2000f * rnd.Next01(), 7500f, seed: 1900 + i);
            return b;
        }));

        r.Add(Fx("ShovelDig", () =>
        {
            var b = PropSounds.Thud(new SoundBuffer(0.6f), 0f, 0.7f);
            // Grains draws onto b in place, so its result is not needed.
            PropSounds.Grains(b, 0.02f, 0.3f, 16, 300f, 2500f, 0.02f, seed: 201);
            return b.FadeOut(0.15f);
        }));
    }

    /// <summary>
    /// Water, juice, bubbles and fire: beds of noise (or a hum) that go on, bubbles or crackles scattered through
    /// them. Most loop while the machine runs.
    /// </summary>
    private sealed record Texture(string Name, float Seconds, bool Loop, Hiss[] Beds)
    {
        /// <summary>
        /// The layers below are optional: a null layer is skipped, and a zero LowPass or FadeOut
        /// leaves that step out.
        /// </summary>
        public Slide[]? Hum { get; init; }
        public Bubbling? Bubbles { get; init; }
        public Crackling? Crackles { get; init; }
        public float LowPass { get; init; }
        /// <summary>
        /// Meant for one-shots, since fading the end of a loop would leave a dip at each turn.
        /// FireCrackle is the row that sets it.
        /// </summary>
        public float FadeOut { get; init; }

        /// <summary>
        /// Makes a new canvas on each call, so one row can be built again, or beside others,
        /// without mixing their sound.
        /// </summary>
        public SoundBuffer Draw()
        {
            var b = new SoundBuffer(Seconds, loop: Loop);
            foreach (var bed in Beds) bed.On(b);
            foreach (var tone in Hum ?? []) tone.On(b);
            Bubbles?.On(b);
            Crackles?.On(b);
            // Filtering comes after all the layers are down, so it dulls beds, hum and bubbles
            // alike. The result is not taken, so this relies on the canvas being changed in place.
            if (LowPass > 0f) b.LowPass(LowPass);
            return FadeOut > 0f ? b.FadeOut(FadeOut) : b;
        }
    }

    /// <summary>
    /// Full level from the first sample to the last, with no attack or release, so a bed as long as
    /// its loop does not dip in level at the seam. It must stay above Textures: static fields are
    /// initialised in the order they are written, and rows made earlier would get its default
    /// value.
    /// </summary>
    private static readonly Adsr Steady = new(0f, 0f, 1f, 0f);

    /// <summary>
    /// In the looping rows the steady beds and the span of bubbles or crackles equal the row's
    /// length, so nothing thins out before the seam; change them together. One-shots leave room for
    /// tails instead: WaterSplash scatters its bubbles over 0.3 s of a 0.6 s canvas.
    /// </summary>
    private static readonly Texture[] Textures =
    [
        // Juice running into a glass: a soft trickle with bubbles rising through it.
        new(GameClips.JuiceFillingSound, 2f, Loop: true, [new(0f, 2f, 0.18f, Steady, 1200f, 4500f, 101)]) {
            Bubbles = new(2f, 34, 500f, 1300f, 0.6f, 102) },
        new("BubblingLoop", 2.5f, Loop: true, []) { Bubbles = new(2.5f, 40, 250f, 800f, 1f, 103) },
        new("BubbleMachineLoop", 3f, Loop: true, []) {
            Hum = [new(0f, 3f, 110f, Waveform.Triangle, 0.12f, Steady), new(0f, 3f, 220.5f, Waveform.Sine, 0.05f, Steady)],
            Bubbles = new(3f, 24, 700f, 1800f, 0.7f, 104), LowPass = 5000f },
        new("FireCrackle", 2.6f, Loop: false,
        [
            new(0f, 0.25f, 0.5f, new Adsr(0.12f, 0.1f, 0.6f, 0.3f), 200f, 2500f, 131),
            new(0.1f, 2f, 0.25f, new Adsr(0.3f, 0f, 1f, 0.5f), 80f, 500f, 132),
        ]) { Crackles = new(0.15f, 2.2f, 30, 133), FadeOut = 0.4f },
        new("FireCrackleLoop", 3f, Loop: true, [new(0f, 3f, 0.3f, Steady, 80f, 500f, 134)]) { Crackles = new(0f, 3f, 36, 135) },
        new("WaterPourLoop", 2f, Loop: true, [new(0f, 2f, 0.35f, Steady, 500f, 4000f, 161)]) {
            Bubbles = new(2f, 26, 900f, 2200f, 0.35f, 162) },
        new("WaterRunningLoop", 2f, Loop: true,
            [new(0f, 2f, 0.5f, Steady, 300f, 3000f, 171), new(0f, 2f, 0.25f, Steady, 100f, 500f, 172)]) {
            Bubbles = new(2f, 14, 300f, 700f, 0.3f, 173) },
        new("WaterSplash", 0.6f, Loop: false, [new(0f, 0.1f, 0.6f, new Adsr(0.005f, 0.15f, 0.2f, 0.2f), 500f, 6000f, 221)]) {
            Bubbles = new(0.3f, 6, 400f, 1200f, 0.8f, 222) },
    ];

    /// <summary>
    /// Times within a row count from the start of the sound, so in ComputerBeep the second tone
    /// begins 0.12 s in, after the 0.08 s first one, and about a fifth higher (880 to 1318.5 Hz).
    /// </summary>
    private static readonly Blip[] Blips =
    [
        new("LightSwitch", 0.15f, new(0f, 0.01f, 1800f, Waveform.Sine, 0.3f, Adsr.Hit(0.015f)),
            Click: new(0f, 0.004f, 1f, Adsr.Hit(0.006f), 1500f, 7000f, 111)),
        new("ComputerBeep", 0.45f, new(0f, 0.08f, 880f, Waveform.Sine, 0.8f, new Adsr(0.005f, 0.02f, 0.8f, 0.03f)),
            Second: new(0.12f, 0.12f, 1318.5f, Waveform.Sine, 0.8f, new Adsr(0.005f, 0.02f, 0.8f, 0.05f))),
        new("TapHandleClick", 0.3f, new(0.01f, 0.08f, 650f, Waveform.Triangle, 0.5f, new Adsr(0.01f, 0.06f, 0.3f, 0.03f), new PitchMove(ToFreq: 900f)),
            Click: new(0f, 0.005f, 0.8f, Adsr.Hit(0.008f), 1500f, 6000f, 181), LowPass: 4000f),
    ];

    /// <summary>
    /// OvenDing has an empty note list and is bells only: a strong C6, with a quieter E6 4 ms
    /// behind it that colours the strike and is not heard as a second one.
    /// </summary>
    private static readonly Chime[] Chimes =
    [
        new("OvenDing", 1.8f, []) {
            Bells = [new(0f, Hz("C6"), 0.7f, 1.6f, 3.5f, 0.9f), new(0.004f, Hz("E6"), 0.25f, 1.2f, 3.5f, 0.6f)] },
        new("OvenOn", 0.8f, [new(0.1f, "E5", 0.3f)]) { Beds =         [
            new(0f, 0.006f, 0.8f, Adsr.Hit(0.01f), 1500f, 6000f, 151),
            new(0.05f, 0.3f, 0.4f, new Adsr(0.08f, 0.1f, 0.5f, 0.3f), 150f, 1200f, 152),
        ] },
        new("FlowerGrow", 1.5f, Note.Run(0.05f, 0.4f, 0.04f, "C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "C7")) {
            Glitter = new(0.5f, 4, 0.15f, 211) },
    ];

    /// <summary>Bubbles through a texture.</summary>
    private readonly record struct Bubbling(float Span, int Count, float Low, float High, float Gain, int Seed)
    {
        /// <summary>
        /// There is no start time here, unlike in Crackling: bubbles are scattered from the
        /// beginning of the canvas.
        /// </summary>
        public void On(SoundBuffer b) => Bubbles(b, Span, Count, Low, High, Gain, Seed);
    }

    /// <summary>Crackles through a fire.</summary>
    private readonly record struct Crackling(float At, float Span, int Count, int Seed)
    {
        public void On(SoundBuffer b) => Crackles(b, At, Span, Count, Seed);
    }

    /// <summary>
    /// A tone falling from 260 to 140 Hz is the swallow, and a half-level one rising from 180 to
    /// 320 Hz, 60 ms later, is the throat opening again. All three layers scale with gain, so a
    /// quieter gulp keeps the same balance.
    /// </summary>
    private static void Gulp(SoundBuffer b, float at, float gain, int seed) =>
        b.Tone(at, 0.08f, 260f, Waveform.Sine, gain, new Adsr(0.01f, 0.09f, 0f, 0.02f), pitch: new PitchMove(ToFreq: 140f))
         .Tone(at + 0.06f, 0.06f, 180f, Waveform.Sine, 0.5f * gain, Adsr.Hit(0.08f), pitch: new PitchMove(ToFreq: 320f))
         .Noise(at, 0.05f, 0.15f * gain, Adsr.Hit(0.06f), 200f, 900f, seed: 230 + seed);

    /// <summary>Bubbles: short sine chirps that rise, the sound of air in liquid; wraps on a loop.</summary>
    private static void Bubbles(SoundBuffer b, float span, int count, float low, float high, float gain, int seed)
    {
        var rnd = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
        {
            // Picks a pitch between low and high: with 500 and 1300, a draw of 0.5 gives 900 Hz,
            // which the tone below then raises by 1.7 times to 1530 Hz.
            var f = low + (high - low) * rnd.Next01();
            var len = 0.025f + 0.035f * rnd.Next01();
            // A bubble lasts 25 to 60 ms and its decay is as long as the bubble itself, so it dies
            // away instead of being cut off. Only the start is kept within span, so on a one-shot
            // the canvas must be a little longer than that.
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
