using System.Globalization;
using CampusPlay.Engine;

namespace CampusPlay.Desktop.Automation;

/// <summary>
/// A verb needs an entry in Verbs to be recognised, a case in ParseLine to read its arguments and a
/// case in ScriptRunner.Run to have an effect.
/// </summary>
public enum ScriptVerb { Wait, Down, Move, Up, Tap, Drag, TapObject, DragObject, Click, Key, Load, Screenshot, Dump, Recorded }

/// <summary>A point of a script: world units, or window pixels from the top-left when written "px:".</summary>
public readonly record struct ScriptPoint(float X, float Y, bool Pixels)
{
    /// <summary>
    /// Invariant culture keeps the decimal point whatever the machine's locale, so the result has
    /// the form Point reads, such as "px:10 px:2.5".
    /// </summary>
    public override string ToString() => Pixels
        ? string.Create(CultureInfo.InvariantCulture, $"px:{X} px:{Y}")
        : string.Create(CultureInfo.InvariantCulture, $"{X} {Y}");
}

/// <summary>One line of a script. <see cref="Text"/> is the object path, scene name or file the verb needs.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb)
{
    /// <summary>
    /// Down, move and tap keep their only point here; drag keeps its start here and its end in To.
    /// Drag-object fills only To, because its start is looked up from the object when it is played.
    /// </summary>
    public ScriptPoint From { get; init; }
    public ScriptPoint To { get; init; }
    /// <summary>
    /// From 0 to MaxSeconds, as checked in ParseLine; set for wait, drag and drag-object and left
    /// at 0 for other verbs.
    /// </summary>
    public float Seconds { get; init; }
    public string Text { get; init; } = "";
    public Key Key { get; init; }
    /// <summary>Which finger a down, move or up is ("finger N" at the end of the line); 0, the mouse, by default.</summary>
    public int Finger { get; init; }
}

/// <summary>
/// A script fails at a line, for a reason: "script.txt:7: no object at path 'Table9/Top'"; line 0 is the
/// file as a whole ("script.txt: cannot read the script: …").
/// </summary>
public sealed class ScriptException(string source, int line, string reason)
    : Exception(line == 0 ? $"{source}: {reason}" : $"{source}:{line}: {reason}")
{
    public string ScriptName { get; } = source;
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}

/// <summary>
/// A whole script, parsed before anything plays so a mistake on the last line fails at once. One command a
/// line; blank lines and '#' comments are skipped.
/// </summary>
public sealed class Script
{
    private Script(string source, IReadOnlyList<ScriptCommand> commands)
    {
        Source = source;
        Commands = commands;
    }

    /// <summary>The file name as given, used in messages.</summary>
    public string Source { get; }
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so the caller writes "throw" and can use it
    /// inside an expression.
    /// </summary>
    public ScriptException Error(ScriptCommand at, string reason) => new(Source, at.Line, reason);

    /// <summary>A script is typed by hand: a megabyte is far more than any needs.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The longest wait or drag: ten minutes of play.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>All the waits and drags of a script together: an hour of play, so no script runs for a day.</summary>
    public const float MaxTotalSeconds = 3600f;

    /// <summary>
    /// The path doubles as the source name, so messages from reading and from parsing both begin
    /// with it.
    /// </summary>
    public static Script Load(string path)
    {
        string text;
        try
        {
            text = InputFile.ReadAllText(path, MaxFileBytes);
        }
        catch (InputFileException e)
        {
            throw new ScriptException(path, 0, $"cannot read the script: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(path, 0, $"cannot read the script ({e.Message})");
        }
        return Parse(text, path);
    }

    private static string Quote(string text) => CommandLine.Quote(text);

    public static Script Parse(string text, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        var fingersDown = new HashSet<int>();
        var totalSeconds = 0.0;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            var command = ParseLine(line, lineNo, source);

            // The pointer's state is known from the script alone, so a stray "up" fails before playing too.
            var wasDown = fingersDown.Contains(command.Finger);
            switch (command.Verb)
            {
                case ScriptVerb.Down:
                    if (wasDown) throw new ScriptException(source, lineNo, "the pointer is already down");
                    fingersDown.Add(command.Finger);
                    break;
                case ScriptVerb.Move or ScriptVerb.Up:
                    if (!wasDown) throw new ScriptException(source, lineNo, $"'{Spelling(command.Verb)}' while the pointer is up (use 'down' first)");
                    if (command.Verb == ScriptVerb.Up) fingersDown.Remove(command.Finger);
                    break;
                case ScriptVerb.Tap or ScriptVerb.Drag or ScriptVerb.TapObject or ScriptVerb.DragObject or ScriptVerb.Click:
                    if (wasDown) throw new ScriptException(source, lineNo, $"'{Spelling(command.Verb)}' while the pointer is down (use 'up' first)");
                    break;
            }
            totalSeconds += command.Seconds;
            if (totalSeconds > MaxTotalSeconds)
                throw new ScriptException(source, lineNo,
                    $"the script's waits and drags come to more than an hour of play (at most {MaxTotalSeconds} seconds in all)");
            commands.Add(command);
        }
        return new Script(source, commands);
    }

    /// <summary>
    /// Ordinal comparison makes commands case-sensitive: "Tap" is an unknown command.
    /// </summary>
    private static readonly Dictionary<string, ScriptVerb> Verbs = new(StringComparer.Ordinal)
    {
        ["wait"] = ScriptVerb.Wait, ["down"] = ScriptVerb.Down, ["move"] = ScriptVerb.Move, ["up"] = ScriptVerb.Up,
        ["tap"] = ScriptVerb.Tap, ["drag"] = ScriptVerb.Drag, ["tap-object"] = ScriptVerb.TapObject,
        ["drag-object"] = ScriptVerb.DragObject, ["click"] = ScriptVerb.Click, ["key"] = ScriptVerb.Key,
        ["load"] = ScriptVerb.Load, ["screenshot"] = ScriptVerb.Screenshot, ["dump"] = ScriptVerb.Dump,
        ["recorded"] = ScriptVerb.Recorded,
    };

    /// <summary>
    /// Searches Verbs backwards so messages use the word a script would contain, "tap-object"
    /// rather than "TapObject".
    /// </summary>
    public static string Spelling(ScriptVerb verb)
    {
        foreach (var (k, v) in Verbs)
            if (v == verb) return k;
        return verb.ToString();
    }

    /// <summary>'#' starts a comment at the start of a line or after a space, so "a#b" stays a name.</summary>
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i];
        return line;
    }

    private static ScriptCommand ParseLine(string line, int lineNo, string source)
    {
        var split = line.IndexOfAny([' ', '\t']);
        var word = split < 0 ? line : line[..split];
        // The untouched remainder is kept beside the split args because object paths and file
        // names may contain spaces, which splitting would lose.
        var rest = split < 0 ? "" : line[(split + 1)..].Trim();
        if (!Verbs.TryGetValue(word, out var verb))
            throw new ScriptException(source, lineNo, $"unknown command {Quote(word)}");
        var args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var c = new ScriptCommand(lineNo, verb);
        // A second finger: "down X Y finger 1".
        if (verb is ScriptVerb.Down or ScriptVerb.Move or ScriptVerb.Up && args.Length >= 2 && args[^2] == "finger")
        {
            // NumberStyles.None accepts digits only, so a sign is refused and only the upper bound
            // needs a check. The runner indexes an array of ten pointers with this number.
            if (!int.TryParse(args[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var finger) || finger > 9)
                throw new ScriptException(source, lineNo, $"'finger' takes a finger number 0 to 9, not {Quote(args[^1])}");
            c = c with { Finger = finger };
            // Removing the two words lets the argument counts below stay the same with or without
            // a finger: "down 3 4 finger 1" leaves "3 4", and "up finger 1" leaves nothing.
            args = args[..^2];
        }

        ScriptException Bad(string reason) => new(source, lineNo, reason);
        void Count(int n, string usage)
        {
            if (args.Length != n) throw Bad($"'{word}' takes {usage}");
        }
        float Seconds(string s)
        {
            // The finite check matters because NaN parses as a float and would pass both range
            // comparisons below.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"{Quote(s)} is not a number of seconds");
            if (v < 0) throw Bad($"seconds cannot be negative ({Quote(s)})");
            if (v > MaxSeconds) throw Bad($"{Quote(s)} seconds is too long (at most {MaxSeconds} seconds, ten minutes)");
            return v;
        }
        ScriptPoint Point(string xs, string ys)
        {
            var (x, xPixels) = Coordinate(xs);
            var (y, yPixels) = Coordinate(ys);
            // A ScriptPoint has one Pixels flag for both coordinates, so "px:10 5" could not be
            // represented.
            if (xPixels != yPixels) throw Bad($"{Quote(xs + " " + ys)} mixes px: and world coordinates");
            return new ScriptPoint(x, y, xPixels);
        }
        (float value, bool pixels) Coordinate(string s)
        {
            var pixels = s.StartsWith("px:", StringComparison.Ordinal);
            var number = pixels ? s[3..] : s;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"{Quote(s)} is not a coordinate (a number, or px: and a number)");
            return (v, pixels);
        }
        string Rest(string what)
        {
            // Checked after unquoting, so a bare pair of quotes counts as missing.
            var text = Unquote(rest);
            if (text.Length == 0) throw Bad($"'{word}' needs {what}");
            return text;
        }

        switch (verb)
        {
            case ScriptVerb.Wait:
                Count(1, "seconds: wait S");
                return c with { Seconds = Seconds(args[0]) };
            case ScriptVerb.Down or ScriptVerb.Move or ScriptVerb.Tap:
                Count(2, $"a point: {word} X Y");
                return c with { From = Point(args[0], args[1]) };
            case ScriptVerb.Up:
                Count(0, "nothing: up");
                return c;
            case ScriptVerb.Recorded:
                Count(0, "nothing: recorded");
                return c;
            case ScriptVerb.Drag:
                Count(5, "two points and seconds: drag X1 Y1 X2 Y2 S");
                return c with { From = Point(args[0], args[1]), To = Point(args[2], args[3]), Seconds = Seconds(args[4]) };
            case ScriptVerb.DragObject:
            {
                // The path may hold spaces; the point and the seconds are the last three words.
                if (args.Length < 4) throw Bad("'drag-object' takes a path, a point and seconds: drag-object PATH X Y S");
                var tail = args.Length - 3;
                var pathEnd = rest.Length;
                // Walks back over three words to find where the path ends. For "Table 9/Top 3 4
                // 0.5", pathEnd goes from 19 to 16, 14 and 12, leaving "Table 9/Top" once trimmed.
                // Cutting rest, not joining args, preserves repeated spaces inside the path.
                for (var k = 0; k < 3; k++)
                {
                    while (pathEnd > 0 && char.IsWhiteSpace(rest[pathEnd - 1])) pathEnd--;
                    while (pathEnd > 0 && !char.IsWhiteSpace(rest[pathEnd - 1])) pathEnd--;
                }
                var path = Unquote(rest[..pathEnd].Trim());
                if (path.Length == 0) throw Bad("'drag-object' needs an object path");
                return c with { Text = path, To = Point(args[tail], args[tail + 1]), Seconds = Seconds(args[tail + 2]) };
            }
            case ScriptVerb.TapObject or ScriptVerb.Click:
                return c with { Text = Rest("an object path") };
            case ScriptVerb.Load:
                return c with { Text = Rest("a scene name") };
            case ScriptVerb.Screenshot or ScriptVerb.Dump:
                return c with { Text = Rest("a file name") };
            case ScriptVerb.Key:
                Count(1, "a key name: key escape");
                // Enum.TryParse also accepts numbers, so the digit check refuses "27" even if a
                // key has that value. Reading args[0][0] cannot fail, since Count has ensured one
                // argument and empty ones were removed.
                if (!Enum.TryParse<Key>(args[0], ignoreCase: true, out var key) || !Enum.IsDefined(key) || char.IsDigit(args[0][0]))
                    throw Bad($"unknown key {Quote(args[0])} (keys: {string.Join(", ", Enum.GetNames<Key>().Select(n => n.ToLowerInvariant()))})");
                return c with { Key = key };
            // Reached only if a verb is listed in Verbs but has no case above.
            default:
                throw Bad($"unknown command {Quote(word)}");
        }
    }

    /// <summary>
    /// Strips one surrounding pair and leaves inner quotes alone. The length check keeps a lone
    /// quote mark from matching as both ends, which would make the slice's range invalid.
    /// </summary>
    private static string Unquote(string s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;
}
