/*
 * Replays awkward touches and scene changes in the hub rooms and mini games, and checks that
 * nothing is left stuck, misplaced or overlapping. Character tests start a room, open the panel
 * and carry characters with the helpers of CharacterTests, reaching the panel through the static
 * CharacterBarController.instance. Mini-game and menu tests hold a GameRun for the length of the
 * test. Several tests first assert the awkward state itself, because the final check would prove
 * nothing if that state had never been reached. Positions and scales that must come back are read
 * before the touch that changes them.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Faults found by playing every scene the way a small child does, and by the monkey.</summary>
public sealed class PlayFaultTests
{
    [Fact]
    public void A_character_put_back_into_the_panel_while_it_slides_shut_cannot_be_picked_up_once_it_is_shut()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor);
        CharacterTests.OpenPanel(game);
        var panel = CharacterBarController.instance!;
        // Relies on the room's panel having a character at its second standing point when it
        // opens.
        var leo = panel.arrayOfStandingPoints[1].GetChild(0).SceneObject.GetComponent<CharacterManager>()!;
        CharacterTests.CarryTo(game, leo, new Vector3(3f, SceneKit.FloorLine, 0));
        Assert.False(leo.isInCharacterBar);

        // The panel starts to close; the child drags the character down into it as it goes.
        var button = game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        game.Down(button).Up(button);
        // Six steps leave the panel partway through its slide. The busy check guards this: with
        // the panel already shut, the drag below would test a different case.
        game.Step(6);
        Assert.True(panel.IsBusy, "the panel is not closing");
        // The grab height follows the size the character is drawn at: 0.8 above its position at
        // scale 1, 0.4 at scale 0.5.
        var grab = new Vector3(0, 0.8f * leo.Transform.LossyScale.Y, 0);
        // The strip is moving, so this is where it stands at this moment, not where it will end.
        var strip = panel.myBarRenderer!.Bounds.Center;
        game.Drag(leo.Transform.Position + grab, new Vector3(strip.X + 1f, strip.Y, 0), 0.15f);
        game.Settle().StepSeconds(0.8f);

        Assert.False(panel.isCharacterPanelOpen);
        Assert.True(leo.isInCharacterBar);
        // Checks each occupied point rather than just the character dropped late, since closing
        // must lock the others too. A locked character has dragging off, its collider off and the
        // panel's reduced scale.
        foreach (var point in panel.arrayOfStandingPoints)
        {
            if (point.ChildCount == 0) continue;
            var c = point.GetChild(0).SceneObject.GetComponent<CharacterManager>()!;
            Assert.False(c.isAllowToDrag, $"{c.Name} can be picked up from the shut panel");
            Assert.False(c.GetComponent<Collider2D>()!.Enabled, $"{c.Name} can be touched in the shut panel");
            Assert.Equal(panel.CharacterScalingDownFactor, c.Transform.LocalScale.X, 3);
        }
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_card_pressed_in_the_first_frame_of_a_new_emoji_round_draws_no_line_that_stays_behind()
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        // The first round leaves this static flag on, and the second load below happens with it
        // still set.
        Assert.True(EmojiPuzzle.LinesAL);

        // The round begins again (replay) and a finger is already on a card as it appears.
        g.Host.Load(SceneNames.EmojiPuzzle);
        // Fetched after the load, since the puzzle and its cards belong to the newly loaded scene.
        var puzzle = SceneObject.Find("EmojiPuzzle")!.GetComponent<EmojiPuzzle>()!;
        var card = puzzle.TopCards[0];
        // No Step is called between the load and this press, which is what makes it a press in the
        // round's first frame. Adding one here would lose the case.
        g.Host.DownAt(card.Transform.Position);
        g.Host.MoveTo(card.Transform.Position + new Vector3(1f, -1f, 0)).UpAt(card.Transform.Position + new Vector3(1f, -1f, 0));
        g.Step(2);

        var line = card.GetComponent<Matches>()!;
        Assert.False(line.LineStart, "the card still draws a line with the finger lifted");
        Assert.Null(line.MyLine);
    }

    [Theory]
    [InlineData(SceneNames.Loading, "StartCanvas/ExitBtn")]
    [InlineData(SceneNames.EmojiPuzzle, "StartCanvas/ExitBtn")]
    [InlineData(SceneNames.CardsMatch, "StartCanvas/PolicyBtn")]
    public void A_scene_after_the_start_menu_starts_free_of_the_question_the_menu_left_up(string next, string button)
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        g.Tap(button);
        // Proves that the button raised the flag; without this the last check could pass for a tap
        // that did nothing.
        Assert.True(g.Game.ForUI);
        // The question is still open as the scene changes, so the flag has to come down without
        // the child closing anything.
        g.World.LoadSceneNow(next);
        g.Step();
        Assert.False(g.Game.ForUI);
    }

    [Fact]
    public void A_character_dropped_on_a_full_panel_goes_back_and_shares_no_point()
    {
        // Mia and Sam in the panel, a free point at each end, and three more standing in the room.
        var game = CharacterTests.Room((b, seats) =>
        {
            b.StandingInScene(Who.Leo, seats, new Vector2(-5f, -4f));
            b.StandingInScene(Who.Zara, seats, new Vector2(-2f, -4f));
            b.StandingInScene(Who.Cook, seats, new Vector2(2f, -4f));
        }, Who.Mia, Who.Sam);
        CharacterTests.OpenPanel(game);
        var panel = CharacterBarController.instance!;
        // Objects are named after their Who value, so the value's text finds the character in the
        // scene.
        CharacterManager Standing(Who who) => game.Obj(who.ToString()).GetComponent<CharacterManager>()!;
        // Aims at the first point whether or not it is free, so the panel has to find a free point
        // itself.
        void IntoPanel(CharacterManager c) =>
            CharacterTests.CarryTo(game, c, panel.arrayOfStandingPoints[0].Position + new Vector3(0.3f, 0.1f, 0));
        IntoPanel(Standing(Who.Leo));
        IntoPanel(Standing(Who.Zara));
        // One child on each point proves the panel is full before the cook arrives. A shared point
        // would show as a count of 2 in the same check afterwards.
        Assert.All(panel.arrayOfStandingPoints, p => Assert.Equal(1, p.ChildCount));

        var cook = Standing(Who.Cook);
        var start = cook.Transform.Position;
        IntoPanel(cook);

        Assert.All(panel.arrayOfStandingPoints, p => Assert.Equal(1, p.ChildCount));
        // Back where the child picked it up.
        Assert.False(cook.isInCharacterBar);
        Assert.True(Vector3.Distance(start, cook.Transform.Position) < 0.5f, $"the cook stands at {cook.Transform.Position}, not {start}");
        Fixtures.AssertIdle();
    }

    [Theory]
    [InlineData(SceneNames.Outdoor, "Scenery/FlowerBig", "Scenery/FlowerBig", "Squeak2")]
    [InlineData(SceneNames.Outdoor, "Scenery/Tree", "Scenery/Tree", "ClothRustle")]
    [InlineData(SceneNames.Canteen, "Munchy", "Munchy", "Squeak1")]
    [InlineData(SceneNames.Canteen, "Munchy/Mouth", "Munchy", "Squeak1")]
    [InlineData(SceneNames.Canteen, "Decor/Poster", "Decor/Poster", "Squeak2")]
    [InlineData(SceneNames.Canteen, "Juicer", "Juicer/Button", "TapC5")]
    [InlineData(SceneNames.PlayingArea, "DiscoLights/DiscoBall", "DiscoLights/DiscoBall", "TapA5")]
    public void Scenery_that_looks_alive_answers_a_tap_with_a_sound_and_a_wobble_and_comes_back_to_rest(
        string scene, string tapped, string wobbles, string clip)
    {
        var game = Fixtures.Hub(scene);
        // Low on the picture, clear of the bear's mouth.
        var box = game.Find(tapped).GetComponent<Collider2D>()!.Bounds;
        // Presses 30 percent up from the bottom of the collider: for a box from y -4 to -2 that is
        // y -3.4.
        var at = new Vector3(box.Center.X, box.Min.Y + 0.3f * box.Size.Y, 0);
        // Brings the tapped thing to the middle of the view, so the touch lands on screen.
        game.Find("Main Camera").Transform.Position = new Vector3(at.X, 0, -10);
        game.Step();
        // The part that wobbles can differ from the part tapped: a tap on Munchy's mouth moves the
        // whole of Munchy, while a tap on the juicer moves its button alone.
        var part = game.Find(wobbles).Transform;
        var rest = part.LocalScale;

        // Twice in a row: the second tap starts the wobble again rather than growing it.
        game.Tap(at);
        game.Tap(at);
        Assert.True(game.World.Audio.PlayedRecently(clip), $"{tapped} made no sound");
        Assert.NotEqual(rest, part.LocalScale);
        // Counted from the second tap, with 0.1 s to spare. The scale must then equal the first
        // one exactly; a second wobble that took a half-wobbled scale for its resting size would
        // end somewhere else.
        game.StepSeconds(TapWiggle.Seconds + 0.1f);
        Assert.Equal(rest, part.LocalScale);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void The_canteens_oven_and_fridge_stand_apart_even_with_the_fridge_open()
    {
        var game = Fixtures.Hub(SceneNames.Canteen);
        var oven = game.Find("Oven").GetComponent<SpriteRenderer>()!.Bounds;
        var fridge = game.Find("Fridge").GetComponent<SpriteRenderer>()!.Bounds;
        var door = game.Find("Fridge/Door").GetComponent<SpriteRenderer>()!;
        // The camera goes to the fridge so that its door is in view and can be tapped.
        game.Find("Main Camera").Transform.Position = new Vector3(fridge.Center.X, 0, -10);
        game.Step();
        game.Tap(door.Bounds.Center);
        game.StepSeconds(1f);

        // The door's bounds are read here, after it has swung open, while the oven's and fridge's
        // were taken at the start. Two things count as apart when one begins at or beyond the x
        // where the other ends, so touching edges pass.
        foreach (var b in new[] { fridge, door.Bounds })
            Assert.True(b.Min.X >= oven.Max.X || b.Max.X <= oven.Min.X,
                $"the oven ({oven.Min.X:0.00}..{oven.Max.X:0.00}) and the fridge ({b.Min.X:0.00}..{b.Max.X:0.00}) overlap");
    }

    [Theory]
    [InlineData(632f)] // off the window's right edge at the floor's height: the feet would end just under the floor
    [InlineData(900f)] // low, over the panel's strip
    public void A_character_dragged_out_of_the_panel_and_off_the_window_side_goes_back_into_it(float endPixelY)
    {
        var game = Fixtures.Hub(SceneNames.Canteen, cameraX: 18.9f);
        CharacterTests.OpenPanel(game);
        var screen = game.World.Screen;
        var panel = CharacterBarController.instance!;
        var character = panel.arrayOfStandingPoints.First(p => p.ChildCount > 0).GetChild(0);
        var from = game.WorldToScreen(character.Position + new Vector3(0, 1.5f, 0));
        // The rows count pixels down from the top while screen points count up from the bottom: on
        // a screen 1000 high, 632 becomes 368. The extra 40 puts the finger beyond the right edge.
        var to = new Vector2(screen.Width + 40f, screen.Height - endPixelY);
        game.Down(from);
        // Thirty-six even moves carry the character across the view and over its edge instead of
        // jumping there; the last has i / 36f equal to 1 and lands on the end point.
        for (var i = 1; i <= 36; i++) game.Move(Vector2.Lerp(from, to, i / 36f));
        game.Up(to);
        game.Settle();

        var c = character.SceneObject.GetComponent<CharacterManager>()!;
        Assert.True(c.isInCharacterBar, $"{c.Name} stands at {character.Position} under {character.Parent?.SceneObject.Path}");
        // The flag alone is not enough: the character must also hang under one of the standing
        // points.
        Assert.Contains(character.Parent, panel.arrayOfStandingPoints);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void Either_cupcake_fits_either_cupcake_shadow_since_the_shadows_look_the_same()
    {
        using var g = MiniGameFixture.Playing(SceneNames.PicturePuzzles);
        g.Step();
        var game = SceneObject.Find("PicturePuzzles")!.GetComponent<PicturePuzzles>()!;
        // Searches the pieces still in the tray, because a fitted piece leaves the pictures list.
        SceneObject PieceOf(string picture) => game.pictures.First(p => p.GetComponent<SpriteRenderer>()!.Sprite!.Name == picture);
        SpriteRenderer ShadowOf(string picture) =>
            game.puzzleShadow.Select(s => s.GetComponent<SpriteRenderer>()!).First(s => s.Sprite!.Name == picture);
        const string Blue = "picture/08-cupcake-blue", Pink = "picture/09-cupcake-pink";
        // Both shadows are fetched before any drag. A filled shadow takes the sprite of the piece
        // put in it, so after the first fit a search for the pink picture would no longer find
        // this one.
        var pinkShadow = ShadowOf(Pink);
        var blueShadow = ShadowOf(Blue);
        var pink = PieceOf(Pink);

        // The blue cupcake into the pink one's shadow: it fits, and the shadow shows the blue cupcake.
        g.DragWorld(PieceOf(Blue).Transform.Position, pinkShadow.Transform.Position, lift: false);
        g.Host.UpAt(pinkShadow.Transform.Position);
        Assert.Equal(1, game.counter);
        Assert.Equal(Blue, pinkShadow.Sprite!.Name);
        Assert.Equal(Color.White, pinkShadow.Color);

        // The pink one does not go onto the filled shadow, but fits the other.
        g.DragWorld(pink.Transform.Position, pinkShadow.Transform.Position);
        // The refused pink piece gets 30 steps before its position is read again as the start of
        // the next drag.
        g.Step(30);
        Assert.False(pink.IsDestroyed);
        Assert.Equal(1, game.counter);
        g.DragWorld(pink.Transform.Position, blueShadow.Transform.Position, lift: false);
        g.Host.UpAt(blueShadow.Transform.Position);
        Assert.Equal(2, game.counter);
        Assert.Equal(Pink, blueShadow.Sprite!.Name);
    }

    [Theory]
    [InlineData(SceneNames.CardsMatch)]
    [InlineData(SceneNames.EmojiPuzzle)]
    [InlineData(SceneNames.PicturePuzzles)]
    public void A_mini_game_starts_free_of_a_layer_the_scene_before_left_up(string game)
    {
        // Unlike the menu test above, this one sets the flag directly with no button or question
        // involved, so it covers a layer of any kind left up by the earlier scene.
        using var g = new GameRun(SceneNames.Canteen);
        g.Wait(1.533f + 0.1f);
        g.Game.ForUI = true; // a layer of the canteen's, up as the scene changes
        g.World.LoadSceneNow(game);
        g.Step(2);
        Assert.False(g.Game.ForUI);
    }

    [Fact]
    public void A_child_seated_at_a_classroom_desk_is_not_drawn_over_the_desk()
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        CharacterTests.OpenPanel(game);
        var panel = CharacterBarController.instance!;
        var child = panel.arrayOfStandingPoints.First(p => p.ChildCount > 0).GetChild(0).SceneObject.GetComponent<CharacterManager>()!;
        var seat = game.Find("Desk1Chair/Seat").GetComponent<PlacingObjectData>()!;
        CharacterTests.CarryTo(game, child, seat.arrayOfPoints[0].Position + new Vector3(0, 0.4f, 0));
        // Confirms that the child really took the seat; a drop that missed it could stand clear of
        // the desk and pass for the wrong reason.
        Assert.Same(seat.arrayOfPoints[0], child.Transform.Parent);

        var desk = game.Find("Desk1").GetComponent<SpriteRenderer>()!.Bounds;
        // Joins the bounds of the child's visible sprites into one box. Aggregate has no starting
        // value, so a child with nothing visible throws here instead of passing.
        var body = child.SceneObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.IsActiveAndEnabled && r.Sprite != null)
            .Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        // Compares the x ranges alone: the child must be wholly left or wholly right of the desk,
        // with touching edges allowed.
        Assert.True(body.Max.X <= desk.Min.X || body.Min.X >= desk.Max.X,
            $"the seated child ({body.Min.X:0.00}..{body.Max.X:0.00}) is drawn over the desk ({desk.Min.X:0.00}..{desk.Max.X:0.00})");
    }
}
