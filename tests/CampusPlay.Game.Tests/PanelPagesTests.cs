using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>
/// The outdoor panel holds more characters than fit across the view (the gardener, six children and two
/// free points; Omar sits in the wheelchair): they share out over pages that two picture arrows turn.
/// </summary>
public sealed class PanelPagesTests
{
    private static HeadlessHost OpenOutdoor(int width = 1920, int height = 1080)
    {
        var game = Fixtures.Hub(SceneNames.Outdoor);
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        CharacterTests.OpenPanel(game);
        return game;
    }

    private static CharacterBarController Panel => CharacterBarController.instance!;

    /// <summary>Who a child sees standing in the open panel, left to right, and how many free points are in view.</summary>
    private static (string[] Who, int Free) InView(HeadlessHost game)
    {
        var camera = game.Find("Main Camera").GetComponent<Camera>()!;
        var half = camera.OrthographicSize * game.World.Screen.Width / game.World.Screen.Height;
        var x = camera.Transform.Position.X;
        var shown = Panel.arrayOfStandingPoints.Where(p => MathF.Abs(p.Position.X - x) < half).OrderBy(p => p.Position.X).ToArray();
        return (shown.Where(p => p.ChildCount > 0).Select(p => p.GetChild(0).SceneObject.Name).ToArray(),
            shown.Count(p => p.ChildCount == 0));
    }

    private static void Turn(HeadlessHost game, string arrow)
    {
        game.Tap(game.Centre($"Main Camera/CharacterPanel/{arrow}"));
        game.StepSeconds(0.35f + 0.05f);
    }

    [Theory]
    // window, pages, on the first page (characters, free points)
    [InlineData(1920, 1080, 2, 6, 0)]
    [InlineData(1440, 1080, 3, 4, 0)]
    [InlineData(2880, 1080, 1, 7, 2)]
    public void The_points_share_out_over_as_few_pages_as_fit_the_window(int width, int height, int pages, int people, int free)
    {
        var game = OpenOutdoor(width, height);
        Assert.Equal(pages, Panel.PageCount);
        var (who, spare) = InView(game);
        Assert.Equal(people, who.Length);
        Assert.Equal(free, spare);
        // The arrows are there only when there is another page to see; the points keep clear of them.
        var arrows = new[] { game.Find("Main Camera/CharacterPanel/PagePrevious"), game.Find("Main Camera/CharacterPanel/PageNext") };
        Assert.All(arrows, a => Assert.Equal(pages > 1, a.ActiveInHierarchy));
        if (pages > 1)
            Assert.All(Panel.arrayOfStandingPoints.Where(p => Panel.PageOf(Array.IndexOf(Panel.arrayOfStandingPoints, p)) == 0),
                p => Assert.InRange(p.Position.X, arrows[0].Transform.Position.X + 0.9f, arrows[1].Transform.Position.X - 0.9f));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void The_arrows_turn_the_pages_round_and_round_each_with_a_tap_sound()
    {
        var game = OpenOutdoor();
        Assert.Equal(["Mia", "Leo", "Gardener", "Zara", "Sam", "Kai"], InView(game).Who);

        Turn(game, "PageNext");
        Assert.True(game.World.Audio.PlayedRecently(GameClips.NormalBtnSound));
        Assert.Equal(["Ruby"], InView(game).Who);
        Assert.Equal(2, InView(game).Free);
        Turn(game, "PageNext");
        Assert.Equal(["Mia", "Leo", "Gardener", "Zara", "Sam", "Kai"], InView(game).Who);
        Turn(game, "PagePrevious");
        Assert.Equal(["Ruby"], InView(game).Who);
        // The characters of a turned page can still be taken out.
        var ruby = game.Obj("Ruby").GetComponent<CharacterManager>()!;
        CharacterTests.CarryTo(game, ruby, new Vector3(game.Find("Main Camera").Transform.Position.X, -4.3f, 0));
        Assert.False(ruby.isInCharacterBar);
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_character_put_back_on_a_full_page_goes_to_a_free_point_on_another_and_that_page_comes_into_view()
    {
        var game = OpenOutdoor();
        Turn(game, "PageNext");
        var ruby = game.Obj("Ruby").GetComponent<CharacterManager>()!;
        var floor = new Vector3(game.Find("Main Camera").Transform.Position.X, -4.3f, 0);
        CharacterTests.CarryTo(game, ruby, floor);
        Turn(game, "PageNext");
        var firstPage = Panel.arrayOfStandingPoints.Take(6).Select(p => p.GetChild(0).SceneObject.Name).ToArray();

        CharacterTests.CarryTo(game, ruby, Panel.arrayOfStandingPoints[2].Position + new Vector3(0.4f, 0.3f, 0));
        game.StepSeconds(0.35f + 0.05f);

        Assert.True(ruby.isInCharacterBar);
        Assert.Equal(firstPage, Panel.arrayOfStandingPoints.Take(6).Select(p => p.GetChild(0).SceneObject.Name));
        Assert.Equal(1, Panel.PageOf(Panel.StandingPointIndex(ruby.Transform.Parent)));
        Assert.Equal(1, Panel.currentPage);
        Assert.Contains("Ruby", InView(game).Who);
        Assert.All(Panel.arrayOfStandingPoints, p => Assert.InRange(p.ChildCount, 0, 1));
        Fixtures.AssertIdle();
    }

    [Fact]
    public void A_character_dragged_along_a_page_opens_a_gap_on_that_page_only()
    {
        // Eight and two free points: six on the first page, Ruby and Omar and two free on the second.
        var game = CharacterTests.Room(null, Who.Mia, Who.Leo, Who.Gardener, Who.Zara, Who.Sam, Who.Kai, Who.Ruby, Who.Omar);
        CharacterTests.OpenPanel(game);
        var floor = new Vector3(game.Find("Main Camera").Transform.Position.X, -4.3f, 0);
        CharacterTests.CarryTo(game, game.Obj("Mia").GetComponent<CharacterManager>()!, floor);
        string[] FirstPage() => Panel.arrayOfStandingPoints.Take(6).Select(p => p.ChildCount > 0 ? p.GetChild(0).SceneObject.Name : "").ToArray();
        var firstPage = FirstPage();
        Assert.Contains("", firstPage);
        Turn(game, "PageNext");
        var omar = game.Obj("Omar").GetComponent<CharacterManager>()!;
        var rubyAt = Panel.arrayOfStandingPoints[6].Position;

        // Taken from his point and carried left along the panel, over Ruby.
        var grab = new Vector3(0, 0.8f * omar.Transform.LossyScale.Y, 0);
        game.DownAt(omar.Transform.Position + grab);
        foreach (var t in new[] { 0.25f, 0.5f, 0.75f, 1f })
            game.MoveTo(Vector3.Lerp(omar.Transform.Position + grab, rubyAt + grab, t));
        game.UpAt(rubyAt + grab).Settle();
        game.StepSeconds(0.25f + 0.05f);

        Assert.Equal(["Omar", "Ruby"], InView(game).Who);
        Assert.Equal(6, Panel.StandingPointIndex(omar.Transform.Parent));
        // The first page kept its five and the free point Mia left.
        Assert.Equal(firstPage, FirstPage());
        Fixtures.AssertIdle();
    }
}
