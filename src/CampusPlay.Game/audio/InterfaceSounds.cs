/*
 * Adds the recipes for the interface's one-shot sounds to the list from which GameClips makes its
 * catalogue. Sounds that fit a common pattern are rows of the Chimes table, while the rubber band,
 * the wrong answer, the opening call and the cheers are put together inside Add. Add draws nothing
 * itself: it hands each drawing delegate to Fx, which calls it when the clip is built and throws
 * if the canvas loops. Fx also normalises the finished sound, so the gains written here set the
 * balance between the layers of one sound, not its final level.
 */
using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>Buttons, the character panel and the mini-games' answers: marimba and bells, bright but soft.</summary>
internal static class InterfaceSounds
{
    /// <summary>
    /// Names must be unique across the whole catalogue, not just here: GameClips.MakeRecipes throws
    /// on a repeat, and because it runs inside a Lazy that remembers the exception, every later
    /// sound lookup would fail too. The order of adding is the order of GameClips.Names.
    /// </summary>
    public static void Add(List<ClipRecipe> r)
    {
        // s.Draw is passed without being called, so the recipe holds on to its row and the drawing
        // waits until the clip is built.
        foreach (var s in Chimes) r.Add(Fx(s.Name, s.Draw));

        // A rubber band let go: a soft "boing" down.
        var release = new Blip(GameClips.ShedowMatchingLineReleaseSound, 0.45f, new(0f, 0.3f, 520f, Waveform.Sine, 1f,
            new Adsr(0.005f, 0.3f, 0f, 0.05f), new PitchMove(ToFreq: 240f, VibratoHz: 14f, VibratoDepth: 0.8f)));
        r.Add(Fx(release.Name, release.Draw));

        // "Not quite": a gentle falling pair, nothing that scolds.
        r.Add(Fx(GameClips.WrongMatchSound, () => new SoundBuffer(0.9f)
            .Marimba(0f, Hz("E5"), 0.7f)
            .Tone(0f, 0.12f, Hz("E4"), Waveform.Triangle, 0.15f, Adsr.Hit(0.15f))
            .Marimba(0.2f, Hz("C5"), 0.7f)
            .Tone(0.2f, 0.2f, Hz("C4"), Waveform.Triangle, 0.15f, Adsr.Hit(0.25f))
            .LowPass(5000f)));

        r.Add(Fx(GameClips.LetsPlay, () =>
        {
            // The last layers start at 0.42 s with a decay of 1.2 s, which reaches 1.62 s and so
            // fits the 1.8 s canvas. A one-shot canvas does not carry tails round to its start, so
            // a later or longer chord needs a longer canvas.
            var b = new SoundBuffer(1.8f);
            foreach (var note in Note.Run(0.1f, 0.7f, 0f, "C5", "E5", "G5", "C6")) note.On(b);
            b.Babble(0.05f, "le-pay!", 330f, 1.18f, 0.5f, seed: 4);
            // The chord repeats the first three notes of the run, all struck together 20 ms after
            // the pad below comes in, so the bells ring on top of a bed that has already begun.
            foreach (var n in (string[])["C5", "E5", "G5"]) b.Bell(0.42f, Hz(n), 0.2f, decay: 1.2f, ratio: 2f, index: 0.8f);
            b.Pad(0.4f, 0.6f, Hz("C4"), 0.12f);
            return b;
        }));

        // Children cheering with a little bell run.
        (string text, int seed)[] cheers = [("yay!", 1), ("woo-hoo!", 2), ("ya-ay!", 3)];
        // The index pairs each cheer with a name in GameClips.CheerUpNames, so the two arrays must
        // stay the same length. A fourth cheer without a name would run off the array here, and a
        // fourth name without a cheer would make GameClips.CheerUps throw.
        for (var i = 0; i < cheers.Length; i++)
        {
            // Copied into locals of the loop body so that each delegate captures its own pair. A
            // delegate that read cheers[i] when drawn would find i already at 3, past the end of
            // the array.
            var (text, seed) = cheers[i];
            r.Add(Fx(GameClips.CheerUpNames[i], () =>
            {
                var b = new SoundBuffer(1.4f);
                // Three voices call the same word at 340, 290 and 390 Hz, starting 0, 20 and 35 ms
                // in, so they are heard as a small group and not as one child. The offsets of 10,
                // 20 and 30 keep the seeds apart: the first cheer uses 1, 11, 21 and 31, the
                // second 2, 12, 22 and 32.
                b.Babble(0f, text, 340f, 1.2f, 0.5f, seed: seed);
                b.Babble(0.02f, text, 290f, 1.12f, 0.45f, seed: seed + 10);
                b.Babble(0.035f, text, 390f, 1.25f, 0.35f, seed: seed + 20);
                return new Glitter(0.1f, 5, 0.12f, seed + 30).On(b);
            }));
        }
    }

    /// <summary>
    /// The rows are made once, when the class is first used, and a row sets only the extra layers
    /// it needs. Start times are in seconds and are shared by the layers of a row, so a phrase can
    /// pass from one layer to another: in CorrectPicsSound the notes fall at 0, 0.08 and 0.16 and
    /// the bell takes the next step at 0.24. Moving one note means moving whatever follows it in
    /// the other layers.
    /// </summary>
    private static readonly Chime[] Chimes =
    [
        new(GameClips.NormalBtnSound, 0.5f, [new(0f, "E5")]) { Bells = [new(0f, Hz("E6"), 0.12f, 0.3f, 2f, 0.5f)] },
        new(GameClips.PlayBtnClickSound, 0.8f, [new(0f, "G5", 0.8f), new(0.07f, "C6")]) {
            Bells = [new(0.07f, Hz("C7"), 0.1f, 0.5f, 2f, 0.6f)] },
        new(GameClips.LevelsBtnSound, 0.9f,
            [new(0.05f, "C5", 0.7f), new(0.11f, "E5", 0.75f), new(0.17f, "G5", 0.8f), new(0.23f, "C6", 0.85f)]) {
            Beds = [new(0f, 0.18f, 0.25f, new Adsr(0.14f, 0f, 1f, 0.12f), 400f, 2500f, 11)] },
        PanelSlide(GameClips.CharacterBtnOpenSound, 420f, 900f, "G5"),
        PanelSlide(GameClips.CharacterBtnCloseSound, 900f, 420f, "C5"),
        new(GameClips.PicsTapSound, 0.45f, [new(0.02f, "A5", 0.7f)]) {
            Beds = [new(0f, 0.03f, 0.35f, new Adsr(0.004f, 0.02f, 0f, 0.01f), 2000f, 7000f, 5)] },
        new(GameClips.CorrectPicsSound, 1.0f, [new(0f, "C5", 0.7f), new(0.08f, "E5", 0.75f), new(0.16f, "G5", 0.8f)]) {
            Bells = [new(0.24f, Hz("C6"), 0.35f, 0.7f, 2f, 0.8f)] },
        // A camera's shutter: the blades open and close, two short bright clicks, and a soft wind-on.
        new(GameClips.CameraShutterSound, 0.45f, [new(0.1f, "C6", 0.35f)]) { Beds =         [
            new(0f, 0.025f, 0.5f, new Adsr(0.001f, 0.02f, 0f, 0.004f), 1800f, 8000f, 21),
            new(0.07f, 0.03f, 0.45f, new Adsr(0.001f, 0.025f, 0f, 0.005f), 1200f, 6000f, 22),
            new(0.12f, 0.2f, 0.12f, new Adsr(0.03f, 0.1f, 0.4f, 0.06f), 600f, 2500f, 23),
        ] },
        // The film starts rolling: a soft click, a little whirr winding up, and a rising pair of bells.
        new(GameClips.RecordStartSound, 0.7f, [new(0.08f, "G5", 0.6f)]) { Bells = [new(0.2f, Hz("D6"), 0.25f, 0.5f, 2f, 0.6f)],
            Beds = [new(0f, 0.02f, 0.4f, new Adsr(0.001f, 0.015f, 0f, 0.004f), 1500f, 6000f, 31)], LowPass = 6000f,
            Glide = new(0.02f, 0.3f, 180f, Waveform.Triangle, 0.12f, new Adsr(0.05f, 0.1f, 0.6f, 0.1f), new PitchMove(ToFreq: 320f, VibratoHz: 30f, VibratoDepth: 0.2f)) },
        // The film stops: the whirr winds down and the pair falls, closing with the same click.
        new(GameClips.RecordStopSound, 0.7f, [new(0.05f, "D6", 0.5f), new(0.17f, "G5", 0.6f)]) {
            Beds = [new(0.28f, 0.02f, 0.4f, new Adsr(0.001f, 0.015f, 0f, 0.004f), 1500f, 6000f, 32)], LowPass = 6000f,
            Glide = new(0f, 0.25f, 320f, Waveform.Triangle, 0.12f, new Adsr(0.02f, 0.1f, 0.6f, 0.1f), new PitchMove(ToFreq: 160f, VibratoHz: 30f, VibratoDepth: 0.2f)) },
        // "That did not work": one soft low hum that sinks a little, never a buzzer.
        new(GameClips.CannotSound, 0.6f, [new(0f, "A4", 0.4f)]) { LowPass = 3000f,
            Glide = new(0f, 0.4f, Hz("A4"), Waveform.Sine, 0.35f, new Adsr(0.03f, 0.1f, 0.7f, 0.15f), new PitchMove(ToFreq: Hz("E4"))) },
        new(GameClips.MiniGamesCompleteSound, 2.6f, Note.Run(0.09f, 0.6f, 0.05f, "C5", "E5", "G5", "C6", "E6", "G6")) {
            Pads = [new(0.45f, 1.0f, "C4", 0.12f), new(0.45f, 1.0f, "E4", 0.12f), new(0.45f, 1.0f, "G4", 0.12f), new(0.45f, 1.0f, "C5", 0.12f)],
            Glitter = new(0.55f, 6, 0.12f, 3) },
        new(GameClips.MiniGamesFailSound, 1.8f,
            [new(0f, "G4", 0.7f), new(0.22f, "E4", 0.7f), new(0.44f, "D4", 0.7f), new(0.7f, "C4", 0.8f, Decay: 1.3f)]) {
            Pads = [new(0.7f, 0.5f, "C4", 0.1f), new(0.7f, 0.5f, "G3", 0.1f)], LowPass = 6000f },
        new(GameClips.CorrectShadowMatch, 1.2f,
            [new(0f, "G5", 0.7f), new(0.07f, "B5", 0.75f), new(0.14f, "D6", 0.8f), new(0.21f, "G6", 0.8f)]) {
            Glitter = new(0.25f, 4, 0.1f, 9) },
        new(GameClips.CalculatorDigitsPressSound, 0.3f, [new(0f, "C6", 0.6f)]) {
            Glide = new(0f, 0.05f, Hz("C6"), Waveform.Sine, 0.5f, Adsr.Hit(0.06f)) },
        new(GameClips.PuzzlePiecePlacementSound, 0.7f, [new(0f, "G3", 0.5f, Decay: 0.3f)]) {
            Bells = [new(0.06f, Hz("G6"), 0.35f, 0.5f, 2f, 0.7f)], Beds = [new(0f, 0.02f, 0.5f, Adsr.Hit(0.03f), 300f, 1500f, 2)] },
        new(GameClips.HitPSEffect, 0.9f, []) { Glitter = new(0f, 6, 0.2f, 21) },
    ];

    // The character panel sliding open (a whistle up) or shut (down), landing on a note.
    private static Chime PanelSlide(string name, float from, float to, string lands) => new(name, 0.7f, [new(0.22f, lands, 0.8f)])
    {
        Glide = new(0f, 0.22f, from, Waveform.Sine, 0.6f, new Adsr(0.02f, 0f, 1f, 0.05f), new PitchMove(ToFreq: to, VibratoHz: 9f, VibratoDepth: 0.3f)),
    };
}
