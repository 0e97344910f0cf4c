using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>What every game of the process shares, and a fresh headless game for tests and tools.</summary>
public static class GameProcess
{
    /// <summary>Loads what every game needs once per process: the sprite definitions and the synthesised clips.</summary>
    public static void LoadContent()
    {
        lock (typeof(GameProcess))
        {
            if (Sprites.Library.Count == 0) Sprites.Library = SpriteLibrary.FromFolder(GameAssets.ArtFolder);
        }
        GameClips.EnsureRegistered();
    }

    /// <summary>
    /// A fresh headless game, as a new process would start it, on <paramref name="scene"/>; its hubs keep their
    /// rooms in <paramref name="roomsFolder"/>, or none without one.
    /// </summary>
    public static HeadlessHost StartHeadless(string scene, SettingsStore? settings = null, int seed = 0,
        IDeviceServices? device = null, string? roomsFolder = null)
    {
        LoadContent();
        var host = new HeadlessHost(GameScenes.CreateCatalogue(), seed: seed, settings: settings, device: device);
        host.World.Service<Rooms>().Folder = roomsFolder;
        host.Load(scene);
        return host;
    }
}
