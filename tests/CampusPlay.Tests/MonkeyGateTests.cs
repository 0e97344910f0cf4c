using CampusPlay.Desktop.Quality;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>The monkey's rule on links: none without the grown-ups' gate, which random taps pass now and then by design.</summary>
public sealed class MonkeyGateTests
{
    [Fact]
    public void A_link_behind_a_gate_the_taps_passed_is_allowed_and_one_more_is_not()
    {
        var host = GameProcess.StartHeadless(SceneNames.MainMenu);
        host.Step();
        using var monkey = new Monkey(host.World, new MonkeyOptions { Gestures = 0 });
        var checks = monkey.Checks;
        var gate = GrownUpGate.Ask(GatePurposes.Store, () => Device.OpenLink("market://details?id=test"));
        Assert.Null(checks.Links());

        foreach (var digit in gate.answer.ToArray()) gate.Press(digit);
        Assert.Single(host.World.LinksAsked);
        Assert.Null(checks.Links());

        // A link that no gate let through.
        Device.OpenLink("https://example.org/");
        Assert.Contains("https://example.org/", checks.Links());
    }
}
