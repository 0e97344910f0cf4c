using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>
/// The calm background tune and the playing area's instruments. Everything is drawn on looping canvases,
/// so notes ringing past the end carry on at the start and the loop has no seam.
/// </summary>
internal static class GameMusic
{
    public const float Bpm = 96f;
    private const float Beat = 60f / Bpm;
    private const float Bar = 4 * Beat;

    // Sixteen bars in C major: a first half that comes home, a second that wanders and leads back.
    private static readonly string[] Chords =
    [
        "C4+E4+G4", "A3+C4+E4", "F3+A3+C4", "G3+B3+D4", "C4+E4+G4", "A3+C4+E4", "D4+F4+A4", "C4+E4+G4",
        "F3+A3+C4", "G3+B3+D4", "E3+G3+B3", "A3+C4+E4", "F3+A3+C4", "C4+E4+G4", "D4+F4+A4", "G3+B3+D4",
    ];

    private static readonly string[] Bass =
    [
        "C3/2 G2/2", "A2/2 E3/2", "F2/2 C3/2", "G2/2 D3/2", "C3/2 G2/2", "A2/2 E3/2", "D3/2 A2/2", "C3/2 G2/2",
        "F2/2 C3/2", "G2/2 D3/2", "E2/2 B2/2", "A2/2 E3/2", "F2/2 C3/2", "C3/2 G2/2", "D3/2 A2/2", "G2/2 D3/2",
    ];

    private const string Melody =
        "E5/1 G5 C6 G5 | A5/1.5 G5/0.5 E5/2 | F5/1 A5 C6 A5 | G5/3 r/1 |" +
        " E5/1 G5/0.5 A5 G5/1 E5 | C5/1 D5 E5/2 | D5/1 F5 B4 D5 | C5/3 r/1 |" +
        " A5/1 C6 A5 F5 | G5/1 B5 D6/2 | E5/1 G5 B5 G5 | A5/3 r/1 |" +
        " F5/1 A5 C6/1.5 A5/0.5 | G5/1 E5 C5/2 | D5/1 F5 A5 F5 | G5/2 B4/1 D5";

    public static void Add(List<ClipRecipe> r)
    {
        r.Add(Looping(GameClips.BackgroundMusic, BuildTune, GameClips.MusicPeakDb));
        r.Add(Looping("GuitarLoop", BuildGuitar, GameClips.EffectPeakDb));
        r.Add(Looping("BajaLoop", BuildBaja, GameClips.EffectPeakDb));
        r.Add(Looping("DiscoLoop", BuildDisco, GameClips.EffectPeakDb));
    }

    private static SoundBuffer BuildTune()
    {
        var seconds = Chords.Length * Bar;
        SoundBuffer Layer() => new(seconds, loop: true);
        SoundBuffer melody = Layer(), pad = Layer(), bass = Layer(), sparkle = Layer();
        // The layers are independent, so they are drawn side by side (each with its own note cache).
        Parallel.Invoke(
            () => melody.Play(Score.Parse(Melody), Instrument.Marimba, Bpm, gain: 0.5f),
            () =>
            {
                var cache = new NoteCache();
                for (var bar = 0; bar < Chords.Length; bar++)
                    pad.Play(Score.Parse(Chords[bar] + "/4"), Instrument.Pad, Bpm, bar * Bar, gain: 0.13f, cache: cache);
            },
            () =>
            {
                var cache = new NoteCache();
                for (var bar = 0; bar < Chords.Length; bar++)
                    bass.Play(Score.Parse(Bass[bar]), Instrument.Pluck, Bpm, bar * Bar, gain: 0.45f, cache: cache);
            },
            () =>
            {
                var cache = new NoteCache();
                for (var bar = 0; bar < Chords.Length; bar++)
                {
                    var at = bar * Bar;
                    var notes = Score.Parse(Chords[bar]).Notes[0].Midi;
                    // The second half gets a soft running arpeggio an octave up, for movement.
                    if (bar >= 8)
                    {
                        var run = string.Join(' ', Enumerable.Range(0, 8).Select(e => $"{notes[e % 3] + 12 + 12 * (e / 3 % 2)}/0.5"));
                        sparkle.Play(Score.Parse(run), Instrument.Pluck, Bpm, at, gain: 0.12f, cache: cache);
                    }
                    // A bell marks every other bar.
                    if (bar % 2 == 0)
                        sparkle.Play(Score.Parse($"{notes[0] + 24}/1"), Instrument.Bell, Bpm, at, gain: 0.06f, cache: cache);
                }
            });
        melody.Mix(pad).Mix(bass).Mix(sparkle);
        return melody;
    }

    private static SoundBuffer BuildGuitar()
    {
        string[] chords = ["C3+G3+C4+E4+G4", "A2+E3+A3+C4+E4", "F2+C3+F3+A3+C4", "G2+D3+G3+B3+D4"];
        var b = new SoundBuffer(chords.Length * Bar, loop: true);
        var cache = new NoteCache();
        // Down, down-up, up: a gentle strum of each chord, strings a few milliseconds apart.
        (float beat, bool down, float gain)[] strums = [(0f, true, 1f), (1.5f, true, 0.6f), (2f, false, 0.5f), (3f, true, 0.7f)];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var midi = Score.Parse(chords[bar]).Notes[0].Midi;
            foreach (var (beat, down, gain) in strums)
                for (var s = 0; s < midi.Length; s++)
                {
                    var str = down ? s : midi.Length - 1 - s;
                    var note = cache.Note(Instrument.Pluck, Beat * 1.4f, (float)Synth.MidiToHz(midi[str]));
                    b.Mix(note, bar * Bar + beat * Beat + s * 0.012f, 0.3f * gain);
                }
        }
        return b;
    }

    private static SoundBuffer BuildBaja()
    {
        const string tune = "G4/1 A4/0.5 B4/0.5 D5/1 B4 | A4/1 G4/0.5 A4/0.5 B4/2 | D5/1 E5/0.5 D5/0.5 B4/1 A4 | G4/3 r/1";
        var b = new SoundBuffer(4 * Bar, loop: true);
        var cache = new NoteCache();
        b.Play(Score.Parse(tune), Instrument.Reed, Bpm, gain: 0.5f, cache: cache);
        // The drone under the tune, breathed again each bar as the bellows are pumped.
        for (var bar = 0; bar < 4; bar++)
            b.Play(Score.Parse("G3+D4/4"), Instrument.Reed, Bpm, bar * Bar, gain: 0.17f, cache: cache);
        return b;
    }

    private static SoundBuffer BuildDisco()
    {
        const float bpm = 118f;
        const float beat = 60f / bpm;
        var b = new SoundBuffer(16 * beat, loop: true);
        string[] bass = ["C3", "C3", "A2", "A2", "F2", "F2", "G2", "G2"];
        for (var i = 0; i < 16; i++)
        {
            var at = i * beat;
            b.Tone(at, 0.12f, 120f, Waveform.Sine, 0.7f, new Adsr(0.002f, 0.15f, 0f, 0.02f), pitch: new PitchMove(ToFreq: 50f));
            b.Noise(at + beat / 2, 0.02f, 0.18f, Adsr.Hit(0.04f), 6000f, 11000f, seed: 300 + i);
            b.Pluck(at + beat / 2, Hz(bass[i / 2]), 0.35f, duration: beat * 0.4f, brightness: 0.35f);
            if (i % 2 == 1)
                foreach (var n in (string[])[i < 8 ? "E4" : "F4", i < 8 ? "G4" : "A4", "C5"])
                    b.Marimba(at, Hz(n), 0.15f, decay: 0.4f);
        }
        return b;
    }
}
