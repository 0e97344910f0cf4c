using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// "PlayingArea", the playing hall: the stage under its curtains with a guitar and a baja to play on it,
/// coloured balls, and the toy box beside the sports cage. The floor by the climbing bars is kept free for
/// the bubble machine and the disco lights' switch. Its Next button and the back key lead out to the
/// campus.
/// </summary>
public static class PlayingAreaWorld
{
    private const int StageOrder = 3;
    /// <summary>Where the musician stands on the stage: its last place.</summary>
    public const float MusicianX = 3.05f;
    private const int ToyBoxOrder = 5;
    private const int CageOrder = 6;
    /// <summary>The beams shine over whoever is on the stage.</summary>
    private const int DiscoOrder = 70;
    /// <summary>What hangs on the sports wall, behind all that stands in the hall.</summary>
    private const int WallOrder = -60;

    public static void Build(SceneBuilder b)
    {
        var frame = b.Hub<PlayingArea>("playground/background", SceneNames.Outdoor);
        frame.Travel("NextButton", nameof(PlayingArea.NextButton), "common/ui/travel-outdoor");
        frame.Travel("EmojiPuzzleBtn", nameof(PlayingArea.EmojiPuzzleBtn), "common/ui/travel-emoji");

        // The musician on the stage takes what it is given to play wherever it is let go on him, and holds it
        // in front of him. Made before the stage, so a drop there finds it first.
        var band = b.Obj("Band", null, new Vector2(MusicianX, -1.75f));
        var musicianSpot = b.Area(band, new Surface(1.8f, [new Vector2(0.65f, 0)], 3.0f, 0.6f), null);
        musicianSpot.isManualMode = true;
        // Held at his side, a size smaller than it stands on the floor, clear of his face.
        musicianSpot.arrayOfPoints[0].LocalScale = new Vector3(0.7f, 0.7f, 1f);
        // Centred in the stage frame the wall art draws.
        var stage = b.Furniture("Stage", null, "playground/stage", new Vector2(-0.85f, -3.35f), StageOrder, topHeight: 1.6f,
            new Surface(12.4f));
        TapWiggle.Furniture(stage.Transform.Parent!.SceneObject, "WoodKnock2").punch = new Vector3(0.015f, -0.02f, 0f);
        var toyBox = b.Furniture("ToyBox", null, "playground/toy-box", new Vector2(18.2f, -3.4f), ToyBoxOrder, topHeight: 1.45f,
            new Surface(2.4f));
        var cageFloor = b.CellDoor("SportsCage", new Vector2(25.5f, -3.45f), CageOrder, new Vector2(-0.6f, 0), new Vector2(0.6f, 0));
        var surfaces = new[]
        {
            SceneKit.ColliderOf(stage), SceneKit.ColliderOf(toyBox), SceneKit.ColliderOf(musicianSpot), SceneKit.ColliderOf(cageFloor),
            PlayMachinesWorld.BubbleMachine(b),
        };

        var instruments = b.Obj("Instruments");
        var guitar = b.Instrument(
            b.Prop("Guitar", instruments, PropKinds.Guitar, new Vector2(-5.2f, -1.75f), surfaces), "GuitarLoop", "PlayGuitar", 0.55f);
        SceneKit.Place(guitar, stage);
        var baja = b.Instrument(
            b.Prop("Baja", instruments, PropKinds.Baja, new Vector2(7.3f, -4.1f), surfaces), "BajaLoop", "PlayBaja", 0.5f);

        var balls = b.Obj("Balls");
        Interactable Ball(string name, PropKind kind, float x = 0, float y = 0) =>
            b.Prop(name, balls, kind, new Vector2(x, y), surfaces);
        Ball("BallRed", PropKinds.BallRed, -6.4f, -4.2f);
        Ball("BallBlue", PropKinds.BallBlue, 2.9f, -4.0f);
        Ball("BallGreen", PropKinds.BallGreen, 14.0f, -4.0f);
        Ball("BallPurple", PropKinds.BallPurple, 15.2f, -3.9f);
        Ball("BallYellow", PropKinds.BallYellow, 16.3f, -4.0f);
        SceneKit.Seat(Ball("Football", PropKinds.Football), cageFloor, 0);
        SceneKit.Seat(Ball("Basketball", PropKinds.Basketball), cageFloor, 1);
        PlayMachinesWorld.ToyBox(b, toyBox, surfaces);
        SportsWall(b, balls.GetComponentsInChildren<Interactable>());

        // The mirror ball over the stage; its switch stands on the floor by the climbing bars.
        b.DiscoLights(new Vector2(-0.85f, 3.2f), DiscoOrder, switchAt: new Vector2(9.6f, -3.6f), ToyBoxOrder);

        var panel = b.People(frame, SceneNames.PlayingArea, Who.Mia, Who.Leo, Who.Coach, Who.Kai, Who.Ruby, Who.Omar);
        Musicians(b, panel, band, guitar, baja);
    }

    /// <summary>
    /// The sports wall behind the cage, cut from the background where it was painted: a ball let go in the hoop
    /// drops through its net with a cheer, and in the goal scores too; the scoreboard's lights flash in a run.
    /// </summary>
    private static void SportsWall(SceneBuilder b, Interactable[] balls)
    {
        var wall = b.Obj("SportsWall");
        var hoop = b.Picture("Hoop", wall, "playground/hoop", new Vector2(24.71f, 1.6f), WallOrder);
        var net = b.Picture("Net", hoop, "playground/hoop-net", Vector2.Zero, WallOrder + 2);
        TapWiggle.On(hoop, "NetSwish");
        var hoopGoal = hoop.AddComponent<BallGoal>();
        hoopGoal.balls = balls;
        // Between the rim and the bottom of the net.
        hoopGoal.mouthCentre = new Vector2(0, -0.5f);
        hoopGoal.mouthSize = new Vector2(1.4f, 1f);
        hoopGoal.netFront = SceneKit.Renderer(net);
        hoopGoal.swish = GameClips.Get("NetSwish");

        var goal = b.Picture("Goal", wall, "playground/goal", new Vector2(30.61f, -3.02f), WallOrder);
        TapWiggle.On(goal, "NetSwish").punch = new Vector3(0.02f, -0.03f, 0f);
        var goalMouth = goal.AddComponent<BallGoal>();
        goalMouth.balls = balls;
        goalMouth.mouthCentre = new Vector2(0, 1.4f);
        goalMouth.mouthSize = new Vector2(4.7f, 2.8f);
        goalMouth.swish = GameClips.Get("NetSwish");

        var board = b.Picture("Scoreboard", wall, "playground/scoreboard", new Vector2(30.41f, 1.9f), WallOrder);
        var lights = new AnimationClip("Lights");
        (float x, string colour)[] lamps = [(-1.3f, "#51CF66"), (-0.5f, "#51CF66"), (0.5f, "#F26B5B"), (1.3f, "#5A463A")];
        var lit = Color.FromHex("#FFD43B");
        for (var i = 0; i < lamps.Length; i++)
        {
            var rest = Color.FromHex(lamps[i].colour);
            SceneKit.Renderer(b.Picture($"Lamp{i}", board, "playground/score-lamp", new Vector2(lamps[i].x, 0), WallOrder + 1)).Color = rest;
            var on = 0.1f * i;
            lights.KeyColor($"Lamp{i}", (0f, rest), (on, rest), (on + 0.04f, lit), (on + 0.5f, lit), (on + 0.54f, rest));
        }
        TapWiggle.On(board, "ScoreboardBeep").WithSurprise(lights);
    }

    /// <summary>
    /// The musician on the stage plays whatever instrument is put on the spot beside it; and any character
    /// put on an instrument plays it there.
    /// </summary>
    private static void Musicians(SceneBuilder b, CharacterBarController panel, SceneObject band, params Interactable[] instruments)
    {
        var instrumentAreas = Array.ConvertAll(instruments, i => i.GetComponent<Collider2D>()!);
        var stageSeat = b.World.FindByPath("Stage/Seat")!.GetComponent<PlacingObjectData>()!;
        var seats = new List<Collider2D>(instrumentAreas) { SceneKit.ColliderOf(stageSeat) };
        foreach (var who in panel.GetComponentsInChildren<CharacterManager>(true))
            who.arrayOfAreasToCollideWith = [.. who.arrayOfAreasToCollideWith, .. instrumentAreas];

        var musician = b.Character(Who.Sam, stageSeat.arrayOfPoints[^1], Vector3.Zero, [.. seats]);
        musician.ChildOfPAO = true;
        musician.isInCharacterBar = false;
        musician.isAlreadyOnGround = false;
        musician.ChangeMySortingOrderAccordingToPlace(stageSeat.getSortingOrderToPlace, Names.DefaultSortingLayer);
        var tambourine = b.TambourineIn(musician).SceneObject;
        // In front of all of him, so a finger on it takes the instrument back, not the musician.
        band.GetComponent<PlacingObjectData>()!.sortingOrderOfPlacingObject = musician.GetHighestSortingOrderTapping() + 1;
        var playing = band.AddComponent<PlacingObjectDataEventHandler>();
        playing.character = musician.SceneObject;
        playing.putDown = tambourine;
    }
}
