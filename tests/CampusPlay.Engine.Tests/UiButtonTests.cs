/*
 * Checks how a button's OnClick list behaves: run order, a listener that throws, the names it
 * reports, binding by method name and adding during a click. Each test takes a fresh scene from
 * OneButton, fills OnClick, and where a click is needed makes it with the pointer through Tap or
 * directly through Click. ClickProbe.Heard collects what ran, so the order and number of calls are
 * read from it.
 */
using CampusPlay.Engine;
using static CampusPlay.Engine.Tests.UiFixture;

namespace CampusPlay.Engine.Tests;

public class UiButtonTests
{
    private static (HeadlessHost host, Button button, ClickProbe probe) OneButton()
    {
        // The build callback assigns both locals while Host loads the scene, so they are set by
        // the time Host returns; null! just satisfies the compiler until then.
        Button button = null!;
        ClickProbe probe = null!;
        var host = Host(w =>
        {
            var canvas = Canvas(w, "Canvas");
            button = Button(w, "Home", canvas.SceneObject, V(960, 540));
            probe = new SceneObject(w, "Popup", null).AddComponent<ClickProbe>();
        });
        host.Step();
        return (host, button, probe);
    }

    /// <summary>
    /// Press and release land on the same point, the button's centre in window pixels, because a
    /// click needs both on one button.
    /// </summary>
    private static void Tap(HeadlessHost host, Button b) => host.Down(b.GetComponent<UiRect>()!.ScreenCenter).Up(b.GetComponent<UiRect>()!.ScreenCenter);

    [Fact]
    public void Listeners_run_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        var (host, button, probe) = OneButton();
        var errors = new List<string>();
        // The filter keeps error lines that mention this button's object, Home, so other log
        // output cannot upset the count of one below.
        using var sink = Log.AddThreadSink((level, line) => { if (level == LogLevel.Error && line.Contains("Home")) errors.Add(line); });
        button.OnClick.AddListener(probe.Ping);
        button.OnClick.Bind(probe, nameof(ClickProbe.Fail));
        button.OnClick.Bind(probe, nameof(ClickProbe.Say), "seven");
        button.OnClick.AddListener(probe.Pong);

        Tap(host, button);

        // "seven" and "pong" were added after Fail, so hearing them shows the exception was caught
        // for each listener and not around the whole list.
        Assert.Equal(["ping", "seven", "pong"], probe.Heard);
        var error = Assert.Single(errors);
        Assert.Contains("ClickProbe.Fail", error);
        Assert.Contains("listener broke", error);
    }

    [Fact]
    public void Bindings_are_named_for_the_dump_by_component_and_method()
    {
        var (_, button, probe) = OneButton();
        var onClick = button.OnClick;
        onClick.AddListener(probe.Ping);
        onClick.Bind(probe, "Pong");
        onClick.Bind(probe, "Say", "4");
        // A lambda has no usable method name, so it is reported by the class and method that
        // contain it, while an explicit name, as in the last call, replaces the derived one.
        onClick.AddListener(() => probe.Say("x"));
        onClick.AddListener(Shout);
        onClick.AddListener(probe.Ping, "Settings.Open");

        Assert.Equal(["ClickProbe.Ping", "ClickProbe.Pong", "ClickProbe.Say", $"{nameof(UiButtonTests)}.lambda@{nameof(Bindings_are_named_for_the_dump_by_component_and_method)}",
            $"{nameof(UiButtonTests)}.{nameof(Shout)}", "Settings.Open"], onClick.Names);

        // Ping sits at both ends of the list, and the two delegates are equal because target and
        // method match, whatever name was given.
        Assert.True(onClick.RemoveListener(probe.Ping));
        Assert.Equal("ClickProbe.Pong", onClick.Names[0]);
        Assert.Equal("Settings.Open", onClick.Names[^1]); // only the first of two equal delegates goes
    }

    private static void Shout() { }

    [Theory]
    [InlineData("NoSuchMethod", null, false)]
    [InlineData("Say", null, false)]   // wants an argument
    [InlineData("Ping", "word", true)] // takes none
    [InlineData("Say", 3, true)]       // wrong argument type
    public void Binding_a_method_that_is_not_there_fails_while_the_scene_builds(string method, object? argument, bool withArgument)
    {
        var (_, button, probe) = OneButton();
        var e = Assert.Throws<SceneBuildException>(() =>
        {
            // A null argument cannot tell "no argument" from "argument null", so the flag picks
            // the overload.
            if (withArgument) button.OnClick.Bind(probe, method, argument);
            else button.OnClick.Bind(probe, method);
        });
        Assert.Contains(method, e.Message);
        // A failed bind must leave no half-made entry behind.
        Assert.Equal(0, button.OnClick.Count);
    }

    [Fact]
    public void A_listener_added_during_a_click_waits_for_the_next_click()
    {
        var (host, button, probe) = OneButton();
        button.OnClick.AddListener(() =>
        {
            probe.Ping();
            // The guard adds Pong once: Count is 1 in the first click and 2 in the second, which
            // therefore hears ping and then pong.
            if (button.OnClick.Count == 1) button.OnClick.AddListener(probe.Pong);
        });
        Tap(host, button);
        Assert.Equal(["ping"], probe.Heard);
        Tap(host, button);
        Assert.Equal(["ping", "ping", "pong"], probe.Heard);
    }

    [Fact]
    public void A_click_from_a_script_obeys_the_same_rules_as_a_tap()
    {
        var (_, button, probe) = OneButton();
        button.OnClick.AddListener(probe.Ping);
        Assert.True(button.Click());
        button.Interactable = false;
        Assert.False(button.Click());
        // Made usable again so that the next refusal can come from the inactive object alone.
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        Assert.False(button.Click());
        Assert.Equal(["ping"], probe.Heard);
    }
}
