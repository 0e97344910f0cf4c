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

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<PlayingArea>(world, "playground/background", "OutdoorScene");
        frame.Travel("NextButton", nameof(PlayingArea.NextButton), "common/ui/travel-outdoor");
        frame.Travel("EmojiPuzzleBtn", nameof(PlayingArea.EmojiPuzzleBtn), "common/ui/travel-emoji");

        // Centred in the stage frame the wall art draws.
        var stage = SceneKit.Furniture("Stage", "playground/stage", -0.85f, -3.35f, StageOrder, 1.6f, 12.4f);
        var toyBox = SceneKit.Furniture("ToyBox", "playground/toy-box", 18.2f, -3.4f, ToyBoxOrder, 1.45f, 2.4f);
        var surfaces = new[] { SceneKit.ColliderOf(stage), SceneKit.ColliderOf(toyBox), PlayMachinesWorld.BubbleMachine() };

        var instruments = SceneKit.Obj("Instruments");
        var guitar = SceneKit.Prop("Guitar", instruments, "playground/guitar", -5.2f, -1.75f, 10, surfaces,
            GameClips.Get("TapG5"), [GameClips.Get("WoodKnock1"), GameClips.Get("WoodKnock2")]);
        SceneKit.Place(guitar, stage);
        SceneKit.Prop("Baja", instruments, "playground/baja", 7.3f, -4.1f, 10, surfaces,
            GameClips.Get("TapC5"), [GameClips.Get("SoftThud"), GameClips.Get("WoodKnock2")]);

        var balls = SceneKit.Obj("Balls");
        // Their tags are the bubble colours they give.
        void Ball(string name, string sprite, float x, float y, string colour) =>
            SceneKit.Prop(name, balls, sprite, x, y, 10, surfaces,
                GameClips.Get("BallBounce"), [GameClips.Get("BallBounce"), GameClips.Get("Boing")]).SceneObject.Tag = colour;
        Ball("BallRed", "playground/ball-red", -6.4f, -4.2f, "Red");
        Ball("BallBlue", "playground/ball-blue", 2.9f, -4.35f, "Blue");
        Ball("BallGreen", "playground/ball-green", 10.2f, -4.25f, "Green");
        Ball("BallPurple", "playground/ball-purple", 14.6f, -3.9f, "Purple");
        Ball("BallYellow", "playground/ball-yellow", 16.0f, -4.4f, "Untagged");
        PlayMachinesWorld.ToyBox(toyBox, surfaces);
        CharacterKit.People(frame, Name, Who.Mia, Who.Leo, Who.Teacher, Who.Cook);
    }
}
