/*
 * Hands the background music controller a task the test completes itself, so the moment the tune
 * is ready, or fails, is exact and needs no real waiting. StartWhileMaking stores the task for the
 * world and then loads the menu; the tests step the host and look at the "BgSound" source and the
 * sounds recorded.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>A first start does not hold its first frames back for the tune: the music joins once it is made.</summary>
public sealed class TuneOnTheWayTests
{
    private static HeadlessHost StartWhileMaking(Task<AudioClip> tune)
    {
        GameProcess.LoadContent();
        var host = new HeadlessHost(GameScenes.CreateCatalogue());
        // Has to be set before the scene loads, so that the menu's music already finds an
        // unfinished task in its first frame.
        BgSoundController.TuneOnTheWay.In(host.World) = tune;
        return host.Load(SceneNames.StartMenu).Step();
    }

    private static bool TuneHeard(HeadlessHost host) =>
        host.World.Audio.RecentSounds.Any(s => s.Clip == GameClips.BackgroundMusic && s.Source == "BgSound");

    [Fact]
    public void The_menu_plays_without_the_tune_until_it_is_made_then_the_tune_loops_on_across_scenes()
    {
        var making = new TaskCompletionSource<AudioClip>();
        var host = StartWhileMaking(making.Task);
        host.StepSeconds(1f);
        var music = host.Get<AudioSource>("BgSound");
        Assert.Null(music.PlayingClip);
        Assert.False(TuneHeard(host));

        making.SetResult(GameClips.Get(GameClips.BackgroundMusic));
        // One frame is enough for a finished task to be noticed and the clip started.
        host.Step();
        Assert.Equal(GameClips.BackgroundMusic, music.PlayingClip?.Name);
        Assert.True(music.Loop);
        Assert.True(TuneHeard(host));

        // The next scene's copy goes, and the one tune plays on where it got to.
        host.StepSeconds(0.5f);
        host.Load(SceneNames.MainMenu).Step();
        Assert.Single(host.World.Roots, r => r.SceneObject.Name == "BgSound");
        Assert.Same(music, host.Get<AudioSource>("BgSound"));
        Assert.True(music.IsPlaying);
        // Half a second was played before the scene change, so a time below 0.5 would mean the
        // tune had started over.
        Assert.InRange(music.Time, 0.5f, 1f);
    }

    [Fact]
    public void A_tune_that_could_not_be_made_is_named_in_the_log_and_the_game_plays_on_without_music()
    {
        var errors = new List<string>();
        // Keeps error lines only, and is removed when the test ends.
        using var _ = Log.AddThreadSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var making = new TaskCompletionSource<AudioClip>();
        var host = StartWhileMaking(making.Task);
        making.SetException(new IOException("disk full"));
        host.StepSeconds(0.5f);

        Assert.Null(host.Get<AudioSource>("BgSound").PlayingClip);
        Assert.Contains(errors, e => e.Contains("tune") && e.Contains("disk full"));
        // Changing scene after the failure shows that the faulted task does not stop the next
        // scene from loading and running.
        host.Load(SceneNames.MainMenu).StepSeconds(0.5f);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveScene.Name);
    }
}
