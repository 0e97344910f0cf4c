/*
 * Drives hubs headlessly and checks how furniture, lights, instruments and the kite answer when
 * something is put on them, taken off or tapped. Each test loads a hub with Fixtures.Hub, acts on
 * objects found by path or name, steps the clock and reads the state of the components. Finger
 * input shows in ItemMover.selectedItem, while the seat and music tests also reparent objects
 * directly, so that the reaction is tested apart from dragging. The tests with Mia rely on
 * CharacterTests to open the panel before she can be carried.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Seats, beds, books, disco lights and instruments reacting to what is put on them.</summary>
public sealed class ReactivePropTests
{
    /// <summary>
    /// Lifts the touch a little above an object's origin. In a drag it is added to both ends, so it
    /// cancels out and the object still travels exactly from its old place to the wanted one.
    /// </summary>
    private static readonly Vector3 Grab = new(0, 0.2f, 0);

    [Theory]
    [InlineData(SceneNames.Reception, 26f, "Bed/Seat")]
    [InlineData(SceneNames.Reception, 14f, "Chairs/Chair[1]/Seat")]
    [InlineData(SceneNames.Canteen, 0f, "Chair1/Seat")]
    public void A_seat_for_one_takes_no_one_else_while_taken_and_is_free_again_the_frame_its_occupant_leaves(
        string scene, float cameraX, string seatPath)
    {
        var game = Fixtures.Hub(scene, cameraX);
        var seat = game.Find(seatPath);
        var area = seat.GetComponent<PlacingObjectData>()!;
        var collider = seat.GetComponent<Collider2D>()!;
        // Drawn back, the nurse's curtain lets the bed be used.
        if (game.TryFind("BedCurtain") is { } curtain) curtain.GetComponent<CurtainHandler>()!.CurrentState = curtainState.open;
        // Shows the collider enabled before anyone sits, so that the check after seating proves
        // the occupant turned it off.
        game.StepSeconds(0.2f);
        Assert.True(collider.Enabled);

        // Takes the first draggable whose class is exactly Interactable, not a subclass, and whose
        // direct parent does not carry the ground tag. An object with no parent passes too,
        // because null != true holds.
        var sitter = game.World.AllObjects().First(o => o.GetComponent<Interactable>() is { isAllowToDrag: true } p
            && p.GetType() == typeof(Interactable) && o.Transform.Parent?.SceneObject.CompareTag(Names.GroundTag) != true);
        // Put straight under the seat's first point, without a drag, so that having an occupant is
        // the one thing that can close the seat.
        sitter.Transform.SetParent(area.arrayOfPoints[0], false);
        sitter.Transform.LocalPosition = Vector3.Zero;
        game.Step();
        Assert.False(collider.Enabled);

        game.DownAt(sitter.Transform.Position + Grab);
        Assert.Same(sitter, ItemMover.selectedItem);
        // Nothing is stepped between the touch and this check, so the seat has to be free by the
        // time DownAt returns, with the sitter still in the hand.
        Assert.True(collider.Enabled);
        game.UpAt(sitter.Transform.Position);
        game.Settle();
    }

    [Fact]
    public void A_book_lies_open_on_a_desk_and_shuts_the_moment_it_is_picked_up()
    {
        var game = Fixtures.Hub(SceneNames.Classroom);
        var book = game.Obj("Book3");
        var sprite = book.GetComponent<SpriteRenderer>()!;
        Assert.Equal("classroom/book-closed", sprite.Sprite!.Name);

        var top = game.Find("Desk2/Top").Transform.Position;
        // Grab cancels out, so the book's origin is let go 0.5 left of and 0.05 above the position
        // of the top; settling then has to bring it under the Point there.
        game.Drag(book.Transform.Position + Grab, top + Grab + new Vector3(-0.5f, 0.05f, 0));
        game.Settle();
        Assert.Equal("Desk2/Top/Point", book.Transform.Parent!.SceneObject.Path);
        Assert.Equal("classroom/book-open", sprite.Sprite!.Name);

        game.DownAt(book.Transform.Position + new Vector3(0, 0.1f, 0));
        Assert.Same(book, ItemMover.selectedItem);
        // Read before any move or release: the touch alone has to shut the book.
        Assert.Equal("classroom/book-closed", sprite.Sprite!.Name);
        game.MoveTo(new Vector3(-2, -3.5f, 0));
        game.UpAt(new Vector3(-2, -3.5f, 0));
        game.Settle();
        // Let go away from the desk, the book stays shut, so being put down is not enough to open
        // it.
        Assert.Equal("classroom/book-closed", sprite.Sprite!.Name);
    }

    [Fact]
    public void Disco_lights_come_on_with_their_switch_and_change_colour_every_half_second_to_second()
    {
        // A fixed seed makes the run of random colours repeatable, and with it the count of
        // changes below.
        var game = Fixtures.Hub(SceneNames.PlayingArea, 5f, seed: 3);
        var beam = game.Find("DiscoLights/DiscoBall/Beam0");
        var sprite = beam.GetComponent<SpriteRenderer>()!;
        Assert.False(beam.ActiveSelf);
        game.Tap(game.Centre("DiscoLights/DiscoSwitch"));
        Assert.True(beam.ActiveSelf);
        Assert.Equal("DiscoLoop", game.Find("DiscoLights/DiscoSwitch").GetComponent<AudioSource>()!.PlayingClip?.Name);
        Assert.Contains(sprite.Color, ReactivePieces.DiscoColours);

        var changes = new List<float>();
        var last = sprite.Color;
        // Samples the colour after each fixed step, so a pick that repeats the colour goes unseen.
        // At one pick a second, 60 s gives 60 picks; less one in eight that leaves about 52
        // changes, just over the 50 asked for.
        for (var t = 0f; t < 60f; t += game.FixedDt)
        {
            game.Step();
            if (sprite.Color == last) continue;
            changes.Add(game.World.Time.Time);
            last = sprite.Color;
        }
        // At least one new pick a second, of which one in eight may come out the same colour again.
        Assert.True(changes.Count >= 50, $"only {changes.Count} changes in 60 s");
        // A change is noticed at the end of a step, hence the 0.02 s of slack. Unseen repeats can
        // only lengthen a gap, so the lower bound holds for them as well, while an upper bound
        // would not.
        for (var i = 1; i < changes.Count; i++) Assert.True(changes[i] - changes[i - 1] >= 0.5f - 0.02f);

        // Switched off and on again, a light takes a colour at once.
        beam.SetActive(false);
        // Painted black while off, so that the colour from before cannot pass the check. No step
        // follows the switching on, so the pick has to come from the activation itself.
        sprite.Color = Color.Black;
        beam.SetActive(true);
        Assert.Contains(sprite.Color, ReactivePieces.DiscoColours);

        game.Tap(game.Centre("DiscoLights/DiscoSwitch"));
        Assert.False(beam.ActiveSelf);
        Assert.Null(game.Find("DiscoLights/DiscoSwitch").GetComponent<AudioSource>()!.PlayingClip);
    }

    [Fact]
    public void An_instrument_sounds_while_someone_is_on_it_only_if_the_music_was_on_when_they_arrived()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea);
        var baja = game.Obj("Baja");
        var sound = baja.GetComponentInChildren<HandlingSoundsOfInstruments>()!;
        var source = baja.GetComponent<AudioSource>()!;
        // The loop runs silently from the start, so it resumes where it has got to.
        Assert.True(source.IsPlaying);
        Assert.False(sound.IsSounding);

        var player = game.Obj("BallBlue");
        // Both move the ball in the hierarchy and run one step, which is when the instrument finds
        // out. A ball will do, as any child counts as a player here.
        void PutOn() { player.Transform.SetParent(sound.Transform, true); game.Step(); }
        void TakeOff() { player.Transform.SetParent(null, true); game.Step(); }

        PutOn();
        Assert.True(sound.IsSounding);
        TakeOff();
        Assert.False(sound.IsSounding);
        Assert.True(source.IsPlaying);

        game.World.Settings.SetInt(SettingPopup.MusicKey, 0);
        PutOn();
        Assert.False(sound.IsSounding);
        // Turning the music on under a player already there must change nothing, even after ten
        // steps; the setting counts at the moment of arrival, so the ball has to leave and come
        // back.
        game.World.Settings.SetInt(SettingPopup.MusicKey, 1);
        game.Step(10);
        Assert.False(sound.IsSounding);
        TakeOff();
        PutOn();
        Assert.True(sound.IsSounding);
    }

    [Theory]
    [InlineData("Guitar", "PlayGuitar", "GuitarLoop")]
    [InlineData("Baja", "PlayBaja", "BajaLoop")]
    public void A_character_put_on_an_instrument_plays_it(string instrument, string pose, string loop)
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea);
        CharacterTests.OpenPanel(game);
        var mia = game.Obj("Mia").GetComponent<CharacterManager>()!;
        var on = game.Obj(instrument);

        CharacterTests.CarryTo(game, mia, game.Centre(on.Path));
        game.Step();

        // Mia hangs under a child of the instrument, not under the instrument itself, hence two
        // parents up.
        Assert.Same(on, mia.Transform.Parent!.Parent!.SceneObject);
        Assert.Equal(pose, mia.GetComponent<Animator>()!.CurrentState);
        var sound = on.GetComponentInChildren<HandlingSoundsOfInstruments>()!;
        Assert.True(sound.IsSounding);
        Assert.Equal(loop, sound.myAudio!.Clip!.Name);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_character_playing_the_drum_keeps_its_hands_closed_when_the_drum_is_carried_away()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea);
        CharacterTests.OpenPanel(game);
        var mia = game.Obj("Mia").GetComponent<CharacterManager>()!;
        var baja = game.Obj("Baja");
        CharacterTests.CarryTo(game, mia, game.Centre(baja.Path));
        game.Step();
        Assert.Same(baja, mia.Transform.Parent!.Parent!.SceneObject);

        // Taken by its far side, away from where Mia stands, and put down further along the floor.
        var from = game.Centre(baja.Path) - new Vector3(0.35f, 0f, 0f);
        game.Drag(from, from + new Vector3(-2.5f, 0f, 0f));
        game.Settle();

        Assert.Same(baja, mia.Transform.Parent!.Parent!.SceneObject);
        // Dropping the drum settles Mia along with it, and that must not turn the colliders of her
        // hands on again.
        Assert.All(mia.arrayOfHands, hand => Assert.False(hand!.SceneObject.GetComponent<Collider2D>()!.Enabled));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void The_kite_rides_the_wind_on_its_string_and_flutters_at_a_tap()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor, cameraX: 26f);
        var kite = game.Find("Scenery/Kite/Kite").Transform;
        var line = game.Find("Scenery/KiteString").GetComponent<LineRenderer>()!;
        var knot = game.Find("Scenery/KiteKnot").Transform.Position;
        var at = kite.Position;

        game.StepSeconds(1f);
        Assert.True(Vector3.Distance(at, kite.Position) > 0.05f, "the kite hangs still");
        // The string is drawn anew as the kite moves: its first end stays exactly on the knot, and
        // its second follows the kite's Tie to within 1e-4.
        Assert.Equal(knot, line.GetPosition(0));
        Assert.True(Vector3.Distance(kite.Find("Tie")!.Position, line.GetPosition(1)) < 1e-4f);

        // The bounds are read now, after the kite has drifted, so the tap lands where it is and
        // not where it began.
        game.Tap(kite.SceneObject.GetComponent<Collider2D>()!.Bounds.Center);
        Assert.Equal(1, game.Plays("ClothRustle"));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void The_musician_plays_the_instrument_put_on_its_spot_and_stands_easy_when_it_is_taken_away()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea);
        var musician = game.Obj("Sam").GetComponent<Animator>()!;
        var spot = game.Find("Band").Transform.Position;
        var guitar = game.Obj("Guitar");
        // The 0.8 is on both ends, so the guitar is held above its origin and that origin comes
        // down on the band's spot.
        game.Drag(guitar.Transform.Position + new Vector3(0, 0.8f, 0), spot + new Vector3(0, 0.8f, 0), 0.5f);
        game.Settle();
        Assert.Equal("Band/Point", guitar.Transform.Parent!.SceneObject.Path);
        game.Step();
        Assert.Equal(CharacterClips.PlayGuitar, musician.CurrentState);

        game.Drag(guitar.Transform.Position + new Vector3(0, 0.8f, 0), new Vector3(-6, -4f, 0), 0.5f);
        game.Settle();
        Assert.Equal(CharacterClips.IdealPosition, musician.CurrentState);
        Fixtures.AssertIdle();
    }
}
