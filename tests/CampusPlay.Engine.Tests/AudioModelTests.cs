/*
 * Checks how an AudioSource and its world keep track of sound without a real device.
 * RecordingOutput takes the device's place and hands out a RecordedVoice for each start, which
 * notes volume, pausing and stopping but never ends by itself. Playing time therefore comes from
 * stepping the world, 0.1 s a step, and a voice counts as stopped just when it has been told to
 * stop. Setup builds a world with one source and such an output; a test then plays clips, steps,
 * and compares the source's state with what the voices were told.
 */
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

/// <summary>An output that remembers every voice it was asked for.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    /// <summary>
    /// Kept in order of starting, stopped ones included, so a test can pick out a voice by its
    /// index.
    /// </summary>
    public readonly List<RecordedVoice> Voices = new();

    public IVoice Start(AudioClip clip, float volume, bool loop, float startAt)
    {
        var v = new RecordedVoice(clip, volume, loop, startAt);
        Voices.Add(v);
        return v;
    }

    /// <summary>
    /// The query runs anew at each reading, so it reflects the stops made up to that moment.
    /// </summary>
    public IEnumerable<RecordedVoice> Sounding => Voices.Where(v => !v.Stopped);
}

internal sealed class RecordedVoice(AudioClip clip, float volume, bool loop, float startAt) : IVoice
{
    public AudioClip Clip { get; } = clip;
    public float Volume { get; private set; } = volume;
    public bool Loop { get; } = loop;
    public float StartAt { get; } = startAt;
    public bool Stopped { get; private set; }
    public bool Paused { get; private set; }
    /// <summary>
    /// Counted apart from the flag, which a second Stop would leave unchanged; the overlap test
    /// uses it to rule out double stops.
    /// </summary>
    public int StopCalls { get; private set; }
    public void SetVolume(float volume) => Volume = volume;
    public void Pause() => Paused = true;
    public void Resume() => Paused = false;
    public void Stop() { Stopped = true; StopCalls++; }
}

/// <summary>Stepping a world makes it the process's current one, so these never run beside other world tests.</summary>
[CollectionDefinition("Audio world", DisableParallelization = true)]
public sealed class AudioWorldGroup;

[Collection("Audio world")]
public class AudioModelTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// The samples are silent, since just the length matters: seconds times the default rate, with
    /// any fraction of a sample cut off.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    /// <summary>
    /// Steps once before handing the source over, so the world's clock is already past 0 when a
    /// test begins; the test of recent sounds reads the time for that reason.
    /// </summary>
    private static (World world, AudioSource source, RecordingOutput output) Setup(string objectName = "effectSource")
    {
        var w = new World();
        var output = new RecordingOutput();
        w.Audio.Output = output;
        var o = new SceneObject(w, objectName, null);
        var s = o.AddComponent<AudioSource>();
        w.Step(Dt);
        return (w, s, output);
    }

    private static void Steps(World w, int n)
    {
        for (var i = 0; i < n; i++) w.Step(Dt);
    }

    /// <summary>
    /// Each case runs 10 steps and then the given frames. With 6 the clock has run 1.6 s, so a 1 s
    /// loop stands at 0.6; with 25 it has run 3.5 s, three full passes and 0.5 over. Without
    /// looping the clip has ended by the tenth step, and its position reads 0.
    /// </summary>
    [Theory]
    [InlineData(false, 6, false, 0f)]   // ran out after 1 s
    [InlineData(true, 6, true, 0.6f)]   // wrapped: 1.6 s into a 1 s loop
    [InlineData(true, 25, true, 0.5f)]  // wrapped twice
    public void The_main_clip_keeps_its_own_clock(bool loop, int frames, bool playing, float position)
    {
        var (w, s, output) = Setup();
        s.Clip = Clip("tone", 1f);
        s.Loop = loop;
        s.Play();
        Steps(w, 10);
        Assert.Equal(!loop ? false : true, s.IsPlaying);
        Steps(w, frames);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(position, s.Time, 3);
        // A wrap must not start another voice: the first one was told to loop and carries on.
        Assert.Single(output.Voices);
        Assert.Equal(playing, !output.Voices[0].Stopped);
        Assert.Equal(loop, output.Voices[0].Loop);
    }

    [Fact]
    public void Position_and_state_are_the_same_with_or_without_a_device()
    {
        bool[] devices = [true, false];
        var runs = devices.Select(withDevice =>
        {
            var (w, s, _) = Setup();
            if (!withDevice) w.Audio.Output = null!;
            // The length falls between two steps: after ten, at 1.0 s, the clip still plays, and
            // after eleven it is over, so rounding of 0.1 can't tip the result.
            s.Clip = Clip("tone", 1.05f);
            s.Play();
            var trace = new List<(bool, float)>();
            for (var i = 0; i < 14; i++)
            {
                w.Step(Dt);
                trace.Add((s.IsPlaying, s.Time));
            }
            return trace;
        }).ToArray();
        // State and position must match exactly at every step, which leaves the output no say in
        // the clock.
        Assert.Equal(runs[0], runs[1]);
        Assert.False(runs[0][^1].Item1);
        Assert.True(runs[0][9].Item1);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_each_other_without_changing_it()
    {
        var (w, s, output) = Setup();
        var music = Clip("loop", 2f);
        s.Clip = music;
        s.Loop = true;
        s.Volume = 0.5f;
        s.Play();
        var pop = Clip("pop", 0.25f);
        s.PlayOneShot(pop);
        s.PlayOneShot(pop, 0.5f);
        Assert.Same(music, s.Clip);
        Assert.Equal(3, output.Sounding.Count());
        // A one-shot sounds at its own scale times the source's volume: 0.5 times 1 is 0.5, and
        // 0.5 times 0.5 is 0.25.
        Assert.Equal([0.5f, 0.5f, 0.25f], output.Voices.Select(v => v.Volume));
        Assert.Equal(2, s.OneShotCount);
        // 0.3 s outlasts the 0.25 s pops but not the main clip, which loops.
        Steps(w, 3);
        Assert.Equal(0, s.OneShotCount);
        Assert.Equal([false, true, true], output.Voices.Select(v => v.Stopped));
        Assert.True(s.IsPlaying);
        Assert.All(output.Voices, v => Assert.True(v.StopCalls <= 1));
    }

    [Fact]
    public void A_source_with_only_a_one_shot_is_playing_until_it_ends()
    {
        var (w, s, _) = Setup();
        s.PlayOneShot(Clip("pop", 0.15f));
        Assert.True(s.IsPlaying);
        Assert.Null(s.Clip);
        // Two steps make 0.2 s, past the pop's 0.15 s; the source must then leave the count of
        // live sources too.
        Steps(w, 2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, w.Audio.LiveSourceCount);
    }

    [Fact]
    public void Play_restarts_from_zero_and_an_empty_clip_plays_nothing()
    {
        var (w, s, output) = Setup();
        // No clip is set yet, so Play must neither mark the source as playing nor ask for a voice.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Empty(output.Voices);
        s.Clip = Clip("tone", 2f);
        s.Play();
        Steps(w, 5);
        // Playing again in mid-clip stops the first voice and opens a second, and the position is
        // back at 0 before any step.
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal([true, false], output.Voices.Select(v => v.Stopped));
    }

    [Fact]
    public void Changing_the_clip_leaves_the_sounding_one_until_the_next_play()
    {
        var (w, s, output) = Setup();
        var a = Clip("a", 1f);
        var b = Clip("b", 1f);
        s.Clip = a;
        s.Play();
        Steps(w, 2);
        s.Clip = b;
        // Clip is already b, but a still sounds, so IsPlaying is true and this guard doesn't start
        // b. Clip and PlayingClip can therefore differ.
        if (!s.IsPlaying) s.Play();
        Assert.Same(a, s.PlayingClip);
        Assert.Equal(0.2f, s.Time, 3);
        Assert.Single(output.Voices);
    }

    /// <summary>
    /// Each text must match a case of the switch in the test; one without a case would leave the
    /// source playing and fail.
    /// </summary>
    public static TheoryData<string> Silencers => new() { "component disabled", "object inactive", "parent inactive", "object destroyed" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_source_stops_when_it_can_no_longer_play(string how)
    {
        var w = new World();
        var output = new RecordingOutput();
        w.Audio.Output = output;
        var parent = new SceneObject(w, "parent", null);
        var o = new SceneObject(w, "src", parent.Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = Clip("loop", 1f);
        s.Loop = true;
        s.Play();
        // Both sounds outlast the two steps taken, so if they stop, it is the chosen silencer that
        // stopped them.
        s.PlayOneShot(Clip("pop", 1f));
        w.Step(Dt);
        switch (how)
        {
            case "component disabled": s.Enabled = false; break;
            case "object inactive": o.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            case "object destroyed": o.Destroy(); break;
        }
        w.Step(Dt);
        Assert.False(s.IsPlaying);
        Assert.All(output.Voices, v => Assert.True(v.Stopped));
        Assert.Equal(0, w.Audio.LiveSourceCount);
        // The silence has to last: Play on a source that is off or destroyed starts nothing and
        // doesn't throw.
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_what_plays_and_the_clock_runs_on_while_muted()
    {
        var (w, s, output) = Setup();
        s.Clip = Clip("loop", 3f);
        s.Play();
        s.PlayOneShot(Clip("pop", 3f), 0.5f);
        s.Volume = 0.4f;
        // The change reaches voices already sounding and keeps the one-shot's scale: 0.4 times 0.5
        // is 0.2.
        Assert.Equal([0.4f, 0.2f], output.Voices.Select(v => v.Volume));
        s.Mute = true;
        Assert.All(output.Voices, v => Assert.Equal(0f, v.Volume));
        Steps(w, 3);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        s.Mute = false;
        Assert.Equal([0.4f, 0.2f], output.Voices.Select(v => v.Volume));
        // Values above the range are held to 1.
        s.Volume = 7f;
        Assert.Equal(1f, s.Volume);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var (w, s, output) = Setup();
        s.Clip = Clip("tone", 1f);
        s.Play();
        Steps(w, 3);
        s.Pause();
        // Two seconds of pause are longer than the 0.7 s left, so a clock that ran on would have
        // ended the clip.
        Steps(w, 20);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.3f, s.Time, 3);
        Assert.True(output.Voices[0].Paused);
        s.UnPause();
        Steps(w, 2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        Assert.False(output.Voices[0].Paused);
    }

    [Fact]
    public void The_clock_follows_real_time_while_the_game_is_paused()
    {
        var (w, s, _) = Setup();
        s.Clip = Clip("tone", 2f);
        s.Play();
        w.Time.TimeScale = 0;
        Steps(w, 5);
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void Play_on_start_plays_at_start_and_on_every_re_enable_but_not_for_an_object_removed_at_birth()
    {
        var w = new World();
        var clip = Clip("music", 10f);
        // Sets PlayOnStart within a Building scope, before the source comes to life; removeAtBirth
        // destroys the object in that same scope, before it can start.
        AudioSource Make(string name, bool removeAtBirth)
        {
            using (w.Building())
            {
                var o = new SceneObject(w, name, null);
                var s = o.AddComponent<AudioSource>();
                s.Clip = clip;
                s.Loop = true;
                s.PlayOnStart = true;
                if (removeAtBirth) o.Destroy();
                return s;
            }
        }
        var kept = Make("BgSound", false);
        Assert.False(kept.IsPlaying);
        w.Step(Dt);
        Assert.True(kept.IsPlaying);
        var duplicate = Make("BgSound", true);
        w.Step(Dt);
        w.Step(Dt);
        Assert.True(duplicate.IsDestroyed);
        // The one entry belongs to the kept source, so the duplicate was not heard even for a
        // moment.
        Assert.Single(w.Audio.RecentSounds);
        kept.Enabled = false;
        // No step is taken: enabling the source starts its clip again at once, from 0.
        kept.Enabled = true;
        Assert.True(kept.IsPlaying);
        Assert.Equal(0f, kept.Time);
    }

    [Fact]
    public void Recent_sounds_name_clip_source_and_game_time_and_forget_after_five_seconds()
    {
        var (w, s, _) = Setup("effectSource");
        var pop = Clip("ReleasingSound", 0.1f);
        var start = w.Time.Time;
        s.PlayOneShot(pop);
        s.PlayOneShot(pop);
        Assert.Equal(2, w.Audio.RecentSounds.Count);
        var first = w.Audio.RecentSounds[0];
        Assert.Equal(("ReleasingSound", "effectSource"), (first.Clip, first.Source));
        Assert.Equal(start, first.Time);
        Steps(w, 30);
        s.Clip = Clip("later", 0.1f);
        s.Play();
        // The pops are now 5.1 s old and gone, while "later" is 2.1 s old and stays.
        Steps(w, 21);
        Assert.Equal(["later"], w.Audio.RecentSounds.Select(r => r.Clip));
        Assert.True(w.Audio.PlayedRecently("later"));
        Assert.False(w.Audio.PlayedRecently("ReleasingSound"));

        // Game time: while the game is paused the log keeps what it has.
        w.Time.TimeScale = 0;
        // These steps make ten seconds, enough to drop the entry if the log aged by real time.
        Steps(w, 100);
        Assert.True(w.Audio.PlayedRecently("later"));
    }

    [Fact]
    public void The_sound_log_is_bounded()
    {
        var (w, s, _) = Setup();
        var pop = Clip("pop", 0.01f);
        // No step is taken, so age can't thin the log; the capacity alone must hold it.
        for (var i = 0; i < AudioSystem.RecentCapacity + 10; i++) s.PlayOneShot(pop);
        Assert.Equal(AudioSystem.RecentCapacity, w.Audio.RecentSounds.Count);
    }

    [Fact]
    public void Setting_an_output_moves_what_sounds_onto_it_where_it_has_got_to()
    {
        var (w, s, _) = Setup();
        // With no output at all the source must still keep its place, so that a device set later
        // can join there, 0.5 s in after five steps.
        w.Audio.Output = null!;
        s.Clip = Clip("loop", 4f);
        s.Loop = true;
        s.Play();
        Steps(w, 5);
        var device = new RecordingOutput();
        w.Audio.Output = device;
        var v = Assert.Single(device.Voices);
        Assert.Equal(0.5f, v.StartAt, 3);
        Assert.True(v.Loop);
    }
}
