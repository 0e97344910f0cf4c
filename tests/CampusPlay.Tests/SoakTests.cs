using System.Globalization;
using CampusPlay.Desktop.Quality;
using CampusPlay.Game;
using Xunit.Abstractions;

namespace CampusPlay.Tests;

/// <summary>
/// Loading and playing every scene in turn round after round leaves nothing behind. The normal run plays 40 rounds to
/// stay quick; CAMPUSPLAY_SOAK_ROUNDS=200 plays the full soak (bench/README.md has the command).
/// </summary>
[Collection(Alone.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const long MemorySlackBytes = 2 << 20;

    [Fact]
    public void Every_round_of_every_scene_comes_back_to_the_level_of_the_first()
    {
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("CAMPUSPLAY_SOAK_ROUNDS"), NumberStyles.Integer,
            CultureInfo.InvariantCulture, out var n) && n >= 2 ? n : 40;
        var hubs = Scenes();
        Assert.Contains(SceneNames.CardsMatch, hubs);
        var host = GameProcess.StartHeadless(hubs[0]);
        var soak = new Soak(host, hubs, gesturesPerScene: 5);
        soak.Run(rounds);

        var first = soak.Levels[0];
        var last = soak.Levels[^1];
        output.WriteLine($"{rounds} rounds of {string.Join(", ", hubs)}");
        output.WriteLine(first.ToString());
        output.WriteLine(soak.Levels[rounds / 2].ToString());
        output.WriteLine(last.ToString());
        output.WriteLine($"objects of the first round still reachable: {soak.FirstRoundSurvivors}");
        Assert.True(soak.PlayFailure == null, soak.PlayFailure?.ToString());
        // Every round walks from the campus into the reception through the school door.
        output.WriteLine($"door passages: {soak.DoorPassages}");
        Assert.Equal(rounds, soak.DoorPassages);

        // What the game makes once a run (the rating prompt's window, the first time it is asked for) may
        // come in the first rounds; from the middle on, nothing may grow any more.
        var middle = soak.Levels[rounds / 2 - 1];
        foreach (var level in soak.Levels.Skip(rounds / 2))
            Assert.True(level.Counts == middle.Counts, $"after {level}\nround {middle.Round} had {middle.Counts}");
        var peak = soak.Levels.Skip(rounds / 2).Max(l => l.ManagedBytes);
        Assert.True(peak <= middle.ManagedBytes + MemorySlackBytes,
            $"managed memory grew from {middle.ManagedBytes} bytes in round {middle.Round} to {peak} bytes");
        Assert.True(middle.ManagedBytes <= first.ManagedBytes + MemorySlackBytes,
            $"managed memory grew from {first.ManagedBytes} bytes after the first round to {middle.ManagedBytes} bytes");
        Assert.Equal(0, soak.FirstRoundSurvivors);
    }

    /// <summary>
    /// Every scene of the catalogue a child can be in, menus, hubs and mini-games, in the catalogue's order (the
    /// named loading screen is passed through on the way between them, never loaded bare).
    /// </summary>
    private static List<string> Scenes() =>
        GameScenes.CreateCatalogue().Numbered.Select(e => e.Name).Where(n => !Monkey.EnteredOnlyByRequest.Contains(n)).ToList();
}
