/*
 * Checks that a hub's arrangement is written to a JSON file of its scene's name and put back when
 * the hub is opened again, in the same run or a new one. Start opens a hub on the test's own
 * folder, helpers such as Carry, TapOn and Press act as the child or grown-up, and FileOf tells
 * where the file should be. The Kinds table feeds pairs of Arrange and Check to one theory that
 * goes through both ways of coming back. The other tests cover when a file is written, what
 * happens to damaged files, runs without a folder, and tidying up. Leaving a hub with Load makes
 * it write at once, so many tests do that instead of waiting.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Hubs that remember: what a child arranged is there again after a trip away and after a new start.</summary>
public sealed class RoomTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each begins with an empty folder and
    /// cannot see rooms left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("campusplay-rooms-").FullName;
    /// <summary>
    /// Collects what the game logs during the test, so that tests can ask for a line naming a bad
    /// file or entry and for the absence of errors.
    /// </summary>
    private readonly List<(LogLevel Level, string Line)> _log = new();
    private readonly IDisposable _sink;

    /// <summary>
    /// Registered before any game starts, so lines logged while a hub reads its room are caught as
    /// well. The handle is kept for Dispose to take the sink off again.
    /// </summary>
    public RoomTests() => _sink = Log.AddThreadSink((level, line) => _log.Add((level, line)));

    public void Dispose()
    {
        _sink.Dispose();
        // Recursive, because the folder usually holds room files and set-aside copies by now, and
        // deleting a folder that is not empty would throw.
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Has to agree with the name the game uses, since some tests put a file here by hand for the
    /// game to read.
    /// </summary>
    private string FileOf(string scene) => Path.Combine(_folder, scene + ".json");

    /// <summary>A new process on the hub, its entrance cleared, the camera over <paramref name="cameraX"/>.</summary>
    private HeadlessHost Start(string scene, float cameraX = 0f)
    {
        var game = GameProcess.StartHeadless(scene, roomsFolder: _folder);
        // Runs past the cover and the clearing of the entrance, with 0.05 s to spare, so that
        // touches reach the hub. The camera is placed after that.
        game.StepSeconds(HubScene.CoverSeconds + HubScene.ClearSeconds + 0.05f);
        game.Find("Main Camera").Transform.Position = new Vector3(cameraX, 0, -10);
        return game;
    }

    private static void Carry(HeadlessHost game, SceneObject prop, Vector3 to)
    {
        // The distance from the prop's origin to the middle of its collider. Held there and let go
        // at the target plus the same distance, the origin lands on the target: origin (1, 0) and
        // middle (1, 0.5) give (0, 0.5), so a target of (3, 0) means letting go at (3, 0.5).
        var grab = prop.GetComponent<Collider2D>()!.Bounds.Center - prop.Transform.Position;
        game.Drag(prop.Transform.Position + grab, to + grab);
        game.Settle();
    }

    private static CharacterManager Character(HeadlessHost game, string name) => game.Obj(name).GetComponent<CharacterManager>()!;

    /// <summary>The first component of its kind in the hub.</summary>
    private static T The<T>(HeadlessHost game) where T : Component =>
        game.World.AllObjects().Select(o => o.GetComponent<T>()).First(c => c != null)!;

    /// <summary>A tap in the middle of what a component answers to, the view moved over it first.</summary>
    private static void TapOn(HeadlessHost game, Bounds where)
    {
        using var play = new MachinePlay(game);
        // The centre of the bounds may have a depth of its own; the touch is made in the plane Z =
        // 0.
        play.Tap(where.Center with { Z = 0 });
    }

    /// <summary>
    /// Arrange runs once, Check twice: after coming back in the same run and after a new start.
    /// Check therefore has to look everything up again in the host it is given, since the hub has
    /// been built anew and objects held from Arrange belong to the old one.
    /// </summary>
    public sealed record Case(string Name, string Scene, float CameraX, Action<HeadlessHost> Arrange, Action<HeadlessHost> Check)
    {
        /// <summary>
        /// Gives the test runner a short title; the text a record makes by itself would list all
        /// its members, the two delegates included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Many Arrange steps end in an assertion of their own, so that a set-up that did not work is
    /// not mistaken for a room that was not kept.
    /// </summary>
    public static TheoryData<Case> Kinds => new()
    {
        new Case("a wheelchair rolled along with its rider", SceneNames.Outdoor, 8f,
            game =>
            {
                // A spot up and to the left of the chair's origin, by which the chair is pushed 3
                // to the right.
                var handles = game.Pos("Wheelchair") + new Vector3(-0.66f, 1.58f, 0);
                game.Drag(handles, handles + new Vector3(3f, 0, 0));
                game.Settle();
            },
            game =>
            {
                var chair = game.Obj("Wheelchair").GetComponent<Wheelchair>()!;
                // The chair stands at X 7.6 in the hub as built, so after the push it belongs at
                // 10.6, at the same height as before.
                Assert.Equal(7.6f + 3f, chair.Transform.Position.X, 2);
                Assert.Equal(-4.1f, chair.Transform.Position.Y, 2);
                // The link between chair and rider has to be made again with the Omar of the new
                // hub, and his pose with it.
                Assert.Same(Character(game, "Omar"), chair.Rider);
                Assert.Equal(CharacterClips.Sitting, Character(game, "Omar").GetComponent<Animator>()!.CurrentState);
                Assert.True(Character(game, "Omar").isAllowToDrag);
            }),
        new Case("a prop put on a table", SceneNames.Canteen, 0f,
            game => Carry(game, game.Obj("Cake"), game.Find("Table1/Top/Point[1]").Transform.Position),
            game =>
            {
                var cake = game.Obj("Cake");
                // In a path the first of several siblings of one name has no number, so Point[1]
                // is the second one.
                Assert.Equal("Table1/Top/Point[1]", cake.Transform.Parent!.SceneObject.Path);
                Assert.Equal(game.Find("Table1/Top/Point[1]").Transform.Position, cake.Transform.Position);
                // Drawn on the table, not behind it, and free to be picked up again.
                var table = game.Sprite("Table1");
                Assert.Equal(Names.DefaultSortingLayer, game.Sprite("Cake").SortingLayerName);
                Assert.True(game.Sprite("Cake").SortingOrder > table.SortingOrder);
                Assert.True(cake.GetComponent<Interactable>()!.isAllowToDrag);
            }),
        new Case("a character dressed for a party and seated", SceneNames.Reception, 16f,
            game =>
            {
                // Mia begins in the panel, so it has to be opened before she can be carried out.
                CharacterTests.OpenPanel(game);
                var mia = Character(game, "Mia");
                CharacterTests.CarryTo(game, mia, new Vector3(18.6f, -4.3f, 0));
                var dress = game.Obj("PartyDress");
                // Let go 1.1 above her origin so that it meets her body and not the floor; the
                // second after it gives time for the change of clothes.
                Carry(game, dress, mia.Transform.Position + new Vector3(0, 1.1f, 0));
                game.StepSeconds(1f);
                var seat = game.Find("Chairs/Chair[1]/Seat").GetComponent<PlacingObjectData>()!;
                // Let go a little off the seat's point. The assertion below shows that she was
                // taken onto it before the hub is left.
                CharacterTests.CarryTo(game, mia, seat.arrayOfPoints[0].Position + new Vector3(0.3f, 0.4f, 0));
                Assert.Same(seat.arrayOfPoints[0], mia.Transform.Parent);
            },
            game =>
            {
                var mia = Character(game, "Mia");
                var seat = game.Find("Chairs/Chair[1]/Seat").GetComponent<PlacingObjectData>()!;
                Assert.Same(seat.arrayOfPoints[0], mia.Transform.Parent);
                Assert.Equal(CharacterClips.Sitting, mia.GetComponent<Animator>()!.CurrentState);
                Assert.False(mia.isInCharacterBar);
                Assert.Equal(Names.DefaultSortingLayer, mia.GetComponentInChildren<SpriteRenderer>()!.SortingLayerName);
                Assert.Equal(2, mia.currentDressNumber);
                // Exactly one dress may show, and it has to be the one currentDressNumber names; a
                // number restored without its picture, or two dresses at once, would fail here.
                Assert.Single(mia.arrayOfDress, d => d.ActiveSelf);
                Assert.True(mia.arrayOfDress[2].ActiveSelf);
                // The uniform it wore before lies folded where it fell; the hanger has no party dress any more.
                var cloth = game.Obj("PartyDress").GetComponent<ClothAttacherObjects>()!;
                // Clothes were swapped: Mia wears number 2, and the object still named PartyDress
                // now holds number 0, with the folded picture to match.
                Assert.Equal(0, cloth.currentIndexHolding);
                Assert.Same(cloth.arrayOfFoldedTextures[0], cloth.GetComponent<SpriteRenderer>()!.Sprite);
                Assert.Equal(SceneKit.FloorLine, cloth.Transform.Position.Y, 2);
            }),
        new Case("a character out of the panel", SceneNames.Canteen, 0f,
            game =>
            {
                CharacterTests.OpenPanel(game);
                CharacterTests.CarryTo(game, Character(game, "Sam"), new Vector3(3f, -4.3f, 0));
            },
            game =>
            {
                var sam = Character(game, "Sam");
                Assert.False(sam.isInCharacterBar);
                Assert.Equal(3f, sam.Transform.Position.X, 2);
                Assert.Equal(-4.3f, sam.Transform.Position.Y, 2);
                Assert.True(sam.isAllowToDrag);
                Assert.True(sam.GetComponent<Collider2D>()!.Enabled);
                // Static, so it is read inside the check, when it refers to the panel of the hub
                // now open.
                var panel = CharacterBarController.instance!;
                var inPanel = panel.arrayOfStandingPoints.Where(p => p.ChildCount > 0).Select(p => p.GetChild(0).SceneObject.Name);
                // Sam must be missing from this list, or he would be both in the room and in the
                // panel. The names are sorted, so their places do not matter here.
                Assert.Equal(["Cook", "Kai", "Leo", "Mia", "Ruby", "Zara"], inPanel.Order());
                // The panel shut: those still in it are small and hidden with it.
                Assert.All(panel.arrayOfStandingPoints.Where(p => p.ChildCount > 0),
                    p => Assert.Equal(panel.CharacterScalingDownFactor, p.GetChild(0).LocalScale.X, 3));
            }),
        new Case("an open cupboard, what is inside free to take", SceneNames.Classroom, 0f,
            game =>
            {
                game.Tap(game.Centre("Cupboard/Door"));
                game.StepSeconds(LockerObject.SwingSeconds + 0.1f);
            },
            game =>
            {
                var door = game.Find("Cupboard/Door");
                // State, angle of the door and freedom of the contents are separate results of
                // opening, and all three have to come back.
                Assert.Equal(lockerState.open, door.GetComponent<LockerObject>()!.currentState);
                Assert.Equal(140f, door.Transform.LocalEulerAngles.Y, 1);
                Assert.True(game.Obj("CrayonBox").GetComponent<Interactable>()!.isAllowToDrag);
                // A tap shuts it again, with its sound.
                game.Tap(game.Centre("Cupboard/Door"));
                // The state turns at the tap, with no wait for the swing. This check changes the
                // room itself, and its second run expects the door open again, so the shut door
                // must not reach the file in between: do not add waiting time after the tap.
                Assert.Equal(lockerState.close, door.GetComponent<LockerObject>()!.currentState);
                Assert.False(game.Obj("CrayonBox").GetComponent<Interactable>()!.isAllowToDrag);
            }),
        new Case("a cupboard shut on what was put in, what was taken out left free", SceneNames.Classroom, 0f,
            game =>
            {
                game.Tap(game.Centre("Cupboard/Door"));
                game.StepSeconds(LockerObject.SwingSeconds + 0.1f);
                Carry(game, game.Obj("CrayonBox"), new Vector3(2f, -4f, 0));
                // The eraser goes in and the crayons come out, so the contents at shutting differ
                // from those the hub was built with.
                Carry(game, game.Obj("Eraser2"), game.Find("Cupboard/BottomShelf/Point[1]").Transform.Position);
                Assert.Equal("Cupboard/BottomShelf/Point[1]", game.Obj("Eraser2").Transform.Parent!.SceneObject.Path);
                game.Tap(game.Centre("Cupboard/Door"));
                game.StepSeconds(LockerObject.SwingSeconds + 0.1f);
            },
            game =>
            {
                Assert.Equal(lockerState.close, game.Find("Cupboard/Door").GetComponent<LockerObject>()!.currentState);
                Assert.Equal(0f, game.Find("Cupboard/Door").Transform.LocalEulerAngles.Y, 1);
                var eraser = game.Obj("Eraser2");
                Assert.Equal("Cupboard/BottomShelf/Point[1]", eraser.Transform.Parent!.SceneObject.Path);
                // Shutting has to hold what lies inside now. Had the built contents been used, the
                // eraser would be free and the crayons on the floor would be held.
                Assert.False(eraser.GetComponent<Interactable>()!.isAllowToDrag);
                var crayons = game.Obj("CrayonBox");
                Assert.Equal(2f, crayons.Transform.Position.X, 2);
                Assert.True(crayons.GetComponent<Interactable>()!.isAllowToDrag);
            }),
        new Case("a fire left burning on its wood", SceneNames.Outdoor, 0f,
            game =>
            {
                using var play = new MachinePlay(game);
                var place = play.Find("FirePlace");
                // Holds the lighter just above the fireplace for 0.3 s and then lets go; the fire
                // has to go on burning without it.
                play.Hold("Lighter", place.Transform.Position + new Vector3(0.3f, 0.4f, 0)).Wait(0.3f).Lift();
                game.Settle();
                Assert.True(place.GetComponent<ForFireArea>()!.Fire!.IsEmitting);
            },
            game =>
            {
                Assert.True(game.Obj("FirePlace").GetComponent<ForFireArea>()!.Fire!.IsEmitting);
                Assert.Equal("FirePlace/WoodArea/Point", game.Obj("Wood1").Transform.Parent!.SceneObject.Path);
                // Gives the crackle two steps to follow the restored fire before it is asked for.
                game.Step(2);
                Assert.True(game.Obj("FirePlace").GetComponent<FireCompanion>()!.crackle!.IsPlaying);
            }),
        new Case("bread baked in the oven, its door opened", SceneNames.Canteen, 0f,
            game =>
            {
                using var play = new MachinePlay(game);
                // BakeRate is a share per second, so 1 / BakeRate is the time of a full bake: a
                // rate of 0.5 would take 2 s. Half a second is added to spare, then the swing of
                // the door, which opens without being touched.
                play.Tap("Oven/Controls").Wait(1f / ForBaking.BakeRate + 0.5f + LockerObject.SwingSeconds);
                Assert.Equal("canteen/bread", game.Sprite("Dough1").Sprite!.Name);
            },
            game =>
            {
                Assert.Equal("canteen/bread", game.Sprite("Dough1").Sprite!.Name);
                Assert.Equal(lockerState.open, game.Obj("Oven/OvenDoor").GetComponent<LockerObject>()!.currentState);
                Assert.True(game.Obj("Dough1").GetComponent<Interactable>()!.isAllowToDrag);
                // The oven comes back finished, with its door open; loading must not start another
                // bake.
                Assert.False(game.Obj("Oven/Controls").GetComponent<ForBaking>()!.IsBaking);
            }),
        new Case("orange juice in a glass", SceneNames.Canteen, 0f,
            game =>
            {
                var juicer = The<JucierMachine>(game);
                var glass = The<FillingGlass>(game);
                // The juice's picture is chosen by hand and the glass filled directly, so the case
                // does not depend on working the juicer.
                glass.MyFillingLayer!.Sprite = juicer.jucieGlassLayerimages[2];
                // Stops after 600 steps, so a glass that never fills fails the assertion below
                // instead of hanging the test.
                for (var i = 0; i < 600 && !glass.isFilled; i++)
                {
                    glass.FillMe();
                    game.Step();
                }
                Assert.True(glass.isFilled);
            },
            game =>
            {
                var juicer = The<JucierMachine>(game);
                var glass = The<FillingGlass>(game);
                Assert.True(glass.isFilled);
                Assert.Equal(FillingGlass.Full, glass.Height, 2);
                Assert.True(glass.MyFillingLayer!.Enabled);
                // Compared with the pictures of the juicer in the new hub: the kind of juice has
                // to be kept as well as its height.
                Assert.Same(juicer.jucieGlassLayerimages[2], glass.MyFillingLayer.Sprite);
            }),
        new Case("the bed's curtain drawn back and the lamp on", SceneNames.Reception, 0f,
            game =>
            {
                var curtain = The<CurtainHandler>(game);
                // TapOn brings the view over the curtain first, and later over the lamp, so the
                // camera position of this case does not matter for either.
                TapOn(game, curtain.CurtainObject!.GetComponent<Collider2D>()!.Bounds);
                game.StepSeconds(1f);
                Assert.Equal(curtainState.open, curtain.CurrentState);
                var lamp = game.Obj("OnDesk/Lamp").GetComponent<SwitcherObject>()!;
                TapOn(game, lamp.GetComponent<BoxCollider2D>()!.Bounds);
                game.StepSeconds(0.5f);
                Assert.True(lamp.IsOn);
            },
            game =>
            {
                Assert.Equal(curtainState.open, The<CurtainHandler>(game).CurrentState);
                Assert.True(game.Obj("OnDesk/Lamp").GetComponent<SwitcherObject>()!.IsOn);
                // The lamp has one object for each state, and exactly one of the two may show.
                Assert.True(game.Find("OnDesk/Lamp/On").ActiveSelf);
                Assert.False(game.Find("OnDesk/Lamp/Off").ActiveSelf);
            }),
        new Case("the cage's door slid open", SceneNames.PlayingArea, 0f,
            game =>
            {
                var cage = The<CellDoorHandler>(game);
                TapOn(game, cage.CloseState!.Bounds);
                // Waits for the whole slide and 0.2 s more, so the gate is at rest when the hub is
                // left.
                game.StepSeconds(CellDoorHandler.SlideSeconds + 0.2f);
                Assert.True(cage.isOpen);
            },
            game =>
            {
                var cage = The<CellDoorHandler>(game);
                Assert.True(cage.isOpen);
                // The flag alone would not do: the lights, the place of the gate and the areas
                // behind it each have to be set to match.
                Assert.True(cage.GreenLight!.ActiveSelf);
                Assert.False(cage.Redight!.ActiveSelf);
                Assert.Equal(CellDoorHandler.OpenX, cage.Gate!.Transform.LocalPosition.X, 3);
                Assert.All(cage.AreaToEffect, a => Assert.True(a.Enabled));
            }),
        new Case("the board's second drawing", SceneNames.Classroom, 0f,
            game =>
            {
                var board = The<StateChangerObject>(game);
                TapOn(game, board.GetComponent<Collider2D>()!.Bounds);
                game.Step(5);
                TapOn(game, board.GetComponent<Collider2D>()!.Bounds);
                game.Step(5);
            },
            game =>
            {
                var board = The<StateChangerObject>(game);
                Assert.Same(board.arrayOfSpritesToChangeWith[1], board.GetComponent<SpriteRenderer>()!.Sprite);
                // The count runs one ahead of the picture: two taps make touchCount 2 and show the
                // picture at index 1.
                Assert.Equal(2, board.touchCount);
            }),
        new Case("a bed dug, sown with the blue seeds, covered and its flower grown", SceneNames.Outdoor, 0f,
            game =>
            {
                using var play = new MachinePlay(game);
                // Places on the bed, given from its origin, so the tools still meet it if the bed
                // is moved in the scene.
                Vector3 BedAt(float x, float y) => play.Pos("GardenBed1") + new Vector3(x, y, 0);
                // The order matters: the shovel digs, the seeds go into the open bed, and the
                // shovel then covers them. Each wait lets its stage finish before the next tool
                // comes.
                play.Carry("Shovel", BedAt(0.35f, 0.55f)).Wait(3.5f);
                play.Carry("SeedBagBlue", BedAt(-0.45f, 0.15f)).Wait(3.8f);
                play.Carry("Shovel", BedAt(0.35f, 0.55f)).Wait(3f);
                var bed = play.Get<MudDigging>("GardenBed1");
                Assert.True(bed.isReady);
                // Watered part of the way, as the can would, and water left in the can.
                for (var i = 0; i < 180; i++)
                {
                    // Called once a step, as growing goes by steps. These 180 calls bring the
                    // flower to a scale of about 0.3, which the check looks for after loading.
                    bed.FlowerGrowing();
                    game.Step();
                }
                play.Get<WaterCan>("WateringCan").SetWater(0.4f, 0);
            },
            game =>
            {
                var bed = game.Obj("GardenBed1").GetComponent<MudDigging>()!;
                Assert.Equal(MudDigging.Covered, bed.Stage);
                Assert.True(bed.isReady);
                Assert.Equal(0.3f, bed.Flower!.Transform.LocalScale.X, 2);
                // The bag's number picks the flower's picture, so the kind of seed has to survive,
                // not just the stage of the bed.
                Assert.Same(bed.FlowerImage[game.Obj("SeedBagBlue").GetComponent<SeedBag>()!.numberOfBag],
                    bed.Flower.GetComponent<SpriteRenderer>()!.Sprite);
                // One look per stage: with the bed covered, the heap and the open soil have to be
                // hidden.
                Assert.True(game.Find("GardenBed1/Covered").ActiveSelf);
                Assert.False(game.Find("GardenBed1/Heap").ActiveSelf);
                Assert.False(game.Find("GardenBed1/Soil").ActiveSelf);
                Assert.Equal(0.4f, game.Obj("WateringCan").GetComponent<WaterCan>()!.LowerHeight, 3);
                Assert.False(game.Obj("WateringCan").GetComponent<WaterCan>()!.IsEmpty, "the can is not pouring");
                // The other beds are as they were.
                Assert.Equal(MudDigging.Fresh, game.Obj("GardenBed2").GetComponent<MudDigging>()!.Stage);
            }),
        new Case("a drawing on a sheet from the paper machine, two pencils out of the pot", SceneNames.Classroom, 0f,
            game =>
            {
                using var play = new MachinePlay(game);
                play.Tap("PaperDispenser/PaperButton");
                game.Settle();
                var sheet = play.Find("DrawingPaper1");
                var on = sheet.Transform.Position + new Vector3(0.1f, 0.3f, 0);
                // The pencil is first laid beside the drawing spot, so that the drawing starts
                // with a fresh hold on it.
                play.Carry("Pencil2", on + new Vector3(-1.5f, -1.3f, 0));
                play.Hold("Pencil2", on).Wait(4.5f);
                // Moved off the sheet before it is let go, so that the pencil does not come to
                // rest on the drawing.
                play.HoldAt("Pencil2", on + new Vector3(3f, 0.5f, 0)).Lift();
                game.Settle();
                var pot = play.Find("PencilPot");
                // Each tap lets one pencil fall out; waiting for the fall to end keeps the second
                // tap from coming while the first is still on its way.
                for (var i = 0; i < 2; i++) play.Tap(pot.Transform.Position + new Vector3(0, 1.2f, 0)).Wait(Interactable.FallSeconds + 0.1f);
            },
            game =>
            {
                var sheet = game.Obj("DrawingPaper1");
                Assert.True(sheet.ActiveInHierarchy);
                Assert.Equal("ArtDesk/Top/Point", sheet.Transform.Parent!.SceneObject.Path);
                var look = sheet.Transform.Find("Picture")!.SceneObject.GetComponent<SpriteRenderer>()!;
                // Full alpha means the drawing was finished, not caught halfway through appearing.
                Assert.Equal(1f, look.Color.A);
                // One press gives one sheet, so the second has to be still hidden after loading.
                Assert.False(game.Obj("DrawingPaper2").ActiveSelf);
                var pot = game.Obj("PencilPot").Transform;
                // The cup itself is a child of the pot too. Of the pencils just the green one is
                // left, held fast, while red and blue are out.
                Assert.Equal(["Cup", "PencilGreen"], Enumerable.Range(0, pot.ChildCount).Select(i => pot.GetChild(i).SceneObject.Name));
                Assert.False(game.Obj("PencilGreen").GetComponent<Interactable>()!.isAllowToDrag);
                Assert.True(game.Obj("PencilRed").GetComponent<Interactable>()!.isAllowToDrag);
                Assert.NotSame(pot, game.Obj("PencilBlue").Transform.Parent);
            }),
        new Case("the school's door left open", SceneNames.Outdoor, 0f,
            game =>
            {
                var door = The<DoorScripts>(game);
                TapOn(game, door.closeDoor!.GetComponent<SpriteRenderer>()!.Bounds);
                Assert.True(door.IsOpen);
            },
            game =>
            {
                var door = The<DoorScripts>(game);
                Assert.True(door.IsOpen);
                Assert.True(door.openDoor!.ActiveSelf);
                // The button comes with the open door, so it has to be shown again without a new
                // tap.
                Assert.True(door.nextButton!.SceneObject.ActiveSelf);
            }),
        new Case("the tambourine taken from the child's hand and put down", SceneNames.PlayingArea, 0f,
            game =>
            {
                var drawn = The<ForHandItemTapped>(game);
                using var play = new MachinePlay(game);
                var at = drawn.GetComponent<BoxCollider2D>()!.Bounds.Center with { Z = 0 };
                play.Look(at.X);
                // Picked up and moved in two steps before letting go, so that it is a drag and not
                // a tap.
                game.DownAt(at).MoveTo(at + new Vector3(1f, -1f, 0)).MoveTo(at + new Vector3(2f, -2f, 0)).UpAt(at + new Vector3(2f, -2f, 0));
                game.Settle();
                Assert.True(drawn.ObjectToSwitch!.SceneObject.ActiveSelf);
            },
            game =>
            {
                var drawn = The<ForHandItemTapped>(game);
                Assert.True(drawn.ObjectToSwitch!.SceneObject.ActiveSelf);
                // Two objects stand for one tambourine: the drawn one in the hand and the prop it
                // switches on. The first has to be hidden and untouchable whenever the second is
                // out, or there would be two of them.
                Assert.False(drawn.GetComponent<SpriteRenderer>()!.Enabled);
                Assert.False(drawn.GetComponent<BoxCollider2D>()!.Enabled);
                Assert.Null(drawn.Transform.Parent);
            }),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void What_a_child_arranged_is_there_after_a_trip_away_and_after_a_new_start(Case kind)
    {
        var game = Start(kind.Scene, kind.CameraX);
        kind.Arrange(game);
        Fixtures.AssertIdle();

        // Away and back in the same run: the hub is written as it ends.
        game.Load(kind.Scene == SceneNames.Outdoor ? SceneNames.Canteen : SceneNames.Outdoor).StepSeconds(0.1f);
        // Asked for before going back, while the other hub is open, so the file has to be there
        // once the hub has ended.
        Assert.True(File.Exists(FileOf(kind.Scene)));
        game.Load(kind.Scene).StepSeconds(HubScene.CoverSeconds + HubScene.ClearSeconds + 0.05f);
        // The hub was built again with its own camera, so the view has to be set once more.
        game.Find("Main Camera").Transform.Position = new Vector3(kind.CameraX, 0, -10);
        kind.Check(game);
        Fixtures.AssertIdle();

        // A new start of the game.
        var again = Start(kind.Scene, kind.CameraX);
        // Everything checked here has to come from the file, as this host was started afresh.
        kind.Check(again);
        Fixtures.AssertIdle();
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
        // A set-aside copy would mean the game had turned down something in a file it wrote
        // itself.
        Assert.False(File.Exists(FileOf(kind.Scene) + KeptFile.BadSuffix));
    }

    public static TheoryData<string> Hubs() => new(SceneNames.Hubs);

    [Theory]
    [MemberData(nameof(Hubs))]
    public void A_hub_opened_and_left_alone_writes_no_room_also_what_settles_by_itself_as_it_opens(string hub)
    {
        var game = Start(hub);
        // Well past the second or so after which a change is written; the load after it covers the
        // other moment of writing, the end of the hub.
        game.StepSeconds(5f);
        game.Load(hub == SceneNames.Outdoor ? SceneNames.Canteen : SceneNames.Outdoor).Step();
        Assert.False(File.Exists(FileOf(hub)));
    }

    [Fact]
    public void A_change_is_written_about_a_second_later_and_a_hub_where_nothing_changes_writes_nothing()
    {
        var game = Start(SceneNames.Canteen);
        game.StepSeconds(3f);
        Assert.False(File.Exists(FileOf(SceneNames.Canteen)), "a hub as built has nothing to keep");

        Carry(game, game.Obj("Cake"), game.Find("Table1/Top/Point[1]").Transform.Position);
        game.StepSeconds(0.3f);
        Assert.False(File.Exists(FileOf(SceneNames.Canteen)));
        // About 1.5 s after the cake has settled. The check at 0.3 s shows that writing waits,
        // this one that it does not need the hub to end.
        game.StepSeconds(1.2f);
        Assert.True(File.Exists(FileOf(SceneNames.Canteen)));
        var keeper = game.Obj("CanteenScene").GetComponent<RoomKeeper>()!;
        var writes = keeper.Writes;
        var written = File.GetLastWriteTimeUtc(FileOf(SceneNames.Canteen));

        game.StepSeconds(5f);
        // Both are compared because a rewrite with the same content could fall within one tick of
        // the file's clock; the counter would still show it.
        Assert.Equal(writes, keeper.Writes);
        Assert.Equal(written, File.GetLastWriteTimeUtc(FileOf(SceneNames.Canteen)));
        // Nor does it when it ends as it was written.
        game.Load(SceneNames.Outdoor).Step();
        // Ending the hub does not write by itself, but compares with what was written last.
        Assert.Equal(written, File.GetLastWriteTimeUtc(FileOf(SceneNames.Canteen)));
    }

    [Fact]
    public void A_prop_carried_when_the_hub_ends_is_kept_where_the_drag_began()
    {
        var game = Start(SceneNames.Canteen);
        var cake = game.Obj("Cake");
        var home = cake.Transform.Position;
        var grab = cake.GetComponent<Collider2D>()!.Bounds.Center;
        // No release follows, so the cake is still in the hand when the hub ends.
        game.DownAt(grab).MoveTo(grab + new Vector3(2f, 2f, 0)).MoveTo(grab + new Vector3(4f, 2.5f, 0));
        Assert.Same(cake, ItemMover.selectedItem);
        game.Load(SceneNames.Outdoor).Step();

        var again = Start(SceneNames.Canteen);
        // Neither the spot in mid-air nor the finger's last place may be kept; the cake is back
        // exactly where it was before the touch.
        Assert.Equal(home, again.Obj("Cake").Transform.Position);
        Fixtures.AssertIdle();
    }

    /// <summary>A room file with the cake on the first table, as the game writes it.</summary>
    private string CakeOnTable()
    {
        // Besides returning the text it leaves the file in the folder, which callers count on when
        // they start the canteen next.
        var game = Start(SceneNames.Canteen);
        Carry(game, game.Obj("Cake"), game.Find("Table1/Top/Point[1]").Transform.Position);
        game.Load(SceneNames.Outdoor).Step();
        return File.ReadAllText(FileOf(SceneNames.Canteen));
    }

    [Theory]
    [InlineData("not JSON", "{ \"version\": 1, \"objects\": {")]
    [InlineData("newer", "{ \"version\": 2, \"scene\": \"Canteen\", \"objects\": {} }")]
    [InlineData("no version", "{ \"scene\": \"Canteen\", \"objects\": {} }")]
    [InlineData("a list", "[1, 2, 3]")]
    [InlineData("huge", null)]
    public void A_file_that_is_not_a_room_is_set_aside_and_the_hub_starts_fresh(string what, string? content)
    {
        var path = FileOf(SceneNames.Canteen);
        Directory.CreateDirectory(_folder);
        // A null content stands for the huge case, which is built here because an attribute takes
        // only constants. It is well-formed JSON padded with 1100 * 1024 = 1,126,400 characters, a
        // little over a mebibyte.
        if (content != null) File.WriteAllText(path, content);
        else File.WriteAllText(path, "{ \"version\": 1, \"objects\": {}, \"pad\": \"" + new string('x', 1100 * 1024) + "\" }");
        // Read before the start, since the game moves the file away; the copy set aside has to
        // match it byte for byte.
        var original = File.ReadAllBytes(path);

        var game = Start(SceneNames.Canteen);
        Assert.False(File.Exists(path), what);
        Assert.Equal(original, File.ReadAllBytes(path + KeptFile.BadSuffix));
        Assert.Contains(_log, l => l.Line.Contains(path, StringComparison.Ordinal) && l.Line.Contains(".bad", StringComparison.Ordinal));
        // Food is where the cake hangs in the hub as built, so nothing of the bad file was
        // applied.
        Assert.Equal("Food", game.Obj("Cake").Transform.Parent!.SceneObject.Name);
        // A bad file is reported in the log, but not at the level of an error, as the game carries
        // on.
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_folder_where_the_room_file_should_be_is_set_aside_too()
    {
        Directory.CreateDirectory(FileOf(SceneNames.Canteen));
        var game = Start(SceneNames.Canteen);
        // Asks Directory.Exists, because File.Exists is false for a folder even when it is there.
        Assert.True(Directory.Exists(FileOf(SceneNames.Canteen) + KeptFile.BadSuffix));
        Assert.Equal("Food", game.Obj("Cake").Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void A_half_bad_file_keeps_its_good_entries_and_names_the_bad_ones_and_a_missing_object_is_skipped()
    {
        var room = JsonNode.Parse(CakeOnTable())!;
        var objects = room["objects"]!.AsObject();
        // Spoils entries in different ways: a text for a number, a parent that does not exist, a
        // number for a whole entry, and below them a sound entry for an object the hub lacks.
        // Banana and Apple were never moved, so this also relies on the file listing untouched
        // props.
        objects["Food/Banana"]!["place"]!["x"] = "far away";
        objects["Food/Apple"]!["place"]!["on"] = "Table9/Top/Point";
        objects["Counter/Top/Cheese"] = 7;
        objects["Food/Teapot"] = JsonNode.Parse("{ \"place\": { \"on\": null, \"x\": 1, \"y\": 1 } }");
        var path = FileOf(SceneNames.Canteen);
        File.WriteAllText(path, room.ToJsonString());
        var written = File.ReadAllText(path);

        var game = Start(SceneNames.Canteen);
        Assert.Equal("Table1/Top/Point[1]", game.Obj("Cake").Transform.Parent!.SceneObject.Path);
        Assert.Equal("Food", game.Obj("Banana").Transform.Parent!.SceneObject.Name);
        Assert.Equal("Food", game.Obj("Apple").Transform.Parent!.SceneObject.Name);
        // The whole file as it was is kept aside although its good entries are used, so nothing in
        // the bad ones is lost.
        Assert.Equal(written, File.ReadAllText(path + KeptFile.BadSuffix));
        Assert.Contains(_log, l => l.Line.Contains("Food/Banana", StringComparison.Ordinal) && l.Line.Contains("\"x\"", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Line.Contains("Table9/Top/Point", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Line.Contains("\"Food/Teapot\" is not in this hub", StringComparison.Ordinal));
        var applied = Rooms.Current.LastApplied!;
        // The teapot is the one missing; banana, apple and cheese are the three dropped. An object
        // the hub lacks counts apart from an entry that cannot be used.
        Assert.Equal((1, 3), (applied.Missing, applied.Dropped));
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);

        // The next write is whole and good again.
        game.Load(SceneNames.Outdoor).Step();
        var again = Start(SceneNames.Canteen);
        // LastApplied now tells of the second start: the file written on leaving holds neither the
        // bad entries nor the teapot, and the cake is still on its table.
        Assert.Equal((0, 0), (Rooms.Current.LastApplied!.Missing, Rooms.Current.LastApplied.Dropped));
        Assert.Equal("Table1/Top/Point[1]", again.Obj("Cake").Transform.Parent!.SceneObject.Path);
    }

    [Fact]
    public void A_run_without_a_rooms_folder_neither_reads_nor_writes_rooms()
    {
        var file = CakeOnTable();
        // Started without a rooms folder while a file with the cake on the table lies in the
        // test's folder; the cake back under Food shows it was not read.
        var game = GameProcess.StartHeadless(SceneNames.Canteen);
        game.StepSeconds(2f);
        Assert.Equal("Food", game.Obj("Cake").Transform.Parent!.SceneObject.Name);
        // Makes a change that would otherwise be written on leaving, so that the unchanged file
        // below means something.
        Carry(game, game.Obj("Banana"), game.Find("Table2/Top/Point[1]").Transform.Position);
        game.Load(SceneNames.Outdoor).Step();
        Assert.Equal(file, File.ReadAllText(FileOf(SceneNames.Canteen)));
        Assert.Null(game.World.Service<Rooms>().LastApplied);
    }

    private static void Press(HeadlessHost game, string path)
    {
        // Buttons are pressed at places on the screen, not in the world, so the position of the
        // camera plays no part.
        var at = game.Get<UiRect>(path).ScreenCenter;
        game.Down(at).Up(at);
    }

    private static void TypeGate(HeadlessHost game, bool right)
    {
        var gate = GrownUpGate.Open!;
        // For a wrong answer each digit goes up by one and 9 turns to 0, so 4 and 9 become 5 and
        // 0: all differ from the right ones and still have a key.
        var digits = right ? gate.answer : gate.answer.Select(d => (d + 1) % 10).ToArray();
        foreach (var digit in digits) Press(game, $"GrownUpGate/Card/Keys/Key{digit}");
    }

    [Fact]
    public void A_grown_up_tidies_every_room_behind_the_gate_and_every_hub_starts_fresh_next_time()
    {
        // Puts a room of the canteen on file; the classroom's follows, so that tidying has to
        // reach a hub that is not in play.
        CakeOnTable();
        var classroom = Start(SceneNames.Classroom);
        classroom.Tap(classroom.Centre("Cupboard/Door"));
        classroom.StepSeconds(LockerObject.SwingSeconds + 0.1f);
        classroom.Load(SceneNames.Outdoor).Step();
        Assert.True(File.Exists(FileOf(SceneNames.Classroom)));

        var game = Start(SceneNames.Canteen);
        Press(game, "SettingsCanvas/SettingButton");
        const string tidy = "SettingsCanvas/SettingPanel/Board/TidyRoomsButton";
        Assert.Equal(SettingPopup.TidyRoomsWords, game.Find(tidy + "/Label").GetComponent<Text>()!.Value);
        // A child's taps on the keys open nothing.
        Press(game, tidy);
        TypeGate(game, right: false);
        Assert.True(File.Exists(FileOf(SceneNames.Canteen)));
        // The wrong answer did not tidy anything, so the gate is asked for again, and TypeGate
        // reads the answer of the gate open at that time.
        Press(game, tidy);
        TypeGate(game, right: true);
        Assert.False(File.Exists(FileOf(SceneNames.Canteen)));
        Assert.False(File.Exists(FileOf(SceneNames.Classroom)));
        Assert.Equal(SettingPopup.TidiedWords, game.Find(tidy + "/Label").GetComponent<Text>()!.Value);

        // The hub in play stays as it is until it ends, and is not written again.
        Press(game, "SettingsCanvas/SettingPanel/Board/CloseButton");
        Assert.Equal("Table1/Top/Point[1]", game.Obj("Cake").Transform.Parent!.SceneObject.Path);
        // A change after tidying that would normally be written, either within the 2 s or as the
        // hub ends. Neither may happen, or the tidied room would be back on the next start.
        Carry(game, game.Obj("Banana"), game.Find("Table2/Top/Point[1]").Transform.Position);
        game.StepSeconds(2f);
        game.Load(SceneNames.Outdoor).Step();
        Assert.False(File.Exists(FileOf(SceneNames.Canteen)));

        Assert.Equal("Food", Start(SceneNames.Canteen).Obj("Cake").Transform.Parent!.SceneObject.Name);
        Assert.Equal(lockerState.close, Start(SceneNames.Classroom).Find("Cupboard/Door").GetComponent<LockerObject>()!.currentState);
    }

    [Fact]
    public void Characters_kept_one_place_along_in_the_shut_panel_are_all_held_there_and_the_one_let_out_is_free()
    {
        Directory.CreateDirectory(_folder);
        const string panel = "Main Camera/CharacterPanel/";
        // Written by hand, as each entry moves a character into a place that another still holds:
        // Sam to Zara's, Zara to Cook's, and Cook out onto the floor. With two dollar signs single
        // braces are plain JSON, and double ones put in the path of the panel.
        File.WriteAllText(FileOf(SceneNames.Canteen), $$"""
            { "version": 1, "scene": "Canteen", "objects": {
              "{{panel}}Point/Sam": { "place": { "on": "{{panel}}Point[1]", "x": 0, "y": 0, "scale": 0.8 } },
              "{{panel}}Point[1]/Zara": { "place": { "on": "{{panel}}Point[2]", "x": 0, "y": 0, "scale": 0.8 } },
              "{{panel}}Point[2]/Cook": { "place": { "on": "Floor", "x": 3, "y": -0.7, "scale": 1 } } } }
            """);
        var game = Start(SceneNames.Canteen);
        Assert.Equal((3, 0, 0), (Rooms.Current.LastApplied!.Applied, Rooms.Current.LastApplied.Missing, Rooms.Current.LastApplied.Dropped));
        var points = CharacterBarController.instance!.arrayOfStandingPoints;
        // The first place is empty once Sam has moved up, and Leo, whom the file does not name,
        // stays in the fourth.
        Assert.Equal(["", "Sam", "Zara", "Leo"], points.Take(4).Select(p => p.ChildCount > 0 ? p.GetChild(0).SceneObject.Name : ""));
        Assert.All(points.Where(p => p.ChildCount > 0).Select(p => p.GetChild(0).SceneObject.GetComponent<CharacterManager>()!), c =>
        {
            // Nobody may share a place, though the moves pass through places that were taken, and
            // with the panel shut none of them may be draggable or touchable.
            Assert.Equal(1, c.Transform.Parent!.ChildCount);
            Assert.False(c.isAllowToDrag);
            Assert.False(c.GetComponent<Collider2D>()!.Enabled);
        });
        var cook = Character(game, "Cook");
        Assert.True(cook.isAllowToDrag);
        Assert.False(cook.isInCharacterBar);
        // The x of an entry counts from the parent it names, so Cook stands 3 to the right of the
        // floor's own position.
        Assert.Equal(game.Find("Floor").Transform.Position.X + 3f, cook.Transform.Position.X, 2);
        Fixtures.AssertIdle();
    }
}
