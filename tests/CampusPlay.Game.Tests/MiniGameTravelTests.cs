/*
 * Follows the trips between the three hubs and their mini-games: in by the hub's button, out by
 * the Back button or the back key, and round again by Replay. MiniGameFixture supplies the button
 * paths and gets a game past its intro box, while WaitForScene follows the change through the
 * loading scene. The last test leaves the scenes aside and checks that the builder refuses a game
 * component lacking a field it must fill.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The hubs' buttons to the mini-games, and each game's way back, Replay and the back key.</summary>
public sealed class MiniGameTravelTests
{
    /// <summary>
    /// Seconds the entrance splash holds touches; a hub button tapped sooner would not answer.
    /// </summary>
    private const float Entrance = 1.533f;

    [Theory]
    [InlineData(SceneNames.Reception, "CardMatchButtons", SceneNames.CardsMatch)]
    [InlineData(SceneNames.PlayingArea, "EmojiPuzzleBtn", SceneNames.EmojiPuzzle)]
    [InlineData(SceneNames.Canteen, "PicturePuzzleBtn", SceneNames.PicturePuzzles)]
    public void A_hub_button_leads_to_its_game_and_back_leads_home_again(string hub, string button, string game)
    {
        using var g = new GameRun(hub);
        g.Wait(Entrance + 0.1f);
        g.Tap($"HubCanvas/{button}");
        g.WaitForScene(SceneNames.LoadingScene, 0.4f + 0.05f);
        g.WaitForScene(game, 6f);
        g.Step(2);
        g.Tap(MiniGameFixture.Ok);
        g.Tap(MiniGameFixture.Back);
        g.WaitForScene(SceneNames.LoadingScene, MiniGameFixture.LeaveDelay + 0.05f);
        // While the loading scene is up, its SceneName already holds the destination, so a wrong
        // way home shows here before the hub has loaded.
        Assert.Equal(hub, LoadingScene.SceneName);
        g.WaitForScene(hub, 6f);
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(SceneNames.CardsMatch, 101f)]
    [InlineData(SceneNames.EmojiPuzzle, 51f)]
    [InlineData(SceneNames.PicturePuzzles, 101f)]
    public void Replay_after_a_loss_loads_the_game_once_and_anew(string game, float lose)
    {
        using var g = MiniGameFixture.Playing(game);
        var deal = Deal(game);
        // The lose value is the seconds of idle play that use up the game's time; the extra 1.6
        // leaves room for the popup that follows the loss.
        g.Wait(lose + 1.6f);
        Assert.True(g.PopupShown());
        g.Tap(MiniGameFixture.Replay);
        g.Tap(MiniGameFixture.Replay); // the second tap finds every button locked
        Assert.Equal(game, g.Scene);
        g.Step(2);
        Assert.False(g.PopupShown());
        Assert.True(g.Find("PopupCanvas/Target").ActiveSelf);
        Assert.Equal(2, g.CountLogged($"Scene \"{game}\" loaded")); // the first visit and one replay
        Assert.NotEqual(deal, Deal(game));
    }

    /// <summary>The order a round was dealt in.</summary>
    private static string Deal(string game)
    {
        // The game's component sits on an object named like its scene. The dealt order is joined
        // into one string so that two deals compare with a single check; the emoji game puts its
        // top row before its bottom row, so a change in either one counts.
        var o = SceneObject.Find(game)!;
        return game switch
        {
            SceneNames.CardsMatch => string.Join(' ', o.GetComponent<CardsMatch>()!.GamePuzzle.Select(s => s.Name)),
            SceneNames.EmojiPuzzle => string.Join(' ', o.GetComponent<EmojiPuzzle>()!.ChosenNumberForTop.Concat(o.GetComponent<EmojiPuzzle>()!.ChosenNumberForBottom)),
            _ => string.Join(' ', o.GetComponent<PicturePuzzles>()!.ChosenNumber),
        };
    }

    [Theory]
    [InlineData(SceneNames.CardsMatch, SceneNames.Reception)]
    [InlineData(SceneNames.EmojiPuzzle, SceneNames.PlayingArea)]
    [InlineData(SceneNames.PicturePuzzles, SceneNames.Canteen)]
    public void The_back_key_returns_to_the_hub(string game, string hub)
    {
        using var g = MiniGameFixture.Playing(game);
        g.Back();
        g.WaitForScene(hub, 3f);
    }

    [Fact]
    public void A_game_without_the_fields_the_frame_fills_fails_the_build_naming_one()
    {
        var e = Assert.Throws<SceneBuildException>(() => Fixtures.Scene(b =>
        {
            var frame = b.MiniGame("emoji/background", SceneNames.PlayingArea, "common/ui/travel-emoji");
            frame.Wire(new SceneObject(b.World, "Game").AddComponent<GameWithoutFields>());
        }));
        Assert.Contains("Game: GameWithoutFields has no field Target for its SceneObject", e.Message);
    }

    /// <summary>
    /// Has the three button handlers but no Target field, so the build can only stop at the missing
    /// field and the message can be checked for naming it.
    /// </summary>
    private sealed class GameWithoutFields : Component
    {
        public int Presses;

        public void OkBtn() => Presses++;
        public void ReplayBtn() => Presses++;
        public void BackBtn() => Presses++;
    }
}
