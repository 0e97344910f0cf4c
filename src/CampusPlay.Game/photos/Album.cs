using System.Text.RegularExpressions;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The photos and stories of a folder as the album shows them: only the files the camera and the record
/// button name (other files in the pictures folder are the player's own and left alone), newest first, each
/// photo with a small copy made once and kept beside the photos in <see cref="ThumbnailFolder"/>. Everything
/// here may run off the frame thread.
/// </summary>
public static partial class Album
{
    public const string ThumbnailFolder = ".thumbnails";

    /// <summary>How tall a thumbnail is, in pixels: the album shows it about this tall in a full-HD window.</summary>
    public const int ThumbnailHeight = 320;

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d-\d\d-\d\d(_\d+)?\.(png|story)$")]
    private static partial Regex KeptName();

    /// <summary>The photos and stories in <paramref name="folder"/>, newest first; none when there is no folder or it cannot be read.</summary>
    public static List<string> KeptIn(string? folder)
    {
        var photos = new List<string>();
        if (folder == null) return photos;
        try
        {
            if (!Directory.Exists(folder)) return photos;
            foreach (var path in Directory.EnumerateFiles(folder))
                if (KeptName().IsMatch(Path.GetFileName(path))) photos.Add(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Album: the photos in {folder} cannot be listed ({e.Message})");
        }
        // The names are the times they were taken; one taken later in the same second carries a higher "_n",
        // and a story and a photo of the same second keep a fixed order between them.
        photos.Sort((a, b) => Order(b).CompareTo(Order(a)));
        return photos;
    }

    public static bool IsStory(string path) => path.EndsWith(StoryFile.Extension, StringComparison.Ordinal);

    private static (string Stem, int N, bool Story) Order(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var cut = name.IndexOf('_');
        return cut < 0 ? (name, 1, IsStory(path))
            : (name[..cut], int.Parse(name[(cut + 1)..], System.Globalization.CultureInfo.InvariantCulture), IsStory(path));
    }

    public static string ThumbnailOf(string photo) =>
        Path.Combine(Path.GetDirectoryName(photo)!, ThumbnailFolder, Path.GetFileName(photo));

    /// <summary>Where the picture of how a story ended is kept: among the thumbnails, named after the story.</summary>
    public static string PosterFileOf(string story) => ThumbnailOf(story) + PhotoFile.Extension;

    /// <summary>
    /// The photo's thumbnail: read when it was made already, else made from the photo and kept (a folder that
    /// cannot be written only costs making it again next time). Throws <see cref="InvalidDataException"/> or
    /// an <see cref="IOException"/> when the photo is broken, too big or not the game's.
    /// </summary>
    public static FramePicture Thumbnail(string photo)
    {
        var kept = ThumbnailOf(photo);
        try
        {
            if (File.Exists(kept) && File.GetLastWriteTimeUtc(kept) >= File.GetLastWriteTimeUtc(photo)) return PngDecoder.Read(kept);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // A broken thumbnail is made again.
        }
        var small = Shrink(PngDecoder.Read(photo), ThumbnailHeight);
        try
        {
            KeptFile.WriteWhole(kept, stream => PngEncoder.Write(stream, small));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Album: the thumbnail {kept} cannot be kept ({e.Message})");
        }
        return small;
    }

    /// <summary>
    /// Keeps <paramref name="picture"/> as the thumbnail of <paramref name="story"/> (how its film ended), for
    /// its tile; a folder that cannot take it costs only the picture, the tile shows its place instead.
    /// </summary>
    public static void KeepPoster(string story, FramePicture picture)
    {
        var kept = PosterFileOf(story);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            var small = Shrink(picture, ThumbnailHeight);
            KeptFile.WriteWhole(kept, stream => PngEncoder.Write(stream, small));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Album: the picture of the story {story} cannot be kept ({e.Message})");
        }
    }

    /// <summary>The picture of how <paramref name="story"/> ended, when one was kept and is whole; null otherwise.</summary>
    public static FramePicture? PosterOf(string story)
    {
        var kept = PosterFileOf(story);
        try
        {
            return File.Exists(kept) ? PngDecoder.Read(kept) : null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The picture <paramref name="height"/> pixels tall (its shape kept), each pixel the mean of those it covers.</summary>
    public static FramePicture Shrink(FramePicture picture, int height)
    {
        if (picture.Height <= height) return picture;
        var width = Math.Max(1, (int)Math.Round((double)picture.Width * height / picture.Height));
        var into = new byte[width * height * 4];
        var from = picture.Rgba;
        for (var y = 0; y < height; y++)
        {
            int y0 = y * picture.Height / height, y1 = Math.Max(y0 + 1, (y + 1) * picture.Height / height);
            for (var x = 0; x < width; x++)
            {
                int x0 = x * picture.Width / width, x1 = Math.Max(x0 + 1, (x + 1) * picture.Width / width);
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var i = (sy * picture.Width + sx) * 4;
                        r += from[i];
                        g += from[i + 1];
                        b += from[i + 2];
                        a += from[i + 3];
                    }
                var n = (x1 - x0) * (y1 - y0);
                var o = (y * width + x) * 4;
                (into[o], into[o + 1], into[o + 2], into[o + 3]) = ((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
            }
        }
        return new FramePicture(width, height, into);
    }
}
