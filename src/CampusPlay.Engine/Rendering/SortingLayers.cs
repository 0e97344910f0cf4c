namespace CampusPlay.Engine;

/// <summary>The sorting layers, drawn back to front. A renderer's layer decides before its order does.</summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public const string Character = "Character_Layer";
    public const string Drag = "Drag_Layer";

    private static readonly string[] Names = [Default, Character, Drag];

    public static int Count => Names.Length;

    /// <summary>The layers' names, back to front.</summary>
    public static IReadOnlyList<string> All => Names;

    /// <summary>The layer's place back to front; an unknown name draws on "Default" (warned once per name).</summary>
    public static int IndexOf(string? name)
    {
        for (var i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        Log.WarningOnce($"sorting-layer:{name}", $"Unknown sorting layer \"{name}\"; drawing on \"{Default}\"");
        return 0;
    }

    public static bool Exists(string? name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The name of the layer at <paramref name="index"/>; out-of-range indices read as "Default".</summary>
    public static string NameOf(int index) => (uint)index < (uint)Names.Length ? Names[index] : Default;
}
