/*
 * Feeds raw pointer and key events to a World's InputState and checks what game code reads after
 * each frame. Events are queued between steps, and World.Step turns them into the touches, phases
 * and key flags of that frame, so the tests alternate between sending and stepping. PhaseAfterStep
 * does the step and the reading together.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Makes the new world current as well, so no input state carries over from an earlier test.
    /// </summary>
    private static (World w, InputState input) NewWorld()
    {
        var w = new World();
        World.Current = w;
        return (w, w.Input);
    }

    /// <summary>
    /// Steps before it reads, so each call uses up one frame. Null means that no touch is listed
    /// any more.
    /// </summary>
    private static TouchPhase? PhaseAfterStep(World w)
    {
        w.Step(1 / 60f);
        return w.Input.TouchCount > 0 ? w.Input.GetTouch(0).Phase : null;
    }

    [Fact]
    public void Phases_follow_the_finger_and_moved_comes_only_when_it_moved()
    {
        var (w, input) = NewWorld();
        input.PointerDown(0, new Vector2(10, 10));
        Assert.Equal(TouchPhase.Began, PhaseAfterStep(w));
        Assert.True(input.PointerPressed && input.PointerHeld);
        Assert.Equal(TouchPhase.Stationary, PhaseAfterStep(w));
        // A move to the same position is no movement, so the phase stays Stationary.
        input.PointerMove(0, new Vector2(10, 10));
        Assert.Equal(TouchPhase.Stationary, PhaseAfterStep(w));
        input.PointerMove(0, new Vector2(20, 10));
        Assert.Equal(TouchPhase.Moved, PhaseAfterStep(w));
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).DeltaPosition);
        input.PointerUp(0, new Vector2(20, 10));
        Assert.Equal(TouchPhase.Ended, PhaseAfterStep(w));
        Assert.True(input.PointerReleased);
        // The Ended touch is listed for one frame only, then it is gone.
        Assert.Null(PhaseAfterStep(w));
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_gives_a_began_and_an_ended_frame()
    {
        var (w, input) = NewWorld();
        input.PointerDown(0, new Vector2(5, 5));
        // Both events wait for the same step, yet the release is held back a frame; otherwise a
        // quick tap would be lost to code that looks for Began.
        input.PointerUp(0, new Vector2(5, 5));
        Assert.Equal(TouchPhase.Began, PhaseAfterStep(w));
        Assert.Equal(TouchPhase.Ended, PhaseAfterStep(w));
        Assert.Null(PhaseAfterStep(w));
    }

    [Fact]
    public void A_cancelled_touch_ends_without_an_ended_phase()
    {
        var (w, input) = NewWorld();
        input.PointerDown(0, new Vector2(5, 5));
        w.Step(1 / 60f);
        input.PointerCancel(0);
        // Code that acts on Ended must not take a cancelled touch for a tap.
        Assert.Equal(TouchPhase.Canceled, PhaseAfterStep(w));
        Assert.Null(PhaseAfterStep(w));
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_is_listed()
    {
        var (w, input) = NewWorld();
        input.PointerDown(0, new Vector2(5, 5));
        input.PointerDown(1, new Vector2(50, 5));
        w.Step(1 / 60f);
        Assert.Equal(2, input.TouchCount);
        // Switched off with both fingers down: from the next step the second is no longer listed,
        // while finger 0 stays.
        input.MultiTouchEnabled = false;
        w.Step(1 / 60f);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(0, input.GetTouch(0).FingerId);
    }

    [Fact]
    public void The_back_key_is_down_for_one_frame_and_held_until_released()
    {
        var (w, input) = NewWorld();
        input.KeyDown(Key.Escape);
        w.Step(1 / 60f);
        Assert.True(input.BackKeyDown && input.BackKeyHeld);
        w.Step(1 / 60f);
        Assert.False(input.BackKeyDown);
        Assert.True(input.BackKeyHeld);
        input.KeyUp(Key.Escape);
        w.Step(1 / 60f);
        Assert.False(input.BackKeyHeld);

        // Down and up before one step must still show as a press for one frame, then let go by
        // itself.
        input.KeyDown(Key.Escape);
        input.KeyUp(Key.Escape);
        w.Step(1 / 60f);
        Assert.True(input.BackKeyDown);
        w.Step(1 / 60f);
        Assert.False(input.BackKeyHeld);
    }

    [Fact]
    public void A_used_press_of_the_back_key_reads_as_up_until_let_go_and_the_next_press_is_heard()
    {
        var (w, input) = NewWorld();
        input.KeyDown(Key.Escape);
        w.Step(1 / 60f);
        // Takes effect at once, without a step, so whoever reads the key later in the same frame
        // no longer sees it.
        input.UseKey(Key.Escape);
        Assert.False(input.BackKeyDown || input.BackKeyHeld);
        w.Step(1 / 60f);
        Assert.False(input.BackKeyHeld);

        // Only letting go ends the used state; the next press then counts as new.
        input.KeyUp(Key.Escape);
        w.Step(1 / 60f);
        input.KeyDown(Key.Escape);
        w.Step(1 / 60f);
        Assert.True(input.BackKeyDown && input.BackKeyHeld);
    }
}
