using CampusPlay.Engine.Tests;
using Xunit.Abstractions;

namespace CampusPlay.Game.Tests;

/// <summary>Nothing the game plays clicks: every note and clip eases in and out.</summary>
public sealed class SoftSoundTests(ITestOutputHelper output)
{
    // Measured as the loudest moment above 12 kHz against the loudest overall: a click sprays energy up there.
    [Fact]
    public void The_music_and_every_effect_start_and_end_without_a_click()
    {
        GameProcess.LoadContent();
        var heard = new List<(string Name, double High)>();
        foreach (var name in GameClips.Names)
        {
            var clip = GameClips.Get(name);
            heard.Add((name, Listen.HighBandPeakRatio(clip.Samples.Span, clip.SampleRate, GameClips.IsLoop(name))));
        }
        foreach (var (name, high) in heard.OrderByDescending(w => w.High).Take(10)) output.WriteLine($"{name}: {high:P2}");
        var music = heard.Single(w => w.Name == GameClips.BackgroundMusic).High;
        Assert.True(music < 0.01, $"the music's clicks reach {music:P1} of its peak");
        var worst = heard.MaxBy(w => w.High);
        Assert.True(worst.High < 0.03, $"{worst.Name} has {worst.High:P1} of its peak above 12 kHz");
    }
}
