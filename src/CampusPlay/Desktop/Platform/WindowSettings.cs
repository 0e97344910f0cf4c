using System.Text.Json;
using System.Text.Json.Serialization;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Platform;

/// <summary>
/// The window's size between runs, in window.json beside the settings. Written through a temporary file
/// renamed into place; a missing or broken file gives the default size. The size is fitted to the display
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

    public static WindowSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var settings = new WindowSettings();
        KeptFile.RemoveStaleTemporaries(path);
        try
        {
            // Read as a document: the settings store has warmed that reader up already, where the serializer's
            // first use would cost the start some 20 ms before the window is asked for.
            using var document = JsonDocument.Parse(InputFile.ReadAllText(path, MaxFileBytes));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("it holds no object");
            settings.Width = Math.Clamp(Side(document.RootElement, "width", DefaultWidth), MinWidth, MaxSide);
            settings.Height = Math.Clamp(Side(document.RootElement, "height", DefaultHeight), MinHeight, MaxSide);
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.Missing)
        {
            // A first start.
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Window settings {path} could not be read ({e.Message}); using {DefaultWidth}x{DefaultHeight}");
        }
        return settings;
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

    private static int Side(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)
            ? n : throw new JsonException($"\"{name}\" is not a whole number");
    }

    /// <summary>Writes the size; a folder that cannot be written is logged and otherwise ignored.</summary>
    public void Save(string folder)
    {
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
