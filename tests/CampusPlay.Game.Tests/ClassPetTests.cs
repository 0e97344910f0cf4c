/*
 * Follows the rabbit through simulated time and checks its state, sprite, sounds and position.
 * Outdoor opens the scene for both tests, and Look reads the current sprite's name. One test
 * leaves the rabbit alone until it sleeps and then taps it; the other carries things to its mouth
 * and looks both before and after letting go. Waits are counted from the opening of the scene, so
 * adding steps shifts when it falls asleep.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The class rabbit by its hutch outdoors: it hops, sleeps, wakes at a tap, and eats what the garden grows.</summary>
public sealed class ClassPetTests
{
    private static (HeadlessHost Game, ClassPet Pet) Outdoor()
    {
        var game = Fixtures.Hub(SceneNames.Outdoor, cameraX: 11.8f);
        return (game, game.Obj("Rabbit").GetComponent<ClassPet>()!);
    }

    private static string Look(ClassPet pet) => pet.body!.Sprite!.Name;

    [Fact]
    public void Left_alone_it_hops_about_by_its_hutch_then_falls_asleep_and_a_tap_wakes_it()
    {
        var (game, pet) = Outdoor();
        var xs = new HashSet<float>();
        // The hub opened 1.6 s ago; alone for nearly 20 s it is still up and about.
        for (var i = 0; i < 36; i++)
        {
            game.StepSeconds(0.5f);
            var x = pet.Transform.Position.X;
            Assert.InRange(x, 11.8f - 1.0f, 11.8f + 1.0f);
            // Rounding to hundredths keeps tiny differences in position from counting as separate
            // places.
            xs.Add(MathF.Round(x, 2));
        }
        Assert.True(xs.Count >= 3, "it should have hopped to a few places");
        Assert.Equal(ClassPet.PetState.awake, pet.state);
        // The loop ran 18 s, which makes 19.6 s since the opening with the rabbit still awake.
        // This brings it to 21.1 s, so it must fall asleep between the two.
        game.StepSeconds(1.5f);
        Assert.Equal(ClassPet.PetState.asleep, pet.state);
        Assert.Equal("outdoor/rabbit-asleep", Look(pet));
        // Asleep it stays put.
        var sleptAt = pet.Transform.Position;
        game.StepSeconds(5f);
        Assert.Equal(sleptAt, pet.Transform.Position);

        game.Tap(pet.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.Equal(ClassPet.PetState.awake, pet.state);
        Assert.Equal("outdoor/rabbit", Look(pet));
        Assert.True(game.World.Audio.PlayedRecently("Twinkle"));
        game.StepSeconds(0.6f);
        Assert.NotEqual(sleptAt.X, pet.Transform.Position.X);
        Fixtures.AssertIdle();
    }

    [Theory]
    // what is held to its mouth, whether it is eaten
    [InlineData("Produce/Carrots", true)]
    [InlineData("Produce/Lettuce", true)]
    [InlineData("CampThings/Lighter", false)]
    public void Food_held_to_its_mouth_is_eaten_with_a_happy_face_and_a_munch_and_grows_again_at_home(string path, bool eaten)
    {
        var (game, pet) = Outdoor();
        var food = game.Obj(path);
        var home = food.Transform.Position;
        var grab = food.GetComponent<Collider2D>()!.Bounds.Center - home;
        game.StepSeconds(0.6f);
        // Read only now, after the wait, because the mouth moves along with the hopping rabbit.
        var mouth = game.Find("Rabbit/Mouth").Transform.Position;
        game.DownAt(home + grab);
        foreach (var t in new[] { 0.25f, 0.5f, 0.75f, 1f })
            game.MoveTo(Vector3.Lerp(home + grab, mouth, t));
        game.Step(3);
        // Eating starts while the food is still held at the mouth, so this is checked before the
        // finger lifts.
        if (eaten)
        {
            Assert.Equal(ClassPet.PetState.eating, pet.state);
            Assert.Equal("outdoor/rabbit-happy", Look(pet));
            Assert.True(game.World.Audio.PlayedRecently("RabbitMunch"));
        }
        game.UpAt(mouth).Settle();
        game.StepSeconds(0.5f);
        if (eaten)
        {
            // Eaten food is back at its exact starting place and at full size within half a second
            // of settling.
            Assert.Equal(home, food.Transform.Position);
            Assert.Equal(food.GetComponent<Interactable>()!.originalScale, food.Transform.LocalScale);
            game.StepSeconds(1.5f);
            Assert.Equal(ClassPet.PetState.awake, pet.state);
            Assert.Equal("outdoor/rabbit", Look(pet));
        }
        else
        {
            Assert.NotEqual(ClassPet.PetState.eating, pet.state);
            // The lighter is not sent home as eaten food is; it stays away from where it began.
            Assert.NotEqual(home, food.Transform.Position);
        }
        Fixtures.AssertIdle();
    }
}
