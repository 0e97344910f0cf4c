using System.Diagnostics;
using CampusPlay.Desktop.Automation;
using CampusPlay.Desktop.Quality;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>
/// The monkey's rules on the ways out of the game: none without the grown-ups' gate, which random taps pass
/// now and then by design, and a pass leads only where its gate said.
/// </summary>
public sealed class MonkeyGateTests
{
    /// <summary>
    /// Zero gestures leave the monkey as a watcher only, so the gates and links a test sees are the
    /// ones it asked for itself.
    /// </summary>
    private static (HeadlessHost, Monkey) MainMenu()
    {
        var host = GameProcess.StartHeadless(SceneNames.MainMenu);
        host.Step();
        return (host, new Monkey(host.World, new MonkeyOptions { Gestures = 0 }));
    }

    private static void Pass(GrownUpGate gate)
    {
        // The digits are copied first, so the loop does not depend on what a press does to the
        // gate's answer.
        foreach (var digit in gate.answer.ToArray()) gate.Press(digit);
    }

    private static void Wrong(GrownUpGate gate)
    {
        // Shifts each digit by one and wraps 9 to 0, so an answer of 3, 9 is typed as 4, 0: the
        // right length, but wrong in every place.
        foreach (var digit in gate.answer.ToArray()) gate.Press((digit + 1) % 10);
    }

    [Fact]
    public void A_link_behind_a_gate_the_taps_passed_is_allowed_and_one_more_is_not()
    {
        var (host, monkey) = MainMenu();
        using var _ = monkey;
        var checks = monkey.Checks;
        var gate = GrownUpGate.Ask(GatePurposes.Store, () => Device.OpenLink("market://details?id=test"));
        Assert.Null(checks.Links());

        Pass(gate);
        // The link appears only because the pass ran the gate's action; the first Links call came
        // before it, with nothing opened.
        Assert.Single(host.World.LinksAsked);
        Assert.Null(checks.Links());

        // A link that no gate let through.
        Device.OpenLink("https://example.org/");
        Assert.Contains("https://example.org/ was opened by the child's taps", checks.Links());
    }

    /// <summary>
    /// Each row pairs a gate's purpose with a link that belongs to a different purpose, so the pass
    /// is real but the destination is not covered by it.
    /// </summary>
    [Theory]
    [InlineData(GatePurposes.Store, BuildSettings.WebsiteUrl)]
    [InlineData(GatePurposes.Consent, "market://details?id=com.campusplay.game")]
    [InlineData(GatePurposes.Website, BuildSettings.PrivacyPolicyUrl)]
    public void A_pass_opens_only_what_its_gate_was_for(string purpose, string link)
    {
        var (_, monkey) = MainMenu();
        using var __ = monkey;
        Pass(GrownUpGate.Ask(purpose, () => Device.OpenLink(link)));
        Assert.Contains($"past a gate passed for: {purpose}", monkey.Checks.Links());
    }

    [Fact]
    public void A_consent_answer_needs_a_pass_of_the_consent_gate()
    {
        var (host, monkey) = MainMenu();
        using var _ = monkey;
        Pass(GrownUpGate.Ask(GatePurposes.Store, () => host.World.Settings.SetInt(MobAdsNetwork.ConsentKey, 1)));
        Assert.Contains("consent answer became 1 with no grown-ups' gate passed for it", monkey.Checks.Links());

        // A second world and monkey, because the breach above belongs to the first. Here the
        // answer is 0, which needs the consent gate's pass just as 1 does.
        var (other, fair) = MainMenu();
        using var __ = fair;
        Pass(GrownUpGate.Ask(GatePurposes.Consent, () => other.World.Settings.SetInt(MobAdsNetwork.ConsentKey, 0)));
        Assert.Null(fair.Checks.Links());
    }

    [Fact]
    public void The_monkey_counts_completed_tries_and_chance_passes()
    {
        var (_, monkey) = MainMenu();
        using var _m = monkey;
        // A wrong answer typed to the end is a try, a cancelled gate is not, and a right answer is
        // both a try and a pass: two tries, one pass.
        Wrong(GrownUpGate.Ask(GatePurposes.Website, () => { }));
        GrownUpGate.Ask(GatePurposes.Website, () => { }).Cancel();
        Pass(GrownUpGate.Ask(GatePurposes.Website, () => { }));
        Assert.Equal(2, monkey.Checks.GateTries);
        Assert.Equal(1, monkey.Checks.GatePasses);
    }

    [Theory]
    [InlineData("market://details?id=com.campusplay.game", "https://play.google.com/store/apps/details?id=com.campusplay.game")]
    [InlineData(BuildSettings.WebsiteUrl, BuildSettings.WebsiteUrl)]
    [InlineData("file:///etc/passwd", null)]
    public void A_computer_opens_the_stores_web_page_for_a_store_link(string link, string? opened)
    {
        var started = new List<string>();
        var device = new SystemDevice(offline: true, info =>
        {
            // Records the arguments and returns null instead of a process, so no browser opens
            // during the test.
            started.AddRange(info.ArgumentList);
            return null;
        });
        device.OpenLink(link);
        // A null expectation means the link is refused: nothing may be started. Otherwise the
        // opener gets exactly one argument, the address.
        Assert.Equal(opened is null ? [] : [opened], started);
    }
}
