using System.Reflection;
using System.Runtime.CompilerServices;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// One value the whole game shares through a static name (an <c>instance</c>, a busy flag, a counter), kept
/// once per world: every new world starts from a fresh one and worlds side by side never share it. It is
/// declared once, as a static field beside the component that owns it; the static name is a one-line
/// <c>ref</c> to <see cref="Value"/>. A value the dumps list says so where it is declared
/// (<see cref="Dumped"/>).
/// </summary>
public sealed class ClassWide<T>
{
    private readonly Func<T>? _initial;

    /// <param name="initial">Makes the value each world starts from; the type's default without it.</param>
    public ClassWide(Func<T>? initial = null)
    {
        _initial = initial;
        Slot = ClassWide.NextSlot();
    }

    /// <summary>Where every world keeps this value in its store.</summary>
    internal int Slot { get; }

    /// <summary>The value in the world running on this thread.</summary>
    public ref T Value => ref In(World.Current);

    /// <summary>The value in <paramref name="world"/>, whichever world runs now.</summary>
    public ref T In(World world) => ref world.Service<GameState>().CellOf(this).Value;

    internal T Initial() => _initial != null ? _initial() : default!;

    /// <summary>
    /// Lists this value among a dump's "statics" under <paramref name="key"/>, at <paramref name="place"/> in
    /// their order (tools read the keys in that order); <paramref name="shown"/> picks what of it is written.
    /// </summary>
    public ClassWide<T> Dumped(string key, int place, Func<T, object?>? shown = null)
    {
        ClassWide.Dumps.Add(key, place, world => shown != null ? shown(In(world)) : In(world));
        return this;
    }
}

/// <summary>Every class-wide value the dumps list and every class-wide event, in their fixed order.</summary>
public static class ClassWide
{
    internal static readonly Listing Dumps = new();
    private static readonly Listing Events = new();
    private static int _slots;
    private static bool _allDeclared;

    internal static int NextSlot() => Interlocked.Increment(ref _slots) - 1;

    /// <summary>
    /// A class-wide event's handlers, kept per world like any other value and listed under
    /// <paramref name="name"/> (the quality checks look there for handlers left behind).
    /// </summary>
    public static ClassWide<TDelegate?> Event<TDelegate>(string name, int place) where TDelegate : Delegate
    {
        var handlers = new ClassWide<TDelegate?>();
        Events.Add(name, place, world => handlers.In(world));
        return handlers;
    }

    /// <summary>What a dump of <paramref name="world"/> lists under "statics", in the order tools expect.</summary>
    public static IEnumerable<(string Key, object? Value)> DumpedIn(World world)
    {
        foreach (var (key, read) in Dumps.Ordered()) yield return (key, read(world));
    }

    /// <summary>Every class-wide event of <paramref name="world"/> with its handlers, by the name components know it by.</summary>
    public static IEnumerable<(string Name, Delegate? Handlers)> EventsIn(World world)
    {
        foreach (var (name, read) in Events.Ordered()) yield return (name, (Delegate?)read(world));
    }

    /// <summary>Named readings of class-wide values, each at its own place.</summary>
    internal sealed class Listing
    {
        private readonly List<(string Key, int Place, Func<World, object?> Read)> _entries = [];
        private readonly Lock _lock = new();
        private (string Key, Func<World, object?> Read)[]? _ordered;

        public void Add(string key, int place, Func<World, object?> read)
        {
            lock (_lock)
            {
                _entries.Add((key, place, read));
                _ordered = null;
            }
        }

        public (string Key, Func<World, object?> Read)[] Ordered()
        {
            DeclareAll();
            lock (_lock)
            {
                if (_ordered != null) return _ordered;
                var entries = _entries.OrderBy(e => e.Place).ToArray();
                for (var i = 1; i < entries.Length; i++)
                {
                    if (entries[i].Place == entries[i - 1].Place)
                        throw new InvalidOperationException(
                            $"\"{entries[i - 1].Key}\" and \"{entries[i].Key}\" both take place {entries[i].Place}.");
                }
                return _ordered = [.. entries.Select(e => (e.Key, e.Read))];
            }
        }
    }

    // A value registers as its owner's statics are first set up; a list names every value, touched or
    // not, so the owners of all of them are set up before a list is first read. Only the game's own
    // classes are looked through: a class-wide value belongs to a component of the game.
    private static void DeclareAll()
    {
        if (Volatile.Read(ref _allDeclared)) return;
        foreach (var type in typeof(ClassWide).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || !DeclaresClassWide(type)) continue;
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
        Volatile.Write(ref _allDeclared, true);
    }

    private static bool DeclaresClassWide(Type type)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic |
                                     BindingFlags.DeclaredOnly;
        foreach (var field in type.GetFields(statics))
        {
            if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(ClassWide<>))
                return true;
        }
        return false;
    }
}
