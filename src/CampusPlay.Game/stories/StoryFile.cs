/*
 * Converts a story between its in-memory form and one JSON object. Write streams the fields out
 * directly. Read loads a size-limited file and hands its bytes to Parse, which checks the format
 * number first, then builds the frame times, and only then the inputs, because an input is judged
 * against the frame count. Small helpers fetch a property, check its kind and range, and throw a
 * StoryFileException, so a Story is created only after its parts have passed. No state is kept
 * between calls, but Write and Input share the table of action names, and property names must
 * agree on both sides.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>A story file the game cannot play: the message says why (for the log, never the child).</summary>
public sealed class StoryFileException(string message) : Exception(message);

/// <summary>
/// A story on disk: JSON, named like the photos beside it but ending in <see cref="Extension"/>. Everything
/// in it is checked as it is read, so a story that is read plays as it was recorded or not at all.
/// </summary>
public static class StoryFile
{
    public const string Extension = ".story";

    /// <summary>Two minutes at a thousand frames a second, with every finger moving, stays well below this.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The most frames a story holds: two minutes at the shortest frame time a run may use.</summary>
    public const int MaxFrames = (int)(Story.LongestSeconds * 1000) + 1;

    /// <summary>
    /// Inclusive: finger ids 0 to 64 pass the check in Input.
    /// </summary>
    private const int MaxFingers = 64;
    /// <summary>
    /// Limits screen sizes to 1..65536 and input coordinates to -65536..65536; the value is exact
    /// as a float and as an int.
    /// </summary>
    private const float MaxScreen = 1 << 16;

    /// <summary>
    /// The position of a name is the numeric value of its StoryAction: Write indexes by the enum
    /// and Input casts the index back. Reordering one without the other would change the meaning of
    /// stories already saved.
    /// </summary>
    private static readonly string[] ActionNames = ["down", "move", "up", "cancel", "key-down", "key-up"];

    /// <summary>
    /// Does not apply the limits Parse enforces, so a story with unordered inputs or too many
    /// frames is written without complaint and refused on reading.
    /// </summary>
    public static void Write(Stream stream, Story story)
    {
        // Disposing the writer flushes the buffered JSON; the stream itself stays open and remains
        // the caller's to close.
        using var json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        json.WriteNumber("format", Story.FormatVersion);
        json.WriteString("game", story.GameVersion);
        json.WriteString("hub", story.Hub);
        json.WriteNumber("seed", story.Seed);
        json.WriteStartObject("screen");
        json.WriteNumber("width", story.ScreenWidth);
        json.WriteNumber("height", story.ScreenHeight);
        json.WriteEndObject();
        json.WriteStartObject("clock");
        json.WriteNumber("time", story.Clock.Time);
        json.WriteNumber("realTime", story.Clock.RealTime);
        json.WriteNumber("frame", story.Clock.FrameCount);
        json.WriteNumber("timeScale", story.Clock.TimeScale);
        json.WriteEndObject();
        // Kept as sixteen hex digits in a string, since many JSON tools lose precision on 64-bit
        // numbers; 255 becomes "00000000000000ff".
        json.WriteString("shape", story.Shape.ToString("x16", CultureInfo.InvariantCulture));
        json.WritePropertyName("room");
        // The room is already JSON, so it is embedded as a nested object, not as a string.
        // Validation stays on, so malformed room bytes throw here and do not corrupt the story.
        if (story.Room != null) json.WriteRawValue(story.Room, skipInputValidation: false);
        else json.WriteNullValue();
        json.WriteStartArray("frames");
        foreach (var dt in story.FrameTimes) json.WriteNumberValue(dt);
        json.WriteEndArray();
        json.WriteStartArray("input");
        foreach (var input in story.Inputs)
        {
            json.WriteStartArray();
            json.WriteNumberValue(input.Frame);
            json.WriteStringValue(ActionNames[(int)input.Action]);
            json.WriteNumberValue(input.Finger);
            json.WriteNumberValue(input.Screen.X);
            json.WriteNumberValue(input.Screen.Y);
            json.WriteEndArray();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Reads a story; throws <see cref="StoryFileException"/> naming what is wrong with it.</summary>
    public static Story Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = InputFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (InputFileException e)
        {
            throw new StoryFileException(e.Message);
        }
        return Parse(bytes);
    }

    /// <summary>Reads a story from its file's bytes; throws <see cref="StoryFileException"/> naming what is wrong with it.</summary>
    public static Story Parse(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try
        {
            // The room's nesting counts towards this depth too. Going deeper raises JsonException,
            // which is reported like other broken JSON.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 24 });
        }
        catch (JsonException e)
        {
            throw new StoryFileException($"it is not JSON ({e.Message})");
        }
        // Elements point into the document, so what the Story keeps must be copied out as arrays,
        // strings or numbers before disposal.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new StoryFileException("it holds no story (not a JSON object)");
            // The full int range is allowed here so that another format number gets the clearer
            // message below, before fields that format may lack are looked up.
            var format = Int(root, "format", int.MinValue, int.MaxValue);
            if (format != Story.FormatVersion)
                throw new StoryFileException($"it is of story format {format}, and this game plays format {Story.FormatVersion}");
            var screen = Property(root, "screen", JsonValueKind.Object);
            var clock = Property(root, "clock", JsonValueKind.Object);
            var frames = Property(root, "frames", JsonValueKind.Array);
            var frameCount = frames.GetArrayLength();
            // Checked before the array is allocated, so an oversized list costs no further memory.
            if (frameCount > MaxFrames) throw new StoryFileException($"it holds {frameCount} frames, more than two minutes' worth");
            var frameTimes = new float[frameCount];
            var i = 0;
            foreach (var dt in frames.EnumerateArray())
                frameTimes[i++] = Number(dt, "a frame time", 0f, GameTime.MaxFrameTime);
            var input = Property(root, "input", JsonValueKind.Array);
            var inputs = new StoryInput[input.GetArrayLength()];
            i = 0;
            // Starting at 0 also makes a negative frame fail the order check.
            var lastFrame = 0;
            // With no frames, even an input at frame 0 is refused, so an empty story can only have
            // an empty input list.
            foreach (var e in input.EnumerateArray()) inputs[i++] = Input(e, frameCount, ref lastFrame);
            var shape = Text(root, "shape");
            // Takes hex digits alone: an empty string, a "0x" prefix, surrounding spaces or a
            // value over 64 bits fails.
            if (!ulong.TryParse(shape, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var shapeValue))
                throw new StoryFileException("its \"shape\" is not a number in hex");
            return new Story
            {
                GameVersion = Text(root, "game"),
                Hub = Text(root, "hub"),
                Seed = Int(root, "seed", int.MinValue, int.MaxValue),
                ScreenWidth = Int(screen, "width", 1, (int)MaxScreen),
                ScreenHeight = Int(screen, "height", 1, (int)MaxScreen),
                Clock = new StoryClock(
                    Number(Property(clock, "time", JsonValueKind.Number), "\"time\"", 0f, float.MaxValue),
                    Number(Property(clock, "realTime", JsonValueKind.Number), "\"realTime\"", 0f, float.MaxValue),
                    Int(clock, "frame", 0, int.MaxValue),
                    Number(Property(clock, "timeScale", JsonValueKind.Number), "\"timeScale\"", 0f, 100f)),
                Shape = shapeValue,
                Room = Room(root),
                FrameTimes = frameTimes,
                Inputs = inputs,
            };
        }
    }

    /// <summary>
    /// A null room is a valid story without one, while a missing "room" is an error.
    /// </summary>
    private static byte[]? Room(JsonElement root)
    {
        if (!root.TryGetProperty("room", out var room)) throw new StoryFileException("it has no \"room\"");
        if (room.ValueKind == JsonValueKind.Null) return null;
        if (room.ValueKind != JsonValueKind.Object) throw new StoryFileException("its \"room\" is not a room");
        // Unlike the story's own format, older room versions are accepted, from 1 up to the
        // current one.
        var version = Int(room, "version", int.MinValue, int.MaxValue);
        if (version < 1 || version > Rooms.FormatVersion)
            throw new StoryFileException($"its room is of format {version}, and this game keeps rooms of format {Rooms.FormatVersion}");
        // Called only for its check; the result is not needed.
        Property(room, "objects", JsonValueKind.Object);
        // Copies the room's text exactly as it stood, giving bytes that outlive the document.
        return System.Text.Encoding.UTF8.GetBytes(room.GetRawText());
    }

    /// <summary>
    /// Inputs must be passed in list order, because lastFrame carries the previous input's frame
    /// from call to call.
    /// </summary>
    private static StoryInput Input(JsonElement e, int frames, ref int lastFrame)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 5) throw new StoryFileException("an input is not [frame, action, finger, x, y]");
        // A value that is no whole number, such as 2.5 or "3", becomes -1 and fails below. With
        // lastFrame 7 and 10 frames, 7, 8 and 9 pass; 6 and 10 do not.
        var frame = e[0].ValueKind == JsonValueKind.Number && e[0].TryGetInt32(out var f) ? f : -1;
        // An input comes before the frame that reads it; one after the last frame would never be read.
        if (frame < lastFrame || frame >= frames) throw new StoryFileException($"an input's frame {InputFile.Excerpt(e[0].GetRawText(), 20)} is out of order or past the story's end");
        lastFrame = frame;
        // A non-string becomes null, which matches no name and gives -1.
        var action = Array.IndexOf(ActionNames, e[1].ValueKind == JsonValueKind.String ? e[1].GetString() : null);
        if (action < 0) throw new StoryFileException($"an input's action {InputFile.Excerpt(e[1].GetRawText(), 20)} is not one this game records");
        var isKey = (StoryAction)action is StoryAction.KeyDown or StoryAction.KeyUp;
        var finger = e[2].ValueKind == JsonValueKind.Number && e[2].TryGetInt32(out var id) ? id : -1;
        // For key actions the third item is a Key value, not a finger. The count less one is the
        // right limit only while Key is numbered from 0 without gaps.
        var most = isKey ? Enum.GetValues<Key>().Length - 1 : MaxFingers;
        if (finger < 0 || finger > most) throw new StoryFileException($"an input's {(isKey ? "key" : "finger")} {InputFile.Excerpt(e[2].GetRawText(), 20)} is not one this game knows");
        // Key inputs need valid coordinates as well. Negative ones are allowed.
        var position = new Vector2(Number(e[3], "an input's x", -MaxScreen, MaxScreen), Number(e[4], "an input's y", -MaxScreen, MaxScreen));
        return new StoryInput(frame, (StoryAction)action, finger, position);
    }

    /// <summary>
    /// The kind must match exactly, so a JSON null is refused. If a name appears twice, the last
    /// one counts.
    /// </summary>
    private static JsonElement Property(JsonElement obj, string name, JsonValueKind kind)
    {
        if (!obj.TryGetProperty(name, out var value)) throw new StoryFileException($"it has no \"{name}\"");
        if (value.ValueKind != kind) throw new StoryFileException($"its \"{name}\" is not {(kind == JsonValueKind.Array ? "a list" : kind == JsonValueKind.Object ? "an object" : "a " + kind.ToString().ToLowerInvariant())}");
        return value;
    }

    private static string Text(JsonElement obj, string name) => Property(obj, name, JsonValueKind.String).GetString()!;

    /// <summary>
    /// Both limits are inclusive. A fraction such as 2.5 or a number too big for an int, such as
    /// 3000000000, fails like one out of range.
    /// </summary>
    private static int Int(JsonElement obj, string name, int min, int max)
    {
        var value = Property(obj, name, JsonValueKind.Number);
        if (!value.TryGetInt32(out var n) || n < min || n > max) throw new StoryFileException($"its \"{name}\" is not a whole number from {min} to {max}");
        return n;
    }

    private static float Number(JsonElement value, string what, float min, float max)
    {
        // The kind is tested first because TryGetSingle throws on a non-number. The finite test
        // catches values such as 1e99, which can parse as infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var n) || !float.IsFinite(n) || n < min || n > max)
            throw new StoryFileException($"{what} {InputFile.Excerpt(value.GetRawText(), 20)} is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return n;
    }
}
