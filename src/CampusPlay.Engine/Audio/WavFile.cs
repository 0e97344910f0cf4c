namespace CampusPlay.Engine;

/// <summary>Writes a clip as a mono 16-bit WAV file, to listen to a sound outside the game.</summary>
public static class WavFile
{
    public static void Write(Stream stream, AudioClip clip)
    {
        var pcm = clip.Pcm16.Span;
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);              // PCM
        w.Write((short)1);              // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);   // bytes per second
        w.Write((short)2);              // bytes per frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length);
        w.Write(pcm);
    }

    public static void Write(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        Write(f, clip);
    }
}
