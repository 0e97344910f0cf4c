using CampusPlay.Engine;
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

    // Heard as played: each clip at the loudest volume a source gives it (sources stop at full volume, and the
    // effect source plays at full volume with sound on), the music at the volume its own source plays it.
    [Fact]
    public void Nothing_is_heard_louder_than_the_music()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        var musicSource = game.Find(SettingPopup.MusicObjectName).GetComponent<AudioSource>()!;
        var effects = game.Get<SoundManager>("SoundManager").effectSource!;
        Assert.True(musicSource.IsPlaying);
        var tune = GameClips.Get(GameClips.BackgroundMusic);
        var music = Listen.Loudness(tune.Samples.Span, tune.SampleRate, musicSource.Volume, loop: true);
        var heard = new List<(string Name, double Db)>();
        foreach (var name in GameClips.Names.Where(n => n != GameClips.BackgroundMusic))
        {
            var clip = GameClips.Get(name);
            heard.Add((name, Listen.Loudness(clip.Samples.Span, clip.SampleRate, effects.Volume, GameClips.IsLoop(name))));
        }
        output.WriteLine($"music: {music:0.0} dB");
        foreach (var (name, db) in heard.OrderByDescending(h => h.Db).Take(10)) output.WriteLine($"{name}: {db - music:+0.0;-0.0} dB");
        Assert.All(heard, h => Assert.True(h.Db <= music, $"{h.Name} is heard {h.Db - music:0.0} dB over the music"));
    }

    [Fact]
    public void A_clink_is_heard_louder_than_a_thud_of_the_same_level()
    {
        // The ear's weighting at work: two tones of one RMS, an octave above 1.5 kHz and a low one.
        const int rate = AudioClip.DefaultSampleRate;
        float[] Tone(double hz) => Enumerable.Range(0, rate / 2).Select(i => (float)(0.3 * Math.Sin(2 * Math.PI * hz * i / rate))).ToArray();
        var clink = Listen.Loudness(Tone(3000), rate);
        var thud = Listen.Loudness(Tone(200), rate);
        Assert.InRange(clink - thud, 3, 5);
        // Half the volume is 6 dB down; silence is no sound at all.
        Assert.Equal(thud - 6.02, Listen.Loudness(Tone(200), rate, 0.5f), 1);
        Assert.Equal(double.NegativeInfinity, Listen.Loudness(new float[rate], rate));
    }
}
