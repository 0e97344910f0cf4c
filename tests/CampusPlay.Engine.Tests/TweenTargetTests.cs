/*
 * Checks what the tween methods write: positions, rotations, scales, colours, fills, sizes and
 * values behind a setter. Each test builds a TweenWorld, starts tweens on its objects, steps a
 * known number of 1/16 s frames and reads the objects back. Midpoints are usually compared with a
 * tolerance, while many end values must match exactly. Linear easing is set where a midpoint
 * should be plain arithmetic.
 */
using System.Numerics;
using static CampusPlay.Engine.Tests.TweenAssert;

namespace CampusPlay.Engine.Tests;

/// <summary>What each kind of tween moves, seen on the objects.</summary>
[Collection(TweenTests.Name)]
public class TweenTargetTests
{
    [Fact]
    public void A_glide_onto_a_point_ends_on_it_and_its_completion_sees_the_final_place()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("cake");
        var point = new Vector3(2, 1, 0);
        // Starts as null so that a completion that did not run cannot pass for one that saw the
        // origin.
        Vector3? seen = null;
        var completedOn = -1;
        prop.TweenPosition(point, 0.25f).OnComplete(() => { seen = prop.Position; completedOn = w.Frame; });

        w.Step(2);
        Near(new Vector3(1.5f, 0.75f, 0), prop.Position); // half time, eased out
        w.Step(2);
        Assert.Equal(point, prop.Position);
        Assert.Equal(point, seen);
        Assert.Equal(4, completedOn);
    }

    // A parent at (10, 0, 0) scaled 2; the child starts at local (1, 1, 0), world (12, 2, 0).
    [Theory]
    [InlineData("world", 0f, 0f, 0f, -5f, 0f, 0f)]
    [InlineData("local", 10f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("world x", 4f, 2f, 0f, -3f, 1f, 0f)]
    [InlineData("world y", 12f, 4f, 0f, 1f, 2f, 0f)]
    [InlineData("local x", 18f, 2f, 0f, 4f, 1f, 0f)]
    [InlineData("local y", 12f, 8f, 0f, 1f, 4f, 0f)]
    public void Position_tweens_move_in_their_own_space(string kind, float wx, float wy, float wz, float lx, float ly, float lz)
    {
        using var w = new TweenWorld();
        var parent = w.Make("table", new Vector3(10, 0, 0));
        parent.Transform.LocalScale = new Vector3(2);
        var prop = w.Prop("cup", new Vector3(1, 1, 0), parent);

        // World and local are linked by world = (10, 0, 0) + 2 × local. "world x" to 4 therefore
        // needs local x (4 - 10) / 2 = -3, and "local x" to 4 lands at world 10 + 2 × 4 = 18. The
        // single-axis tweens leave the other coordinates at their starting values.
        _ = kind switch
        {
            "world" => prop.TweenPosition(Vector3.Zero, 1f),
            "local" => prop.TweenLocalPosition(Vector3.Zero, 1f),
            "world x" => prop.TweenPositionX(4f, 1f),
            "world y" => prop.TweenPositionY(4f, 1f),
            "local x" => prop.TweenLocalPositionX(4f, 1f),
            _ => prop.TweenLocalPositionY(4f, 1f),
        };
        w.Run(1f);
        Near(new Vector3(wx, wy, wz), prop.Position);
        Near(new Vector3(lx, ly, lz), prop.LocalPosition);
    }

    [Fact]
    public void A_fall_on_one_axis_leaves_the_other_axes_to_whoever_moves_them()
    {
        using var w = new TweenWorld();
        var prop = w.Prop("ball", new Vector3(0, 3, 0));
        prop.TweenPositionY(-1f, 0.5f);
        for (var i = 0; i < 8; i++)
        {
            // Eight pushes of 0.25 add up to x 2. If the fall wrote back a whole stored position,
            // each step would undo the push made before it.
            prop.Position += new Vector3(0.25f, 0, 0); // pushed sideways while it falls
            w.Step();
        }
        Near(new Vector3(2, -1, 0), prop.Position);
    }

    // A root object turned about z by the tween; angles read back from its world rotation.
    [Theory]
    [InlineData(RotateMode.Shortest, -89f, 315.5f, 271f)]
    [InlineData(RotateMode.Shortest, 270f, 315f, 270f)]
    [InlineData(RotateMode.Beyond360, 270f, 135f, 270f)]
    [InlineData(RotateMode.Beyond360, 360f, 180f, 0f)]
    public void Turning_about_z_takes_the_short_way_unless_asked_for_full_turns(RotateMode mode, float to, float half, float end)
    {
        using var w = new TweenWorld();
        var jug = w.Prop("jug");
        // Shortest to -89 passes -44.5, read back as 315.5, and ends at 271. Shortest to 270 goes
        // 90 degrees backwards through 315, while Beyond360 goes forwards through 135. With
        // Beyond360, 360 is a whole turn: 180 half way and 0 at the end.
        jug.TweenRotation(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        w.Run(0.5f);
        SameAngle(half, jug.EulerAngles.Z);
        w.Run(0.5f);
        SameAngle(end, jug.EulerAngles.Z);
        Near(0f, jug.EulerAngles.X, 0.05f);
        Near(0f, jug.EulerAngles.Y, 0.05f);
    }

    [Fact]
    public void A_locker_door_swings_about_its_local_vertical_axis_under_a_turned_parent()
    {
        using var w = new TweenWorld();
        var cabinet = w.Make("cabinet");
        cabinet.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var door = w.Prop("door", default, cabinet);
        // The cabinet's tilt of 30 about z must not leak into the door's local angles, so y is
        // read locally and z is expected to stay 0.
        door.TweenLocalRotation(new Vector3(0, 110, 0), 1f).SetEase(Ease.Linear);
        w.Run(0.5f);
        SameAngle(55f, door.LocalEulerAngles.Y);
        w.Run(0.5f);
        SameAngle(110f, door.LocalEulerAngles.Y);
        SameAngle(0f, door.LocalEulerAngles.Z);
        SameAngle(30f, cabinet.Transform.EulerAngles.Z); // the parent did not turn
    }

    [Fact]
    public void A_world_rotation_under_a_turned_parent_lands_on_the_world_angle()
    {
        using var w = new TweenWorld();
        var shelf = w.Make("shelf");
        shelf.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var can = w.Prop("can", default, shelf);
        can.TweenRotation(MathUtil.FromEulerZ(45f), 0.5f);
        w.Run(0.5f);
        SameAngle(45f, can.EulerAngles.Z);
        // The tween aims at a world angle, so the shelf's 30 degrees are taken off: 45 - 30 = 15
        // locally.
        SameAngle(15f, can.LocalEulerAngles.Z);
    }

    [Fact]
    public void Scale_tweens_reach_a_vector_a_uniform_size_or_punch_out_and_back()
    {
        using var w = new TweenWorld();
        var button = w.Prop("button");
        var prop = w.Prop("prop");
        var bell = w.Prop("bell");
        button.TweenScale(new Vector3(0.6f, 0.6f, 1f), 0.5f);
        prop.TweenScale(0f, 0.25f);
        // A punch adds its vector at mid-time and takes it away again: scale 1 rises to 1.2 at
        // 0.25 s and is back at 1 at 0.5 s.
        bell.TweenPunchScale(new Vector3(0.2f), 0.5f).SetEase(Ease.Linear);

        w.Run(0.25f);
        Assert.Equal(Vector3.Zero, prop.LocalScale);
        Near(new Vector3(1.2f), bell.LocalScale);
        w.Run(0.25f);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1f), button.LocalScale);
        Near(Vector3.One, bell.LocalScale);
    }

    [Fact]
    public void Colour_alpha_fill_and_size_targets_take_their_values()
    {
        using var w = new TweenWorld();
        var juice = w.Make("juice").AddComponent<Swatch>();
        var bar = w.Make("bar").AddComponent<Swatch>();
        juice.Color = new Color(1, 0, 0, 1);
        bar.Color = new Color(0, 0, 1, 1);
        juice.TweenColor(Color.White, 1f).SetEase(Ease.Linear);
        bar.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        bar.TweenFill(0.5f, 1f).SetEase(Ease.Linear);
        // Alpha, fill and size run together on one component, so each must leave the others'
        // values alone. Size goes from (1, 1) to (3, 2) and is (2, 1.5) half way.
        bar.TweenSize(new Vector2(3, 2), 1f).SetEase(Ease.Linear);

        w.Run(0.5f);
        Near(new Color(1, 0.5f, 0.5f, 1), juice.Color);
        Near(new Color(0, 0, 1, 0.5f), bar.Color);
        Near(0.25f, bar.FillAmount);
        Near(new Vector2(2, 1.5f), bar.Size);

        // The alpha tween has to read the current colour and replace just its alpha. Writing a
        // colour remembered from the start would set red back to 0.
        bar.Color = bar.Color with { R = 1 }; // a tint set meanwhile survives the fade
        w.Run(0.5f);
        Assert.Equal(Color.White, juice.Color);
        Assert.Equal(new Color(1, 0, 1, 0), bar.Color);
        Assert.Equal(0.5f, bar.FillAmount);
        Assert.Equal(new Vector2(3, 2), bar.Size);
    }

    [Fact]
    public void Generic_tweens_drive_any_value_through_their_setter()
    {
        using var w = new TweenWorld();
        var volume = 0f;
        var offset = Vector3.Zero;
        // The getter supplies the start value and the setter receives each new one; no object is
        // involved, so the tween is made on this world's runner directly.
        w.Tweens.To(() => volume, v => volume = v, 1f, 1f).SetEase(Ease.Linear);
        w.Tweens.To(() => offset, v => offset = v, new Vector3(2, 4, 0), 1f).SetEase(Ease.Linear);
        w.Run(0.5f);
        Near(0.5f, volume);
        Near(new Vector3(1, 2, 0), offset);
        w.Run(0.5f);
        Assert.Equal(1f, volume);
        Assert.Equal(new Vector3(2, 4, 0), offset);
    }
}
