/*
 * Plays the outdoor garden by carrying and holding its props, and checks the beds, the flower, the
 * tap and the can. A bed goes through digging, sowing and covering in that order before water
 * grows its flower, and the enabled area on the bed shows which step comes next. The helpers place
 * props relative to the first bed, and the waits are built from the constants below, so most
 * checks hold only once the matching wait has run. Carry ends with the prop let go, while Hold
 * keeps the finger down until Lift.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The garden outdoors: the tap and its can, watering, and a bed dug, sown and covered by the tools.</summary>
public sealed class GardenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with its own outdoor
    /// scene and Dispose closes it.
    /// </summary>
    private readonly MachinePlay _play = new(SceneNames.Outdoor);

    public void Dispose() => _play.Dispose();

    private MudDigging Bed => _play.Get<MudDigging>("GardenBed1");
    private WaterCan Can => _play.Get<WaterCan>("WateringCan");
    private WaterCanFill Tap => _play.Get<WaterCanFill>("GardenTap");
    /// <summary>
    /// Offsets are in world units from the first bed's position, with depth left as it is.
    /// </summary>
    private Vector3 BedAt(float x, float y) => _play.Pos("GardenBed1") + new Vector3(x, y, 0);

    /// <summary>Where the can's feet go so that its spout is over the first bed.</summary>
    private Vector3 OverBed => BedAt(0.63f, 0.6f - 0.86f + 0.4f);

    // The garden's figures: a tool waits half a second after it is let go, each move of its work takes half a
    // second and the seeds fall for two; the can holds 0.66 and 0.07 of water, flowing at 0.1 a second,
    // and tilts in half a second.
    private const float SettleSeconds = 0.5f, StepSeconds = 0.5f, SowSeconds = 2f;
    /// <summary>
    /// A full can holds 0.66 + 0.07 = 0.73, which lasts 7.3 seconds at this flow. The long waits
    /// for pouring and filling come from that sum.
    /// </summary>
    private const float LowerFull = 0.66f, UpperFull = 0.07f, FlowRate = 0.1f, TiltSeconds = 0.5f;

    /// <summary>
    /// The half second a tool rests after its release, with 0.05 to spare: 0.55 seconds.
    /// </summary>
    private const float AfterRelease = 0.05f + SettleSeconds;

    private void Dig()
    {
        _play.Carry("Shovel", BedAt(0.35f, 0.55f));
        _play.Wait(SettleSeconds + 5 * StepSeconds + 0.2f);
    }

    private void Sow(string bag)
    {
        _play.Carry(bag, BedAt(-0.45f, 0.15f));
        _play.Wait(SettleSeconds + 3f + 0.2f);
    }

    /// <summary>
    /// The shovel is dropped at the spot used for digging; it covers instead because the bed has
    /// been sown by then. The wait is 0.5 + 4 * 0.5 + 0.2 = 2.7 seconds, so the work is over on
    /// return.
    /// </summary>
    private void Cover()
    {
        _play.Carry("Shovel", BedAt(0.35f, 0.55f));
        _play.Wait(SettleSeconds + 4 * StepSeconds + 0.2f);
    }

    /// <summary>
    /// Each bed with the view panned over it: its frame, its flower at full size and the height up to which a
    /// can held over it waters it all show in the window, and no button lies over any of it.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void Every_bed_its_flower_and_its_watering_height_lie_clear_of_every_button_at_any_window_shape(int width, int height)
    {
        var game = _play.Game;
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        var camera = game.Get<Camera>("Main Camera");
        var room = game.Sprite("Background").Bounds;
        // A flower is fully grown at scale 1, so the tallest image's own size is the most height a
        // flower can need. The first bed's images serve for all three beds.
        var tallestFlower = Bed.FlowerImage.Max(f => f.Size.Y);
        for (var i = 1; i <= 3; i++)
        {
            var bed = game.Obj($"GardenBed{i}");
            // Centres the view on the bed unless that would show past the background. With a room
            // from -20 to 20 and a half width of 8, x stays within -12 and 12. Math.Clamp throws
            // if the room is narrower than the view.
            var x = Math.Clamp(bed.Transform.Position.X, room.Min.X + camera.HalfWidth, room.Max.X - camera.HalfWidth);
            camera.Transform.Position = camera.Transform.Position with { X = x };
            // Lets a frame pass with the camera in its new place before positions on the screen
            // are read.
            game.Step();

            var reach = bed.GetComponent<Collider2D>()!.Bounds;
            var frame = game.Sprite($"GardenBed{i}/Frame").Bounds;
            var flowerFoot = bed.GetComponent<MudDigging>()!.Flower!.Transform.Position;
            var low = game.WorldToScreen(new Vector3(MathF.Min(reach.Min.X, frame.Min.X), frame.Min.Y, 0));
            // The top is the higher of the collider's top, up to which a can waters the bed, and
            // the tip of the tallest flower standing at the flower's foot.
            var high = game.WorldToScreen(new Vector3(MathF.Max(reach.Max.X, frame.Max.X),
                MathF.Max(reach.Max.Y, flowerFoot.Y + tallestFlower), 0));
            // Screen and world heights may run in opposite directions, so the converted corners
            // are sorted again to give a rectangle of positive size.
            var garden = RectF.FromMinMax(Vector2.Min(low, high), Vector2.Max(low, high));

            Assert.True(garden.X >= 0 && garden.Y >= 0 && garden.X + garden.Width <= width && garden.Y + garden.Height <= height,
                $"bed {i} at {width}x{height}: {garden} is not all in the window");
            foreach (var button in game.World.AllObjects().Select(o => o.GetComponent<Button>()).OfType<Button>())
            {
                // A hidden button covers nothing and would only give false failures.
                if (!button.SceneObject.ActiveInHierarchy) continue;
                var r = button.SceneObject.GetComponent<UiRect>()!.ScreenRect;
                Assert.False(r.Overlaps(garden), $"bed {i} at {width}x{height}: {button.SceneObject.Path} lies over it");
            }
        }
    }

    [Fact]
    public void A_bed_dug_sown_covered_and_watered_grows_the_flower_of_its_seed_bag_to_full_size()
    {
        var bed = Bed;
        var shovel = _play.Get<Interactable>("Shovel");
        // The enabled area decides which job the bed takes next: DigArea first, then SeedArea,
        // then AfterDigArea, and none once the bed is ready.
        Assert.True(bed.DigArea!.Enabled);
        Assert.False(bed.SeedArea!.Enabled);

        _play.Carry("Shovel", BedAt(0.35f, 0.55f));
        // A bed that accepts a tool takes it under itself in the hierarchy, so the root tells an
        // accepted tool from one merely dropped nearby.
        Assert.Equal(bed.SceneObject, shovel.Transform.Root.SceneObject);
        _play.Wait(SettleSeconds + 0.1f);
        Assert.True(bed.isDigged);
        Assert.False(shovel.isAllowToDrag);
        Assert.True(_play.Played("ShovelDig"));
        // Five moves of half a second each.
        _play.Wait(1.9f);
        // 0.6 + 1.9 = 2.5 seconds after the drop. The work ends at 0.5 + 5 * 0.5 = 3, so the
        // shovel must still be locked.
        Assert.False(shovel.isAllowToDrag);
        // Brings the total to 3.2 seconds, just past the end of the work.
        _play.Wait(5 * StepSeconds + 0.1f - 1.9f);
        // The bed's looks are children found by index: digging swaps child 2 for child 3, and
        // covering swaps child 3 for child 1. Reordering the children breaks these checks.
        Assert.False(bed.Transform.GetChild(2).SceneObject.ActiveSelf);
        Assert.True(bed.Transform.GetChild(3).SceneObject.ActiveSelf);
        Assert.False(bed.DigArea.Enabled);
        Assert.True(bed.SeedArea.Enabled);
        Assert.True(shovel.isAllowToDrag);
        // After each job the shovel must be at order 8 and its first child at 9, so that the child
        // still draws over it.
        Assert.Equal(8, shovel.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(9, shovel.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder);

        // The blue bag is the second of the three: the bed's second flower.
        var bag = _play.Get<SeedBag>("SeedBagBlue");
        var seeds = bag.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>()!;
        _play.Carry("SeedBagBlue", BedAt(-0.45f, 0.15f));
        // Steps to the very frame in which the seeds begin to fall, because the next waits are
        // counted from there. If they never begin, the loop gives up after 120 frames and the
        // check on IsEmitting fails.
        for (var f = 0; f < 120 && !seeds.IsEmitting; f++) _play.Game.Step();
        Assert.True(bed.isSeeded);
        Assert.True(seeds.IsEmitting);
        // Tipped over the hole while the seeds fall.
        Assert.Equal(-95f, NormalizedZ(bag.Transform), 0);
        Assert.True(Vector3.Distance(new Vector3(-0.646f, 0.49f, 0), bag.Transform.LocalPosition) < 1e-3f);
        // 1.9 seconds and then 0.15 more bracket the two-second fall: still falling at 1.9, over
        // by 2.05.
        _play.Wait(SowSeconds - 0.1f);
        Assert.True(seeds.IsEmitting);
        _play.Wait(0.15f);
        Assert.False(seeds.IsEmitting);
        // Another move follows the fall, and the flower, the areas and the bag are checked only
        // after it.
        _play.Wait(StepSeconds);
        Assert.Equal("outdoor/garden-flower-blue", bed.Flower!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.False(bed.SeedArea.Enabled);
        Assert.True(bed.AfterDigArea!.Enabled);
        Assert.True(bag.GetComponent<Interactable>()!.isAllowToDrag);

        Cover();
        Assert.True(bed.isReady);
        Assert.False(bed.Transform.GetChild(3).SceneObject.ActiveSelf);
        Assert.True(bed.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(bed.DigArea.Enabled || bed.SeedArea.Enabled || bed.AfterDigArea.Enabled);
        Assert.Equal(8, shovel.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(9, shovel.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(shovel.isAllowToDrag);

        // A full can waters for a little over seven seconds; a second one brings the flower to full size.
        Can.SetWater(LowerFull, UpperFull);
        // The finger stays down here, since letting go would end the pouring. Water flows only
        // after the half-second tilt, so the checks come 0.1 later.
        _play.Hold("WateringCan", OverBed).Wait(TiltSeconds + 0.1f);
        // IsEmpty is true while the can is pouring out, not when it holds no water: it turns false
        // below, once the can has run dry.
        Assert.True(Can.IsEmpty);
        Assert.True(Can.waterParticles!.IsEmitting);
        Assert.True(_play.Get<AudioSource>("SoundManager/loopSource").IsPlaying);
        // Waits the full 7.3 seconds. Pouring had already begun during the last wait, so the can
        // runs dry inside this one.
        _play.Wait((LowerFull + UpperFull) / FlowRate);
        Assert.False(Can.IsEmpty);
        Assert.False(Can.waterParticles.IsEmitting);
        // One can brings the flower to roughly 0.7 of its size, so the second must supply about
        // 0.3 more. The four seconds below, less the tilt, are enough for that.
        Assert.InRange(bed.Flower.Transform.LocalScale.X, 0.65f, 0.8f);
        // Taken away to be filled again, and brought back.
        var away = OverBed + new Vector3(-4f, 0, 0);
        _play.HoldAt("WateringCan", away).Lift();
        _play.Game.Settle();
        Can.SetWater(LowerFull, UpperFull);
        _play.Hold("WateringCan", OverBed).Wait(4f);
        Assert.Equal(1f, bed.Flower.Transform.LocalScale.X, 1);
        Assert.True(_play.Played("FlowerGrow"));
        // Watering goes on for another second to show that growth stops at full size.
        _play.Wait(1f);
        Assert.InRange(bed.Flower.Transform.LocalScale.X, 1f, 1.01f);
        _play.Lift();
        // 0.55 + 0.5 + 0.1 = 1.15 seconds: the can rests after its release, then needs the tilt
        // time again to stand upright.
        _play.Wait(AfterRelease + TiltSeconds + 0.1f);
        Assert.False(Can.IsEmpty);
        Assert.False(_play.Get<AudioSource>("SoundManager/loopSource").IsPlaying);
        Assert.Equal(0f, Can.CanToRotate!.Transform.LocalEulerAngles.Z, 1);
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void A_tool_let_go_anywhere_but_a_bed_it_can_work_waits_half_a_second_and_changes_nothing()
    {
        var bag = _play.Get<Interactable>("SeedBagYellow");
        // Seeds need a dug bed: on a fresh one the bag is not taken.
        _play.Carry("SeedBagYellow", BedAt(-0.45f, 0.15f));
        Assert.NotEqual(Bed.SceneObject, bag.Transform.Root.SceneObject);
        // A refused tool is locked for the half second too; only its place in the hierarchy shows
        // that the bed did not take it.
        Assert.False(bag.isAllowToDrag);
        _play.Wait(SettleSeconds);
        Assert.True(bag.isAllowToDrag);
        Assert.False(Bed.isSeeded);

        // Six units to the left is out of the bed's reach, so even the right tool for a fresh bed
        // does nothing.
        _play.Carry("Shovel", BedAt(-6f, 0.6f));
        _play.Wait(SettleSeconds);
        Assert.True(_play.Get<Interactable>("Shovel").isAllowToDrag);
        Assert.False(Bed.isDigged);
        Assert.True(Bed.DigArea!.Enabled);
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void The_tap_fills_a_can_under_it_and_spills_onto_the_ground_without_one()
    {
        var puddle = Tap.GroundSplash!.Transform;
        var stream = Tap.TapToPress!.Transform.GetChild(0);
        // Stands the can to the left of the tap and below it, outside the stream, so that the
        // water first falls on the ground.
        _play.Carry("WateringCan", _play.Pos("GardenTap") + new Vector3(-1.4f, -1f, 0));
        _play.Game.Step(2);
        // The stream's Y scale is its length: 2 down to the ground, and 1 when a can beneath
        // catches it.
        Assert.Equal(2f, stream.LocalScale.Y);

        _play.Tap(Tap.TapToPress!.GetComponent<Collider2D>()!.Bounds.Center with { Z = 0 }).Wait(0.3f);
        Assert.True(Tap.IsTurnedOn);
        Assert.True(stream.SceneObject.ActiveSelf);
        Assert.True(_play.Played("TapHandleClick"));
        Assert.True(Tap.GetComponent<AudioSource>()!.IsPlaying);
        // With the 0.3 before, the tap has run for five seconds, and the puddle has grown by about
        // 0.1 a second to 0.5.
        _play.Wait(4.7f);
        Assert.Equal(0.5f, puddle.LocalScale.X, 1);
        Assert.False(Can.IsFilling);

        // CheckChildOf marks the place under the tap where a can let go begins to fill.
        _play.Carry("WateringCan", Tap.CheckChildOf!.Position);
        Assert.True(Can.IsFilling);
        Assert.Equal(1f, stream.LocalScale.Y);
        var spilt = puddle.LocalScale.X;
        _play.Wait(3f);
        // While the can catches the water, the puddle neither grows nor dries.
        Assert.Equal(spilt, puddle.LocalScale.X, 3);
        // Three seconds at 0.1 give 0.3, all of it in the lower part, which has room for 0.66.
        Assert.Equal(0.3f, Can.LowerHeight, 1);
        // The filling time comes to 7.3 + 0.3 = 7.6 seconds in all, just enough to fill both
        // parts.
        _play.Wait((LowerFull + UpperFull) / FlowRate - 3f + 0.3f);
        Assert.True(Can.IsFull);
        Assert.False(Can.IsFilling);
        _play.Wait(1f);
        // A full can catches nothing more, so the water reaches the ground again.
        Assert.True(puddle.LocalScale.X > spilt);

        // Off again: the water stops and the puddle dries.
        _play.Tap(Tap.TapToPress!.GetComponent<Collider2D>()!.Bounds.Center with { Z = 0 }).Wait(1f);
        Assert.False(Tap.IsTurnedOn);
        Assert.False(Tap.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(stream.SceneObject.ActiveSelf);
        _play.Wait(10f);
        // Compared without a tolerance: drying has to stop at exactly zero and not run on to a
        // negative scale.
        Assert.Equal(0f, puddle.LocalScale.X);
        MachinePlay.AssertIdle();
    }

    [Theory]
    // what happens to the can over the fresh bed: kept there, moved off within the tilt, let go there,
    // or brought there empty
    [InlineData("kept")]
    [InlineData("off during the tilt")]
    [InlineData("let go")]
    [InlineData("empty")]
    public void A_can_over_a_bed_pours_while_it_stays_full_and_over_the_bed_and_a_fresh_bed_grows_nothing(string how)
    {
        // 0.66 lasts 6.6 seconds, longer than any case pours, so a stop in the cases below comes
        // from moving or releasing the can and not from running dry.
        if (how != "empty") Can.SetWater(LowerFull, 0);
        var loop = _play.Get<AudioSource>("SoundManager/loopSource");
        _play.Hold("WateringCan", OverBed);
        switch (how)
        {
            case "kept":
                _play.Wait(TiltSeconds + 1f);
                Assert.True(Can.IsEmpty);
                Assert.True(loop.IsPlaying);
                // A second of pouring takes about 0.1; asking for only 0.05 leaves room for the
                // exact frame in which it began.
                Assert.True(Can.LowerHeight < LowerFull - 0.05f);
                // This bed was never sown, so its flower stays at scale zero however much water
                // falls.
                Assert.Equal(0f, Bed.Flower!.Transform.LocalScale.X);
                // Three units up is out of the bed's reach, which ends the pouring although the
                // can is still held and still has water.
                _play.HoldAt("WateringCan", OverBed + new Vector3(0, 3f, 0)).Wait(0.1f);
                Assert.False(Can.IsEmpty);
                Assert.False(loop.IsPlaying);
                break;
            case "off during the tilt":
                _play.Wait(TiltSeconds / 2);
                // Leaves halfway through the tilt, then waits longer than a whole one, so a pour
                // that had not been called off would show in the water level.
                _play.HoldAt("WateringCan", OverBed + new Vector3(0, 3f, 0)).Wait(TiltSeconds + 0.1f);
                Assert.False(Can.IsEmpty);
                Assert.False(loop.IsPlaying);
                Assert.Equal(LowerFull, Can.LowerHeight, 3);
                break;
            case "let go":
                _play.Wait(TiltSeconds + 0.2f).Lift();
                Assert.True(Can.IsEmpty);
                // Letting go does not stop the water at once: the can pours on through its
                // half-second rest, and the check comes at 0.6 seconds.
                _play.Wait(AfterRelease + 0.05f);
                Assert.False(Can.IsEmpty);
                Assert.False(Can.waterParticles!.IsEmitting);
                break;
            default:
                _play.Wait(TiltSeconds + 0.2f);
                // With no water in it the can tilts but never starts to pour, so IsEmpty stays
                // false.
                Assert.False(Can.IsEmpty);
                Assert.False(loop.IsPlaying);
                // Tilted it stays, until it leaves the bed or is let go.
                Assert.Equal(45f, Can.CanToRotate!.Transform.LocalEulerAngles.Z, 0);
                break;
        }
        // The "let go" case has already lifted the finger; the others are still holding the can.
        if (how != "let go") _play.Lift();
        _play.Wait(AfterRelease + TiltSeconds + 0.1f);
        Assert.Equal(0f, Can.CanToRotate!.Transform.LocalEulerAngles.Z, 1);
        Assert.False(loop.IsPlaying);
        MachinePlay.AssertIdle();
    }

    /// <summary>
    /// Euler angles may be reported from 0 to 360, so those above 180 are brought to their negative
    /// form: 265 becomes -95, while 90 and 180 stay as they are.
    /// </summary>
    private static float NormalizedZ(Transform t)
    {
        var z = t.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }
}
