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
    public const string Name = "PlayingArea";

    private const int StageOrder = 3;
    private const int ToyBoxOrder = 5;
    private const int CageOrder = 6;
    /// <summary>The beams shine over whoever is on the stage.</summary>
    private const int DiscoOrder = 70;

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<PlayingArea>(world, "playground/background", "OutdoorScene");
        frame.Travel("NextButton", nameof(PlayingArea.NextButton), "common/ui/travel-outdoor");
        frame.Travel("EmojiPuzzleBtn", nameof(PlayingArea.EmojiPuzzleBtn), "common/ui/travel-emoji");

        // Centred in the stage frame the wall art draws.
        var stage = SceneKit.Furniture("Stage", "playground/stage", -0.85f, -3.35f, StageOrder, 1.6f, 12.4f);
        var toyBox = SceneKit.Furniture("ToyBox", "playground/toy-box", 18.2f, -3.4f, ToyBoxOrder, 1.45f, 2.4f);
        // Where a musician stands on the stage to play what it is given.
        var band = SceneKit.Obj("Band", stage.SceneObject, 3.2f, 0);
        var musicianSpot = SceneKit.Area(band, 1.6f, 1.2f, 0.5f, stage.objectForReference_SP, Vector2.Zero);
        var cageFloor = ContainerPieces.CellDoor("SportsCage", 25.5f, -3.45f, CageOrder, new Vector2(-0.6f, 0), new Vector2(0.6f, 0));
        var surfaces = new[]
        {
            SceneKit.ColliderOf(stage), SceneKit.ColliderOf(toyBox), SceneKit.ColliderOf(musicianSpot), SceneKit.ColliderOf(cageFloor),
            PlayMachinesWorld.BubbleMachine(),
        };

        var instruments = SceneKit.Obj("Instruments");
        var guitar = ReactivePieces.Instrument(SceneKit.Prop("Guitar", instruments, "playground/guitar", -5.2f, -1.75f, 10, surfaces,
            GameClips.Get("TapG5"), [GameClips.Get("WoodKnock1"), GameClips.Get("WoodKnock2")]), "GuitarLoop", "PlayGuitar");
        SceneKit.Place(guitar, stage);
        ReactivePieces.Instrument(SceneKit.Prop("Baja", instruments, "playground/baja", 7.3f, -4.1f, 10, surfaces,
            GameClips.Get("TapC5"), [GameClips.Get("SoftThud"), GameClips.Get("WoodKnock2")]), "BajaLoop", "PlayBaja");

        var balls = SceneKit.Obj("Balls");
        // The coloured balls' tags are the bubble colours they give.
        Interactable Ball(string name, string sprite, float x, float y, string colour = "Untagged")
        {
            var ball = SceneKit.Prop(name, balls, sprite, x, y, 10, surfaces,
                GameClips.Get("BallBounce"), [GameClips.Get("BallBounce"), GameClips.Get("Boing")]);
            ball.SceneObject.Tag = colour;
            return ball;
        }
        Ball("BallRed", "playground/ball-red", -6.4f, -4.2f, "Red");
        Ball("BallBlue", "playground/ball-blue", 2.9f, -4.35f, "Blue");
        Ball("BallGreen", "playground/ball-green", 14.0f, -4.25f, "Green");
        Ball("BallPurple", "playground/ball-purple", 15.2f, -3.9f, "Purple");
        Ball("BallYellow", "playground/ball-yellow", 16.3f, -4.4f);
        SceneKit.Seat(Ball("Football", "playground/football", 0, 0), cageFloor, 0);
        SceneKit.Seat(Ball("Basketball", "playground/basketball", 0, 0), cageFloor, 1);
        PlayMachinesWorld.ToyBox(toyBox, surfaces);

        // The mirror ball over the stage; its switch stands on the floor by the climbing bars.
        ReactivePieces.DiscoLights(-0.85f, 3.2f, DiscoOrder, 9.6f, -3.6f);

        CharacterKit.People(frame, Name, Who.Mia, Who.Leo, Who.Teacher, Who.Cook);
    }
}
