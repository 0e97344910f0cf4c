/*
 * Exercises the curtain and the cell door by running scenes headless: a test presses or taps at
 * world positions, steps the clock by hand, then reads component state, colliders and sound
 * counts. Three tests use whole hubs, while two build a small scene with just the furniture or
 * gate they need. Curtain and gate both lock what they cover, so the checks pair the open or shut
 * state with whether a seat or prop can be used. The input flags on CameraController and ItemMover
 * are static, which is why several tests finish with AssertIdle.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The nurse's curtain and the sports cage's gate, and what they keep behind them.</summary>
public sealed class CurtainAndCellDoorTests
{
    private static readonly Vector3 CurtainAt = new(31.3f, -1f, 0);

    [Fact]
    public void The_curtain_starts_drawn_silently_opens_on_a_tap_and_holds_the_flags_from_press_to_release()
    {
        var game = Fixtures.Hub(SceneNames.Reception, 26f);
        var curtain = game.Find("BedCurtain").GetComponent<CurtainHandler>()!;
        var bedSeat = game.Find("Bed/Seat").GetComponent<Collider2D>()!;
        Assert.Equal(curtainState.close, curtain.CurrentState);
        // Starting shut must not count as a closing sound, and the seat behind has its collider
        // off from the start.
        Assert.Equal(0, game.Plays("CurtainClose"));
        Assert.False(bedSeat.Enabled);

        game.DownAt(CurtainAt);
        // Press and release are sent separately here because Tap does both, which would hide the
        // time the flags are held.
        Assert.True(CameraController.stop);
        Assert.True(ItemMover.stop);
        Assert.Equal(curtainState.open, curtain.CurrentState);
        Assert.Equal(1, game.Plays("CurtainOpen"));
        game.UpAt(CurtainAt);
        Assert.False(CameraController.stop);
        Assert.False(ItemMover.stop);
        // The seat is expected to be usable 0.1 s after opening; the extra 0.02 s keeps the check
        // off the exact boundary.
        game.StepSeconds(0.1f + 0.02f);
        Assert.True(bedSeat.Enabled);

        // Drawn back, it gathers at the rail's end: a tap there draws it shut again, even mid-clip.
        var gathered = game.Find("BedCurtain").Transform.Position + new Vector3(0.4f, 2f, 0);
        game.Tap(gathered);
        Assert.Equal(curtainState.close, curtain.CurrentState);
        Assert.Equal("CurtainDrawShut", game.Find("BedCurtain/Curtain").GetComponent<Animator>()!.CurrentState);
        // No time is stepped after the tap: shutting locks the seat at once, whereas opening frees
        // it only after the delay.
        Assert.False(bedSeat.Enabled);
        Fixtures.AssertIdle();
    }

    [Theory]
    [InlineData("ForUI")]
    [InlineData("ForMiniGame")]
    [InlineData("carrying")]
    public void Curtains_and_cell_doors_leave_a_tap_alone_while_something_else_has_the_scene(string what)
    {
        var game = Fixtures.Hub(SceneNames.Reception, 26f);
        var curtain = game.Find("BedCurtain").GetComponent<CurtainHandler>()!;
        if (what == "ForUI") GameManager.Instance.ForUI = true;
        else if (what == "ForMiniGame") GameManager.Instance.ForMiniGame = true;
        else ItemMover.selectedItem = game.Obj("Book3");
        game.Tap(CurtainAt);
        Assert.Equal(curtainState.close, curtain.CurrentState);

        // The condition is set again for the second hub, since the carried object has to be one of
        // the hall's own.
        var hall = Fixtures.Hub(SceneNames.PlayingArea, 26.2f);
        var door = hall.Find("SportsCage").GetComponent<CellDoorHandler>()!;
        if (what == "ForUI") GameManager.Instance.ForUI = true;
        else if (what == "ForMiniGame") GameManager.Instance.ForMiniGame = true;
        else ItemMover.selectedItem = hall.Obj("BallBlue");
        hall.Tap(hall.Centre("SportsCage/ShutShape"));
        Assert.False(door.isOpen);
        // IsWorking is checked too, so a slide that began without changing isOpen would still
        // fail.
        Assert.False(door.IsWorking);
    }

    [Fact]
    public void Only_the_first_level_behind_a_drawn_curtain_is_locked()
    {
        // Declared outside the builder lambda, which assigns them, so the asserts can reach them
        // afterwards.
        Interactable? plate = null, cake = null;
        var game = Fixtures.Scene(b =>
        {
            var table = b.Furniture("Table", null, "canteen/table", new Vector2(0, -3.35f), 5, topHeight: 1.62f, new Surface(2.8f, [Vector2.Zero]));
            var tableArea = SceneKit.ColliderOf(table);
            plate = b.Prop("Plate", null, PropKinds.Plate, Vector2.Zero, [tableArea], 6);
            var plateArea = b.Area(b.Obj("Area", plate.SceneObject, new Vector2(0, 0.18f)), new Surface(1.1f, [Vector2.Zero]),
                plate.GetComponent<SpriteRenderer>());
            SceneKit.Seat(plate, table, 0);
            cake = b.Prop("Cake", null, PropKinds.Cake, Vector2.Zero, [SceneKit.ColliderOf(plateArea)], 7);
            SceneKit.Seat(cake, plateArea, 0);
            // The curtain is handed the table's area alone. The plate sits directly in that area
            // and is locked; the cake sits in the plate's own area, one level further in, and
            // keeps its own permission to be dragged.
            b.Curtain("Curtain", new Vector2(-2f, -3.45f), 60, 4f, tableArea);
        });
        Assert.False(plate!.isAllowToDrag);
        Assert.True(cake!.isAllowToDrag);
    }

    [Fact]
    public void A_shut_gate_slides_open_in_half_a_second_red_out_at_once_green_and_the_balls_free_only_at_the_end()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea, 26.2f);
        var door = game.Find("SportsCage").GetComponent<CellDoorHandler>()!;
        var ball = game.Obj("Football").GetComponent<Interactable>()!;
        Assert.False(door.isOpen);
        Assert.Equal(0, game.Plays("CellDoorClose"));
        Assert.True(door.Redight!.ActiveSelf);
        Assert.False(ball.isAllowToDrag);

        game.Tap(game.Centre("SportsCage/ShutShape"));
        Assert.True(door.isOpen);
        // During the slide both lamps are dark: red goes out with the tap, green waits for the
        // end.
        Assert.False(door.Redight.ActiveSelf);
        Assert.False(door.GreenLight!.ActiveSelf);
        Assert.Equal(1, game.Plays("CellDoorOpen"));
        // Halfway through the slide isOpen is already true, yet the ball stays locked, so isOpen
        // alone does not mean the ball is free.
        game.StepSeconds(0.25f);
        Assert.False(ball.isAllowToDrag);
        // Mid-slide a tap does nothing.
        game.Tap(game.Centre("SportsCage/OpenShape"));
        Assert.True(door.isOpen);
        // 0.25 s and 0.3 s make 0.55 s, just past the half-second slide.
        game.StepSeconds(0.3f);
        Assert.True(door.GreenLight.ActiveSelf);
        Assert.True(ball.isAllowToDrag);
        Assert.Equal(CellDoorHandler.OpenX, door.Gate!.Transform.LocalPosition.X, 3);
        Fixtures.AssertIdle();

        // Shutting locks them before the gate moves.
        game.Tap(game.Centre("SportsCage/OpenShape"));
        Assert.False(door.isOpen);
        Assert.False(ball.isAllowToDrag);
        Assert.False(door.GreenLight.ActiveSelf);
        Assert.Equal(1, game.Plays("CellDoorClose"));
        game.StepSeconds(0.55f);
        Assert.True(door.Redight.ActiveSelf);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_gate_that_starts_open_sounds_opening_and_its_first_shutting_is_silent()
    {
        CellDoorHandler? door = null;
        var game = Fixtures.Scene(b =>
        {
            b.CellDoor("Cage", new Vector2(0, -3.45f), 6, Vector2.Zero);
            door = SceneObject.Find("Cage")!.GetComponent<CellDoorHandler>()!;
            // Set while the scene is still being built, before it has been stepped, so the door
            // comes to life already open.
            door.isOpen = true;
        });
        Assert.Equal(1, game.Plays("CellDoorOpen"));
        // Waits out the opening slide, because a tap in the middle of it would be ignored.
        game.StepSeconds(0.55f);
        game.Tap(game.Centre("Cage/OpenShape"));
        Assert.False(door!.isOpen);
        // The first shutting makes no sound, whenever it comes. The hub's gate starts shut and
        // spends its silent one there, so its next shutting is heard.
        Assert.Equal(0, game.Plays("CellDoorClose"));
    }
}
