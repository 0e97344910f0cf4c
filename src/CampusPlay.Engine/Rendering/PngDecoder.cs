/*
 * Turns PNG bytes into a FramePicture in two passes. Decode first walks the chunks, checking each
 * one's length and CRC before its data is used, and gathers the size, the maker mark and the
 * compressed bytes. After the end chunk it insists on a header and the mark, then inflates one row
 * at a time. Unfilter rebuilds each row from the finished row above it, calling Paeth for filter
 * 4, so rows must be handled top to bottom.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CampusPlay.Engine;

/// <summary>
/// Reads back the PNG files the game wrote (<see cref="PngEncoder"/>): 8-bit RGBA, not interlaced, marked
/// as made by the game. Anything else, a file cut short, a chunk whose check does not match or a picture
/// over <see cref="MaxSide"/> is refused with the reason, never read half.
/// </summary>
public static class PngDecoder
{
    /// <summary>A side longer than this is no photo of a window.</summary>
    public const int MaxSide = 8192;

    /// <summary>Larger files are not the game's photos.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The picture in <paramref name="path"/>; throws <see cref="InvalidDataException"/> or an <see cref="IOException"/> saying why not.</summary>
    public static FramePicture Read(string path) => Decode(InputFile.ReadAllBytes(path, MaxFileBytes));

    public static FramePicture Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(PngEncoder.Signature)) throw new InvalidDataException("it is not a PNG");
        var at = 8;
        int width = 0, height = 0;
        var ours = false;
        var ended = false;
        using var packed = new MemoryStream();
        while (!ended)
        {
            // A chunk takes 12 bytes besides its data: length, type and CRC, 4 each. Only IEND
            // ends the loop, so a file without one is refused here.
            if (at + 12 > file.Length) throw new InvalidDataException("it is cut short");
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            // The 12L makes the sum a long; in int, a length near the maximum would wrap negative
            // and pass the check.
            if (length < 0 || at + 12L + length > file.Length) throw new InvalidDataException("it is cut short");
            var type = Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            var data = file.Slice(at + 8, length);
            // The CRC covers the type and the data but not the length.
            var crc = Crc32.Update(0xFFFFFFFFu, file.Slice(at + 4, 4 + length)) ^ 0xFFFFFFFFu;
            if (crc != BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + length)..])) throw new InvalidDataException($"its {type} chunk is damaged");
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("its header is damaged");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
                        throw new InvalidDataException($"it is {width}x{height} pixels, not a photo's size");
                    if (data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                        throw new InvalidDataException("it is not a kind of PNG the game writes");
                    break;
                case "tEXt":
                    ours |= data.SequenceEqual(Encoding.Latin1.GetBytes("Software\0" + PngEncoder.Maker));
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so their data is
                    // joined in file order before inflating.
                    packed.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
        }
        // The header case refuses a width below 1, so 0 here means no IHDR was met.
        if (width == 0) throw new InvalidDataException("it has no header");
        if (!ours) throw new InvalidDataException("the game did not make it");

        var rowBytes = width * 4;
        // MaxSide keeps this within int: 8192 * 4 * 8192 is 268,435,456 bytes.
        var pixels = new byte[rowBytes * height];
        // The extra byte in front holds the row's filter number.
        var row = new byte[rowBytes + 1];
        packed.Position = 0;
        using var zlib = new ZLibStream(packed, CompressionMode.Decompress);
        for (var y = 0; y < height; y++)
        {
            try
            {
                zlib.ReadExactly(row);
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
            {
                throw new InvalidDataException("its pixels are cut short or damaged");
            }
            Unfilter(row, pixels.AsSpan(y * rowBytes, rowBytes), y == 0 ? default : pixels.AsSpan((y - 1) * rowBytes, rowBytes));
        }
        return new FramePicture(width, height, pixels);
    }

    private static void Unfilter(ReadOnlySpan<byte> row, Span<byte> into, ReadOnlySpan<byte> above)
    {
        var filter = row[0];
        var line = row[1..];
        for (var i = 0; i < line.Length; i++)
        {
            // Neighbours are the same channel one pixel (4 bytes) back, read from rebuilt output;
            // those outside the picture count as 0.
            int left = i >= 4 ? into[i - 4] : 0;
            int up = above.IsEmpty ? 0 : above[i];
            int corner = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            // The sum wraps modulo 256, undoing the encoder's byte subtraction: 250 stored with 10
            // above gives 260, kept as 4.
            into[i] = (byte)(line[i] + filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, corner),
                _ => throw new InvalidDataException("its pixels are damaged"),
            });
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 12, p
        // is 18 and the distances are 8, 2 and 6, so 20 is returned.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
