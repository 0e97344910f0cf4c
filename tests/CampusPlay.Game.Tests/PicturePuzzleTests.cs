/*
 * Drives the picture puzzle scene with a simulated finger and checks how its fifteen pieces are
 * dealt, fitted, refused, counted and frozen. The static helpers look the game, pieces and shadows
 * up in the loaded scene on each call, so they need a run that is still alive. The deal is
 * shuffled, so a piece's number says nothing about its picture, and a piece is paired with its
 * shadow by comparing sprites. Tests of play take a started game from MiniGameFixture.Playing,
 * step once and then drag.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The picture puzzle: the deal, fitting during the drag, going home, winning and the frozen tray after a loss.</summary>
public sealed class PicturePuzzleTests
{
    private static PicturePuzzles Game => SceneObject.Find("PicturePuzzles")!.GetComponent<PicturePuzzles>()!;

    private static SceneObject Piece(int i) => SceneObject.Find($"Piece{i}")!;

    /// <summary>The shadow that shows the picture piece <paramref name="i"/> carries.</summary>
    private static SceneObject ShadowOf(int i) =>
        Game.puzzleShadow.First(s => s.GetComponent<SpriteRenderer>()!.Sprite == Piece(i).GetComponent<SpriteRenderer>()!.Sprite);

    /// <summary>
    /// Takes the first shadow in list order that is not the piece's own: index 0, or index 1 when
    /// the piece's own shadow is at index 0.
    /// </summary>
    private static SceneObject OtherShadow(int i) => Game.puzzleShadow.First(s => s != ShadowOf(i));

    [Fact]
    public void Each_visit_deals_every_picture_to_one_piece()
    {
        using var g = new GameRun(SceneNames.PicturePuzzles);
        g.Step(2);
        var shadows = Game.puzzleShadow.Select(s => s.GetComponent<SpriteRenderer>()!.Sprite!.Name).Order().ToList();
        var pieces = Enumerable.Range(0, 15).Select(i => Piece(i).GetComponent<SpriteRenderer>()!.Sprite!.Name).ToList();
        // Both lists are sorted here, so equality means the same pictures in the same numbers,
        // whichever piece got which. The next check uses the unsorted pieces and fails only if
        // they were dealt in name order.
        Assert.Equal(shadows, pieces.Order().ToList());
        Assert.NotEqual(shadows, pieces); // shuffled (a fixed world seed deals the same every time)
        Assert.Null(Piece(0).GetComponent<PicturePuzzlesDrag>()); // not draggable before OK
    }

    [Fact]
    public void A_piece_drops_into_its_own_shadow_during_the_drag_and_lights_it_up()
    {
        using var g = MiniGameFixture.Playing(SceneNames.PicturePuzzles);
        g.Step();
        var piece = Piece(3);
        // Looked up before the drag, because ShadowOf finds the piece by name and the drag
        // destroys it.
        var shadow = ShadowOf(3);
        var target = shadow.Transform.Position;
        // The finger stays down, so whatever is checked before UpAt happened during the drag. An
        // offset of 0.15 fits while 0.25 in the misses below does not, so the fitting distance
        // lies between the two.
        g.DragWorld(piece.Transform.Position, target + new Vector3(0.15f, 0f, 0f), lift: false);
        Assert.True(piece.IsDestroyed);
        Assert.DoesNotContain(piece, Game.pictures);
        Assert.Equal(1, Game.counter);
        Assert.Equal(Color.White, shadow.GetComponent<SpriteRenderer>()!.Color);
        Assert.True(g.Played(GameClips.PuzzlePiecePlacementSound));
        // Lifting after the piece has gone must not count as a release, hence no releasing sound.
        g.Host.UpAt(target);
        Assert.False(g.Played(GameClips.ReleasingSound));
        Assert.Equal(14, Game.pictures.Count);
    }

    /// <summary>
    /// Each case leaves one reason to refuse: the first has the right picture but is too far off,
    /// the second is exactly on the spot but has the wrong picture.
    /// </summary>
    public static TheoryData<string, float> Misses => new()
    {
        { "own shadow, a quarter unit off", 0.25f },
        { "another picture's shadow, dead centre", 0f },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_piece_that_misses_goes_back_to_its_place_in_the_tray(string what, float off)
    {
        using var g = MiniGameFixture.Playing(SceneNames.PicturePuzzles);
        g.Step();
        var piece = Piece(5);
        // Place, scale and order are read before the press, since picking the piece up changes the
        // last two and a miss must restore all three.
        var home = piece.Transform.Position;
        var scale = piece.Transform.LocalScale;
        var order = piece.GetComponent<SpriteRenderer>()!.SortingOrder;
        // The case's text picks the shadow, so a reworded case for the own shadow must still begin
        // with "own".
        var shadow = what.StartsWith("own", StringComparison.Ordinal) ? ShadowOf(5) : OtherShadow(5);
        g.Host.DownAt(home);
        Assert.Equal(PicturePuzzlesDrag.DragOrder, piece.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(1f, piece.Transform.LocalScale.X);
        g.DragWorld(home, shadow.Transform.Position + new Vector3(off, 0f, 0f));
        Assert.Equal(0, Game.counter);
        Assert.Equal(home, piece.Transform.Position);
        Assert.Equal(scale, piece.Transform.LocalScale);
        Assert.Equal(order, piece.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(g.Played(GameClips.ReleasingSound));
    }

    [Fact]
    public void The_fifteenth_piece_wins_after_a_second_and_a_half_and_stops_the_timer()
    {
        using var g = MiniGameFixture.Playing(SceneNames.PicturePuzzles);
        g.Step();
        for (var i = 0; i < 15; i++)
        {
            var shadow = ShadowOf(i);
            g.DragWorld(Piece(i).Transform.Position, shadow.Transform.Position, steps: 6);
        }
        Assert.Equal(15, Game.counter);
        // The count is full at once but the win is not declared yet; the popup is still absent
        // after 1.4 s and there after 1.6 s.
        Assert.False(Game.GameComplete);
        var fill = g.Get<Image>("GameCanvas/FillingBar/Fill").FillAmount;
        g.Wait(1.5f - 0.1f);
        Assert.False(g.PopupShown());
        g.Wait(0.2f);
        Assert.Equal(MiniGameKit.WinArt, g.Result());
        Assert.True(g.Played(GameClips.MiniGamesCompleteSound));
        // Longer than the whole time limit of roughly 100 s, so a timer still running would move
        // the bar and log the loss.
        g.Wait(110f);
        Assert.Equal(fill, g.Get<Image>("GameCanvas/FillingBar/Fill").FillAmount);
        Assert.False(g.Logged("Game Over"));
    }

    [Fact]
    public void After_the_time_runs_out_no_piece_can_be_dragged_and_one_in_the_finger_goes_home()
    {
        using var g = MiniGameFixture.Playing(SceneNames.PicturePuzzles);
        g.Step();
        // Leaves just enough time to pick a piece up before the bar fills.
        g.Wait(99.5f);
        var piece = Piece(2);
        var home = piece.Transform.Position;
        g.DragWorld(home, new Vector3(0f, 0.5f, 0f), lift: false);
        g.Wait(1f); // the bar fills with the piece in the finger
        Assert.True(g.Logged("Game Over"));
        Assert.Equal(home, piece.Transform.Position);
        g.Host.UpAt(Vector3.Zero);
        // The popup follows a second and a half after the bar filled.
        g.Wait(0.6f);
        // With the popup 1.5 s after the bar fills, these two waits place the filling roughly 0.1
        // to 0.5 s into the one-second wait above. A change to the time limit or to the length of
        // the drag shifts that window.
        Assert.False(g.PopupShown());
        g.Wait(0.4f);
        Assert.Equal(MiniGameKit.AgainArt, g.Result());

        g.Step();
        // The loss takes the drag component and the collider off the pieces still in the tray, and
        // the drag tried afterwards leaves the list at 15.
        foreach (var p in Game.pictures)
        {
            Assert.Null(p.GetComponent<PicturePuzzlesDrag>());
            Assert.Null(p.GetComponent<BoxCollider2D>());
        }
        g.DragWorld(Piece(4).Transform.Position, Vector3.Zero);
        Assert.Equal(15, Game.pictures.Count);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Pieces_and_shadows_that_differ_in_number_fail_the_build_naming_the_game()
    {
        // The callback takes one shadow away while the scene is being built, which gives the 15
        // against 14 that the message must report.
        var e = MiniGameFixture.BuildFails(SceneNames.PicturePuzzles,
            w => w.FindByName("PicturePuzzles")!.GetComponent<PicturePuzzles>()!.puzzleShadow.RemoveAt(0));
        Assert.Contains("PicturePuzzles", e.Message);
        Assert.Contains("15 pieces but 14 shadows", e.Message);
    }
}
