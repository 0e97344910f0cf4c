using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>
/// What props sound like when tapped, put down or opened: a family of small sounds scenes pick by name
/// (taps, pops, plops, squeaks, clinks, rustles, knocks, thuds, tings) and the doors, lockers and curtains.
/// </summary>
internal static class PropSounds
{
    public static void Add(List<ClipRecipe> r)
    {
        foreach (var name in GameClips.TapNames)
        {
            var note = name[3..];
            r.Add(Fx(name, () => new SoundBuffer(0.9f).Marimba(0f, Hz(note))));
        }

        // Pops rise quickly, the way a cork or a bubble does.
        (string name, float from)[] pops = [("Pop2", 520f), ("Pop3", 680f)];
        foreach (var (name, from) in pops)
            r.Add(Fx(name, () => new SoundBuffer(0.25f)
                .Tone(0f, 0.05f, from, Waveform.Sine, 1f, new Adsr(0.002f, 0.05f, 0f, 0.01f), pitch: new PitchMove(ToFreq: from * 2.6f))
                .Noise(0f, 0.004f, 0.15f, Adsr.Hit(0.006f), 2000f, 6000f, seed: (int)from)));

        r.Add(Fx("Plop1", () => new SoundBuffer(0.35f)
            .Tone(0f, 0.09f, 220f, Waveform.Sine, 1f, new Adsr(0.003f, 0.1f, 0f, 0.02f), pitch: new PitchMove(ToFreq: 220f * 2.2f))
            .Tone(0.015f, 0.06f, 110f, Waveform.Sine, 0.4f, Adsr.Hit(0.08f))));

        (string name, float f)[] squeaks = [("Squeak1", 950f), ("Squeak2", 1250f)];
        foreach (var (name, f) in squeaks)
            r.Add(Fx(name, () => new SoundBuffer(0.4f)
                .Tone(0f, 0.11f, f, Waveform.Triangle, 1f, new Adsr(0.01f, 0f, 1f, 0.02f), pitch: new PitchMove(ToFreq: f * 1.45f, VibratoHz: 18f, VibratoDepth: 0.4f))
                .Tone(0.12f, 0.1f, f * 1.4f, Waveform.Triangle, 0.8f, new Adsr(0.01f, 0.05f, 0.6f, 0.04f), pitch: new PitchMove(ToFreq: f * 1.1f))
                .LowPass(3500f)));

        (string name, float f)[] clinks = [("Clink1", 2350f), ("Clink2", 3100f)];
        foreach (var (name, f) in clinks)
            r.Add(Fx(name, () => new SoundBuffer(0.8f)
                .Bell(0f, f, 0.7f, decay: 0.7f, ratio: 2.76f, index: 0.7f)
                .Bell(0.002f, f * 1.51f, 0.25f, decay: 0.4f, ratio: 1.41f, index: 0.4f)));

        r.Add(Fx("PaperRustle", () => Grains(new SoundBuffer(0.55f), 0f, 0.45f, 18, 1500f, 8000f, 0.012f, seed: 4)));
        r.Add(Fx("ClothRustle", () => new SoundBuffer(0.45f)
            .Noise(0f, 0.15f, 0.6f, new Adsr(0.05f, 0.1f, 0.4f, 0.15f), 700f, 4000f, seed: 8)));
        r.Add(Fx("PaperPull", () => Grains(new SoundBuffer(0.5f)
            .Noise(0f, 0.3f, 0.4f, new Adsr(0.1f, 0.1f, 0.6f, 0.1f), 1200f, 6000f, seed: 31), 0f, 0.35f, 8, 2000f, 7000f, 0.01f, seed: 32)));

        (string name, string note, float body)[] knocks = [("WoodKnock1", "G3", 700f), ("WoodKnock2", "D4", 1000f)];
        foreach (var (name, note, body) in knocks)
            r.Add(Fx(name, () => WoodKnock(new SoundBuffer(0.4f), 0f, Hz(note), body, 1f)));

        r.Add(Fx("SoftThud", () => Thud(new SoundBuffer(0.4f), 0f, 1f)));
        // A little lower and duller, so a soft thing put down twice does not thud the same way twice.
        r.Add(Fx("SoftThud2", () => Thud(new SoundBuffer(0.4f), 0f, 1f, pitch: 100f).LowPass(1500f)));

        // Hollow plastic: a short bright tock that drops a little in pitch, and a thin rattle of its shell.
        (string name, float f)[] plastic = [("PlasticTap1", 950f), ("PlasticTap2", 1150f)];
        foreach (var (name, f) in plastic)
            r.Add(Fx(name, () => new SoundBuffer(0.25f)
                .Tone(0f, 0.035f, f, Waveform.Sine, 1f, new Adsr(0.002f, 0.045f, 0f, 0.01f), pitch: new PitchMove(ToFreq: f * 0.8f))
                .Tone(0f, 0.02f, f * 2.3f, Waveform.Triangle, 0.2f, Adsr.Hit(0.025f))
                .Noise(0f, 0.008f, 0.35f, Adsr.Hit(0.012f), 1500f, 4500f, seed: (int)f)
                .LowPass(4000f)));

        // Small metal: an inharmonic ting that rings a moment, struck softly.
        (string name, float f)[] metal = [("MetalTing1", 1750f), ("MetalTing2", 2050f)];
        foreach (var (name, f) in metal)
            r.Add(Fx(name, () => new SoundBuffer(0.7f)
                .Bell(0f, f, 0.6f, decay: 0.6f, ratio: 1.41f, index: 0.8f)
                .Bell(0.001f, f * 2.32f, 0.15f, decay: 0.3f, ratio: 1.41f, index: 0.3f)
                .Tone(0f, 0.02f, f * 0.5f, Waveform.Sine, 0.3f, Adsr.Hit(0.03f))));

        r.Add(Fx("PaperRustle2", () => Grains(new SoundBuffer(0.45f)
            .Noise(0f, 0.12f, 0.25f, new Adsr(0.03f, 0.05f, 0.5f, 0.1f), 900f, 4500f, seed: 6), 0f, 0.3f, 12, 1200f, 6500f, 0.012f, seed: 7)));

        // Card: a dull hollow tock, the box's air thumping, with a little papery scuff.
        r.Add(Fx("CartonTap", () => new SoundBuffer(0.3f)
            .Tone(0f, 0.05f, 260f, Waveform.Sine, 1f, new Adsr(0.002f, 0.07f, 0f, 0.015f), pitch: new PitchMove(ToFreq: 170f))
            .Tone(0f, 0.025f, 620f, Waveform.Triangle, 0.25f, Adsr.Hit(0.03f))
            .Noise(0f, 0.02f, 0.3f, Adsr.Hit(0.03f), 500f, 2500f, seed: 9)));
        r.Add(Fx("Boing", () => new SoundBuffer(0.6f)
            .Tone(0f, 0.45f, 180f, Waveform.Triangle, 1f, new Adsr(0.005f, 0.45f, 0f, 0.05f), pitch: new PitchMove(ToFreq: 330f, VibratoHz: 14f, VibratoDepth: 1.5f))
            .LowPass(2000f)));
        r.Add(Fx("Twinkle", () =>
        {
            var b = new SoundBuffer(0.9f);
            InterfaceSounds.Sparkles(b, 0f, 3, 0.3f, seed: 41);
            return b;
        }));
        r.Add(Fx("MagicSparkle", () =>
        {
            var b = new SoundBuffer(1.3f);
            string[] up = ["C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7"];
            for (var i = 0; i < up.Length; i++) b.Bell(i * 0.045f, Hz(up[i]), 0.3f, decay: 0.6f, ratio: 2f, index: 0.6f);
            b.Noise(0f, 0.3f, 0.05f, new Adsr(0.1f, 0.1f, 0.5f, 0.3f), 5000f, 10000f, seed: 42);
            return b;
        }));
        r.Add(Fx("BallBounce", () => new SoundBuffer(0.3f)
            .Tone(0f, 0.08f, 170f, Waveform.Sine, 1f, new Adsr(0.002f, 0.1f, 0f, 0.02f), pitch: new PitchMove(ToFreq: 95f))
            .Tone(0f, 0.03f, 520f, Waveform.Sine, 0.15f, Adsr.Hit(0.03f))));
        r.Add(Fx("BubblePop", () => new SoundBuffer(0.15f)
            .Tone(0f, 0.03f, 900f, Waveform.Sine, 1f, new Adsr(0.001f, 0.035f, 0f, 0.005f), pitch: new PitchMove(ToFreq: 2100f))));
        r.Add(Fx("Maracas1", () => Shake(new SoundBuffer(0.35f), 0f, 1f, seed: 1)));
        r.Add(Fx("Maracas2", () => Shake(Shake(new SoundBuffer(0.45f), 0f, 0.8f, seed: 2), 0.14f, 1f, seed: 3)));
        r.Add(Fx("Tambourine", () => Shake(new SoundBuffer(0.6f), 0f, 0.9f, seed: 8)
            .Bell(0.01f, 4200f, 0.35f, decay: 0.35f, ratio: 1.41f, index: 0.5f)
            .Bell(0.06f, 5100f, 0.3f, decay: 0.3f, ratio: 1.41f, index: 0.5f)));
        r.Add(Fx("ShoeTap", () => WoodKnock(new SoundBuffer(0.3f), 0f, Hz("A4"), 1400f, 0.8f)));
        r.Add(Fx("SeedShake", () =>
            Shake(Shake(Shake(new SoundBuffer(0.6f), 0f, 0.8f, 5), 0.16f, 1f, 6), 0.32f, 0.7f, 7)));

        // Books, drawing and the board.
        r.Add(Fx("BookOpen", () => Thud(Grains(new SoundBuffer(0.5f), 0f, 0.2f, 6, 1500f, 7000f, 0.012f, seed: 51), 0.2f, 0.6f)));
        r.Add(Fx("BookClose", () => Thud(new SoundBuffer(0.4f)
            .Noise(0f, 0.06f, 0.4f, new Adsr(0.04f, 0.02f, 0.3f, 0.03f), 800f, 4000f, seed: 52), 0.06f, 1f)));
        r.Add(Fx("PencilScribble", () => Scribble(0.6f, 2000f, 6500f, 11f, seed: 61)));
        r.Add(Fx("ChalkScribble", () => Scribble(0.7f, 1500f, 5000f, 7f, seed: 62)));
        r.Add(Fx("EraserRub", () => Scribble(0.6f, 400f, 2200f, 8f, seed: 63)));

        // Doors and containers answer with a friendly two-note marimba: up when opening, down when closing.
        r.Add(Fx("DoorOpen", () => Latch(new SoundBuffer(0.9f), 0f)
            .Noise(0.03f, 0.25f, 0.25f, new Adsr(0.15f, 0f, 1f, 0.25f), 250f, 1800f, seed: 71)
            .Marimba(0.1f, Hz("G4"), 0.45f).Marimba(0.22f, Hz("C5"), 0.5f)));
        r.Add(Fx("DoorClose", () =>
            Thud(Latch(new SoundBuffer(0.9f)
                .Noise(0f, 0.15f, 0.25f, new Adsr(0.12f, 0f, 1f, 0.1f), 250f, 1800f, seed: 72), 0.2f), 0.18f, 0.9f)
            .Marimba(0.25f, Hz("C5"), 0.4f).Marimba(0.37f, Hz("G4"), 0.4f)));
        r.Add(Fx("LockerOpen", () => Latch(new SoundBuffer(0.8f), 0f)
            .Bell(0.01f, 1250f, 0.2f, decay: 0.25f, ratio: 1.41f, index: 1f)
            .Noise(0.03f, 0.2f, 0.2f, new Adsr(0.1f, 0f, 1f, 0.2f), 400f, 3000f, seed: 73)
            .Marimba(0.12f, Hz("E5"), 0.4f).Marimba(0.22f, Hz("A5"), 0.45f)));
        r.Add(Fx("LockerClose", () => Thud(Latch(new SoundBuffer(0.7f), 0.1f)
            .Bell(0.11f, 1100f, 0.25f, decay: 0.25f, ratio: 1.41f, index: 1f), 0.09f, 0.8f)
            .Marimba(0.2f, Hz("A5"), 0.35f).Marimba(0.3f, Hz("E5"), 0.35f)));
        r.Add(Fx("CupboardOpen", () => WoodKnock(new SoundBuffer(0.8f), 0f, Hz("E4"), 800f, 0.6f)
            .Noise(0.02f, 0.25f, 0.2f, new Adsr(0.15f, 0f, 1f, 0.2f), 300f, 2000f, seed: 74)
            .Marimba(0.15f, Hz("D5"), 0.4f).Marimba(0.26f, Hz("G5"), 0.45f)));
        r.Add(Fx("CupboardClose", () =>
            WoodKnock(new SoundBuffer(0.7f).Noise(0f, 0.12f, 0.2f, new Adsr(0.1f, 0f, 1f, 0.05f), 300f, 2000f, seed: 75),
                0.14f, Hz("C4"), 700f, 1f)
            .Marimba(0.22f, Hz("G5"), 0.35f).Marimba(0.32f, Hz("D5"), 0.35f)));
        r.Add(Fx("FridgeOpen", () => new SoundBuffer(0.7f)
            .Tone(0f, 0.04f, 300f, Waveform.Sine, 0.6f, new Adsr(0.002f, 0.05f, 0f, 0.01f), pitch: new PitchMove(ToFreq: 700f))
            .Noise(0.02f, 0.3f, 0.2f, new Adsr(0.15f, 0.1f, 0.5f, 0.2f), 200f, 1500f, seed: 76)
            .Marimba(0.1f, Hz("C5"), 0.4f).Marimba(0.2f, Hz("F5"), 0.45f)));
        r.Add(Fx("FridgeClose", () => Thud(new SoundBuffer(0.6f)
            .Noise(0f, 0.1f, 0.2f, new Adsr(0.08f, 0f, 1f, 0.05f), 200f, 1500f, seed: 77), 0.1f, 1f)
            .Marimba(0.2f, Hz("F5"), 0.3f).Marimba(0.3f, Hz("C5"), 0.3f)));
        r.Add(Fx("OvenDoorOpen", () => Latch(new SoundBuffer(0.8f), 0f)
            .Bell(0.02f, 620f, 0.25f, decay: 0.4f, ratio: 1.41f, index: 1.2f)
            .Noise(0.03f, 0.2f, 0.15f, new Adsr(0.12f, 0f, 1f, 0.2f), 300f, 2000f, seed: 78)
            .Marimba(0.15f, Hz("D5"), 0.4f)));
        r.Add(Fx("OvenDoorClose", () => Thud(Latch(new SoundBuffer(0.7f), 0.08f)
            .Bell(0.08f, 560f, 0.25f, decay: 0.4f, ratio: 1.41f, index: 1.2f), 0.06f, 0.8f)
            .Marimba(0.2f, Hz("A4"), 0.35f)));
        r.Add(Fx("LidOpen", () => new SoundBuffer(0.4f)
            .Tone(0f, 0.05f, 420f, Waveform.Sine, 0.8f, new Adsr(0.002f, 0.05f, 0f, 0.01f), pitch: new PitchMove(ToFreq: 1000f))
            .Marimba(0.06f, Hz("A5"), 0.4f)));
        r.Add(Fx("LidClose", () => Latch(new SoundBuffer(0.4f), 0f)
            .Tone(0f, 0.06f, 300f, Waveform.Sine, 0.6f, Adsr.Hit(0.06f), pitch: new PitchMove(ToFreq: 200f))
            .Marimba(0.05f, Hz("E5"), 0.35f)));
        r.Add(Fx("CurtainOpen", () => Grains(new SoundBuffer(0.9f)
            .Noise(0f, 0.4f, 0.5f, new Adsr(0.25f, 0.1f, 0.7f, 0.3f), 800f, 6000f, seed: 79), 0f, 0.6f, 10, 3000f, 8000f, 0.02f, seed: 80)));
        r.Add(Fx("CurtainClose", () => Grains(new SoundBuffer(0.9f)
            .Noise(0f, 0.4f, 0.5f, new Adsr(0.25f, 0.1f, 0.7f, 0.3f), 500f, 4000f, seed: 81), 0f, 0.6f, 10, 2000f, 6000f, 0.02f, seed: 82)));
        r.Add(Fx("CellDoorOpen", () => Latch(new SoundBuffer(1.1f), 0f)
            .Noise(0.02f, 0.45f, 0.3f, new Adsr(0.05f, 0.1f, 0.7f, 0.1f), 200f, 1500f, seed: 83)
            .Bell(0.55f, Hz("G5"), 0.4f, decay: 0.5f, ratio: 2f, index: 0.7f)));
        r.Add(Fx("CellDoorClose", () => Thud(Latch(new SoundBuffer(1.0f)
            .Noise(0f, 0.45f, 0.3f, new Adsr(0.05f, 0.1f, 0.7f, 0.1f), 200f, 1500f, seed: 84), 0.5f), 0.48f, 0.8f)
            .Marimba(0.55f, Hz("C4"), 0.4f)));

        // The entrance splash sweeping over the scene and clearing away.
        r.Add(Fx("SplashIn", () =>
        {
            var b = new SoundBuffer(1.2f)
                .Noise(0f, 0.35f, 0.5f, new Adsr(0.3f, 0f, 1f, 0.3f), 300f, 3000f, seed: 91);
            string[] up = ["C5", "E5", "G5", "C6"];
            for (var i = 0; i < up.Length; i++) b.Bell(0.2f + i * 0.06f, Hz(up[i]), 0.25f, decay: 0.6f, ratio: 2f, index: 0.6f);
            return b;
        }));
        r.Add(Fx("SplashOut", () => new SoundBuffer(0.8f)
            .Noise(0f, 0.25f, 0.5f, new Adsr(0.05f, 0.1f, 0.6f, 0.35f), 400f, 3500f, seed: 92)
            .Marimba(0.05f, Hz("G5"), 0.35f).Marimba(0.13f, Hz("C5"), 0.35f)));
    }

    // ---- building blocks ----

    /// <summary>Scattered short bursts of band noise: paper, rustling, crumbs.</summary>
    internal static SoundBuffer Grains(SoundBuffer b, float at, float span, int count, float low, float high,
        float grain, int seed)
    {
        var rnd = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
            b.Noise(at + rnd.Next01() * span, grain * (0.5f + rnd.Next01()), 0.3f + 0.7f * rnd.Next01(),
                new Adsr(0.002f, grain, 0f, 0.005f), low, high, seed: seed * 100 + i);
        return b;
    }

    internal static SoundBuffer WoodKnock(SoundBuffer b, float at, float pitch, float body, float gain) =>
        b.Marimba(at, pitch, 0.6f * gain, decay: 0.25f)
         .Noise(at, 0.012f, 0.8f * gain, Adsr.Hit(0.025f), body * 0.5f, body * 1.6f, seed: (int)body);

    internal static SoundBuffer Thud(SoundBuffer b, float at, float gain, float pitch = 120f) =>
        b.Tone(at, 0.1f, pitch, Waveform.Sine, gain, new Adsr(0.003f, 0.12f, 0f, 0.02f), pitch: new PitchMove(ToFreq: pitch * 0.54f))
         .Noise(at, 0.03f, 0.35f * gain, Adsr.Hit(0.06f), 80f, 600f, seed: 13);

    private static SoundBuffer Latch(SoundBuffer b, float at) =>
        b.Noise(at, 0.006f, 0.5f, Adsr.Hit(0.01f), 2000f, 6000f, seed: 14)
         .Noise(at + 0.018f, 0.006f, 0.35f, Adsr.Hit(0.01f), 1500f, 5000f, seed: 15);

    private static SoundBuffer Shake(SoundBuffer b, float at, float gain, int seed) =>
        b.Noise(at, 0.06f, gain, new Adsr(0.01f, 0.07f, 0f, 0.02f), 3000f, 9000f, seed: seed);

    /// <summary>Scratchy strokes: band noise swelling and fading <paramref name="strokesPerSecond"/> times a second.</summary>
    private static SoundBuffer Scribble(float seconds, float low, float high, float strokesPerSecond, int seed)
    {
        var b = new SoundBuffer(seconds);
        var stroke = 1f / strokesPerSecond;
        for (var t = 0f; t < seconds - stroke; t += stroke)
            b.Noise(t, stroke * 0.5f, 1f, new Adsr(stroke * 0.3f, 0f, 1f, stroke * 0.4f), low, high, seed: seed + (int)(t * 1000));
        return b.FadeOut(0.1f);
    }
}
