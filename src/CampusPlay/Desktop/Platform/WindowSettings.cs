using System.Text.Json;
using System.Text.Json.Serialization;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Platform;

/// <summary>
/// The window's size between runs, in window.json beside the settings, written whole or not at all
/// (<see cref="KeptFile"/>); a missing or broken file gives the default size, and a broken one is set aside. The size is fitted to the display
/// the window opens on before it is used, so a size from a bigger monitor (or a hand-edited one) never
/// opens a frame larger than the screen.
/// </summary>
internal sealed partial class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 320, MinHeight = 180;
    public const int MaxSide = 16384;
    /// <summary>The file holds two numbers; anything this large is not ours.</summary>
    public const long MaxFileBytes = 64 << 10;
    /// <summary>Room left on the display for the window's frame and title bar.</summary>
    public const int FrameWidth = 16, FrameHeight = 48;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;

    private sealed record Stored(
        [property: JsonPropertyName("width")] int Width,
        [property: JsonPropertyName("height")] int Height);

    // Made at build time: reflection would cost the exit some 40 ms.
    [JsonSerializable(typeof(Stored))]
    private sealed partial class StoredJson : JsonSerializerContext;

    // A file that could not be read nor set aside: the size of this run is not written over it.
    private bool _leaveFile;

    /// <summary>The size was read from an earlier run's file (none on a first run, nor from a broken file).</summary>
    public bool Remembered { get; private set; }

    public static WindowSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var settings = new WindowSettings();
        KeptFile.RemoveStaleTemporaries(path);
        try
        {
            // Read by the reader the settings store has warmed up already, where the serializer's first use
            // would cost the start some 20 ms before the window is asked for.
            var members = KeptFile.ReadObject(InputFile.ReadAllText(path, MaxFileBytes)) ?? throw new JsonException("it holds no object");
            settings.Width = Math.Clamp(Side(members, "width", DefaultWidth), MinWidth, MaxSide);
            settings.Height = Math.Clamp(Side(members, "height", DefaultHeight), MinHeight, MaxSide);
            settings.Remembered = true;
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.Missing)
        {
            // A first start.
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.NoPermission)
        {
            settings._leaveFile = true;
            Log.Warning($"Window settings {path} {e.Message}; left as it is, using {DefaultWidth}x{DefaultHeight}");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            settings._leaveFile = !KeptFile.SetAside(path, "Window settings", e.Message, copy: false,
                $"opened the window at {DefaultWidth}x{DefaultHeight}");
        }
        return settings;
    }

    /// <summary>
    /// Fits the size to the display the window opens on (<see cref="FitTo"/>) and says, for the log, what
    /// the window opens at and why: a remembered size or the default one, as it was or made to fit.
    /// </summary>
    public string OpenOn(int displayWidth, int displayHeight)
    {
        var (width, height) = (Width, Height);
        var fitted = FitTo(displayWidth, displayHeight);
        var display = $"the display's {displayWidth}x{displayHeight}";
        if (Remembered)
            return fitted
                ? $"The window's remembered size {width}x{height} does not fit {display}; opening at {Width}x{Height}"
                : $"The window opens at its remembered size {Width}x{Height}";
        return fitted
            ? $"No window size kept from an earlier run; the default {width}x{height} does not fit {display}, so the window opens at {Width}x{Height}"
            : $"No window size kept from an earlier run; the window opens at the default {Width}x{Height}";
    }

    /// <summary>
    /// Shrinks the size, keeping its shape, to fit a display whose usable area is
    /// <paramref name="displayWidth"/> × <paramref name="displayHeight"/> with room for the window's frame;
    /// true when it had to.
    /// </summary>
    public bool FitTo(int displayWidth, int displayHeight)
    {
        var maxWidth = Math.Max(MinWidth, displayWidth - FrameWidth);
        var maxHeight = Math.Max(MinHeight, displayHeight - FrameHeight);
        if (Width <= maxWidth && Height <= maxHeight) return false;
        var scale = Math.Min((double)maxWidth / Width, (double)maxHeight / Height);
        Width = Math.Clamp((int)(Width * scale), MinWidth, maxWidth);
        Height = Math.Clamp((int)(Height * scale), MinHeight, maxHeight);
        return true;
    }

    private static int Side(List<JsonMember> members, string name, int fallback)
    {
        var member = members.LastOrDefault(m => m.Name == name);
        if (member.Name == null) return fallback;
        return member.WholeNumber ?? throw new JsonException($"\"{name}\" is not a whole number");
    }

    /// <summary>Writes the size; a folder that cannot be written is logged and otherwise ignored.</summary>
    public void Save(string folder)
    {
        if (_leaveFile) return;
        var path = Path.Combine(folder, FileName);
        try
        {
            var text = JsonSerializer.SerializeToUtf8Bytes(new Stored(Width, Height), StoredJson.Default.Stored);
            KeptFile.WriteWhole(path, stream => stream.Write(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window settings {path} cannot be written ({e.Message})");
        }
    }
}
