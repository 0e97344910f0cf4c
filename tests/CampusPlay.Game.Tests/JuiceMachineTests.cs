using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The juicer, its jug and cups, the juice and slush taps, and drinking, in the canteen.</summary>
public sealed class JuiceMachineTests : IDisposable
{
    private readonly MachinePlay _play = new(SceneNames.Canteen);

    public void Dispose() => _play.Dispose();

    // The figures a child sees: how full the jug and a cup get, how fast juice pours, how long the juicer
    // whirrs and a tap pours, and the levels the taps fill to and a mouth drinks down to.
    internal const float JugFull = 0.54f, CupFull = 0.33f, PourRate = 0.1f, JuicingSeconds = 2f;
    internal const float JuiceTapLevel = 0.42f, SlushTapLevel = 0.675f, TapSeconds = 2f;
    internal const float JuiceGlassDrunk = 0.35f, JuiceGlassDrinkSpeed = 0.1f, GlassDrunk = 0.567f, GlassDrinkSpeed = 0.2f;

    private JucierMachine Juicer => _play.Get<JucierMachine>("Juicer");
    /// <summary>
    /// The jug's contents as drawn: the sprite names the juice, the alpha shows it is there, and
    /// Size.Y is the level that pouring lowers.
    /// </summary>
    private SpriteRenderer JugJuice => Juicer.juiceLayer!.GetComponent<SpriteRenderer>()!;

    /// <summary>Opens the lid, takes a fruit from the basket straight into the finger and drops it in the juicer.</summary>
    private void FruitIntoJuicer()
    {
        // The lid has to be open before the fruit is dropped, so it is tapped first and given a
        // moment.
        _play.Tap("Juicer/Lid/LidClosed").Wait(0.2f);
        var slot = _play.Pos("Juicer/FruitSlot/Point");
        _play.Look(slot.X);
        _play.Game.DownAt(_play.Centre("FruitBasket"));
        Assert.NotNull(ItemMover.selectedItem);
        // The finger comes in above the slot and sinks to 0.2 over it before letting go. Settling
        // then lets the drop finish, so callers find the fruit already in place.
        _play.Game.MoveTo(slot + new Vector3(0, 0.3f, 0)).MoveTo(slot + new Vector3(0, 0.2f, 0)).UpAt(slot + new Vector3(0, 0.2f, 0));
        _play.Game.Settle();
    }

    private void Juice()
    {
        FruitIntoJuicer();
        _play.Tap("Juicer").Wait(JuicingSeconds + 0.1f);
    }

    [Theory]
    [InlineData("Banana", "canteen/juice-banana")]
    [InlineData("Watermelon", "canteen/juice-melon")]
    public void The_button_answers_a_tap_anywhere_on_it_whatever_fruit_lies_in_the_juicer(string fruit, string juice)
    {
        _play.Tap("Juicer/Lid/LidClosed").Wait(0.2f);
        var slot = _play.Find("Juicer/FruitSlot/Point");
        var box = _play.Get<BoxCollider2D>(fruit).Size;
        _play.Carry(fruit, slot.Transform.Position);
        Assert.Equal(fruit, slot.Transform.GetChild(0).SceneObject.Name);
        // Still taken by its own side, and put back.
        var side = _play.Find(fruit).GetComponent<SpriteRenderer>()!.Bounds;
        var grip = new Vector3(side.Min.X + 0.15f, side.Center.Y, 0);
        _play.Game.DownAt(grip);
        Assert.Equal(fruit, ItemMover.selectedItem?.Name);
        _play.Game.UpAt(grip);
        _play.Game.Settle();
        Assert.Equal(fruit, slot.Transform.GetChild(0).SceneObject.Name);

        // Anywhere on the button, its edge by the fruit too.
        var button = _play.Get<Collider2D>("Juicer").Bounds;
        _play.Tap(new Vector3(button.Min.X + 0.05f, button.Center.Y, 0)).Wait(0.5f);
        Assert.True(_play.Played("JuicerWhirr"));
        Assert.Null(ItemMover.selectedItem);
        _play.Wait(2f);
        Assert.False(Juicer.isEmpty);
        Assert.Equal(juice, JugJuice.Sprite!.Name);
        // Back where it came from, the fruit is as easy to take as before.
        Assert.NotSame(slot.Transform, _play.Find(fruit).Transform.Parent);
        Assert.Equal(box, _play.Get<BoxCollider2D>(fruit).Size);
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void A_fruit_from_the_basket_becomes_juice_in_the_jug_poured_into_a_cup_and_drunk_at_a_mouth()
    {
        FruitIntoJuicer();
        Assert.Equal("Apple", _play.Find("Juicer/FruitSlot/Point").Transform.GetChild(0).SceneObject.Tag);

        _play.Tap("Juicer").Wait(0.5f);
        Assert.True(_play.Played("JuicerWhirr"));
        Assert.Equal(lockerState.close, Juicer.Cap!.currentState);
        Assert.False(Juicer.Cap.Enabled);
        Assert.False(_play.Get<Interactable>("Jug").isAllowToDrag);
        Assert.True(Juicer.button!.FlipX);
        _play.Wait(JuicingSeconds - 0.6f);
        Assert.True(Juicer.isEmpty);
        _play.Wait(0.2f);

        Assert.False(Juicer.isEmpty);
        Assert.Equal(1f, JugJuice.Color.A, 3);
        Assert.Equal(JugFull, JugJuice.Size.Y, 3);
        Assert.Equal("canteen/juice-apple", JugJuice.Sprite!.Name);
        Assert.Equal(0, _play.Find("Juicer/FruitSlot/Point").Transform.ChildCount);
        Assert.True(Juicer.Cap.Enabled);
        Assert.False(Juicer.button.FlipX);

        // The jug held over a cup tilts and pours until the cup is full, then rights itself.
        var cup = _play.Get<FillingGlass>("JuiceCup1");
        _play.Hold("Jug", cup.Transform.Position + new Vector3(-0.45f, 0.6f, 0)).Wait(0.5f);
        Assert.True(Juicer.pouring!.IsEmitting);
        Assert.Equal(-89f, NormalizedZ(Juicer.JUG!), 0);
        _play.Wait(CupFull / PourRate);
        Assert.True(cup.isFilled);
        Assert.Equal(CupFull, cup.Height, 2);
        Assert.Equal(JugFull - CupFull, JugJuice.Size.Y, 1);
        Assert.False(Juicer.pouring.IsEmitting);
        Assert.Equal(0f, NormalizedZ(Juicer.JUG!), 0);
        _play.Lift();
        _play.Game.Settle();

        // Held once to Munchy's mouth, the cup drains to empty, gulping as it goes.
        var mouth = _play.Pos("Munchy/Mouth");
        _play.Hold("JuiceCup1", mouth - new Vector3(0, 0.5f, 0)).Wait(0.2f).Lift();
        Assert.True(_play.Played(GameClips.DrinkingSound));
        _play.Wait(CupFull / FillingGlass.DrinkRate + 0.2f);
        Assert.Equal(0f, cup.Height, 3);
        Assert.False(cup.isFilled);
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void While_it_whirrs_the_juicer_and_its_lid_ignore_presses_and_an_unknown_fruit_keeps_the_last_juice()
    {
        // A banana first, its juice poured out into two cups until the jug is dry.
        _play.Tap("Juicer/Lid/LidClosed").Wait(0.2f);
        var jugSpot = _play.Pos("Juicer/JugSpot/Point");
        _play.Carry("Banana", _play.Pos("Juicer/FruitSlot/Point"));
        _play.Tap("Juicer").Wait(JuicingSeconds + 0.1f);
        Assert.Equal("canteen/juice-banana", JugJuice.Sprite!.Name);
        _play.Hold("Jug", _play.Pos("JuiceCup1") + new Vector3(-0.45f, 0.6f, 0)).Wait(CupFull / PourRate + 0.2f);
        _play.HoldAt("Jug", _play.Pos("JuiceCup2") + new Vector3(-0.45f, 0.6f, 0)).Wait((JugFull - CupFull) / PourRate + 0.3f);
        Assert.True(Juicer.isEmpty);
        _play.Lift();
        _play.Game.Settle();
        _play.Carry("Jug", jugSpot);
        _play.Tap("Juicer/Lid/LidOpen").Wait(0.1f);

        FruitIntoJuicer();
        // Not one of the four fruit: the juice keeps the index it had.
        _play.Find("Juicer/FruitSlot/Point").Transform.GetChild(0).SceneObject.Tag = "Untagged";
        _play.Tap("Juicer").Wait(0.5f);
        _play.Tap("Juicer/Lid/LidClosed");
        _play.Tap("Juicer").Wait(0.2f);
        Assert.Equal(lockerState.close, Juicer.Cap!.currentState);
        // One whirr in the last seconds: the banana's was long before.
        Assert.Equal(1, _play.World.Audio.RecentSounds.Count(r => r.Clip == "JuicerWhirr"));
        _play.Wait(JuicingSeconds);
        Assert.Equal(1, Juicer.setLayer);
        Assert.Equal("canteen/juice-banana", JugJuice.Sprite!.Name);
        Assert.Equal(Juicer.ParticleColor[1], Juicer.pouring!.StartColor);
        // Full: a press on the juicer now makes no more juice.
        _play.Tap("Juicer").Wait(0.2f);
        Assert.Equal(1, _play.World.Audio.RecentSounds.Count(r => r.Clip == "JuicerWhirr"));
    }

    [Fact]
    public void Lifted_off_mid_pour_the_jug_rights_itself_and_the_cup_keeps_its_juice_until_touched_again()
    {
        Juice();
        var cup = _play.Get<FillingGlass>("JuiceCup2");
        var over = cup.Transform.Position + new Vector3(-0.2f, 0.6f, 0);
        // Long enough to start pouring but too short to fill the cup. The range checked next makes
        // sure the jug is really pulled away mid-pour.
        _play.Hold("Jug", over).Wait(1.2f);
        var reached = cup.Height;
        Assert.InRange(reached, 0.05f, 0.16f);
        // The jug is raised two units with the finger still down, so it is the distance from the
        // cup that ends the pour, not the release.
        _play.HoldAt("Jug", over + new Vector3(0, 2f, 0)).Wait(0.15f);
        Assert.False(Juicer.pouring!.IsEmitting);
        Assert.Equal(0f, NormalizedZ(Juicer.JUG!), 0);
        Assert.Equal(reached, cup.Height, 3);
        // Back over the same cup, the pour resumes from the level reached instead of starting
        // again.
        _play.HoldAt("Jug", over).Wait(0.5f);
        Assert.True(cup.Height > reached);
        _play.Lift();
        _play.Game.Settle();

        // The cup goes home by its reset, empty and ready to be filled again.
        cup.GetComponent<Interactable>()!.ResetMe();
        // Checked without a step in between: the reset itself must empty the cup and clear
        // isFilled.
        Assert.Equal(0f, cup.Height);
        Assert.False(cup.isFilled);
        MachinePlay.AssertIdle();
    }

    [Theory]
    // tap, the sound manager source of its filling loop, the level its glass fills to, whether it turns
    [InlineData("JuiceBtn1", "Slush1Source", JuiceTapLevel, true)]
    [InlineData("JuiceBtn2", "Slush2Source", JuiceTapLevel, true)]
    [InlineData("JuiceBtn3", "Slush3Source", JuiceTapLevel, true)]
    [InlineData("JuiceBtn4", "Slush4Source", JuiceTapLevel, true)]
    [InlineData("SluchBoxBtn1", "JuiceGlass1Source", SlushTapLevel, false)]
    [InlineData("SluchBoxBtn2", "JuiceGlass2Source", SlushTapLevel, false)]
    public void A_tap_fills_its_glass_for_two_seconds_with_its_own_loop_and_ignores_presses_meanwhile(
        string name, string source, float level, bool turns)
    {
        var tap = _play.Find(name).GetComponent<DrinkTap>()!;
        var glass = tap.GlassPlacingArea!.Transform.GetChild(0).GetChild(0);
        var liquid = glass.GetChild(0);
        var loop = _play.Get<AudioSource>("SoundManager/" + source);
        var start = liquid.LocalPosition.Y;
        _play.Tap(_play.Centre(name)).Wait(0.4f);
        Assert.True(loop.IsPlaying);
        Assert.Contains(_play.Find(name).Transform.Parent!.SceneObject.GetComponentsInChildren<ParticleEffect>(),
            e => e.IsEmitting);
        Assert.False(glass.SceneObject.GetComponent<Interactable>()!.isAllowToDrag);
        Assert.Equal(turns ? -90f : 0f, NormalizedZ(tap.SceneObject), 0);
        var midway = liquid.LocalPosition.Y;
        // Pressed again mid-pour: the pour goes on as it was and ends two seconds after the first press.
        _play.Tap(_play.Centre(name));
        _play.Wait(TapSeconds - 0.4f);

        Assert.Equal(level, liquid.LocalPosition.Y, 3);
        // Linear: a fifth of the way after 0.4 of its two seconds.
        Assert.InRange(midway, start + (level - start) * 0.2f - 0.02f, start + (level - start) * 0.2f + 0.02f);
        Assert.False(loop.IsPlaying);
        Assert.Null(loop.Clip);
        Assert.True(glass.SceneObject.GetComponent<Interactable>()!.isAllowToDrag);
        Assert.True(tap.Enabled);
        _play.Wait(0.4f);
        Assert.Equal(0f, NormalizedZ(tap.SceneObject), 0);
        Assert.All(_play.Find(name).Transform.Parent!.SceneObject.GetComponentsInChildren<ParticleEffect>(),
            e => Assert.False(e.IsEmitting));
        // A full glass is not poured into again.
        _play.Tap(_play.Centre(name)).Wait(0.1f);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Two_juice_taps_pour_at_once_each_with_its_own_loop_and_a_tap_without_a_glass_pours_nothing()
    {
        // The second pressed low on its lever, where the top of its glass lies behind it: the tap takes it.
        _play.Tap(_play.Centre("JuiceBtn2")).Tap(_play.Centre("JuiceBtn3") - new Vector3(0, 0.35f, 0)).Wait(0.2f);
        Assert.Null(ItemMover.selectedItem);
        Assert.True(_play.Get<AudioSource>("SoundManager/Slush2Source").IsPlaying);
        Assert.True(_play.Get<AudioSource>("SoundManager/Slush3Source").IsPlaying);
        _play.Wait(TapSeconds);

        // Glass1 stands under the first slush tap: carried away, the tap has nothing to fill.
        _play.Carry("Glass1", new Vector3(CanteenMachinesWorld.SlushX, SceneKit.FloorLine - 0.6f, 0));
        _play.Tap(_play.Centre("SluchBoxBtn1")).Wait(0.2f);
        Assert.False(_play.Get<AudioSource>("SoundManager/JuiceGlass1Source").IsPlaying);
        Assert.True(_play.Played("TapHandleClick"));
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void A_full_glass_touched_once_to_a_mouth_drains_to_its_level_after_it_is_pulled_away()
    {
        _play.Tap(_play.Centre("SluchBoxBtn2")).Wait(TapSeconds + 0.1f);
        var liquid = _play.Find("Glass2").Transform.GetChild(0);
        Assert.Equal(SlushTapLevel, liquid.LocalPosition.Y, 3);
        var mouth = _play.Pos("Munchy/Mouth");
        var rim = _play.Find("Glass2").Transform.Find("Rim")!.LocalPosition.Y;
        _play.Hold("Glass2", mouth - new Vector3(0, rim, 0)).Wait(0.1f);
        _play.HoldAt("Glass2", mouth + new Vector3(2.5f, -rim, 0)).Lift();
        Assert.True(_play.Played(GameClips.DrinkingSound));
        var drain = (SlushTapLevel - GlassDrunk) / GlassDrinkSpeed;
        _play.Wait(drain * 0.5f);
        Assert.InRange(liquid.LocalPosition.Y, GlassDrunk + 0.01f, SlushTapLevel - 0.01f);
        _play.Wait(drain * 0.5f + 0.2f);
        Assert.Equal(GlassDrunk, liquid.LocalPosition.Y, 3);
        // Down at its level, the glass looks empty, and the gulping stops.
        Assert.Equal(0f, liquid.LocalScale.Y, 3);
        _play.Wait(1.5f);
        Assert.False(_play.Get<AudioSource>("SoundManager/JuiceSource").IsPlaying);
        MachinePlay.AssertIdle();
    }

    [Fact]
    public void Leaving_the_canteen_mid_pour_leaves_no_machine_sound_running_in_the_next_place()
    {
        FruitIntoJuicer();
        // Sets the juicer, a juice tap, a slush tap and the oven going together, so that several
        // kinds of machine sound are cut off by one scene change.
        _play.Tap("Juicer").Tap(_play.Centre("JuiceBtn1")).Tap(_play.Centre("SluchBoxBtn1")).Tap("Oven/Controls");
        _play.Wait(0.3f);
        Assert.True(_play.Get<AudioSource>("SoundManager/Slush1Source").IsPlaying);
        _play.Game.Load(SceneNames.Classroom);
        _play.Game.Step(2);
        // Searches all objects of the new scene and leaves out only BgSound, whose music is
        // allowed to play.
        var playing = _play.World.AllObjects().SelectMany(o => o.GetComponents<AudioSource>())
            .Where(a => a.IsPlaying && a.SceneObject.Name != "BgSound").Select(a => a.SceneObject.Path);
        Assert.Empty(playing);
        MachinePlay.AssertIdle();
    }

    /// <summary>
    /// Turns an angle reported from 0 to 360 into one between -180 and 180, so tilts can be
    /// compared by sign: 271 becomes -89, 270 becomes -90, and 45 stays 45.
    /// </summary>
    private static float NormalizedZ(SceneObject o)
    {
        var z = o.Transform.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }
}

/// <summary>The canteen's characters drink too, once they stand in the room.</summary>
public sealed class CharacterDrinkingTests : IDisposable
{
    private const float TapSeconds = JuiceMachineTests.TapSeconds, JuiceTapLevel = JuiceMachineTests.JuiceTapLevel;
    private const float JuiceGlassDrunk = JuiceMachineTests.JuiceGlassDrunk, JuiceGlassDrinkSpeed = JuiceMachineTests.JuiceGlassDrinkSpeed;

    private readonly MachinePlay _play = new(SceneNames.Canteen);

    public void Dispose() => _play.Dispose();

    [Fact]
    public void A_glass_held_to_the_cooks_mouth_is_drunk_but_not_while_the_cook_waits_in_the_panel()
    {
        _play.Tap(_play.Centre("JuiceBtn4")).Wait(TapSeconds + 0.1f);
        var liquid = _play.Find("JuiceGlass4").Transform.GetChild(0);
        var mouth = _play.Find("Cook").Transform.Find("Rig/Hips/Head/Mouth")!;
        var rim = _play.Find("JuiceGlass4").Transform.Find("Rim")!.LocalPosition.Y;

        // In the panel the cook does not drink.
        var button = _play.Game.World.AllObjects().First(o => o.Name == "CharacterPanelButton").GetComponent<UiRect>()!.ScreenCenter;
        _play.Game.Down(button).Up(button);
        _play.Wait(0.8f + 0.1f);
        Assert.True(_play.Get<CharacterManager>("Cook").isInCharacterBar);
        _play.Hold("JuiceGlass4", mouth.Position - new Vector3(0, rim, 0)).Wait(0.5f);
        Assert.Equal(JuiceTapLevel, liquid.LocalPosition.Y, 3);
        _play.HoldAt("JuiceGlass4", mouth.Position + new Vector3(3f, 1f, 0)).Lift();
        _play.Game.Settle();

        // Carried out onto the floor, the cook drinks it down.
        _play.Carry("Cook", new Vector3(CanteenMachinesWorld.MunchyX + 1.6f, SceneKit.FloorLine - 0.3f, 0));
        Assert.False(_play.Get<CharacterManager>("Cook").isInCharacterBar);
        _play.Hold("JuiceGlass4", mouth.Position - new Vector3(0, rim, 0)).Wait(0.2f).Lift();
        Assert.True(_play.Played(GameClips.DrinkingSound));
        var drain = (JuiceTapLevel - JuiceGlassDrunk) / JuiceGlassDrinkSpeed;
        _play.Wait(drain * 0.5f);
        Assert.InRange(liquid.LocalPosition.Y, JuiceGlassDrunk + 0.01f, JuiceTapLevel - 0.01f);
        _play.Wait(drain * 0.5f + 0.2f);
        Assert.Equal(JuiceGlassDrunk, liquid.LocalPosition.Y, 3);
        MachinePlay.AssertIdle();
    }
}
