/*
 * Adds the prop and door effects to a list of clip recipes, each pairing a name with a function
 * that draws the sound into a fresh buffer. Most sounds are rows in the static tables below, and
 * Add walks those tables and binds each row to its drawing code. Rows give start times in seconds
 * from the beginning of their own clip, so one sound is layered from tones, noise and bells placed
 * on the same buffer. The helpers at the end write onto a buffer handed to them and return it,
 * which lets calls be chained. Noise seeds are fixed numbers, not drawn at random.
 */
using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>
/// What props sound like when tapped, put down or opened: a family of small sounds scenes pick by name
/// (taps, pops, plops, squeaks, clinks, rustles, knocks, thuds, tings) and the doors, lockers and curtains.
/// </summary>
internal static class PropSounds
{
    /// <summary>
    /// Appends to the caller's list and leaves what is already there. The names are the only link
    /// to PropMaterials, whose Tap and Placed strings all name clips added here, so a renamed clip
    /// must be renamed there as well.
    /// </summary>
    public static void Add(List<ClipRecipe> r)
    {
        foreach (var name in GameClips.TapNames)
        {
            // Drops the first three characters and hands the rest to Hz as a note, so a name such
            // as TapC5 would give C5. A name shorter than three characters would throw here.
            var note = name[3..];
            r.Add(Fx(name, () => new SoundBuffer(0.9f).Marimba(0f, Hz(note))));
        }
        // The method group s.Draw is bound to this row, so each recipe keeps its own row after the
        // loop moves on. The other tables with a Draw method work the same way.
        foreach (var s in Blips) r.Add(Fx(s.Name, s.Draw));
        foreach (var s in Chimes) r.Add(Fx(s.Name, s.Draw));
        foreach (var s in Rustles) r.Add(Fx(s.Name, s.Draw));
        // A knock row is a plain tuple without a Draw method, so the lambda makes the buffer from
        // the row's length and lets the knock write on it.
        foreach (var s in Knocks) r.Add(Fx(s.Name, () => s.Knock.On(new SoundBuffer(s.Seconds))));
        foreach (var s in Shakes) r.Add(Fx(s.Name, s.Draw));
        foreach (var s in Scribbles) r.Add(Fx(s.Name, s.Draw));
        foreach (var s in Hinges) r.Add(Fx(s.Name, s.Draw));

        // Uses Thud's default pitch, which falls from 120 Hz to 64.8 Hz; the second version starts
        // at 100 Hz and falls to 54 Hz.
        r.Add(Fx("SoftThud", () => Thud(new SoundBuffer(0.4f), 0f, 1f)));
        // A little lower and duller, so a soft thing put down twice does not thud the same way twice.
        r.Add(Fx("SoftThud2", () => Thud(new SoundBuffer(0.4f), 0f, 1f, pitch: 100f).LowPass(1500f)));
        // Eight rising bells start 45 ms apart, the last at 7 * 0.045 = 0.315 s, which leaves
        // almost a second of the 1.3 s buffer for them to ring out. The faint high noise lies
        // under the run itself.
        r.Add(Fx("MagicSparkle", () =>
        {
            var b = new SoundBuffer(1.3f);
            string[] up = ["C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7"];
            for (var i = 0; i < up.Length; i++) b.Bell(i * 0.045f, Hz(up[i]), 0.3f, decay: 0.6f, ratio: 2f, index: 0.6f);
            b.Noise(0f, 0.3f, 0.05f, new Adsr(0.1f, 0.1f, 0.5f, 0.3f), 5000f, 10000f, seed: 42);
            return b;
        }));
    }

    /// <summary>
    /// Pitches in the helper-made rows are multiples of one starting frequency, so a variant needs
    /// just one new number. Pop2 rises from 520 to 1352 Hz and Pop3 from 680 to 1768 Hz, while
    /// PlasticTap1 drops from 950 to 760 Hz. Pop and PlasticTap also use that frequency as the seed
    /// of their click, so retuning one changes its noise too.
    /// </summary>
    private static readonly Blip[] Blips =
    [
        Pop("Pop2", 520f),
        Pop("Pop3", 680f),
        new("Plop1", 0.35f, new(0f, 0.09f, 220f, Waveform.Sine, 1f, new Adsr(0.003f, 0.1f, 0f, 0.02f), new PitchMove(ToFreq: 220f * 2.2f)),
            Second: new(0.015f, 0.06f, 110f, Waveform.Sine, 0.4f, Adsr.Hit(0.08f))),
        Squeak("Squeak1", 950f),
        Squeak("Squeak2", 1250f),
        PlasticTap("PlasticTap1", 950f),
        PlasticTap("PlasticTap2", 1150f),
        // Card: a dull hollow tock, the box's air thumping, with a little papery scuff.
        new("CartonTap", 0.3f, new(0f, 0.05f, 260f, Waveform.Sine, 1f, new Adsr(0.002f, 0.07f, 0f, 0.015f), new PitchMove(ToFreq: 170f)),
            Second: new(0f, 0.025f, 620f, Waveform.Triangle, 0.25f, Adsr.Hit(0.03f)),
            Click: new(0f, 0.02f, 0.3f, Adsr.Hit(0.03f), 500f, 2500f, 9)),
        new("Boing", 0.6f, new(0f, 0.45f, 180f, Waveform.Triangle, 1f, new Adsr(0.005f, 0.45f, 0f, 0.05f),
            new PitchMove(ToFreq: 330f, VibratoHz: 14f, VibratoDepth: 1.5f)), LowPass: 2000f),
        new("BallBounce", 0.3f, new(0f, 0.08f, 170f, Waveform.Sine, 1f, new Adsr(0.002f, 0.1f, 0f, 0.02f), new PitchMove(ToFreq: 95f)),
            Second: new(0f, 0.03f, 520f, Waveform.Sine, 0.15f, Adsr.Hit(0.03f))),
        new("BubblePop", 0.15f, new(0f, 0.03f, 900f, Waveform.Sine, 1f, new Adsr(0.001f, 0.035f, 0f, 0.005f), new PitchMove(ToFreq: 2100f))),
    ];

    // Pops rise quickly, the way a cork or a bubble does.
    private static Blip Pop(string name, float from) => new(name, 0.25f,
        new(0f, 0.05f, from, Waveform.Sine, 1f, new Adsr(0.002f, 0.05f, 0f, 0.01f), new PitchMove(ToFreq: from * 2.6f)),
        Click: new(0f, 0.004f, 0.15f, Adsr.Hit(0.006f), 2000f, 6000f, (int)from));

    /// <summary>
    /// Two chirps make the squeak: the first bends up to 1.45 times f, and the second starts 10 ms
    /// after the first one's length ends and bends down. With f = 950 that is 950 to 1377.5 Hz,
    /// then 1330 to 1045 Hz.
    /// </summary>
    private static Blip Squeak(string name, float f) => new(name, 0.4f,
        new(0f, 0.11f, f, Waveform.Triangle, 1f, new Adsr(0.01f, 0f, 1f, 0.02f), new PitchMove(ToFreq: f * 1.45f, VibratoHz: 18f, VibratoDepth: 0.4f)),
        Second: new(0.12f, 0.1f, f * 1.4f, Waveform.Triangle, 0.8f, new Adsr(0.01f, 0.05f, 0.6f, 0.04f), new PitchMove(ToFreq: f * 1.1f)),
        LowPass: 3500f);

    // Hollow plastic: a short bright tock that drops a little in pitch, and a thin rattle of its shell.
    private static Blip PlasticTap(string name, float f) => new(name, 0.25f,
        new(0f, 0.035f, f, Waveform.Sine, 1f, new Adsr(0.002f, 0.045f, 0f, 0.01f), new PitchMove(ToFreq: f * 0.8f)),
        Second: new(0f, 0.02f, f * 2.3f, Waveform.Triangle, 0.2f, Adsr.Hit(0.025f)),
        Click: new(0f, 0.008f, 0.35f, Adsr.Hit(0.012f), 1500f, 4500f, (int)f),
        LowPass: 4000f);

    /// <summary>
    /// Rows with an empty note list get their sound from the initializer instead: bells, noise
    /// beds, glitter or a glide. SplashIn computes its bells, which start at 0.2, 0.26, 0.32 and
    /// 0.38 s, climbing from C5 to C6; SplashOut answers with two falling notes.
    /// </summary>
    private static readonly Chime[] Chimes =
    [
        Clink("Clink1", 2350f),
        Clink("Clink2", 3100f),
        MetalTing("MetalTing1", 1750f),
        MetalTing("MetalTing2", 2050f),
        new("Twinkle", 0.9f, []) { Glitter = new(0f, 3, 0.3f, 41) },
        // The entrance splash sweeping over the scene and clearing away.
        new("SplashIn", 1.2f, []) { Beds = [new(0f, 0.35f, 0.5f, new Adsr(0.3f, 0f, 1f, 0.3f), 300f, 3000f, 91)],
            Bells = [.. ((string[])["C5", "E5", "G5", "C6"]).Select((n, i) => new Ting(0.2f + i * 0.06f, Hz(n), 0.25f, 0.6f, 2f, 0.6f))] },
        new("SplashOut", 0.8f, [new(0.05f, "G5", 0.35f), new(0.13f, "C5", 0.35f)]) {
            Beds = [new(0f, 0.25f, 0.5f, new Adsr(0.05f, 0.1f, 0.6f, 0.35f), 400f, 3500f, 92)] },
    ];

    /// <summary>
    /// The second bell enters 2 ms later, quieter and shorter, at 1.51 times the pitch: 2350 Hz is
    /// paired with 3548.5 Hz. Neither that multiple nor the bell ratios are whole numbers, which
    /// keeps the clink glassy rather than tuned.
    /// </summary>
    private static Chime Clink(string name, float f) => new(name, 0.8f, [])
    {
        Bells = [new(0f, f, 0.7f, 0.7f, 2.76f, 0.7f), new(0.002f, f * 1.51f, 0.25f, 0.4f, 1.41f, 0.4f)],
    };

    // Small metal: an inharmonic ting that rings a moment, struck softly.
    private static Chime MetalTing(string name, float f) => new(name, 0.7f, [])
    {
        Bells = [new(0f, f, 0.6f, 0.6f, 1.41f, 0.8f), new(0.001f, f * 2.32f, 0.15f, 0.3f, 1.41f, 0.3f)],
        Glide = new(0f, 0.02f, f * 0.5f, Waveform.Sine, 0.3f, Adsr.Hit(0.03f)),
    };

    /// <summary>Paper, cloth, books and curtains: a bed of noise, scattered grains, and the thud of a landing.</summary>
    private sealed record Rustle(string Name, float Seconds, Hiss? Bed = null, Scatter? Scatter = null, Thump? Landing = null)
    {
        /// <summary>
        /// Parts left null are skipped, so a row lists just the layers it needs. When each layer
        /// sounds depends on its own start time, as in BookOpen, where the grains spread over 0.2 s
        /// and the landing comes at 0.2 s.
        /// </summary>
        public SoundBuffer Draw()
        {
            var b = new SoundBuffer(Seconds);
            Bed?.On(b);
            Scatter?.On(b);
            Landing?.On(b);
            return b;
        }
    }

    /// <summary>
    /// The Scatter numbers line up with the parameters of Grains: start, span, count, band, grain
    /// length and seed. A clip must outlast its span plus the longest grain: in PaperRustle a grain
    /// can start just before 0.45 s and last up to 0.018 s, inside the 0.55 s clip. CurtainClose
    /// keeps CurtainOpen's timing but sits in lower bands.
    /// </summary>
    private static readonly Rustle[] Rustles =
    [
        new("PaperRustle", 0.55f, Scatter: new(0f, 0.45f, 18, 1500f, 8000f, 0.012f, 4)),
        new("ClothRustle", 0.45f, Bed: new(0f, 0.15f, 0.6f, new Adsr(0.05f, 0.1f, 0.4f, 0.15f), 700f, 4000f, 8)),
        new("PaperPull", 0.5f, Bed: new(0f, 0.3f, 0.4f, new Adsr(0.1f, 0.1f, 0.6f, 0.1f), 1200f, 6000f, 31),
            Scatter: new(0f, 0.35f, 8, 2000f, 7000f, 0.01f, 32)),
        new("PaperRustle2", 0.45f, Bed: new(0f, 0.12f, 0.25f, new Adsr(0.03f, 0.05f, 0.5f, 0.1f), 900f, 4500f, 6),
            Scatter: new(0f, 0.3f, 12, 1200f, 6500f, 0.012f, 7)),
        new("BookOpen", 0.5f, Scatter: new(0f, 0.2f, 6, 1500f, 7000f, 0.012f, 51), Landing: new(0.2f, 0.6f)),
        new("BookClose", 0.4f, Bed: new(0f, 0.06f, 0.4f, new Adsr(0.04f, 0.02f, 0.3f, 0.03f), 800f, 4000f, 52),
            Landing: new(0.06f, 1f)),
        new("CurtainOpen", 0.9f, Bed: new(0f, 0.4f, 0.5f, new Adsr(0.25f, 0.1f, 0.7f, 0.3f), 800f, 6000f, 79),
            Scatter: new(0f, 0.6f, 10, 3000f, 8000f, 0.02f, 80)),
        new("CurtainClose", 0.9f, Bed: new(0f, 0.4f, 0.5f, new Adsr(0.25f, 0.1f, 0.7f, 0.3f), 500f, 4000f, 81),
            Scatter: new(0f, 0.6f, 10, 2000f, 6000f, 0.02f, 82)),
    ];

    private static readonly (string Name, float Seconds, Knock Knock)[] Knocks =
    [
        ("WoodKnock1", 0.4f, new(0f, "G3", 700f, 1f)),
        ("WoodKnock2", 0.4f, new(0f, "D4", 1000f, 1f)),
        ("ShoeTap", 0.3f, new(0f, "A4", 1400f, 0.8f)),
    ];

    /// <summary>Maracas, seeds and the tambourine: shakes of bright noise, and the tambourine's jingles.</summary>
    private sealed record Shaker(string Name, float Seconds, Rattle[] Shakes, Ting[]? Jingles = null)
    {
        /// <summary>
        /// Jingles may be null, which counts as none, so plain shakers can leave them out.
        /// </summary>
        public SoundBuffer Draw()
        {
            var b = new SoundBuffer(Seconds);
            foreach (var shake in Shakes) shake.On(b);
            foreach (var jingle in Jingles ?? []) jingle.On(b);
            return b;
        }
    }

    /// <summary>
    /// Shakes within one clip have different seeds, so a repeated shake is not the same noise
    /// again. SeedShake places three, 0.16 s apart, with the middle one loudest.
    /// </summary>
    private static readonly Shaker[] Shakes =
    [
        new("Maracas1", 0.35f, [new(0f, 1f, 1)]),
        new("Maracas2", 0.45f, [new(0f, 0.8f, 2), new(0.14f, 1f, 3)]),
        new("Tambourine", 0.6f, [new(0f, 0.9f, 8)],
            Jingles: [new(0.01f, 4200f, 0.35f, 0.35f, 1.41f, 0.5f), new(0.06f, 5100f, 0.3f, 0.3f, 1.41f, 0.5f)]),
        new("SeedShake", 0.6f, [new(0f, 0.8f, 5), new(0.16f, 1f, 6), new(0.32f, 0.7f, 7)]),
    ];

    /// <summary>Scratchy strokes: band noise swelling and fading <see cref="StrokesPerSecond"/> times a second.</summary>
    private sealed record Scribble(string Name, float Seconds, float Low, float High, float StrokesPerSecond, int Seed)
    {
        public SoundBuffer Draw()
        {
            var b = new SoundBuffer(Seconds);
            var stroke = 1f / StrokesPerSecond;
            // A stroke is drawn only while a whole one still fits before the end. PencilScribble
            // has 11 strokes a second, about 0.091 s each, so starts must lie below 0.509 s and
            // six are drawn. Adding the start in milliseconds to the seed gives each its own
            // noise: 61 for the first, 151 for the second.
            for (var t = 0f; t < Seconds - stroke; t += stroke)
                b.Noise(t, stroke * 0.5f, 1f, new Adsr(stroke * 0.3f, 0f, 1f, stroke * 0.4f), Low, High, seed: Seed + (int)(t * 1000));
            // Softens the last 0.1 s, so the scribbling does not stop abruptly.
            return b.FadeOut(0.1f);
        }
    }

    private static readonly Scribble[] Scribbles =
    [
        new("PencilScribble", 0.6f, 2000f, 6500f, 11f, 61),
        new("ChalkScribble", 0.7f, 1500f, 5000f, 7f, 62),
        new("EraserRub", 0.6f, 400f, 2200f, 8f, 63),
    ];

    /// <summary>
    /// Doors, lockers, cupboards, the fridge, the oven and lids: a catch (a latch, a knock or a little pop), the
    /// ring of a metal door, the creak of the hinge, a thud as it shuts, and a friendly chime of marimba notes,
    /// up when opening, down when closing.
    /// </summary>
    private sealed record Hinge(string Name, float Seconds)
    {
        /// <summary>
        /// Changes just the point at which Draw writes the creak. It does not move any start time
        /// or turn the chime round; a closing row must set those itself.
        /// </summary>
        public bool Shuts { get; init; }
        /// <summary>
        /// Start time of the catch in seconds. Null means no latch, because 0 is a real start time
        /// that DoorOpen and others use.
        /// </summary>
        public float? Latch { get; init; }
        public Knock? Knock { get; init; }
        public Slide? Pop { get; init; }
        public Ting? Ring { get; init; }
        public Hiss? Creak { get; init; }
        public Thump? Thud { get; init; }
        public Note[]? Chime { get; init; }

        public SoundBuffer Draw()
        {
            var b = new SoundBuffer(Seconds);
            // Swinging shut, it creaks before it catches; opening, it catches first.
            if (Shuts) Creak?.On(b);
            // The class name is needed because inside this record Latch means the property, not
            // the method.
            if (Latch is { } at) PropSounds.Latch(b, at);
            Knock?.On(b);
            Pop?.On(b);
            Ring?.On(b);
            if (!Shuts) Creak?.On(b);
            Thud?.On(b);
            foreach (var note in Chime ?? []) note.On(b);
            return b;
        }
    }

    /// <summary>
    /// Times within a row are tuned to each other, so move them together. In DoorClose the creak
    /// starts at 0, the thud lands at 0.18 s, the latch clicks at 0.2 s and the notes follow at
    /// 0.25 and 0.37 s. Most closing rows reuse the opening notes in reverse order. Ring takes a
    /// frequency, hence Hz("G5") for the cage gate, while chime notes take the note name.
    /// </summary>
    private static readonly Hinge[] Hinges =
    [
        new("DoorOpen", 0.9f) { Latch = 0f, Creak = new(0.03f, 0.25f, 0.25f, new Adsr(0.15f, 0f, 1f, 0.25f), 250f, 1800f, 71),
            Chime = [new(0.1f, "G4", 0.45f), new(0.22f, "C5", 0.5f)] },
        new("DoorClose", 0.9f) { Shuts = true, Latch = 0.2f, Creak = new(0f, 0.15f, 0.25f, new Adsr(0.12f, 0f, 1f, 0.1f), 250f, 1800f, 72),
            Thud = new(0.18f, 0.9f), Chime = [new(0.25f, "C5", 0.4f), new(0.37f, "G4", 0.4f)] },
        new("LockerOpen", 0.8f) { Latch = 0f, Ring = new(0.01f, 1250f, 0.2f, 0.25f, 1.41f, 1f),
            Creak = new(0.03f, 0.2f, 0.2f, new Adsr(0.1f, 0f, 1f, 0.2f), 400f, 3000f, 73),
            Chime = [new(0.12f, "E5", 0.4f), new(0.22f, "A5", 0.45f)] },
        new("LockerClose", 0.7f) { Shuts = true, Latch = 0.1f, Ring = new(0.11f, 1100f, 0.25f, 0.25f, 1.41f, 1f),
            Thud = new(0.09f, 0.8f), Chime = [new(0.2f, "A5", 0.35f), new(0.3f, "E5", 0.35f)] },
        new("CupboardOpen", 0.8f) { Knock = new(0f, "E4", 800f, 0.6f),
            Creak = new(0.02f, 0.25f, 0.2f, new Adsr(0.15f, 0f, 1f, 0.2f), 300f, 2000f, 74),
            Chime = [new(0.15f, "D5", 0.4f), new(0.26f, "G5", 0.45f)] },
        new("CupboardClose", 0.7f) { Shuts = true, Knock = new(0.14f, "C4", 700f, 1f),
            Creak = new(0f, 0.12f, 0.2f, new Adsr(0.1f, 0f, 1f, 0.05f), 300f, 2000f, 75),
            Chime = [new(0.22f, "G5", 0.35f), new(0.32f, "D5", 0.35f)] },
        new("FridgeOpen", 0.7f) { Pop = new(0f, 0.04f, 300f, Waveform.Sine, 0.6f, new Adsr(0.002f, 0.05f, 0f, 0.01f), new PitchMove(ToFreq: 700f)),
            Creak = new(0.02f, 0.3f, 0.2f, new Adsr(0.15f, 0.1f, 0.5f, 0.2f), 200f, 1500f, 76),
            Chime = [new(0.1f, "C5", 0.4f), new(0.2f, "F5", 0.45f)] },
        new("FridgeClose", 0.6f) { Shuts = true, Creak = new(0f, 0.1f, 0.2f, new Adsr(0.08f, 0f, 1f, 0.05f), 200f, 1500f, 77),
            Thud = new(0.1f, 1f), Chime = [new(0.2f, "F5", 0.3f), new(0.3f, "C5", 0.3f)] },
        new("OvenDoorOpen", 0.8f) { Latch = 0f, Ring = new(0.02f, 620f, 0.25f, 0.4f, 1.41f, 1.2f),
            Creak = new(0.03f, 0.2f, 0.15f, new Adsr(0.12f, 0f, 1f, 0.2f), 300f, 2000f, 78), Chime = [new(0.15f, "D5", 0.4f)] },
        new("OvenDoorClose", 0.7f) { Shuts = true, Latch = 0.08f, Ring = new(0.08f, 560f, 0.25f, 0.4f, 1.41f, 1.2f),
            Thud = new(0.06f, 0.8f), Chime = [new(0.2f, "A4", 0.35f)] },
        new("LidOpen", 0.4f) { Pop = new(0f, 0.05f, 420f, Waveform.Sine, 0.8f, new Adsr(0.002f, 0.05f, 0f, 0.01f), new PitchMove(ToFreq: 1000f)),
            Chime = [new(0.06f, "A5", 0.4f)] },
        new("LidClose", 0.4f) { Shuts = true, Latch = 0f, Pop = new(0f, 0.06f, 300f, Waveform.Sine, 0.6f, Adsr.Hit(0.06f), new PitchMove(ToFreq: 200f)),
            Chime = [new(0.05f, "E5", 0.35f)] },
        // The sports cage's gate slides along and rings once it stands open.
        new("CellDoorOpen", 1.1f) { Latch = 0f, Ring = new(0.55f, Hz("G5"), 0.4f, 0.5f, 2f, 0.7f),
            Creak = new(0.02f, 0.45f, 0.3f, new Adsr(0.05f, 0.1f, 0.7f, 0.1f), 200f, 1500f, 83) },
        new("CellDoorClose", 1.0f) { Shuts = true, Latch = 0.5f, Creak = new(0f, 0.45f, 0.3f, new Adsr(0.05f, 0.1f, 0.7f, 0.1f), 200f, 1500f, 84),
            Thud = new(0.48f, 0.8f), Chime = [new(0.55f, "C4", 0.4f)] },
    ];

    // ---- building blocks ----

    /// <summary>Scattered short bursts of band noise: paper, rustling, crumbs.</summary>
    internal static SoundBuffer Grains(SoundBuffer b, float at, float span, int count, float low, float high,
        float grain, int seed)
    {
        // Each grain takes three numbers from this one source, in order: start, length, loudness.
        // Reordering them changes every clip built on it. Length runs from half to one and a half
        // times grain, and loudness from 0.3 to 1. The noise seeds are seed * 100 + i, so seed 4
        // with 18 grains uses 400 to 417, and neighbouring seeds stay apart up to 100 grains.
        var rnd = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
            b.Noise(at + rnd.Next01() * span, grain * (0.5f + rnd.Next01()), 0.3f + 0.7f * rnd.Next01(),
                new Adsr(0.002f, grain, 0f, 0.005f), low, high, seed: seed * 100 + i);
        return b;
    }

    /// <summary>
    /// The marimba note gives the pitch in Hz, and a 12 ms burst of noise gives the strike. The
    /// noise band follows body: 700 gives 350 to 1120 Hz. Body is also the noise seed, and gain
    /// scales both layers alike.
    /// </summary>
    internal static SoundBuffer WoodKnock(SoundBuffer b, float at, float pitch, float body, float gain) =>
        b.Marimba(at, pitch, 0.6f * gain, decay: 0.25f)
         .Noise(at, 0.012f, 0.8f * gain, Adsr.Hit(0.025f), body * 0.5f, body * 1.6f, seed: (int)body);

    /// <summary>
    /// The sine falls to 0.54 of its starting pitch, which makes the weight of the thud. The noise
    /// on top keeps its band and seed whatever the pitch, so pitch alters the tone alone.
    /// </summary>
    internal static SoundBuffer Thud(SoundBuffer b, float at, float gain, float pitch = 120f) =>
        b.Tone(at, 0.1f, pitch, Waveform.Sine, gain, new Adsr(0.003f, 0.12f, 0f, 0.02f), pitch: new PitchMove(ToFreq: pitch * 0.54f))
         .Noise(at, 0.03f, 0.35f * gain, Adsr.Hit(0.06f), 80f, 600f, seed: 13);

    /// <summary>
    /// Two clicks 18 ms apart, the second quieter and in a lower band, like a catch springing and
    /// settling. A latch at 0.2 s therefore clicks again at 0.218 s.
    /// </summary>
    private static SoundBuffer Latch(SoundBuffer b, float at) =>
        b.Noise(at, 0.006f, 0.5f, Adsr.Hit(0.01f), 2000f, 6000f, seed: 14)
         .Noise(at + 0.018f, 0.006f, 0.35f, Adsr.Hit(0.01f), 1500f, 5000f, seed: 15);

    /// <summary>
    /// The envelope decays to zero with no sustain, so each call is a single short swish; a longer
    /// rattle is built from several calls at different times and seeds.
    /// </summary>
    internal static SoundBuffer Shake(SoundBuffer b, float at, float gain, int seed) =>
        b.Noise(at, 0.06f, gain, new Adsr(0.01f, 0.07f, 0f, 0.02f), 3000f, 9000f, seed: seed);
}
