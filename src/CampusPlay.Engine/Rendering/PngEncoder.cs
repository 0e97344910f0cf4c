using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CampusPlay.Engine;

/// <summary>
/// Writes a <see cref="FramePicture"/> as a PNG, with no library under it so a photo is made the same way
/// with or without a window. The file says it was made by the game (a "Software" text of
/// <see cref="Maker"/>), which is how the album knows its own photos from other pictures.
/// </summary>
public static class PngEncoder
{
    public const string Maker = "CampusPlay";

    public static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static void Write(Stream stream, FramePicture picture)
    {
        stream.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(stream, "IHDR", header);
        Chunk(stream, "tEXt", Encoding.Latin1.GetBytes("Software\0" + Maker));

        var rowBytes = picture.Width * 4;
        using var packed = new MemoryStream(rowBytes * picture.Height / 2 + 1024);
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each row as its difference from the row above ("up" filter): a scene's flat walls and floors pack small.
            var row = new byte[rowBytes + 1];
            row[0] = 2;
            var pixels = picture.Rgba;
            for (var y = 0; y < picture.Height; y++)
            {
                var at = y * rowBytes;
                if (y == 0) pixels.AsSpan(0, rowBytes).CopyTo(row.AsSpan(1));
                else
                    for (var i = 0; i < rowBytes; i++) row[i + 1] = (byte)(pixels[at + i] - pixels[at - rowBytes + i]);
                zlib.Write(row);
            }
        }
        Chunk(stream, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(stream, "IEND", []);
    }

    private static void Chunk(Stream stream, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        Span<byte> name = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, name);
        stream.Write(name);
        stream.Write(data);
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }
}

/// <summary>The CRC of PNG chunks (and zip): polynomial 0xEDB88320.</summary>
public static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    /// <summary>Runs <paramref name="crc"/> (start with 0xFFFFFFFF, end by flipping every bit) over <paramref name="data"/>.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
