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
        var button = game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        game.Down(button).Up(button);
        game.StepSeconds(CharacterBarController.SlideSeconds + 0.05f);
        var panel = CharacterBarController.instance!;
        var leo = panel.arrayOfStandingPoints[1].GetChild(0).SceneObject.GetComponent<CharacterManager>()!;
        CharacterTests.CarryTo(game, leo, new Vector3(3f, SceneKit.FloorLine, 0));
        Assert.False(leo.isInCharacterBar);

        // The panel starts to close; the child drags the character down into it as it goes.
        button = game.Get<UiRect>("HubCanvas/CharacterPanelButton").ScreenCenter;
        game.Down(button).Up(button);
        game.Step(6);
        Assert.True(panel.IsBusy, "the panel is not closing");
        var grab = new Vector3(0, 0.8f * leo.Transform.LossyScale.Y, 0);
        var strip = panel.myBarRenderer!.Bounds.Center;
        game.Drag(leo.Transform.Position + grab, new Vector3(strip.X + 1f, strip.Y, 0), 0.15f);
        game.Settle().StepSeconds(CharacterBarController.SlideSeconds);

        Assert.False(panel.isCharacterPanelOpen);
        Assert.True(leo.isInCharacterBar);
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
        Assert.True(EmojiPuzzle.LinesAL);

        // The round begins again (replay) and a finger is already on a card as it appears.
        g.Host.Load(SceneNames.EmojiPuzzle);
        var puzzle = SceneObject.Find("EmojiPuzzle")!.GetComponent<EmojiPuzzle>()!;
        var card = puzzle.TopCards[0];
        g.Host.DownAt(card.Transform.Position);
        g.Host.MoveTo(card.Transform.Position + new Vector3(1f, -1f, 0)).UpAt(card.Transform.Position + new Vector3(1f, -1f, 0));
        g.Step(2);

        var line = card.GetComponent<Matches>()!;
        Assert.False(line.LineStart, "the card still draws a line with the finger lifted");
        Assert.Null(line.MyLine);
    }
}
