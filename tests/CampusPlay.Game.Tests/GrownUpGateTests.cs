/*
 * Tests the gate that asks for digits given in words before it lets a grown-up through. Ask opens
 * it with a callback for passing and one for cancelling, and GrownUpGate.Open is the gate now
 * showing, or null once it has closed. The count of wrong tries and the time of sleep are kept per
 * world in TriesSlot, so they outlast a single gate until a pass, or FreshTries, clears them. The
 * random tests use fixed seeds and so repeat the same taps on each run.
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
        // ForUI is set while the gate is up and must be clear again once it has closed.
        Assert.True(g.Game.ForUI);
        Assert.Equal(GrownUpGate.DigitCount, gate.answer.Length);
        Assert.Contains(GrownUpGate.DigitWords[gate.answer[0]], g.Get<Text>("GrownUpGate/Card/Question").Value);
        int[] reversed = [.. gate.answer.Reverse()];
        // An answer that reads the same backwards would pass when reversed, so its first digit is
        // moved on by one, with 9 becoming 0.
        if (reversed.SequenceEqual(gate.answer)) reversed[0] = (reversed[0] + 1) % 10;
        foreach (var d in reversed) g.Tap($"GrownUpGate/Card/Keys/Key{d}");
        Assert.Null(GrownUpGate.Open);
        Assert.False(g.Game.ForUI);

        // One wrong try has been made. Cancelling must not count as a second, or the next gate
        // would be asleep and could not be passed.
        Ask();
        g.Tap("GrownUpGate/Card/Cancel");
        Ask();
        g.PassGate();
        Assert.Equal(["cancelled", "cancelled", "passed"], outcomes);
        Assert.Null(g.Host.TryFind("GrownUpGate"));
        Assert.False(g.Game.ForUI);
    }

    /// <summary>Every try as the first of a run: no earlier wrong try puts the lock to sleep.</summary>
    private static void FreshTries(GameRun g)
    {
        var tries = GrownUpGate.TriesSlot.In(g.World);
        tries.WrongInARow = 0;
        // Earlier than any time the clock can show, so the lock counts as awake whenever it is
        // asked.
        tries.AsleepUntil = float.NegativeInfinity;
    }

    private static Vector2 AnywhereOnTheCard(GameRun g, Random random)
    {
        var card = g.Get<UiRect>("GrownUpGate/Card").ScreenRect;
        // NextDouble is at least 0 and below 1, so the point falls on the card: on a key, on
        // Cancel or between them.
        return new Vector2(card.X + (float)random.NextDouble() * card.Width, card.Y + (float)random.NextDouble() * card.Height);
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
            // Has to come before Ask, because a gate opened while the lock sleeps takes no digits.
            FreshTries(g);
            GrownUpGate.Ask("test", () => passes++);
            // Joins the positions of all ten keys, so two layouts count as the same only if every
            // key is in the same place.
            layouts.Add(string.Concat(Enumerable.Range(0, 10).Select(d =>
                g.Get<UiRect>($"GrownUpGate/Card/Keys/Key{d}").AnchoredPosition.ToString())));
            // Stops early when the gate has closed or fallen asleep, since more taps could no
            // longer complete a try.
            for (var tap = 0; tap < 40 && GrownUpGate.Open is { IsAsleep: false }; tap++)
            {
                var at = AnywhereOnTheCard(g, random);
                g.Host.Down(at);
                if (random.Next(3) == 0) g.Step(20); // a held press
                g.Host.Up(at);
            }
            GrownUpGate.Open?.Cancel();
        }
        Assert.InRange(passes, 0, 1);
        Assert.True(layouts.Count > Tries / 2, $"only {layouts.Count} layouts of the keys");
        Assert.Empty(g.Device.OpenedLinks);
    }

    [Fact]
    public void A_completed_try_of_random_keys_passes_at_most_once_in_ten_thousand()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        var random = new Random(5);
        var passes = 0;
        var tries = 0;
        // 20,000 tries: about 2 passes at one in ten thousand, about 20 at one in a thousand.
        for (; tries < 20_000; tries++)
        {
            FreshTries(g);
            var gate = GrownUpGate.Ask("test", () => passes++);
            while (GrownUpGate.Open == gate && !gate.IsAsleep) gate.Press(random.Next(10));
            GrownUpGate.Open?.Cancel();
            if (tries % 200 == 0) g.Step();
        }
        // About 2 passes are expected at one in ten thousand. Up to 7 allows for chance, while a
        // rate of one in a thousand, about 20, would still fail.
        Assert.InRange(passes, 0, 7);
    }

    [Fact]
    public void After_two_wrong_tries_in_a_row_the_lock_sleeps_a_minute_and_takes_no_answer()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        var outcomes = new List<string>();
        GrownUpGate Ask() => GrownUpGate.Ask("test", () => outcomes.Add("passed"), () => outcomes.Add("cancelled"));
        void Wrong(GrownUpGate gate)
        {
            // Every digit is moved on by one, 9 becoming 0, so no key matches the answer in its
            // place.
            foreach (var d in gate.answer.ToArray()) g.Tap($"GrownUpGate/Card/Keys/Key{(d + 1) % 10}");
        }

        Wrong(Ask());
        Assert.Null(GrownUpGate.Open);
        var gate = Ask();
        Assert.False(gate.IsAsleep);
        Wrong(gate);
        // It stays up, asleep, to show why nothing is taken.
        Assert.Same(gate, GrownUpGate.Open);
        Assert.True(g.Find("GrownUpGate/Card/Asleep").ActiveInHierarchy);
        Assert.False(g.Find("GrownUpGate/Card/Keys").ActiveInHierarchy);
        var answer = gate.answer.ToArray();
        // Even the right digits are ignored during sleep: the gate neither passes nor closes.
        foreach (var d in answer) gate.Press(d);
        Assert.Same(gate, GrownUpGate.Open);

        // Closed and asked again, it is still asleep; the back key closes it.
        g.Wait(30f);
        g.Back().Step();
        Assert.Null(GrownUpGate.Open);
        gate = Ask();
        Assert.True(g.Find("GrownUpGate/Card/Asleep").ActiveInHierarchy);
        // 30 + 29.5 = 59.5 seconds since it fell asleep, and 0.6 more makes 60.1. Closing and
        // asking again must not restart the minute.
        g.Wait(29.5f);
        Assert.True(gate.IsAsleep);
        g.Wait(0.6f);
        // Awake after its minute, with a new number to type and its keys back.
        Assert.False(gate.IsAsleep);
        Assert.True(g.Find("GrownUpGate/Card/Keys").ActiveInHierarchy);
        Assert.False(g.Find("GrownUpGate/Card/Asleep").ActiveInHierarchy);

        // Until a pass, one more wrong try puts it to sleep again; a pass gives two tries back.
        Wrong(gate);
        Assert.True(gate.IsAsleep);
        g.Wait(60.1f);
        g.PassGate();
        Wrong(Ask());
        Assert.Null(GrownUpGate.Open);
        // Falling asleep reports nothing by itself: the second "cancelled" comes from the back
        // key, and the last from the wrong try after the pass.
        Assert.Equal(["cancelled", "cancelled", "passed", "cancelled"], outcomes);
        Assert.Equal(2, g.CountLogged("Grown-ups' gate: asleep for a minute"));
    }

    [Fact]
    public void Five_minutes_of_a_toddlers_taps_complete_at_most_two_tries_and_one_a_minute_after()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        var random = new Random(3);
        var passes = 0;
        // Four taps a second, anywhere on the card; a closed gate is asked again at once.
        for (var tap = 0; tap < 5 * 60 * 4; tap++)
        {
            if (GrownUpGate.Open == null) GrownUpGate.Ask("test", () => passes++);
            var at = AnywhereOnTheCard(g, random);
            g.Host.Down(at).Up(at);
            g.Step(13);
        }
        // Counted from the log, because a wrong try that puts the gate to sleep calls neither
        // callback.
        var tries = g.CountLogged(GrownUpGate.PassedLine) + g.CountLogged(GrownUpGate.WrongLine);
        // Two tries can come before the first sleep and one after each minute of it, so five
        // minutes hold at most 2 + 5 = 7. The lower bound shows that the taps did complete tries.
        Assert.InRange(tries, 2, 2 + 5);
        Assert.Equal(0, passes);
    }
}
