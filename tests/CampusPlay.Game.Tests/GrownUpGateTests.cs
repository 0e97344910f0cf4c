/*
 * Opens the grown-up gate over the start menu and checks that the digits asked for, tapped in
 * order, run its pass callback, while a wrong entry or Cancel runs the other one. GrownUpGate.Open
 * is static and goes back to null when the gate closes, so each round ends with it closed before
 * the next Ask. The second test taps at random and limits how often that may pass.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

public sealed class GrownUpGateTests
{
    [Fact]
    public void Digits_in_the_wrong_order_or_a_wrong_digit_close_it_and_only_the_answer_passes()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        var outcomes = new List<string>();
        void Ask() => GrownUpGate.Ask("test", () => outcomes.Add("passed"), () => outcomes.Add("cancelled"));

        Ask();
        var gate = GrownUpGate.Open!;
        Assert.True(g.Game.ForUI);
        Assert.Equal(GrownUpGate.DigitCount, gate.answer.Length);
        Assert.Contains(GrownUpGate.DigitWords[gate.answer[0]], g.Get<Text>("GrownUpGate/Card/Question").Value);
        int[] reversed = [.. gate.answer.Reverse()];
        // An answer that reads the same backwards would be right when reversed, so its first digit
        // is moved on by one, 9 wrapping to 0.
        if (reversed.SequenceEqual(gate.answer)) reversed[0] = (reversed[0] + 1) % 10;
        foreach (var d in reversed) g.Tap($"GrownUpGate/Card/Keys/Key{d}");
        Assert.Null(GrownUpGate.Open);
        Assert.False(g.Game.ForUI);

        Ask();
        g.Tap("GrownUpGate/Card/Cancel");
        Ask();
        g.PassGate();
        Assert.Equal(["cancelled", "cancelled", "passed"], outcomes);
        Assert.Null(g.Host.TryFind("GrownUpGate"));
        Assert.False(g.Game.ForUI);
    }

    [Fact]
    public void Random_taps_and_held_presses_almost_never_pass_and_the_keys_move_each_time()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        var random = new Random(11);
        var passes = 0;
        var layouts = new HashSet<string>();
        const int Tries = 1000;
        for (var i = 0; i < Tries; i++)
        {
            GrownUpGate.Ask("test", () => passes++);
            var keys = g.Find("GrownUpGate/Card/Keys");
            // A key's name ends in its digit, so the last characters in child order spell out the
            // layout.
            layouts.Add(string.Concat(Enumerable.Range(0, keys.Transform.ChildCount).Select(k => keys.Transform.GetChild(k).SceneObject.Name[^1])));
            var card = g.Get<UiRect>("GrownUpGate/Card").ScreenRect;
            for (var tap = 0; tap < 40 && GrownUpGate.Open != null; tap++)
            {
                var at = new Vector2(card.X + (float)random.NextDouble() * card.Width, card.Y + (float)random.NextDouble() * card.Height);
                g.Host.Down(at);
                if (random.Next(3) == 0) g.Step(20); // a held press
                g.Host.Up(at);
            }
            // Forty taps may leave the gate open; it is cancelled so that the next round asks
            // afresh.
            GrownUpGate.Open?.Cancel();
        }
        Assert.InRange(passes, 0, 4);
        Assert.True(layouts.Count > Tries / 2, $"only {layouts.Count} layouts of the keys");
        Assert.Empty(g.Device.OpenedLinks);
    }
}
