using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>Buttons, the character panel and the mini-games' answers: marimba and bells, bright but soft.</summary>
internal static class InterfaceSounds
{
    public static void Add(List<ClipRecipe> r)
    {
        r.Add(Fx(GameClips.NormalBtnSound, () => new SoundBuffer(0.5f)
            .Marimba(0f, Hz("E5"))
            .Bell(0f, Hz("E6"), 0.12f, decay: 0.3f, ratio: 2f, index: 0.5f)));

        r.Add(Fx(GameClips.PlayBtnClickSound, () => new SoundBuffer(0.8f)
            .Marimba(0f, Hz("G5"), 0.8f)
            .Marimba(0.07f, Hz("C6"))
            .Bell(0.07f, Hz("C7"), 0.1f, decay: 0.5f, ratio: 2f, index: 0.6f)));

        r.Add(Fx(GameClips.LevelsBtnSound, () => new SoundBuffer(0.9f)
            .Noise(0f, 0.18f, 0.25f, new Adsr(0.14f, 0f, 1f, 0.12f), 400f, 2500f, seed: 11)
            .Marimba(0.05f, Hz("C5"), 0.7f)
            .Marimba(0.11f, Hz("E5"), 0.75f)
            .Marimba(0.17f, Hz("G5"), 0.8f)
            .Marimba(0.23f, Hz("C6"), 0.85f)));

        r.Add(Fx(GameClips.CharacterBtnOpenSound, () => new SoundBuffer(0.7f)
            .Tone(0f, 0.22f, 420f, Waveform.Sine, 0.6f, new Adsr(0.02f, 0f, 1f, 0.05f), pitch: new PitchMove(ToFreq: 900f, VibratoHz: 9f, VibratoDepth: 0.3f))
            .Marimba(0.22f, Hz("G5"), 0.8f)));

        r.Add(Fx(GameClips.CharacterBtnCloseSound, () => new SoundBuffer(0.7f)
            .Tone(0f, 0.22f, 900f, Waveform.Sine, 0.6f, new Adsr(0.02f, 0f, 1f, 0.05f), pitch: new PitchMove(ToFreq: 420f, VibratoHz: 9f, VibratoDepth: 0.3f))
            .Marimba(0.22f, Hz("C5"), 0.8f)));

        r.Add(Fx(GameClips.PicsTapSound, () => new SoundBuffer(0.45f)
            .Noise(0f, 0.03f, 0.35f, new Adsr(0.004f, 0.02f, 0f, 0.01f), 2000f, 7000f, seed: 5)
            .Marimba(0.02f, Hz("A5"), 0.7f)));

        r.Add(Fx(GameClips.CorrectPicsSound, () => new SoundBuffer(1.0f)
            .Marimba(0f, Hz("C5"), 0.7f)
            .Marimba(0.08f, Hz("E5"), 0.75f)
            .Marimba(0.16f, Hz("G5"), 0.8f)
            .Bell(0.24f, Hz("C6"), 0.35f, decay: 0.7f, ratio: 2f, index: 0.8f)));

        // A camera's shutter: the blades open and close, two short bright clicks, and a soft wind-on.
        r.Add(Fx(GameClips.CameraShutterSound, () => new SoundBuffer(0.45f)
            .Noise(0f, 0.025f, 0.5f, new Adsr(0.001f, 0.02f, 0f, 0.004f), 1800f, 8000f, seed: 21)
            .Noise(0.07f, 0.03f, 0.45f, new Adsr(0.001f, 0.025f, 0f, 0.005f), 1200f, 6000f, seed: 22)
            .Noise(0.12f, 0.2f, 0.12f, new Adsr(0.03f, 0.1f, 0.4f, 0.06f), 600f, 2500f, seed: 23)
            .Marimba(0.1f, Hz("C6"), 0.35f)));

        // The film starts rolling: a soft click, a little whirr winding up, and a rising pair of bells.
        r.Add(Fx(GameClips.RecordStartSound, () => new SoundBuffer(0.7f)
            .Noise(0f, 0.02f, 0.4f, new Adsr(0.001f, 0.015f, 0f, 0.004f), 1500f, 6000f, seed: 31)
            .Tone(0.02f, 0.3f, 180f, Waveform.Triangle, 0.12f, new Adsr(0.05f, 0.1f, 0.6f, 0.1f), pitch: new PitchMove(ToFreq: 320f, VibratoHz: 30f, VibratoDepth: 0.2f))
            .Marimba(0.08f, Hz("G5"), 0.6f)
            .Bell(0.2f, Hz("D6"), 0.25f, decay: 0.5f, ratio: 2f, index: 0.6f)
            .LowPass(6000f)));

        // The film stops: the whirr winds down and the pair of bells falls, closing with the same click.
        r.Add(Fx(GameClips.RecordStopSound, () => new SoundBuffer(0.7f)
            .Tone(0f, 0.25f, 320f, Waveform.Triangle, 0.12f, new Adsr(0.02f, 0.1f, 0.6f, 0.1f), pitch: new PitchMove(ToFreq: 160f, VibratoHz: 30f, VibratoDepth: 0.2f))
            .Marimba(0.05f, Hz("D6"), 0.5f)
            .Marimba(0.17f, Hz("G5"), 0.6f)
            .Noise(0.28f, 0.02f, 0.4f, new Adsr(0.001f, 0.015f, 0f, 0.004f), 1500f, 6000f, seed: 32)
            .LowPass(6000f)));

        // "That did not work": one soft low hum that sinks a little, never a buzzer.
        r.Add(Fx(GameClips.CannotSound, () => new SoundBuffer(0.6f)
            .Tone(0f, 0.4f, Hz("A4"), Waveform.Sine, 0.35f, new Adsr(0.03f, 0.1f, 0.7f, 0.15f), pitch: new PitchMove(ToFreq: Hz("E4")))
            .Marimba(0f, Hz("A4"), 0.4f)
            .LowPass(3000f)));

        // "Not quite": a gentle falling pair, nothing that scolds.
        r.Add(Fx(GameClips.WrongMatchSound, () => new SoundBuffer(0.9f)
            .Marimba(0f, Hz("E5"), 0.7f)
            .Tone(0f, 0.12f, Hz("E4"), Waveform.Triangle, 0.15f, Adsr.Hit(0.15f))
            .Marimba(0.2f, Hz("C5"), 0.7f)
            .Tone(0.2f, 0.2f, Hz("C4"), Waveform.Triangle, 0.15f, Adsr.Hit(0.25f))
            .LowPass(5000f)));

        r.Add(Fx(GameClips.MiniGamesCompleteSound, () =>
        {
            var b = new SoundBuffer(2.6f);
            string[] up = ["C5", "E5", "G5", "C6", "E6", "G6"];
            for (var i = 0; i < up.Length; i++) b.Marimba(i * 0.09f, Hz(up[i]), 0.6f + 0.05f * i);
            foreach (var n in (string[])["C4", "E4", "G4", "C5"]) b.Pad(0.45f, 1.0f, Hz(n), 0.12f);
            Sparkles(b, 0.55f, 6, 0.12f, seed: 3);
            return b;
        }));

        r.Add(Fx(GameClips.MiniGamesFailSound, () => new SoundBuffer(1.8f)
            .Marimba(0f, Hz("G4"), 0.7f)
            .Marimba(0.22f, Hz("E4"), 0.7f)
            .Marimba(0.44f, Hz("D4"), 0.7f)
            .Marimba(0.7f, Hz("C4"), 0.8f, decay: 1.3f)
            .Pad(0.7f, 0.5f, Hz("C4"), 0.1f)
            .Pad(0.7f, 0.5f, Hz("G3"), 0.1f)
            .LowPass(6000f)));

        r.Add(Fx(GameClips.CorrectShadowMatch, () =>
        {
            var b = new SoundBuffer(1.2f)
                .Marimba(0f, Hz("G5"), 0.7f)
                .Marimba(0.07f, Hz("B5"), 0.75f)
                .Marimba(0.14f, Hz("D6"), 0.8f)
                .Marimba(0.21f, Hz("G6"), 0.8f);
            Sparkles(b, 0.25f, 4, 0.1f, seed: 9);
            return b;
        }));

        // A rubber band let go: a soft "boing" down.
        r.Add(Fx(GameClips.ShedowMatchingLineReleaseSound, () =>
            new SoundBuffer(0.45f)
                .Tone(0f, 0.3f, 520f, Waveform.Sine, 1f, new Adsr(0.005f, 0.3f, 0f, 0.05f), pitch: new PitchMove(ToFreq: 240f, VibratoHz: 14f, VibratoDepth: 0.8f))));

        r.Add(Fx(GameClips.CalculatorDigitsPressSound, () =>
            new SoundBuffer(0.3f)
                .Tone(0f, 0.05f, Hz("C6"), Waveform.Sine, 0.5f, Adsr.Hit(0.06f))
                .Marimba(0f, Hz("C6"), 0.6f)));

        r.Add(Fx(GameClips.PuzzlePiecePlacementSound, () =>
            new SoundBuffer(0.7f)
                .Noise(0f, 0.02f, 0.5f, Adsr.Hit(0.03f), 300f, 1500f, seed: 2)
                .Marimba(0f, Hz("G3"), 0.5f, decay: 0.3f)
                .Bell(0.06f, Hz("G6"), 0.35f, decay: 0.5f, ratio: 2f, index: 0.7f)));

        r.Add(Fx(GameClips.HitPSEffect, () =>
        {
            var b = new SoundBuffer(0.9f);
            Sparkles(b, 0f, 6, 0.2f, seed: 21);
            return b;
        }));

        r.Add(Fx(GameClips.LetsPlay, () =>
        {
            var b = new SoundBuffer(1.8f);
            string[] up = ["C5", "E5", "G5", "C6"];
            for (var i = 0; i < up.Length; i++) b.Marimba(i * 0.1f, Hz(up[i]), 0.7f);
            b.Babble(0.05f, "le-pay!", 330f, 1.18f, 0.5f, seed: 4);
            foreach (var n in (string[])["C5", "E5", "G5"]) b.Bell(0.42f, Hz(n), 0.2f, decay: 1.2f, ratio: 2f, index: 0.8f);
            b.Pad(0.4f, 0.6f, Hz("C4"), 0.12f);
            return b;
        }));

        // Children cheering with a little bell run.
        (string text, int seed)[] cheers = [("yay!", 1), ("woo-hoo!", 2), ("ya-ay!", 3)];
        for (var i = 0; i < cheers.Length; i++)
        {
            var (text, seed) = cheers[i];
            var name = GameClips.CheerUpNames[i];
            r.Add(Fx(name, () =>
            {
                var b = new SoundBuffer(1.4f);
                b.Babble(0f, text, 340f, 1.2f, 0.5f, seed: seed);
                b.Babble(0.02f, text, 290f, 1.12f, 0.45f, seed: seed + 10);
                b.Babble(0.035f, text, 390f, 1.25f, 0.35f, seed: seed + 20);
                Sparkles(b, 0.1f, 5, 0.12f, seed: seed + 30);
                return b;
            }));
        }
    }

    private static readonly string[] SparkleNotes = ["C7", "D7", "E7", "G7", "A7", "C8"];

    /// <summary>A few tiny high bells scattered after <paramref name="at"/>: the glitter of a success.</summary>
    internal static void Sparkles(SoundBuffer b, float at, int count, float gain, int seed)
    {
        var rnd = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
        {
            var note = SparkleNotes[(int)(rnd.Next01() * SparkleNotes.Length)];
            b.Bell(at + i * 0.06f + rnd.Next01() * 0.03f, Hz(note), gain * (0.7f + 0.3f * rnd.Next01()),
                decay: 0.5f, ratio: 2f, index: 0.6f);
        }
    }
}
