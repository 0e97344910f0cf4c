/*
 * Tests props that give or change something when touched: sources that hand out objects, a sheet
 * whose picture fades in under a pencil and out under an eraser, and lines drawn between points.
 * Some tests play with the scene's own props; others build theirs into the running world with
 * SceneBuilder and take a Step before using them. Each test owns its MachinePlay and disposes it
 * at the end, so nothing is shared between them.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Sources that hand out props, the paper machine and its drawing paper, and threads.</summary>
public sealed class GeneratorsAndPaperTests
{
    /// <summary>
    /// Lists the children in index order. It is evaluated lazily, so a caller that needs the state
    /// before a tap has to store it in a set or a list first.
    /// </summary>
    private static IEnumerable<Transform> Kids(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);

    [Fact]
    public void The_pencil_pot_hands_out_its_three_pencils_one_per_tap_and_then_nothing()
    {
        using var play = new MachinePlay(SceneNames.Classroom);
        var pot = play.Find("PencilPot");
        var handedOut = new List<string>();
        // Four taps for three pencils: the last one shows that an emptied pot gives nothing.
        for (var i = 0; i < 4; i++)
        {
            // The names are stored before the tap; whichever is missing from the pot afterwards is
            // what it handed out.
            var inPot = Kids(pot.Transform).Select(c => c.SceneObject.Name).ToHashSet();
            // A pencil stands over the pot: pressing it is pressing the pot.
            play.Tap(pot.Transform.Position + new Vector3(0, 1.2f, 0)).Wait(0.5f + 0.1f);
            handedOut.AddRange(inPot.Except(Kids(pot.Transform).Select(c => c.SceneObject.Name)));
        }
        Assert.Equal(["PencilRed", "PencilBlue", "PencilGreen"], handedOut);
        // The Cup is a child like the pencils but is never handed out.
        Assert.Equal(["Cup"], Kids(pot.Transform).Select(c => c.SceneObject.Name));
        // The knock sounds for each of the four taps, including the last, which gives nothing.
        Assert.Equal(4, play.World.Audio.RecentSounds.Count(r => r.Clip == "WoodKnock2"));
        foreach (var name in handedOut)
        {
            var pencil = play.Get<Interactable>(name);
            Assert.True(pencil.isAllowToDrag);
            Assert.Equal(SceneKit.FloorLine, pencil.Transform.Position.Y, 2);
        }
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void A_finite_source_hands_out_its_pool_then_its_own_children_from_the_second_until_one_is_left()
    {
        using var play = new MachinePlay(SceneNames.Classroom);
        var b = new SceneBuilder(play.Game.World);
        var box = b.Obj("Box", null, new Vector2(2f, -2f));
        SceneKit.Box(box, new Vector2(1.2f, 1.2f));
        var generator = box.AddComponent<ObjectGenerator>();
        generator.isGenerateInfinite = false;
        generator.instantiationPoint = b.Obj("BoxOut", null, new Vector2(4f, -3f)).Transform;
        Interactable Thing(string name, SceneObject? parent) =>
            b.Prop(name, parent, PropKinds.Eraser, Vector2.Zero, []);
        // Must be added before C1 and C2: the source gives its children from the second on, so the
        // one at index 0 is the one that stays.
        var keep = b.Obj("Keep", box);
        var pool = new[] { Thing("P0", null), Thing("P1", null), Thing("P2", null) };
        // Four and five units to the left of the box put the two at x -2 and -3, well away from x
        // 4, where handed-out things are recognised.
        Thing("C1", box).Transform.LocalPosition = new Vector3(-4f, 0, 0);
        Thing("C2", box).Transform.LocalPosition = new Vector3(-5f, 0, 0);
        generator.arrayOfObjectsHolding = pool.Select(p => p.SceneObject).ToArray();
        play.Game.Step();

        // The list is made now, in the expected order, because the children will leave the box.
        // Skip(1) drops Keep.
        var things = pool.Select(p => p.SceneObject).Concat(Kids(box.Transform).Skip(1).Select(k => k.SceneObject)).ToList();
        var order = new List<string>();
        // Six taps for five things, so the last one must move nothing.
        for (var i = 0; i < 6; i++)
        {
            // A thing counts as handed out when it stands at the source's exit, x 4. Those there
            // already are noted so that each tap adds only its new arrival.
            var before = things.Where(t => MathF.Abs(t.Transform.Position.X - 4f) < 0.01f).ToHashSet();
            play.Tap(new Vector3(2f, -2f, 0));
            play.Game.Settle();
            order.AddRange(things.Where(t => MathF.Abs(t.Transform.Position.X - 4f) < 0.01f && !before.Contains(t))
                .Select(t => t.Name));
        }
        Assert.Equal(["P0", "P1", "P2", "C1", "C2"], order);
        Assert.Same(keep.Transform, Assert.Single(Kids(box.Transform)));
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void The_toy_box_puts_each_toy_into_the_finger_and_starts_again_with_the_first_from_where_it_was_left()
    {
        using var play = new MachinePlay(SceneNames.PlayingArea);
        var box = play.Find("ToyBoxOpening");
        var at = play.Centre("ToyBoxOpening");
        var got = new List<string>();
        // Five presses for four toys, so the last has to come round to the first again.
        for (var i = 0; i < 5; i++)
        {
            play.Look(at.X);
            // Only a press, with no release: the toy must already be the selected item while the
            // finger is down.
            play.Game.DownAt(at);
            var toy = ItemMover.selectedItem;
            Assert.NotNull(toy);
            got.Add(toy!.Name);
            // The toy follows the finger without a second touch, and is let go on the floor beside the box.
            var to = at + new Vector3(-3f + 0.6f * i, -0.9f, 0);
            // Moves in two steps and then lets go. The target shifts 0.6 to the right each round,
            // from 3 to 0.6 left of the box, so each toy lands in a place of its own.
            play.Game.MoveTo(Vector3.Lerp(at, to, 0.5f)).MoveTo(to).UpAt(to);
            play.Game.Settle();
            Assert.Equal(to.X, toy.Transform.Position.X, 1);
        }
        Assert.Equal(["Duck", "Car", "Blocks", "Teddy", "Duck"], got);
        // All four toys are out after the fifth press, so the second Duck is the first one fetched
        // back from the floor.
        Assert.Equal(4, box.GetComponent<ObjectGenerator>()!.arrayOfObjectsHolding.Count(o => o.ActiveSelf));

        // While something is being carried, the box gives nothing.
        ItemMover.selectedItem = play.Find("BallRed");
        play.Tap(at);
        Assert.Same(play.Find("BallRed"), ItemMover.selectedItem);
        // The ball was put in the hand by assignment, without a press, so the carrying state is
        // cleared by hand too.
        ItemMover.selectedItem = null;
        CameraController.stop = false;
    }

    [Fact]
    public void A_sheet_from_the_paper_machine_shows_its_picture_only_where_a_pencil_rubs_it_and_an_eraser_rubs_it_out()
    {
        using var play = new MachinePlay(SceneNames.Classroom);
        play.Tap("PaperDispenser/PaperButton");
        play.Game.Settle();
        Assert.True(play.Played("PaperPull"));
        var sheet = play.Find("DrawingPaper1");
        Assert.True(sheet.ActiveInHierarchy);
        Assert.Equal("ArtDesk/Top/Point", sheet.Transform.Parent!.SceneObject.Path);
        var picture = sheet.Transform.Find("Picture")!.SceneObject;
        var look = picture.GetComponent<SpriteRenderer>()!;
        var paper = picture.GetComponent<ForPaperCollision>()!;
        // The picture is there from the start but fully transparent; rubbing only changes its
        // alpha.
        Assert.Equal(0f, look.Color.A);

        // Four seconds of rubbing draw it in; what is drawn stays when the pencil is lifted off.
        var on = sheet.Transform.Position + new Vector3(0.1f, 0.3f, 0);
        play.Carry("Pencil2", on + new Vector3(-1.5f, -1.3f, 0));
        play.Hold("Pencil2", on).Wait(2f);
        // Two of the four seconds needed, so half drawn.
        Assert.Equal(0.5f, look.Color.A, 1);
        Assert.True(paper.crumbs!.IsEmitting);
        Assert.True(paper.scribble!.IsPlaying);
        // Three units up takes the pencil off the sheet while it is still held, which must stop
        // the crumbs and the sound but keep the alpha.
        play.HoldAt("Pencil2", on + new Vector3(0, 3f, 0)).Wait(1f);
        Assert.Equal(0.5f, look.Color.A, 1);
        Assert.False(paper.crumbs.IsEmitting);
        Assert.False(paper.scribble.IsPlaying);
        // Two more seconds would finish it; the extra half shows that the alpha stops at exactly
        // 1.
        play.HoldAt("Pencil2", on).Wait(2.5f);
        Assert.Equal(1f, look.Color.A);
        var drawn = look.Sprite;
        play.Wait(0.5f);
        Assert.Equal(1f, look.Color.A);
        // Rubbing on a finished picture must not swap it for another.
        Assert.Same(drawn, look.Sprite);
        play.HoldAt("Pencil2", on + new Vector3(3f, 0.5f, 0)).Lift();
        play.Game.Settle();

        // The eraser clears it in two seconds; rubbing on a blank sheet picks pictures anew.
        play.Hold("Eraser2", on).Wait(1f);
        Assert.Equal(0.5f, look.Color.A, 1);
        // 2.1 seconds of rubbing in all, just past the two that clear a full picture.
        play.Wait(1.1f);
        Assert.Equal(0f, look.Color.A);
        // At alpha zero each further rub may choose another picture, so more than one sprite must
        // turn up within 60 frames.
        var seen = new HashSet<Sprite?>();
        for (var i = 0; i < 60; i++)
        {
            play.Game.Step();
            seen.Add(look.Sprite);
        }
        Assert.True(seen.Count > 1);
        play.Lift();
        play.Game.Settle();
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void Threads_follow_their_points_a_line_keeps_its_start_and_a_press_lifts_threads_onto_the_drag_layer_while_it_lasts()
    {
        using var play = new MachinePlay(SceneNames.Classroom);
        var b = new SceneBuilder(play.Game.World);
        var a = b.Obj("A", null, new Vector2(1, 1));
        var end = b.Obj("B", null, new Vector2(2, 0));
        var thread = b.Obj("Thread");
        // The tag is what gets this line lifted by a press. The other line has none and stays on
        // the default layer.
        thread.Tag = ThreadHandler.ThreadTag;
        var threadLine = thread.AddComponent<LineRenderer>();
        thread.AddComponent<ThreadRenderer>().arrayOfThreadPoints = [a.Transform, end.Transform];
        var lineObj = b.Obj("Line");
        var line = lineObj.AddComponent<LineRenderer>();
        var draw = lineObj.AddComponent<LineDraw>();
        draw.line = line;
        draw.StartingPoint = a.Transform;
        draw.EndingPoint = end.Transform;
        var handle = b.Obj("Handle", null, new Vector2(-3, -1));
        SceneKit.Box(handle, new Vector2(1, 1));
        handle.AddComponent<ThreadHandler>();
        // This first frame fixes the start of the LineDraw line at (1, 1), so it has to run before
        // the points are moved.
        play.Game.Step();

        a.Transform.Position = new Vector3(5, 5, 0);
        end.Transform.Position = new Vector3(6, -1, 0);
        play.Game.Step();
        Assert.Equal([new Vector3(5, 5, 0), new Vector3(6, -1, 0)], threadLine.Positions.ToArray());
        // The start stays where point A was in the first frame, although A is now at (5, 5); the
        // end follows its point.
        Assert.Equal(new Vector3(1, 1, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(6, -1, 0), line.GetPosition(1));

        play.Game.DownAt(new Vector3(-3, -1, 0));
        Assert.Equal(Names.DragSortingLayer, threadLine.SortingLayerName);
        Assert.Equal(Names.DefaultSortingLayer, line.SortingLayerName);
        // Let go, the thread lies among the scene's things again.
        play.Game.UpAt(new Vector3(-3, -1, 0));
        Assert.Equal(Names.DefaultSortingLayer, threadLine.SortingLayerName);
        play.Game.Settle();
    }
}
