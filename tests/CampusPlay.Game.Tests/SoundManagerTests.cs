/*
 * Checks how the sound manager's sources treat a second call while they are already sounding.
 * Effects overlap, the general loop starts over, a tap loop ignores the new clip, and drinking
 * swaps its clip but plays on. Each test calls the manager directly, steps the game so that audio
 * time moves, and compares the source's clip and playing time.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

public sealed class SoundManagerTests
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each one starts with a fresh Canteen and its
    /// own silent sources.
    /// </summary>
    private readonly HeadlessHost _game = TestGame.Start(SceneNames.Canteen);
    private static SoundManager Sound => SoundManager.instance!;
    private static AudioClip Clip(string name) => GameClips.Get(name);

    [Fact]
    public void Two_effects_in_one_frame_both_sound()
    {
        Sound.PlayEffect(Clip("Pop2"));
        Sound.PlayEffect(Clip("Pop3"));
        _game.Step();
        Assert.Equal(2, Sound.effectSource!.OneShotCount);
        Assert.True(_game.World.Audio.PlayedRecently("Pop2") && _game.World.Audio.PlayedRecently("Pop3"));
    }

    /// <summary>
    /// Passing null is the way to stop these two sources. The clip must be cleared as well as
    /// stopped, so nothing is left to resume.
    /// </summary>
    [Fact]
    public void A_loop_or_drink_call_with_no_clip_silences_what_was_sounding()
    {
        Sound.PlayLoop(Clip("WaterPourLoop"));
        Sound.PlayDrinkEffect(Clip(GameClips.DrinkingSound));
        _game.StepSeconds(0.2f);
        Assert.True(Sound.loopSource!.IsPlaying && Sound.JuiceSource!.IsPlaying);

        Sound.PlayLoop(null);
        Sound.PlayDrinkEffect(null);
        _game.Step();
        foreach (var source in new[] { Sound.loopSource, Sound.JuiceSource! })
        {
            Assert.False(source.IsPlaying);
            Assert.Null(source.PlayingClip);
            Assert.Null(source.Clip);
        }
    }

    [Fact]
    public void A_tap_loop_already_running_is_neither_restarted_nor_changed_but_the_general_loop_restarts()
    {
        Sound.SlushPlayLoop1(Clip(GameClips.JuiceFillingSound));
        _game.StepSeconds(0.5f);
        var at = Sound.Slush1Source!.Time;
        // No frame runs between reading the time and comparing it, so the two must be exactly
        // equal; a restart would put it back to zero.
        Sound.SlushPlayLoop1(Clip("BubblingLoop"));
        Assert.Equal(GameClips.JuiceFillingSound, Sound.Slush1Source.Clip!.Name);
        Assert.Equal(at, Sound.Slush1Source.Time);
        Sound.StopSlush1Loop();
        Assert.False(Sound.Slush1Source.IsPlaying);
        Assert.Null(Sound.Slush1Source.Clip);

        Sound.PlayLoop(Clip("WaterPourLoop"));
        _game.StepSeconds(0.5f);
        Sound.PlayLoop(Clip("CerealPourLoop"));
        Assert.Equal("CerealPourLoop", Sound.loopSource!.Clip!.Name);
        // The first loop had run for half a second, so a time below 0.05 shows that the new clip
        // began from its start.
        Assert.True(Sound.loopSource.Time < 0.05f);
    }

    [Fact]
    public void Drinking_while_drinking_changes_the_clip_without_starting_again()
    {
        Sound.PlayDrinkEffect(Clip(GameClips.DrinkingSound));
        _game.StepSeconds(0.2f);
        var at = Sound.JuiceSource!.Time;
        Sound.PlayDrinkEffect(Clip("WaterPourLoop"));
        Assert.Equal("WaterPourLoop", Sound.JuiceSource.Clip!.Name);
        Assert.True(Sound.JuiceSource.IsPlaying);
        // Greater or equal, since no frame runs after the swap; a restart would fall below the 0.2
        // seconds already played.
        Assert.True(Sound.JuiceSource.Time >= at);
    }
}
