/*
 * Turns a live world into indented JSON by walking it once from the top. DumpWriter makes the
 * world current, opens the JSON writer and hands both to the nested Writer, which emits one
 * top-level key after another and then each scene object. For a component without a special shape,
 * Members finds the readable fields and properties by reflection and caches that list per type.
 * Values decides twice whether something can be written, first by declared type when the list is
 * built and again by the value actually read, and then writes it. A property name goes out only
 * once its value is known to be writable, because a name without a value would break the JSON.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Automation;

/// <summary>
/// Writes the state of a world as JSON for tools and bug reports: the scene, the clock, the game's
/// class-wide values, the settings, the camera, the recent sounds and every scene object with its
/// components' public values. Keys come in a fixed order so two dumps diff cleanly.
/// </summary>
public static class DumpWriter
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Object names and paths are the game's own text; keep them readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// OutputFile.Write checks the path first and throws an IOException with the reason, so a bad
    /// path fails before any of the world is read.
    /// </summary>
    public static void WriteFile(World world, string path) => OutputFile.Write(path, stream => Write(world, stream));

    public static string ToJson(World world)
    {
        using var stream = new MemoryStream();
        // The text is complete when this returns: Write disposes its JSON writer, which flushes
        // into the stream but leaves the stream open for reading here.
        Write(world, stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Write(World world, Stream stream)
    {
        // Property getters run during the dump may look at World.Current, so the dumped world
        // takes that place and the earlier one is put back even when the dump throws. If no world
        // was current before, this one stays current.
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = world;
        try
        {
            // Disposed at the end of the try block, before the finally runs, so the last flush
            // happens while this world is still current.
            using var w = new Utf8JsonWriter(stream, WriterOptions);
            new Writer(world, w).Dump();
        }
        finally
        {
            if (previous != null) World.Current = previous;
        }
    }

    /// <summary>
    /// Most helpers add one named property to the object that is open, so the order of calls in
    /// Dump is the order of keys. Object and Component differ: Object writes an array element, and
    /// Component writes a value whose name the caller has just written.
    /// </summary>
    private sealed class Writer(World world, Utf8JsonWriter w)
    {
        public void Dump()
        {
            w.WriteStartObject();
            w.WriteString("scene", world.ActiveScene.Name);
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteNumber("time", world.Time.Time);
            w.WriteNumber("timeScale", world.Time.TimeScale);
            Statics();
            Settings();
            Room();
            Camera();
            Sounds();
            w.WritePropertyName("links");
            w.WriteStartArray();
            foreach (var link in world.LinksAsked) w.WriteStringValue(link);
            w.WriteEndArray();
            w.WritePropertyName("objects");
            w.WriteStartArray();
            foreach (var obj in world.AllObjects()) Object(obj);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        private void Statics()
        {
            w.WritePropertyName("statics");
            w.WriteStartObject();
            foreach (var (key, value) in ClassWide.DumpedIn(world))
            {
                w.WritePropertyName(key);
                // A null value counts as type object, which CanWrite accepts, so null is written
                // as null and only a non-null value reaches the ToString fallback.
                if (Values.CanWrite(value, value?.GetType() ?? typeof(object))) Values.Write(w, world, value);
                else w.WriteStringValue(value!.ToString());
            }
            w.WriteEndObject();
        }

        private void Settings()
        {
            w.WritePropertyName("settings");
            w.WriteStartObject();
            // Sorted by ordinal comparison so the order depends neither on how the settings are
            // stored nor on the machine's culture.
            foreach (var (key, value) in world.Settings.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
                w.WriteNumber(key, value);
            w.WriteEndObject();
        }

        /// <summary>The room file the hub applied when it opened (null when it read none).</summary>
        private void Room()
        {
            w.WritePropertyName("room");
            var rooms = world.Service<Rooms>();
            if (rooms.LastApplied is not { } applied)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            w.WriteString("file", applied.File);
            w.WriteNumber("applied", applied.Applied);
            // The count called Missing appears under the key "skipped".
            w.WriteNumber("skipped", applied.Missing);
            w.WriteNumber("dropped", applied.Dropped);
            w.WriteEndObject();
        }

        private void Camera()
        {
            w.WritePropertyName("camera");
            var camera = world.Graphics.MainCamera;
            if (camera == null)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            w.WritePropertyName("path");
            w.WriteStringValue(camera.SceneObject.Path);
            w.WritePropertyName("position");
            Values.Write(w, world, camera.Transform.Position);
            w.WriteNumber("size", camera.OrthographicSize);
            w.WriteEndObject();
        }

        private void Sounds()
        {
            w.WritePropertyName("sounds");
            w.WriteStartArray();
            foreach (var (clip, source, time) in SceneQueries.RecentSounds(world))
            {
                w.WriteStartObject();
                w.WritePropertyName("clip");
                if (clip == null) w.WriteNullValue(); else w.WriteStringValue(clip);
                w.WritePropertyName("source");
                if (source == null) w.WriteNullValue(); else w.WriteStringValue(source);
                w.WriteNumber("time", time);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }

        private void Object(SceneObject obj)
        {
            var t = obj.Transform;
            w.WriteStartObject();
            w.WriteString("path", obj.Path);
            w.WriteString("name", obj.Name);
            w.WritePropertyName("parent");
            if (t.Parent == null) w.WriteNullValue(); else w.WriteStringValue(t.Parent.SceneObject.Path);
            w.WriteBoolean("activeSelf", obj.ActiveSelf);
            w.WriteBoolean("active", obj.ActiveInHierarchy);
            w.WriteString("tag", obj.Tag);
            w.WriteString("layer", SceneQueries.LayerName(obj.Layer));
            w.WritePropertyName("position");
            Values.Write(w, world, t.Position);
            w.WritePropertyName("localPosition");
            Values.Write(w, world, t.LocalPosition);
            w.WritePropertyName("localScale");
            Values.Write(w, world, t.LocalScale);
            // Only the rotation about Z is written. Round turns a tiny remainder such as 0.000004
            // into 0, so that noise does not show up as a difference between dumps.
            w.WriteNumber("eulerZ", Values.Round(t.EulerAngles.Z));

            w.WritePropertyName("sprites");
            w.WriteStartArray();
            foreach (var s in SceneQueries.SpritesOf(obj))
            {
                w.WriteStartObject();
                w.WriteString("layer", s.Layer);
                w.WriteNumber("order", s.Order);
                w.WritePropertyName("color");
                Values.Write(w, world, s.Color);
                w.WritePropertyName("sprite");
                if (s.Sprite == null) w.WriteNullValue(); else w.WriteStringValue(s.Sprite);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WritePropertyName("components");
            w.WriteStartObject();
            // Counts components by short type name so that keys within the object stay unique:
            // three of type Foo become "Foo", "Foo[1]" and "Foo[2]". Destroyed ones are skipped
            // before counting and use up no number.
            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var c in obj.AllComponents)
            {
                if (c.IsDestroyed) continue;
                var name = c.GetType().Name;
                var nth = names.GetValueOrDefault(name);
                names[name] = nth + 1;
                w.WritePropertyName(nth == 0 ? name : $"{name}[{nth}]");
                Component(c);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }

        private void Component(Component c)
        {
            w.WriteStartObject();
            w.WriteBoolean("enabled", c.Enabled);
            // WriteSpecial has already written the remaining properties when it returns true;
            // reflection handles the other components.
            if (!SceneQueries.WriteSpecial(w, world, c))
                foreach (var member in Members.Of(c.GetType()))
                {
                    // The value is read and checked before its name is written, so a member that
                    // throws or holds something unwritable leaves no trace in the JSON.
                    object? value;
                    try { value = member.Read(c); }
                    catch (Exception) { continue; } // a getter that cannot answer now is left out
                    if (!Values.CanWrite(value, member.Type)) continue;
                    w.WritePropertyName(member.Name);
                    Values.Write(w, world, value);
                }
            w.WriteEndObject();
        }
    }
}

/// <summary>The public fields and properties of a component type that a dump shows, base class first.</summary>
internal sealed record Members(string Name, Type Type, Func<object, object?> Read)
{
    /// <summary>
    /// Filled on first use of each type and guarded by locking the dictionary itself, since
    /// reflecting over the same types for every component would be repeated work.
    /// </summary>
    private static readonly Dictionary<Type, Members[]> Cache = new();

    public static Members[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var chain = new List<Type>();
            // Stops below Component, so members declared there are not listed; "enabled" is
            // written separately. For B deriving from A deriving from Component the chain is B, A,
            // and the reversal puts A's members first.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<Members>();
            // A name is taken by the first class that declares it, which avoids duplicate JSON
            // keys. An overridden property is thus listed at its base position, yet reading it
            // still runs the override.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                // Reflection promises no order, so the metadata token gives a repeatable one. The
                // type test comes before seen.Add, so a rejected member does not reserve its name.
                foreach (var f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
                    if (Values.Dumpable(f.FieldType) && seen.Add(f.Name))
                        list.Add(new Members(f.Name, f.FieldType, f.GetValue));
                // Indexers are left out because they cannot be read without arguments, and
                // properties without a public getter are left out too.
                foreach (var p in t.GetProperties(flags).OrderBy(p => p.MetadataToken))
                    if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 &&
                        Values.Dumpable(p.PropertyType) && seen.Add(p.Name))
                        list.Add(new Members(p.Name, p.PropertyType, p.GetValue));
            }
            return Cache[type] = list.ToArray();
        }
    }
}

/// <summary>Which values a dump writes and how: simple values as themselves, references as paths or names.</summary>
internal static class Values
{
    /// <summary>
    /// Nesting limit for lists, counted from 0 at the member itself. An int[][][] passes, as its
    /// int sits at depth 3; one more array level puts it at 4 and the member is refused.
    /// </summary>
    private const int MaxDepth = 3;

    /// <summary>
    /// Flattens only values closer to zero than 0.00001, including negative zero; 0.12345 comes
    /// back unchanged.
    /// </summary>
    public static float Round(float v) => MathF.Abs(v) < 1e-5f ? 0f : v;

    /// <summary>Whether a member of this declared type can ever be written (decided before reading it).</summary>
    public static bool Dumpable(Type type, int depth = 0)
    {
        if (depth > MaxDepth) return false;
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        // A member declared as object passes here because its real type is unknown until it is
        // read; CanWrite then judges the actual value.
        if (IsSimple(type) || IsReference(type) || type == typeof(object)) return true;
        if (ElementType(type) is { } element) return Dumpable(element, depth + 1);
        return NameOf(type) != null;
    }

    private static bool IsSimple(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) ||
        t == typeof(Color);

    private static bool IsReference(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    private static Type? ElementType(Type t)
    {
        if (t == typeof(string)) return null;
        if (t.IsArray) return t.GetElementType();
        // The type itself is tried first because GetInterfaces does not include it, and a member
        // declared as IReadOnlyList<T> would otherwise be missed. Sets and dictionaries implement
        // neither interface, so they get no element type and are not dumped.
        foreach (var i in t.GetInterfaces().Prepend(t))
            if (i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(IList<>) || i.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)))
                return i.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A class written by its name (a sprite, a clip): one with a public string Name and nothing to walk into.</summary>
    private static PropertyInfo? NameOf(Type t)
    {
        // Collections are refused even when they have a Name, so they are written by their
        // elements or not at all.
        if (!t.IsClass || typeof(IEnumerable).IsAssignableFrom(t)) return null;
        var p = t.GetProperty("Name", BindingFlags.Public | BindingFlags.Instance);
        return p?.PropertyType == typeof(string) && p.GetIndexParameters().Length == 0 ? p : null;
    }

    /// <summary>Whether this value, as read, can be written (an object-typed member holding something odd cannot).</summary>
    public static bool CanWrite(object? value, Type declared, int depth = 0)
    {
        // Null has no runtime type, so the declared type decides; a null string is accepted and
        // written as null.
        if (value == null) return Dumpable(declared, depth);
        var type = value.GetType();
        if (!Dumpable(type, depth)) return false;
        if (type.IsArray || ElementType(type) != null)
        {
            // One unwritable item rejects the whole list: an object list holding 1 and a delegate
            // is left out entirely, as a half-written array could not be taken back. The growing
            // depth also ends the walk for a list that contains itself.
            var element = ElementType(type)!;
            foreach (var item in (IEnumerable)value)
                if (!CanWrite(item, element, depth + 1)) return false;
        }
        return true;
    }

    /// <summary>
    /// Has no depth limit of its own, so arbitrary values must pass CanWrite first.
    /// </summary>
    public static void Write(Utf8JsonWriter w, World world, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case float f: Number(w, f); return;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); return;
            case decimal m: w.WriteNumberValue(m); return;
            case int or short or sbyte or byte or ushort or long:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case uint or ulong: w.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case Vector2 v2: Floats(w, v2.X, v2.Y); return;
            case Vector3 v3: Floats(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: Floats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: Floats(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: Floats(w, c.R, c.G, c.B, c.A); return;
            case SceneObject o: PathOrNull(w, o); return;
            // A destroyed component becomes null without its SceneObject being asked for.
            case Component co: PathOrNull(w, co.IsDestroyed ? null : co.SceneObject); return;
            case Transform t: PathOrNull(w, t.SceneObject); return;
        }
        var type = value.GetType();
        if (type.IsArray || ElementType(type) != null)
        {
            w.WriteStartArray();
            foreach (var item in (IEnumerable)value) Write(w, world, item);
            w.WriteEndArray();
            return;
        }
        if (NameOf(type) is { } name)
        {
            if (name.GetValue(value) is string s) w.WriteStringValue(s); else w.WriteNullValue();
            return;
        }
        // Among values CanWrite accepts, this is reached by native-sized integers, which count as
        // primitive but have no case above, and by plain object instances.
        w.WriteStringValue(value.ToString());
    }

    private static void PathOrNull(Utf8JsonWriter w, SceneObject? o)
    {
        if (o == null || o.IsDestroyed) w.WriteNullValue();
        else w.WriteStringValue(o.Path);
    }

    private static void Number(Utf8JsonWriter w, float f)
    {
        // JSON has no NaN or infinity and the writer throws on them, so they become null.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteNullValue();
    }

    /// <summary>A vector or colour on one line, "[1.2, -0.4, 0]", so a dump stays short enough to read.</summary>
    private static void Floats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        var sb = new System.Text.StringBuilder("[");
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            var f = values[i];
            sb.Append(float.IsFinite(f) ? f.ToString(System.Globalization.CultureInfo.InvariantCulture) : "null");
        }
        // Written raw because the indented writer would put each number on its own line.
        // Validation can be skipped since the text holds nothing but brackets, separators, "null"
        // and culture-invariant numbers; a decimal comma would corrupt it.
        w.WriteRawValue(sb.Append(']').ToString(), skipInputValidation: true);
    }
}
