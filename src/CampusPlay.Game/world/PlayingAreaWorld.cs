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
    private const int ToyBoxOrder = 5;

    public static void Build(World world)
    {
        var frame = FrameKit.Hub<PlayingArea>(world, "playground/background", SceneNames.Outdoor);
        frame.Travel("NextButton", nameof(PlayingArea.NextButton), "common/ui/travel-outdoor");
        frame.Travel("EmojiPuzzleBtn", nameof(PlayingArea.EmojiPuzzleBtn), "common/ui/travel-emoji");

        // Centred in the stage frame the wall art draws.
        var stage = SceneKit.Furniture("Stage", null, "playground/stage", -0.85f, -3.35f, StageOrder, 1.6f,
            new Surface(12.4f));
        var toyBox = SceneKit.Furniture("ToyBox", null, "playground/toy-box", 18.2f, -3.4f, ToyBoxOrder, 1.45f,
            new Surface(2.4f));
        var surfaces = new[] { SceneKit.ColliderOf(stage), SceneKit.ColliderOf(toyBox) };

        var instruments = SceneKit.Obj("Instruments");
        SceneKit.Place(SceneKit.Prop("Guitar", instruments, PropKinds.Guitar, -5.2f, -1.75f, surfaces), stage);
        SceneKit.Prop("Baja", instruments, PropKinds.Baja, 7.3f, -4.1f, surfaces);

        var balls = SceneKit.Obj("Balls");
        SceneKit.Prop("BallRed", balls, PropKinds.BallRed, -6.4f, -4.2f, surfaces);
        SceneKit.Prop("BallBlue", balls, PropKinds.BallBlue, 2.9f, -4.35f, surfaces);
        SceneKit.Prop("BallYellow", balls, PropKinds.BallYellow, 13.6f, -3.9f, surfaces);
        CharacterKit.People(frame, SceneNames.PlayingArea, Who.Mia, Who.Leo, Who.Teacher, Who.Cook);
    }
}
