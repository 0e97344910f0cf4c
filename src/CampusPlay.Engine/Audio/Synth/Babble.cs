namespace CampusPlay.Engine;

public sealed partial class SoundBuffer
{
    // First three formants (Hz) of each vowel, for a grown woman's voice; a voice scales them.
    private static readonly Dictionary<char, (float f1, float f2, float f3)> Vowels = new()
    {
        ['a'] = (850, 1250, 2800),
        ['e'] = (560, 2050, 2850),
        ['i'] = (330, 2600, 3200),
        ['o'] = (500, 900, 2700),
        ['u'] = (360, 800, 2500),
    };

    /// <summary>
    /// Cheerful nonsense speech: syllables like "ba-di-doo!" sung at <paramref name="pitch"/> Hz through
    /// the vowels' formants, which <paramref name="formantScale"/> moves up for children and down for a
    /// grown man. A syllable ending in "?" rises, in "!" jumps up and comes back.
    /// </summary>
    public SoundBuffer Babble(float at, string syllables, float pitch, float formantScale = 1f, float gain = 1f,
        float syllableSeconds = 0.13f, int seed = 1)
    {
        var rnd = new NoiseSource(seed);
        var t = at;
        foreach (var raw in syllables.Split((char[])[' ', '-'], StringSplitOptions.RemoveEmptyEntries))
        {
            var emphatic = raw.EndsWith('!');
            var asking = raw.EndsWith('?');
            var text = raw.TrimEnd('!', '?', ',', '.').ToLowerInvariant();
            var lead = 0;
            while (lead < text.Length && !Vowels.ContainsKey(text[lead])) lead++;
            if (lead == text.Length) continue;
            var consonant = lead > 0 ? text[0] : ' ';
            var v1 = text[lead];
            var v2 = v1;
            for (var i = lead + 1; i < text.Length; i++)
            {
                var c = text[i] == 'y' ? 'i' : text[i];
                if (Vowels.ContainsKey(c) && c != v1) { v2 = c; break; }
            }
            var dur = syllableSeconds * (emphatic || asking ? 1.7f : 1f) * (0.9f + 0.2f * rnd.Next01());
            var p0 = pitch * (0.97f + 0.06f * rnd.Next01());
            Syllable(t, dur, new Spoken(consonant, v1, v2, emphatic, asking), p0, formantScale, gain);
            t += dur + 0.03f;
        }
        return this;
    }

    /// <summary>One syllable as written: its leading consonant (' ' for none), the vowel it opens on and the one
    /// it moves towards, and whether it is called out ("!") or asked ("?").</summary>
    private readonly record struct Spoken(char Consonant, char Vowel, char Towards, bool Emphatic, bool Asking);

    private void Syllable(float at, float dur, Spoken spoken, float p0, float scale, float gain)
    {
        var (consonant, v1, v2, emphatic, asking) = spoken;
        var (a1, a2, a3) = Vowels[v1];
        var (b1, b2, b3) = Vowels[v2];
        // Where the mouth starts from before it opens into the vowel.
        var (s1, s2) = consonant switch
        {
            'b' or 'p' or 'm' => (250f, a2 * 0.8f),
            'd' or 't' or 'n' => (300f, 1800f),
            'l' => (350f, 1100f),
            'w' => (300f, 700f),
            'y' => (300f, 2500f),
            'g' or 'k' => (300f, 2000f),
            _ => (a1, a2),
        };
        s1 *= scale;
        s2 *= scale;
        var voicedStart = consonant is 'd' or 't' or 'g' or 'k' ? 0.012f : consonant == 's' ? 0.05f : 0f;
        var nasal = consonant is 'm' or 'n' ? 0.045f : 0f;
        var total = voicedStart + dur + 0.04f;
        var n = (int)(total * SampleRate);
        var pen = new Pen(this, at);
        var f1 = new BandPass(s1, 5f, SampleRate);
        var f2 = new BandPass(s2, 8f, SampleRate);
        var f3 = new BandPass(a3 * scale, 10f, SampleRate);
        var soften = OnePole.LowPass(4500f, SampleRate);
        var hiss = OnePole.HighPass(consonant == 's' ? 4500f : 2500f, SampleRate);
        var noise = new NoiseSource((int)(p0 * 10));
        var env = new Adsr(consonant is 'b' or 'p' ? 0.006f : 0.014f, 0.05f, 0.85f, 0.04f);
        var phase = 0f;
        var vibrato = new Phasor(5.5 / SampleRate);
        for (var k = 0; k < n && !pen.Done; k++)
        {
            var t = (float)k / SampleRate;
            var v = 0f;
            // Plosives and "s" start with a short soft burst of breath.
            if (t < voicedStart + 0.004f && consonant is 'd' or 't' or 'g' or 'k' or 's')
            {
                var burst = consonant == 's' ? 0.12f : 0.35f;
                v += hiss.Process(noise.Next()) * burst * (1f - t / (voicedStart + 0.004f));
            }
            var tv = t - voicedStart;
            if (tv >= 0)
            {
                var x = Math.Clamp(tv / dur, 0f, 1f);
                float contour;
                if (asking) contour = 1f + 0.3f * x * x;
                else if (emphatic) contour = x < 0.35f ? 1f + 0.25f * (x / 0.35f) : 1.25f - 0.3f * ((x - 0.35f) / 0.65f);
                else contour = 1f - 0.05f * x;
                var f = p0 * contour * (1f + 0.012f * vibrato.Sin);
                vibrato.Advance();
                var src = Saw(ref phase, f / SampleRate) + 0.04f * noise.Next();
                src = soften.Process(src);
                // Formants glide from the consonant into the first vowel, then towards the second.
                var open = Math.Clamp(tv / 0.045f, 0f, 1f);
                var second = Math.Clamp((x - 0.5f) * 2f, 0f, 1f);
                var va1 = a1 + (b1 - a1) * second;
                var va2 = a2 + (b2 - a2) * second;
                var va3 = a3 + (b3 - a3) * second;
                // The mouth moves slowly next to the sound, so the formants are re-aimed every few samples.
                if ((k & 15) == 0)
                {
                    f1.Centre = s1 + (va1 * scale - s1) * open;
                    f2.Centre = s2 + (va2 * scale - s2) * open;
                    f3.Centre = va3 * scale;
                }
                var mouth = tv < nasal ? 0.35f : 1f;
                var voiced = f1.Process(src) * 1.0f + f2.Process(src) * 0.55f * mouth + f3.Process(src) * 0.2f * mouth;
                v += voiced * mouth * env.At(tv, dur);
            }
            pen.Add(v * gain);
        }
    }
}
