using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>What a character holds is its own: carrying the holder leaves the state of what it holds alone.</summary>
public sealed class HeldCharacterTests
{
    [Fact]
    public void A_character_playing_the_drum_in_another_ones_hand_keeps_its_hands_closed_when_the_holder_is_carried()
    {
        var game = Fixtures.Hub(SceneNames.PlayingArea);
        var zara = game.Obj("Zara").GetComponent<CharacterManager>()!;
        var drum = game.Obj("Baja").GetComponent<Interactable>()!;
        CharacterTests.OpenPanel(game);
        var mia = game.Obj("Mia").GetComponent<CharacterManager>()!;
        CharacterTests.CarryTo(game, mia, game.Centre(drum.SceneObject.Path));
        game.Step();
        Assert.Same(drum.SceneObject, mia.Transform.Parent!.Parent!.SceneObject);
        bool HandsTake(CharacterManager c) => c.arrayOfHands.Any(h => h!.SceneObject.GetComponent<Collider2D>()!.Enabled);
        Assert.False(HandsTake(mia));

        // Zara holds the drum Mia plays (as a child can bring about); then Zara is carried along the floor.
        SceneKit.Seat(drum, zara.arrayOfHands[0]!.SceneObject.GetComponent<PlacingObjectData>()!, 0);
        game.Step();
        game.Drag(zara.GetComponent<Collider2D>()!.Bounds.Center + new Vector3(0, 0.3f, 0), new Vector3(2f, -3.2f, 0), 0.5f);
        game.Settle();

        Assert.Same(drum.SceneObject, mia.Transform.Parent!.Parent!.SceneObject);
        Assert.Same(zara.arrayOfHands[0]!.SceneObject, drum.Transform.Parent!.Parent!.SceneObject);
        Assert.False(HandsTake(mia), "carrying Zara opened the hands of Mia, who plays the drum in Zara's hand");
        Assert.True(HandsTake(zara), "Zara, let go on the floor, takes nothing in her hands");
        Fixtures.AssertIdle();
    }
}
