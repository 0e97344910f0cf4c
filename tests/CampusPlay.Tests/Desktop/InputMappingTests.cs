/*
 * Feeds made-up mouse, touch and keyboard states to PointerInput and checks what the engine's
 * input reports. Each test works like a game frame: the mapper hands its state to the input, then
 * a Step makes it visible as touches and key flags. PointerInput remembers earlier calls, so the
 * order of calls within a test matters and every test makes its own mapper. Keys also answers at
 * once, through its return value, whether full screen was asked for.
 */
using CampusPlay.Desktop.Platform;
using CampusPlay.Engine;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace CampusPlay.Tests.Desktop;

/// <summary>The mouse, touch screen and keys as the engine sees them after a frame.</summary>
public class InputMappingTests
{
    /// <summary>
    /// Window size and drawn size are equal, so only the flip of y changes a point.
    /// </summary>
    private static readonly PointerInput.Surface Window = new(1280, 720, 1280, 720);

    /// <summary>
    /// Only the left button varies; the scroll wheel and the other four buttons stay at rest.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool down) =>
        new(x, y, 0, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// The catalogue is empty because these tests use the world's input alone and load no scene.
    /// </summary>
    private static HeadlessHost Host() => new(new SceneCatalogue(), width: 1280, height: 720);

    [Fact]
    public void The_mouse_is_finger_0_with_y_counted_from_the_bottom()
    {
        var host = Host();
        var input = host.World.Input;
        var map = new PointerInput();

        map.Mouse(input, Mouse(100, 20, true), Window);
        host.Step();
        Assert.True(input.PointerPressed);
        // Window y counts from the top, so 20 becomes 720 - 20 = 700.
        Assert.Equal(new System.Numerics.Vector2(100, 700), input.PointerPosition);
        Assert.Equal(PointerInput.MouseFinger, input.GetTouch(0).FingerId);

        // The same state again must read as a finger held still, not as a second press.
        map.Mouse(input, Mouse(100, 20, true), Window);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        map.Mouse(input, Mouse(140, 60, true), Window);
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        // The mouse went 40 down in the window, from 700 to 660 in engine terms, so the y change
        // is negative.
        Assert.Equal(new System.Numerics.Vector2(40, -40), input.GetTouch(0).DeltaPosition);

        // The button comes up at a new x, so the release has to carry its own position instead of
        // the last held one.
        map.Mouse(input, Mouse(150, 60, false), Window);
        host.Step();
        Assert.True(input.PointerReleased);
        Assert.Equal(new System.Numerics.Vector2(150, 660), input.PointerPosition);
    }

    [Fact]
    public void Losing_the_focus_mid_press_cancels_the_press_and_lets_go_of_keys()
    {
        var host = Host();
        var input = host.World.Input;
        var map = new PointerInput();
        map.Mouse(input, Mouse(100, 20, true), Window);
        map.Keys(input, new KeyboardState(Keys.Escape));
        host.Step();
        // The press ends as Canceled, not Ended, so the engine can tell it from a finger lifted on
        // purpose.
        map.FocusLost(input);
        host.Step();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
        Assert.False(input.BackKeyHeld);
        // Back in focus, the button already up: nothing more happens, and a new press starts cleanly.
        map.Mouse(input, Mouse(100, 20, false), Window);
        host.Step();
        Assert.Equal(0, input.TouchCount);
        map.Mouse(input, Mouse(10, 10, true), Window);
        host.Step();
        Assert.True(input.PointerPressed);
    }

    [Fact]
    public void A_dense_screen_scales_window_points_to_drawn_pixels_and_a_press_from_outside_is_ignored()
    {
        // The drawn surface is twice the window in each direction: x is 100 × 2 = 200 and y is
        // (720 - 20) × 2 = 1400.
        Assert.Equal(new System.Numerics.Vector2(200, 1400), PointerInput.ToEngine(100, 20, new(1280, 720, 2560, 1440)));

        var host = Host();
        var map = new PointerInput();
        // x is -5, left of the window, so the press must not create a touch.
        map.Mouse(host.World.Input, Mouse(-5, 300, true), Window);
        host.Step();
        Assert.Equal(0, host.World.Input.TouchCount);
    }

    [Fact]
    public void Touch_screen_fingers_get_ids_from_1_and_a_lifted_id_is_used_again()
    {
        var host = Host();
        var input = host.World.Input;
        var map = new PointerInput();
        TouchCollection Touches(params (int Id, TouchLocationState State, float X, float Y)[] t) =>
            new(t.Select(x => new TouchLocation(x.Id, x.State, new XVector2(x.X, x.Y))).ToArray());

        // The device's own ids, 501 and 502, become 1 and 2, which keeps them apart from the
        // mouse's finger 0.
        map.Touches(input, Touches((501, TouchLocationState.Pressed, 10, 10), (502, TouchLocationState.Pressed, 50, 700)), Window);
        host.Step();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal((1, 2), (input.GetTouch(0).FingerId, input.GetTouch(1).FingerId));
        Assert.Equal(new System.Numerics.Vector2(50, 20), input.GetTouch(1).Position);

        // Released is an ordinary lift and gives Ended, while Invalid means the device lost the
        // finger and gives Canceled. Both ids are free afterwards.
        map.Touches(input, Touches((501, TouchLocationState.Released, 10, 10), (502, TouchLocationState.Invalid, 50, 700)), Window);
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(1).Phase);

        // A new device id gets 1, the number 501 had before it was lifted.
        map.Touches(input, Touches((777, TouchLocationState.Pressed, 1, 1)), Window);
        host.Step();
        Assert.Equal(1, input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Escape_is_the_back_key_and_F11_or_alt_enter_ask_for_full_screen()
    {
        var host = Host();
        var input = host.World.Input;
        var map = new PointerInput();

        Assert.False(map.Keys(input, new KeyboardState(Keys.Escape)));
        host.Step();
        Assert.True(input.BackKeyDown);
        // Escape is still held, so BackKeyDown is true for the step of the press only, while
        // BackKeyHeld stays true until the key is up.
        Assert.False(map.Keys(input, new KeyboardState(Keys.Escape)));
        host.Step();
        Assert.False(input.BackKeyDown);
        Assert.True(input.BackKeyHeld);
        map.Keys(input, new KeyboardState());
        host.Step();
        Assert.False(input.BackKeyHeld);

        Assert.True(map.Keys(input, new KeyboardState(Keys.F11)));
        // F11 is still down from the call before. Only the press itself asks, otherwise holding
        // the key would switch the mode again on every frame.
        Assert.False(map.Keys(input, new KeyboardState(Keys.F11)));
        Assert.False(map.Keys(input, new KeyboardState(Keys.Enter)));
        // Enter must be let go first, so that the next call sees it pressed anew together with
        // Alt.
        map.Keys(input, new KeyboardState());
        Assert.True(map.Keys(input, new KeyboardState(Keys.LeftAlt, Keys.Enter)));
    }
}
