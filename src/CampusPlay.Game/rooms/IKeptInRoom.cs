using System.Text.Json;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// A component whose state a hub keeps between visits and runs: where a prop lies, what a character wears,
/// whether a locker stands open. Each kind of state is written and read back by the component that owns
/// it; the room keeper only finds them when the hub has been built and keeps the file.
/// </summary>
public interface IKeptInRoom
{
    /// <summary>
    /// Restored once the things are back in place: a locker locks again what now lies inside it.
    /// </summary>
    bool RestoredLate => false;

    /// <summary>
    /// Among the things, those kept lying on others go after them (a child on the baja after the baja), so
    /// a thing settling never disturbs what has settled on it: how deep the entry says this one lay.
    /// </summary>
    int RestoreDepth(JsonElement entry) => 0;

    /// <summary>
    /// Writes the state as properties of its object's entry, as the child left it: a drag or a machine's
    /// cycle under way is written as it was before. Called while the hub plays, so it must not allocate.
    /// </summary>
    void Keep(Utf8JsonWriter entry, RoomKeeper room);

    /// <summary>
    /// Applies the properties this component wrote (a property missing leaves that state as the hub was
    /// built). Throws <see cref="KeptValueException"/> before changing anything when a value is unusable.
    /// </summary>
    void Restore(JsonElement entry, RoomKeeper room);
}

/// <summary>A kept value the game cannot use; the message says which and why.</summary>
public sealed class KeptValueException(string message) : Exception(message);

/// <summary>Reading the values of a kept entry: a missing one is not there to apply, an unusable one throws.</summary>
public static class Kept
{
    public static bool TryInt(JsonElement entry, string name, int min, int max, out int value)
    {
        value = 0;
        if (!entry.TryGetProperty(name, out var v)) return false;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out value) || value < min || value > max)
            throw new KeptValueException($"\"{name}\" is not a whole number from {min} to {max}");
        return true;
    }

    public static bool TryBool(JsonElement entry, string name, out bool value)
    {
        value = false;
        if (!entry.TryGetProperty(name, out var v)) return false;
        value = v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new KeptValueException($"\"{name}\" is not true or false"),
        };
        return true;
    }

    /// <summary>A finite number within ±<paramref name="limit"/> (nothing in a hub lies farther out).</summary>
    public static bool TryFloat(JsonElement entry, string name, float limit, out float value)
    {
        value = 0;
        if (!entry.TryGetProperty(name, out var v)) return false;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out value) || !float.IsFinite(value) || MathF.Abs(value) > limit)
            throw new KeptValueException($"\"{name}\" is not a number within {limit}");
        return true;
    }

    /// <summary>A picture of the game's art, by its name.</summary>
    public static bool TrySprite(JsonElement entry, string name, out Sprite? sprite)
    {
        sprite = null;
        if (!TryText(entry, name, out var art) || art == null) return false;
        if (!Sprites.TryGet(art, out var found)) throw new KeptValueException($"\"{name}\" names no picture of the game");
        sprite = found;
        return true;
    }

    public static bool TryText(JsonElement entry, string name, out string? value)
    {
        value = null;
        if (!entry.TryGetProperty(name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) throw new KeptValueException($"\"{name}\" is not a text");
        value = v.GetString();
        return true;
    }
}
