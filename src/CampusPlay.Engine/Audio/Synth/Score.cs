using System.Globalization;

namespace CampusPlay.Engine;

/// <summary>One note (or chord) of a score: when it starts and how long it lasts, in beats.</summary>
public readonly record struct ScoreNote(float Beat, float Beats, int[] Midi, float Velocity);

/// <summary>
/// A tiny written score. Tokens are separated by spaces; each is a pitch, an optional "/beats" and an
/// optional "@velocity": <c>C4/1</c>, <c>F#3/0.5@0.6</c>, <c>64/2</c> (a MIDI number), <c>r/1</c> (a rest),
/// <c>C4+E4+G4/4</c> (a chord). A token without "/beats" lasts as long as the one before it (1 beat at
/// first). "|" marks bars for the reader and is skipped.
/// </summary>
public sealed class Score
{
    private readonly List<ScoreNote> _notes;

    private Score(List<ScoreNote> notes, float beats)
    {
        _notes = notes;
        TotalBeats = beats;
    }

    public IReadOnlyList<ScoreNote> Notes => _notes;

    /// <summary>Beats from the first note to the end of the last token, rests included.</summary>
    public float TotalBeats { get; }

    public static Score Parse(string text)
    {
        var notes = new List<ScoreNote>();
        var beat = 0f;
        var length = 1f;
        foreach (var raw in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            var token = raw;
            var velocity = 1f;
            var at = token.IndexOf('@');
            if (at >= 0)
            {
                velocity = ParseNumber(token[(at + 1)..], raw);
                token = token[..at];
            }
            var slash = token.IndexOf('/');
            if (slash >= 0)
            {
                length = ParseNumber(token[(slash + 1)..], raw);
                if (length <= 0) throw new FormatException($"Score token \"{raw}\" has no length");
                token = token[..slash];
            }
            if (token is "r" or "R")
            {
                beat += length;
                continue;
            }
            var pitches = token.Split('+');
            var midi = new int[pitches.Length];
            for (var i = 0; i < pitches.Length; i++)
                midi[i] = int.TryParse(pitches[i], NumberStyles.None, CultureInfo.InvariantCulture, out var m)
                    ? m
                    : Synth.NoteToMidi(pitches[i]);
            notes.Add(new ScoreNote(beat, length, midi, velocity));
            beat += length;
        }
        return new Score(notes, beat);
    }

    private static float ParseNumber(string s, string token) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"Score token \"{token}\" has a bad number \"{s}\"");

    /// <summary>The same score moved by <paramref name="semitones"/>.</summary>
    public Score Transpose(int semitones)
    {
        var list = new List<ScoreNote>(_notes.Count);
        foreach (var n in _notes)
        {
            var midi = new int[n.Midi.Length];
            for (var i = 0; i < midi.Length; i++) midi[i] = n.Midi[i] + semitones;
            list.Add(n with { Midi = midi });
        }
        return new Score(list, TotalBeats);
    }

    /// <summary>This score followed by <paramref name="next"/>.</summary>
    public Score Then(Score next)
    {
        var list = new List<ScoreNote>(_notes);
        foreach (var n in next._notes) list.Add(n with { Beat = n.Beat + TotalBeats });
        return new Score(list, TotalBeats + next.TotalBeats);
    }
}
