using System.Reflection;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Audio;

/// <summary>
/// The sounds every scene holds, made side by side on a start that finds them missing from the sound cache:
/// a scene is built one object at a time and would otherwise make them one after another.
/// </summary>
internal static class SharedSounds
{
    // Beside the scene's build and the window opening: more workers only fight over memory (8 brought nothing).
    private const int Workers = 4;

    /// <summary>
    /// The sound manager's clips (its fields carry their names) and its cheers, every scene's. Empty when the
    /// store holds them all already.
    /// </summary>
    public static string[] Missing(IClipStore store)
    {
        var names = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip))
            .Select(f => f.Name)
            .Concat(GameClips.CheerUpNames)
            .Intersect(GameClips.Names, StringComparer.Ordinal);
        return names.Where(n => !store.Contains(n)).ToArray();
    }

    /// <summary>
    /// Makes <paramref name="names"/> on a few workers; the clips are held until the task is awaited, so the
    /// scene that asks for them meanwhile is handed these rather than making them again.
    /// </summary>
    public static Task<AudioClip[]> Make(string[] names) => Task.Run(() =>
    {
        var clips = new AudioClip[names.Length];
        Parallel.For(0, names.Length, new ParallelOptions { MaxDegreeOfParallelism = Workers }, i => clips[i] = GameClips.Get(names[i]));
        return clips;
    });
}
