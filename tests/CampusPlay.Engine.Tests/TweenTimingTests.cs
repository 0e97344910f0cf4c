/*
 * Checks the life of a tween: delay, start, loops, pausing, completion, killing, loss of its
 * target, and errors in callbacks. Each test drives a TweenWorld in frames of 1/16 s, so durations
 * turn into exact frame counts and many results can be compared without a tolerance. Several tests
 * stop one frame before the expected end, check that the tween is still active, and then step
 * across it. Others keep running well past the end to show that nothing moves or calls back
 * afterwards.
 */
using System.Numerics;
using static CampusPlay.Engine.Tests.TweenAssert;

namespace CampusPlay.Engine.Tests;

/// <summary>When tweens start, loop, end, die and call back.</summary>
[Collection(TweenTests.Name)]
public class TweenTimingTests
{
    [Fact]
    public void Callbacks_run_start_then_every_frame_then_complete_once()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        var journal = new List<string>();
        // The delay is 2 frames and the slide 4. Frame 2 ends the delay and gives both a start and
        // an update at the start value, frames 3 to 6 move, and frame 6 also completes.
        prop.TweenPositionX(1f, 0.25f).SetDelay(0.125f)
            .OnStart(() => journal.Add($"start@{w.Frame}"))
            .OnUpdate(() => journal.Add($"update@{w.Frame}"))
            .OnComplete(() => journal.Add($"complete@{w.Frame}"));
        // Runs 16 frames although the tween ends on frame 6, so a late update or second completion
        // would show up in the journal.
        w.Run(1f);
        Assert.Equal(["start@2", "update@2", "update@3", "update@4", "update@5", "update@6", "complete@6"], journal);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_on_the_next_frame()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        Tween? made = null;
        // The component makes the tween inside the world's first step, the case where a new tween
        // could wrongly move in the same frame.
        prop.SceneObject.AddComponent<OnFirstFrame>().Action = () =>
            made = prop.TweenPositionX(1f, 1f).SetEase(Ease.Linear);

        w.Step();
        Assert.NotNull(made);
        Assert.Equal(0f, prop.Position.X);
        w.Step();
        Assert.Equal(TweenWorld.Dt, prop.Position.X);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over_not_when_the_tween_is_made()
    {
        using var w = new TweenWorld();
        var plain = w.Prop("plain");
        var relative = w.Prop("relative");
        plain.TweenPositionX(7f, 1f).SetDelay(0.25f).SetEase(Ease.Linear);
        // SetRelative makes the 1 an offset from the start value. Since that is read after the
        // delay, when x is 5, the slide ends at 6 and not at 1.
        relative.TweenPositionX(1f, 1f).SetDelay(0.25f).SetRelative();

        w.Step(2);
        Assert.Equal(0f, plain.Position.X); // still waiting
        plain.Position = new Vector3(5, 0, 0);
        relative.Position = new Vector3(5, 0, 0);
        // Two more frames finish the 4-frame delay and eight cover half of the slide. From the
        // moved start 5 to 7, half way is 6; a start read at creation would give 3.5.
        w.Run(0.125f + 0.5f);
        Near(6f, plain.Position.X);
        w.Run(1f);
        Assert.Equal(7f, plain.Position.X);
        Assert.Equal(6f, relative.Position.X);
    }

    // A linear 1-second slide from x 0 to x 1, read at 0.25 s, 1.25 s and after its last cycle.
    [Theory]
    [InlineData(LoopType.Restart, 1, 0.25f, 1f, 1f)]
    [InlineData(LoopType.Restart, 3, 0.25f, 0.25f, 1f)]
    [InlineData(LoopType.PingPong, 2, 0.25f, 0.75f, 0f)]
    [InlineData(LoopType.PingPong, 3, 0.25f, 0.75f, 1f)]
    [InlineData(LoopType.Incremental, 3, 0.25f, 1.25f, 3f)]
    public void Finite_loops_replay_and_end_where_their_last_cycle_ends(LoopType type, int cycles, float atQuarter, float atOneAndQuarter, float end)
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        var completions = 0;
        // At 1.25 s the second cycle is a quarter done: Restart is at 0.25, PingPong is on its way
        // back at 0.75, and Incremental has added a whole cycle and stands at 1.25. An even
        // PingPong count ends at the start, an odd one at the target.
        var tween = prop.TweenPositionX(1f, 1f).SetEase(Ease.Linear).SetLoops(cycles, type).OnComplete(() => completions++);

        w.Run(0.25f);
        Near(atQuarter, prop.Position.X);
        w.Run(1f);
        Near(atOneAndQuarter, prop.Position.X);
        // Stops one frame before the last cycle ends. For one cycle the time is negative, so no
        // frame is stepped, and the tween has already ended; hence the condition in the next
        // assert.
        w.Run(cycles - 1.25f - TweenWorld.Dt);
        Assert.Equal(cycles == 1, !tween.IsActive);
        w.Run(TweenWorld.Dt + 1f);
        Near(end, prop.Position.X);
        Assert.Equal(1, completions);
        Assert.True(tween.IsCompleted);
    }

    // The start menu's pulsing button: scale 1 to 1.1 in 0.5 s, linear, for ever.
    [Theory]
    [InlineData(LoopType.Restart, 1.025f, 1.025f)]
    [InlineData(LoopType.PingPong, 1.025f, 1.075f)]
    [InlineData(LoopType.Incremental, 3.025f, 3.125f)]
    public void Endless_loops_never_complete(LoopType type, float at10_125, float at10_625)
    {
        using var w = new TweenWorld();
        var button = w.Prop("no");
        var completed = false;
        // A count of -1 loops without end. After 10.125 s, 20 cycles of 0.5 s are over and a
        // quarter of the next has run: 1.025 for Restart, and 1 + 20 × 0.1 + 0.025 = 3.025 for
        // Incremental. Half a second later PingPong is a quarter of the way back, at 1.075.
        var tween = button.TweenScale(1.1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, type).OnComplete(() => completed = true);

        w.Run(10.125f);
        Near(at10_125, button.LocalScale.X, 1e-3f);
        w.Run(0.5f);
        Near(at10_625, button.LocalScale.X, 1e-3f);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    // Half-way through a linear 1-second slide to x 1, then one of the ways of stopping it.
    [Theory]
    [InlineData("kill", 0.5f, 0)]
    [InlineData("kill and complete", 1f, 1)]
    [InlineData("complete", 1f, 1)]
    [InlineData("kill its transform", 0.5f, 0)]
    [InlineData("kill its transform and complete", 1f, 1)]
    [InlineData("kill its object", 0.5f, 0)]
    [InlineData("kill all", 0.5f, 0)]
    public void Killing_stops_where_it_is_and_completing_jumps_to_the_end(string how, float x, int completions)
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        var done = 0;
        var tween = prop.TweenPositionX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        w.Run(0.5f);

        // Each way must take effect at once, before another step; the asserts below read the
        // position straight after the call.
        switch (how)
        {
            case "kill": tween.Kill(); break;
            case "kill and complete": tween.Kill(complete: true); break;
            case "complete": tween.Complete(); break;
            case "kill its transform": w.Tweens.Kill(prop); break;
            case "kill its transform and complete": w.Tweens.Kill(prop, complete: true); break;
            case "kill its object": w.Tweens.Kill(prop.SceneObject); break;
            default: w.Tweens.KillAll(); break;
        }
        Assert.Equal(x, prop.Position.X);
        Assert.False(tween.IsActive);
        Assert.False(w.Tweens.IsTweening(prop));
        // A further second would carry a surviving tween to 1 or call its completion again.
        w.Run(1f);
        Assert.Equal(x, prop.Position.X);
        Assert.Equal(completions, done);
        // A killed tween is inactive but not completed, so IsActive alone does not tell how a
        // tween ended.
        Assert.Equal(completions == 1, tween.IsCompleted);
    }

    [Fact]
    public void Killing_a_target_spares_the_others_and_kill_all_reaches_waiting_and_new_tweens()
    {
        using var w = new TweenWorld();
        var a = w.Prop("a");
        var b = w.Prop("b");
        var c = w.Prop("c");
        a.TweenPositionX(1f, 1f);
        a.TweenScale(2f, 1f);
        var bSlide = b.TweenPositionX(1f, 1f);
        var started = false;
        // Waits far longer than the test runs before KillAll, so it is still in its delay when it
        // is killed.
        c.TweenPositionX(1f, 1f).SetDelay(5f).OnStart(() => started = true);
        w.Run(0.25f);

        // Kill returns how many tweens it ended: the slide and the scale on a.
        Assert.Equal(2, w.Tweens.Kill(a));
        Assert.False(w.Tweens.IsTweening(a));
        w.Run(0.25f);
        Assert.True(bSlide.IsPlaying);

        var fresh = b.TweenScale(3f, 1f);
        // The three are b's slide, c's waiting tween and the fresh one, which has not yet been
        // through a frame.
        Assert.Equal(3, w.Tweens.KillAll());
        var bx = b.Position.X;
        // Six seconds outlast c's 5-second delay, so a waiting tween that escaped would start and
        // be noticed.
        w.Run(6f);
        Assert.Equal(bx, b.Position.X);
        Assert.Equal(Vector3.One, b.LocalScale);
        Assert.False(fresh.IsActive);
        Assert.False(started);
        Assert.Equal(0, w.Tweens.Count);
    }

    [Fact]
    public void Completing_an_endless_ping_pong_ends_the_cycle_it_is_in()
    {
        using var w = new TweenWorld();
        var button = w.Prop("play");
        var done = 0;
        var pulse = button.TweenScale(2f, 0.5f).SetLoops(-1, LoopType.PingPong).OnComplete(() => done++);
        w.Run(0.75f); // on the way back
        // The second cycle runs from 2 back to 1 and is half done. Completing goes to the end of
        // that cycle, so the scale becomes 1, not the target 2.
        pulse.Complete();
        Assert.Equal(Vector3.One, button.LocalScale);
        Assert.Equal(1, done);
        Assert.True(pulse.IsCompleted);
    }

    [Fact]
    public void Completing_a_tween_that_is_still_waiting_starts_it_first()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop", new Vector3(3, 0, 0));
        var journal = new List<string>();
        var tween = prop.TweenPositionX(1f, 1f).SetRelative().SetDelay(2f)
            .OnStart(() => journal.Add("start")).OnComplete(() => journal.Add("complete"));
        w.Step();
        // One frame into a 2-second delay, the start value has not been read. Completing must read
        // it first, 3, for the relative end to be 3 + 1 = 4.
        tween.Complete();
        Assert.Equal(["start", "complete"], journal);
        Assert.Equal(4f, prop.Position.X);
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.5f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0.5f, true, 0.5f)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_ignore_it(float timeScale, bool unscaled, float x)
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        var waiting = w.Prop("waiting");
        prop.TweenPositionX(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        var started = false;
        waiting.TweenPositionX(1f, 1f).SetDelay(0.25f).SetUpdate(unscaled).OnStart(() => started = true);

        // With scale 0.5, half a second of frames advances a scaled tween by 0.25 s, so x is 0.25;
        // an unscaled one reaches 0.5 even at scale 0.
        w.World.Time.TimeScale = timeScale;
        w.Run(0.5f);
        Near(x, prop.Position.X);
        // On a linear 1-second slide x equals the tween time that has passed, so the waiting tween
        // has started just when x reaches its 0.25 s delay. The delay thus follows the same clock
        // as the motion.
        Assert.Equal(x >= 0.25f, started);

        w.World.Time.TimeScale = 1f; // a closed pause menu: frozen tweens go on from where they stood
        w.Run(0.25f);
        Near(x + 0.25f, prop.Position.X);
    }

    [Fact]
    public void The_loading_bar_fills_in_two_chained_tweens_without_a_stall_or_a_jump()
    {
        using var w = new TweenWorld();
        var bar = w.Make("progress").AddComponent<Swatch>();
        var loadedOn = -1;
        // The second tween is made inside the first one's completion and reads its start, 0.5,
        // from the bar. Two runs of 32 frames must therefore finish on frame 64.
        bar.TweenFill(0.5f, 2f).SetEase(Ease.Linear).OnComplete(() =>
            bar.TweenFill(1f, 2f).SetEase(Ease.Linear).OnComplete(() => loadedOn = w.Frame));

        var fills = new List<float>();
        for (var i = 0; i < 64; i++)
        {
            w.Step();
            fills.Add(bar.FillAmount);
        }
        Assert.Equal(64, loadedOn);
        Assert.Equal(0.5f, fills[31]);
        Assert.Equal(1f, fills[63]);
        var step = 0.5f / 32f;
        // Each frame has to add 1/64. A frame lost at the handover would show as a difference of
        // 0, and a doubled one as 1/32.
        for (var i = 1; i < fills.Count; i++) Near(step, fills[i] - fills[i - 1]);
    }

    [Fact]
    public void A_completion_step_can_start_the_next_tween_of_the_same_transform()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop", new Vector3(0, 2, 0));
        var tweeningInside = false;
        var rested = false;
        prop.TweenPosition(new Vector3(1, 2, 0), 0.25f).OnComplete(() =>
        {
            prop.TweenPositionY(0f, 0.5f).OnComplete(() => rested = true);
            // Asked inside the callback, while the first tween is finishing: the tween just made
            // must already count for this transform.
            tweeningInside = w.Tweens.IsTweening(prop);
        });
        w.Run(0.25f);
        Assert.True(tweeningInside);
        // The new fall was made in this frame, so it must not have moved y yet.
        Assert.Equal(new Vector3(1, 2, 0), prop.Position);
        w.Run(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), prop.Position);
        Assert.True(rested);
    }

    [Theory]
    [InlineData("its object")]
    [InlineData("its parent")]
    [InlineData("its colour component")]
    [InlineData("the object of its colour target")]
    [InlineData("the object it was tied to")]
    public void A_tween_whose_target_is_destroyed_dies_quietly(string destroyed)
    {
        using var w = new TweenWorld();
        var parent = w.Make("tray");
        var obj = w.Make("cup", default, parent);
        var swatch = obj.AddComponent<Swatch>();
        var paint = new Paint(obj);
        var value = 0f;
        var calls = 0;
        // Covers the kinds of target a tween can lose: a transform, a component, a colour target
        // that is not a component, and an object tied to a plain value with SetTarget.
        Tween tween = destroyed switch
        {
            "its object" => obj.Transform.TweenPositionX(1f, 1f),
            "its parent" => obj.Transform.TweenScale(2f, 1f),
            "its colour component" => swatch.TweenAlpha(0f, 1f),
            "the object of its colour target" => paint.TweenColor(Color.Black, 1f),
            _ => w.Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(obj),
        };
        // Adding 1000 makes a completion stand out from the single steps of the updates.
        tween.OnUpdate(() => calls++).OnComplete(() => calls += 1000);
        w.Run(0.25f);

        // Destroying the parent must end the tween on its child, while destroying the colour
        // component leaves the cup itself in place.
        if (destroyed == "its parent") parent.Destroy();
        else if (destroyed == "its colour component") swatch.Destroy();
        else obj.Destroy();
        w.Step(); // destruction happens at the end of this frame
        // Counts are taken after the frame that carries out the destruction, since the tween may
        // still update during it; from here on they must not change.
        var callsAtDeath = calls;
        var writes = paint.Writes;
        w.Run(1f);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsCompleted);
        Assert.Equal(callsAtDeath, calls);
        Assert.Equal(writes, paint.Writes);
        Assert.Empty(w.Errors);
    }

    // From x 0 (or as given); the duration argument is a speed in units per second.
    [Theory]
    [InlineData(0f, 2f, 4f, 8)]
    [InlineData(0.9f, 0.567f, 0.2f, 27)] // the glass drunk down: 1.665 s
    [InlineData(5f, 5f, 1f, 1)]          // already there: ends at once
    public void Speed_based_tweens_take_distance_over_speed(float from, float to, float speed, int frames)
    {
        using var w = new TweenWorld();
        var liquid = w.Prop("liquid", new Vector3(0, from, 0));
        // The duration is distance over speed. 2 units at 4 per second take 0.5 s, or 8 frames;
        // 0.333 at 0.2 take 1.665 s, which is 26.64 frames and so ends on the 27th. No distance
        // gives no duration, yet the tween still needs one step to end.
        var tween = liquid.TweenLocalPositionY(to, speed).SetSpeedBased().SetEase(Ease.Linear);
        w.Step(frames - 1);
        Assert.True(tween.IsActive);
        w.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(to, liquid.LocalPosition.Y);
    }

    [Fact]
    public void A_speed_based_duration_is_worked_out_at_start_from_the_distance_then()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        // As made, the prop is 5 units away, which would take 1 s. Moving it during the delay
        // doubles the distance, so the end comes after 4 frames of delay and 32 of motion, on
        // frame 36.
        var tween = prop.TweenPosition(new Vector3(3, 4, 0), 5f).SetSpeedBased().SetDelay(0.25f).SetEase(Ease.Linear);
        w.Run(0.125f);
        prop.Position = new Vector3(-3, -4, 0); // now 10 units away: 2 s at 5 units per second
        w.Run(0.125f + 2f - TweenWorld.Dt);
        Assert.True(tween.IsActive);
        w.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(new Vector3(3, 4, 0), prop.Position);
    }

    [Fact]
    public void A_zero_length_tween_ends_on_its_first_frame()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        var done = false;
        // With a duration of 0 there is no fraction to work out by division; the first step has to
        // set the end value and complete.
        prop.TweenScale(0.5f, 0f).OnComplete(() => done = true);
        w.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(0.5f), prop.LocalScale);
    }

    [Fact]
    public void A_paused_tween_holds_still_until_played_again()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("prop");
        var tween = prop.TweenPositionX(1f, 1f).SetEase(Ease.Linear);
        w.Run(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        w.Run(1f);
        Assert.Equal(0.25f, prop.Position.X);
        // Playing again goes on from the 0.25 s already run; the paused second is not caught up,
        // so x reaches 0.5.
        tween.Play();
        w.Run(0.25f);
        Assert.Equal(0.5f, prop.Position.X);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        using var w = new TweenWorld();
        var noisy = w.Prop("noisy");
        var sad = w.Prop("sad");
        var calm = w.Prop("calm");
        var broken = w.Prop("broken");
        // Throws on each of the 8 frames, so 8 OnUpdate lines are expected below and the slide
        // must still reach its end.
        var noisyTween = noisy.TweenPositionX(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        sad.TweenPositionX(1f, 0.5f).OnComplete(() => throw new InvalidOperationException("sad"));
        var calmDone = false;
        calm.TweenPositionX(1f, 0.5f).OnComplete(() => calmDone = true);
        // SetTarget gives the tween an object whose marked name appears in its error line; without
        // that the line would not be collected in Errors.
        var setterTween = w.Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 0.5f)
            .SetTarget(broken);

        w.Run(0.5f);
        Assert.True(calmDone);
        Assert.Equal(1f, calm.Position.X);
        Assert.Equal(1f, noisy.Position.X);   // its callback failed, not the tween
        Assert.True(noisyTween.IsCompleted);
        Assert.Equal(1f, sad.Position.X);
        Assert.False(setterTween.IsActive);   // a value it cannot set ends it
        // One line, not eight: the first failed write ends the tween, so the setter is not tried
        // again.
        Assert.Equal(1, w.Errors.Count(e => e.Contains("broken")));
        Assert.Equal(8, w.Errors.Count(e => e.Contains("noisy") && e.Contains("OnUpdate")));
        Assert.Single(w.Errors, e => e.Contains("sad") && e.Contains("OnComplete"));
    }

    [Fact]
    public void The_facade_reaches_the_current_world()
    {
        using var w = new TweenWorld();
        // The static Tweens calls go to the current world's runner, so this world must be made
        // current before they are used.
        World.Current = w.World;
        var prop = w.Prop("prop");
        var volume = 0f;
        Tweens.To(() => volume, v => volume = v, 1f, 0.25f).SetTarget(prop);
        Assert.True(Tweens.IsTweening(prop));
        // The tween is tied to the transform, yet killing by the object that owns it finds it.
        // KillAll then has nothing left and returns 0.
        Assert.Equal(1, Tweens.Kill(prop.SceneObject));
        Assert.Equal(0, Tweens.KillAll());
        w.Step();
        // The tween was killed before its first frame, so its setter has not run.
        Assert.Equal(0f, volume);
    }
}
