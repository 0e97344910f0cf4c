/*
 * Taps switches, the telephone and the board in real hubs, then reads back active objects,
 * sprites, animator states and recorded sounds to see what each tap did. Most tests start a hub
 * from Fixtures, aim with Middle, and assert straight after the tap, since the effects are
 * expected without further stepping. Some drive the static ItemMover, GameManager and
 * CameraController state that decides who owns a touch. The last test builds small scenes by hand
 * and expects the build itself to reject an incomplete tap object.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>Things that answer a tap where they stand: the reception's computer, lamp and telephone, the board.</summary>
public sealed class SwitchAndStateTests
{
    /// <summary>
    /// Reads the collider's bounds at call time, so the point follows an object that has moved. The
    /// path must lead to an object with a BoxCollider2D.
    /// </summary>
    private static Vector3 Middle(HeadlessHost game, string path) => game.Find(path).GetComponent<BoxCollider2D>()!.Bounds.Center;

    [Theory]
    // switch, its sound, whether the sound runs while on
    [InlineData("OnDesk/Computer", "ComputerLoop", true)]
    [InlineData("OnDesk/Lamp", "LightSwitch", false)]
    public void A_desk_switch_lights_up_on_a_tap_with_its_sound_and_goes_dark_on_the_next(string path, string sound, bool loop)
    {
        var game = Fixtures.Hub(SceneNames.Reception);
        var on = game.Find(path + "/On");
        var off = game.Find(path + "/Off");
        var source = game.Find(path).GetComponent<AudioSource>()!;

        game.Tap(Middle(game, path));
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.Equal(1, game.Plays(sound));
        // The computer's loop is still the source's clip after the tap. The lamp's click counts as
        // one play yet never shows up as PlayingClip, so the comparison must come out false there.
        Assert.Equal(loop, source.PlayingClip?.Name == sound);
        Fixtures.AssertIdle();

        game.Tap(Middle(game, path));
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.Null(source.PlayingClip);
        Fixtures.AssertIdle();
    }

    [Theory]
    [InlineData("ForUI")]
    [InlineData("ForMiniGame")]
    [InlineData("carrying")]
    public void A_switch_stays_as_it_is_while_something_else_has_the_scene(string what)
    {
        var game = Fixtures.Hub(SceneNames.Reception);
        // Each case sets just one of the three blockers, after the hub has loaded, so each has to
        // stop the tap by itself.
        if (what == "ForUI") GameManager.Instance.ForUI = true;
        else if (what == "ForMiniGame") GameManager.Instance.ForMiniGame = true;
        else ItemMover.selectedItem = game.Obj("Book2");
        game.Tap(Middle(game, "OnDesk/Lamp"));
        Assert.False(game.Find("OnDesk/Lamp/On").ActiveSelf);
        // A refused tap must not leave the camera held either, or the player could no longer pan.
        Assert.False(CameraController.stop);
    }

    [Fact]
    public void A_press_that_picks_up_a_prop_lying_over_a_switch_leaves_the_switch_alone()
    {
        var game = Fixtures.Hub(SceneNames.Reception);
        var book = game.Obj("Book2");
        var lamp = Middle(game, "OnDesk/Lamp");
        book.Transform.SetParent(null, true);
        // The book's origin goes 0.2 below the lamp's centre, so the one press point lies over
        // both the book and the switch.
        book.Transform.Position = lamp - new Vector3(0, 0.2f, 0);
        game.Step();
        game.Drag(lamp, lamp + new Vector3(-3, -2, 0));
        game.Settle();
        Assert.False(game.Find("OnDesk/Lamp/On").ActiveSelf);
        // Proves the press really carried the book: compared to one decimal, its X must have left
        // the lamp's. Without this, a drag that took hold of nothing would pass too.
        Assert.NotEqual(lamp.X, book.Transform.Position.X, 1);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_one_shot_switch_is_silent_when_the_music_is_off_but_still_flips()
    {
        var game = Fixtures.Hub(SceneNames.Reception);
        // Changed after the hub has loaded, so a switch that looked at the setting only at scene
        // start would still click.
        game.World.Settings.SetInt(SettingPopup.MusicKey, 0);
        game.Tap(Middle(game, "OnDesk/Lamp"));
        Assert.True(game.Find("OnDesk/Lamp/On").ActiveSelf);
        Assert.Equal(0, game.Plays("LightSwitch"));
    }

    [Fact]
    public void The_telephone_rings_on_a_tap_and_falls_quiet_two_seconds_after_the_last_one()
    {
        var game = Fixtures.Hub(SceneNames.Reception);
        var phone = game.Find("OnDesk/Telephone");
        var source = phone.GetComponent<AudioSource>()!;
        var bells = game.Find("OnDesk/Telephone/Bells").GetComponent<ParticleEffect>()!;
        var animator = phone.GetComponent<Animator>()!;
        var at = Middle(game, "OnDesk/Telephone");

        game.Tap(at);
        Assert.Equal("TelephoneRing", source.PlayingClip?.Name);
        Assert.Equal("TelephoneRinging", animator.CurrentState);
        Assert.True(bells.IsEmitting);
        Fixtures.AssertIdle();

        // A second tap while it rings settles the handset, and the bell rings on from this tap.
        game.StepSeconds(1.5f);
        game.Tap(at);
        // The bells emit after this tap as after the first, while the animation alternates between
        // ringing and resting. Sound and pose therefore follow different rules.
        Assert.True(bells.IsEmitting);
        Assert.Equal("TelephoneResting", animator.CurrentState);
        // Now about 3 seconds after the first tap but only 1.5 after the second, so ringing here
        // shows that the second tap restarted the two seconds. The next 0.6 brings it to 2.1 and
        // silence.
        game.StepSeconds(1.5f);
        Assert.Equal("TelephoneRing", source.PlayingClip?.Name);
        game.StepSeconds(0.6f);
        Assert.Null(source.PlayingClip);
        Assert.Equal("TelephoneResting", animator.CurrentState);

        // And rings again on the next tap.
        game.Tap(at);
        Assert.Equal("TelephoneRing", source.PlayingClip?.Name);
        // The third tap gives the ringing pose again: falling quiet did not count as a change of
        // pose, so the alternation runs on from the second tap.
        Assert.Equal("TelephoneRinging", animator.CurrentState);
    }

    [Fact]
    public void The_board_steps_through_its_drawings_and_shows_the_same_again_when_it_comes_back()
    {
        var game = Fixtures.Hub(SceneNames.Classroom, 9f);
        var drawing = game.Find("Decor/Board/Drawing");
        var sprite = drawing.GetComponent<SpriteRenderer>()!;
        Assert.Null(sprite.Sprite);
        var seen = new List<string>();
        // Five taps over three drawings go past the end of the list: the fourth shows the first
        // drawing again and the fifth the second.
        for (var i = 0; i < 5; i++)
        {
            game.Tap(Middle(game, "Decor/Board/Drawing"));
            seen.Add(sprite.Sprite!.Name);
        }
        Assert.Equal(["classroom/board-drawing-sun", "classroom/board-drawing-house", "classroom/board-drawing-flower",
            "classroom/board-drawing-sun", "classroom/board-drawing-house"], seen);
        Assert.Equal(5, game.Plays("ChalkScribble"));

        var changer = drawing.GetComponent<StateChangerObject>()!;
        // Cleared by hand so that only the changer's return can put the house back; otherwise the
        // sprite left by the last tap would satisfy the check.
        sprite.Sprite = null;
        changer.Enabled = false;
        changer.Enabled = true;
        Assert.Equal("classroom/board-drawing-house", sprite.Sprite?.Name);

        // Wrapped round to the start, coming back shows the last drawing of the list.
        changer.touchCount = 0;
        // The sprite still shows the house here, so the flower can come only from re-enabling with
        // a count of zero, where the drawing before the first wraps to the third.
        changer.Enabled = false;
        changer.Enabled = true;
        Assert.Equal("classroom/board-drawing-flower", sprite.Sprite?.Name);
    }

    [Fact]
    public void A_state_changer_never_tapped_keeps_what_the_scene_shows_when_it_comes_back()
    {
        var game = Fixtures.Hub(SceneNames.Classroom, 9f);
        var changer = game.Find("Decor/Board/Drawing").GetComponent<StateChangerObject>()!;
        // No tap has happened, which must not be taken for a count that wrapped to the start; that
        // would draw the flower on a board the scene leaves empty.
        changer.Enabled = false;
        changer.Enabled = true;
        Assert.Null(game.Find("Decor/Board/Drawing").GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Theory]
    [InlineData("switch", "SwitcherObject.arrayOfToTurnOn is empty")]
    [InlineData("particles", "SwitcherObject.arrayOfParticleSystems is empty")]
    [InlineData("sprites", "StateChangerObject.arrayOfSpritesToChangeWith is empty")]
    [InlineData("clips", "StateChangerObject.arrayOfAnimatioinClips is empty")]
    [InlineData("phone", "StateChangerObject.arrayOfAnimatioinClips needs two clips")]
    public void A_tap_object_with_nothing_to_change_fails_the_build_naming_the_object_and_field(string kind, string problem)
    {
        // Assert.Throws accepts this exact exception type only, and it has to escape while the
        // scene is being built, before any tap.
        var e = Assert.Throws<SceneBuildException>(() => Fixtures.Scene(b =>
        {
            // Hung under a parent so that the message can be checked for the path, "Desk/", and
            // not just for the object's own name.
            var o = b.Obj(kind == "phone" ? "Telephone" : "Thing", b.Obj("Desk"));
            SceneKit.Box(o, new Vector2(1, 1));
            switch (kind)
            {
                case "switch": o.AddComponent<SwitcherObject>(); break;
                // The flag moves the check from the objects to turn on to the particle systems, so
                // the message must name a different array than in the case above.
                case "particles": o.AddComponent<SwitcherObject>().isParticleSystemBased = true; break;
                case "sprites":
                    o.AddComponent<SpriteRenderer>();
                    o.AddComponent<StateChangerObject>().isSpriteBased = true;
                    break;
                default:
                    o.AddComponent<Animator>();
                    var c = o.AddComponent<StateChangerObject>();
                    // One clip gets the telephone past the check for an empty array but is still
                    // short of the pair it needs. The "clips" case leaves the array untouched.
                    if (kind == "phone") c.arrayOfAnimatioinClips = [new AnimationClip("TelephoneRinging")];
                    break;
            }
        }));
        Assert.Contains("Desk/", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
