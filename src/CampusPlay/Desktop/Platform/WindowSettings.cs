using System.Text.Json;
using System.Text.Json.Serialization;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Platform;

/// <summary>
/// The window's size between runs, in window.json beside the settings. Written through a temporary file
/// renamed into place; a missing or broken file gives the default size.
/// </summary>
internal sealed partial class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 320, MinHeight = 180;
    public const int MaxSide = 16384;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;

    private sealed record Stored(
        [property: JsonPropertyName("width")] int Width,
        [property: JsonPropertyName("height")] int Height);

    // Made at build time: reflection would cost the start some 40 ms before the window is even asked for.
    [JsonSerializable(typeof(Stored))]
    private sealed partial class StoredJson : JsonSerializerContext;

    public static WindowSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var settings = new WindowSettings();
        if (!File.Exists(path)) return settings;
        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllText(path), StoredJson.Default.Stored);
            if (stored == null) throw new JsonException("empty");
            settings.Width = Math.Clamp(stored.Width, MinWidth, MaxSide);
            settings.Height = Math.Clamp(stored.Height, MinHeight, MaxSide);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Window settings {path} could not be read ({e.Message}); using {DefaultWidth}x{DefaultHeight}");
        }
        return settings;
    }

    /// <summary>Writes the size; a folder that cannot be written is logged and otherwise ignored.</summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temp = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, JsonSerializer.Serialize(new Stored(Width, Height), StoredJson.Default.Stored));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing more to do */ }
            Log.Warning($"Window settings {path} cannot be written ({e.Message})");
        }
    }
}
