/*
 * Plays the emoji puzzle headless with simulated touches and checks what each gesture leaves
 * behind. A test first loads the scene, mostly through MiniGameFixture.Playing, because the
 * helpers above the tests look objects up without being given a run. Draw then drags from a top
 * card and, unless told otherwise, lifts the finger. Results are read from the children of the
 * lines object, the cards' knobs and Matches components, the static TotalMatchCounter and the
 * clips and log lines of the run.
 */
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The emoji puzzle: the rows' random order, joining a pair, letting go elsewhere, winning, and a time-out mid-line.</summary>
public sealed class EmojiPuzzleTests
{
    /// <summary>
    /// Looked up again at each use and not stored, so it follows the scene of the test now running.
    /// </summary>
    private static EmojiPuzzle Game => SceneObject.Find("EmojiPuzzle")!.GetComponent<EmojiPuzzle>()!;
    private static SceneObject Top(int i) => Game.TopCards[i];
    private static SceneObject Bottom(int i) => Game.BottomCards[i];
    /// <summary>
    /// Relies on the knob being the card's first child; another child placed before it would be
    /// measured instead.
    /// </summary>
    private static SceneObject Knob(SceneObject card) => card.Transform.GetChild(0).SceneObject;
    private static SceneObject Lines => SceneObject.Find(EmojiPuzzle.LinesName)!;

    /// <summary>Draws a line from top card <paramref name="i"/> to <paramref name="to"/> and lets go.</summary>
    private static void Draw(GameRun g, int i, Vector3 to, bool lift = true) =>
        g.DragWorld(Top(i).Transform.Position, to, lift: lift);

    [Fact]
    public void Each_row_takes_its_six_slots_in_a_random_order()
    {
        using var g = new GameRun(SceneNames.EmojiPuzzle);
        g.Step();
        foreach (var (cards, slots) in new[] { (Game.TopCards, Game.PositionsTop), (Game.BottomCards, Game.PositionsBottom) })
        {
            // The slots hold only X and Y, so the cards' depth is dropped before comparing.
            var at = cards.Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Y)).ToList();
            // Sorting both sides by X compares the places taken and not who took them: cards at X
            // 3, 1, 2 match slots 1, 2, 3. Two cards in one slot, or one off its slot, would fail.
            Assert.Equal(slots.OrderBy(s => s.X), at.OrderBy(p => p.X));
        }
        // The order 0 to 5 is one of the 720 possible for six cards, and the one this run must not
        // draw.
        Assert.NotEqual(Enumerable.Range(0, 6), Game.ChosenNumberForTop);
        Assert.False(EmojiPuzzle.LinesAL);
    }

    [Fact]
    public void A_line_onto_the_partner_joins_the_pair_for_good()
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        // The finger stays down so that the line can be read while it is still being drawn.
        Draw(g, 2, Bottom(2).Transform.Position, lift: false);
        // Fetched before the lift, so the checks after it show that this same line is kept and not
        // swapped for another.
        var line = Lines.Transform.GetChild(0).SceneObject.GetComponent<LineRenderer>()!;
        Assert.Equal(Top(2).Transform.Position, line.GetPosition(0));
        Assert.True(Vector3.Distance(Bottom(2).Transform.Position, Knob(Top(2)).Transform.Position) < 0.01f); // the knob follows the finger
        g.Host.UpAt(Bottom(2).Transform.Position);

        Assert.Equal("L0", line.SceneObject.Name);
        // A straight line from one card of the pair to the other.
        var ends = new[] { line.GetPosition(0), line.GetPosition(1) }.OrderByDescending(p => p.Y).ToArray();
        // The ends were sorted by falling Y, so the top card's comes first whichever way round the
        // line stores its points.
        Assert.Equal(Top(2).Transform.Position, ends[0]);
        Assert.Equal(Bottom(2).Transform.Position, ends[1]);
        Assert.Equal(1, EmojiPuzzle.TotalMatchCounter);
        Assert.True(g.Played(GameClips.CorrectShadowMatch));
        Assert.Equal(Matches.JoinedKnob, Knob(Top(2)).Transform.LocalPosition);
        // With Matches gone from both cards a new drag from the top one has nothing to start it,
        // so the child count below stays at the one joined line.
        g.Step();
        Assert.Null(Top(2).GetComponent<Matches>());
        Assert.Null(Bottom(2).GetComponent<Matches>());
        Draw(g, 2, Vector3.Zero); // cannot start another
        Assert.Equal(1, Lines.Transform.ChildCount);
    }

    [Fact]
    public void A_joined_pair_keeps_a_thick_line_of_its_own_colour_drawn_over_the_cards()
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        Draw(g, 2, Bottom(2).Transform.Position);
        Draw(g, 4, Bottom(4).Transform.Position);
        var lines = Enumerable.Range(0, Lines.Transform.ChildCount)
            .Select(i => Lines.Transform.GetChild(i).SceneObject.GetComponent<LineRenderer>()!).ToList();
        Assert.Equal(2, lines.Count);
        // The highest order among the card's own sprites and its children's, so a line above it is
        // above the whole card.
        var over = Top(2).GetComponentsInChildren<SpriteRenderer>().Max(r => r.SortingOrder);
        foreach (var line in lines)
        {
            // A child's finger wide, not a hairline, at both ends.
            Assert.True(line.StartWidth >= 0.2f && line.EndWidth >= 0.2f, $"the line is {line.StartWidth}..{line.EndWidth} wide");
            Assert.NotEqual(Color.White, line.StartColor);
            Assert.True(line.SortingOrder > over, $"the line (order {line.SortingOrder}) is drawn under the cards ({over})");
        }
        Assert.NotEqual(lines[0].StartColor, lines[1].StartColor);
    }

    [Fact]
    public void At_the_start_a_hand_draws_the_first_pairs_line_and_goes_at_the_first_touch()
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        var hand = SceneObject.Find("LineHint")!.GetComponent<LineHint>()!.hand!.SceneObject;
        var from = Top(0).Transform.Position;
        var to = Bottom(0).Transform.Position;
        // These 1.2 seconds must end with the hand under way, clear of both cards, or the two
        // position checks below fail.
        g.Wait(0.5f + 0.7f);
        // Half way down its line, from the first top card towards its partner.
        Assert.True(hand.ActiveInHierarchy, "no hand shows what to do");
        var at = hand.Transform.Position;
        Assert.True(at.Y < from.Y - 0.5f && at.Y > to.Y + 0.1f, $"the hand is at {at}, not between {from} and {to}");
        // The share of the way is worked out from height alone, and Lerp gives the point of the
        // straight line at that height. With cards at Y 2 and -2 and the hand at 0, the share is 2
        // / 4 = 0.5, so the hand must be within 0.05 of the midpoint.
        Assert.True(Vector3.Distance(at, Vector3.Lerp(from, to, (from.Y - at.Y) / (from.Y - to.Y))) < 0.05f, "the hand is off the line");
        Assert.Equal(0, EmojiPuzzle.TotalMatchCounter); // it shows, it does not play

        // The touch lands on empty space, so any touch, not just one on a card, has to dismiss the
        // hand.
        g.TapWorld(new Vector3(0, -0.4f, 0));
        Assert.False(hand.ActiveInHierarchy);
        g.Wait(3f);
        Assert.False(hand.ActiveInHierarchy);
    }

    [Fact]
    public void A_finger_lifted_the_moment_it_reaches_the_partner_still_joins()
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        // Unlike Draw, this goes to the host directly and asks for no extra frame between arriving
        // and lifting.
        g.Host.DownAt(Top(4).Transform.Position).MoveTo(Bottom(4).Transform.Position).UpAt(Bottom(4).Transform.Position);
        Assert.Equal(1, EmojiPuzzle.TotalMatchCounter);
    }

    /// <summary>
    /// The first text must stay equal to the one the test compares with; any other value is taken
    /// as the card case.
    /// </summary>
    public static TheoryData<string> LetGoes => new() { "empty space", "another pair's card" };

    [Theory]
    [MemberData(nameof(LetGoes))]
    public void Letting_go_anywhere_but_on_the_partner_takes_the_line_away(string where)
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        // Card 4 is a wrong partner, as the line starts from card 1.
        var to = where == "empty space" ? new Vector3(0f, -0.4f, 0f) : Bottom(4).Transform.Position;
        Draw(g, 1, to);
        g.Step();
        Assert.Equal(0, Lines.Transform.ChildCount);
        Assert.Equal(Matches.RestingKnob, Knob(Top(1)).Transform.LocalPosition);
        Assert.True(g.Played(GameClips.ShedowMatchingLineReleaseSound));
        Assert.Equal(0, EmojiPuzzle.TotalMatchCounter);
        // The card keeps its Matches component, unlike a joined one, so the player can try it
        // again.
        Assert.NotNull(Top(1).GetComponent<Matches>());
        Assert.Null(Game.LineDragable);
    }

    [Fact]
    public void The_sixth_pair_wins_after_a_second_and_a_half_and_the_time_out_never_follows()
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        for (var i = 0; i < 6; i++) Draw(g, i, Bottom(i).Transform.Position);
        Assert.Equal(6, EmojiPuzzle.TotalMatchCounter);
        g.Step();
        Assert.False(EmojiPuzzle.LinesAL);
        // The two waits, 1.4 and then 1.6 seconds in all, straddle the moment the popup is due.
        g.Wait(1.5f - 0.1f);
        Assert.False(g.PopupShown());
        g.Wait(0.2f);
        Assert.Equal(MiniGameKit.WinArt, g.Result());
        // Longer than the whole round, which runs out at about 50 seconds in the time-out test, so
        // a timer left running would show up here.
        g.Wait(60f);
        Assert.Equal(MiniGameKit.WinArt, g.Result());
        Assert.False(g.Logged("Game Over"));
    }

    [Fact]
    public void When_the_time_runs_out_mid_line_the_line_goes_and_try_again_follows()
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        // Stops just short of the time-out, which must fall within the 0.6 second wait further
        // down while the finger is still holding a line.
        g.Wait(49.5f);
        Draw(g, 0, new Vector3(1f, 0f, 0f), lift: false);
        Assert.Equal(1, Lines.Transform.ChildCount);
        g.Wait(0.6f);
        Assert.True(g.Logged("Game Over"));
        Assert.Equal(0, Lines.Transform.ChildCount);
        Assert.Equal(Matches.RestingKnob, Knob(Top(0)).Transform.LocalPosition);
        // The finger lifts on the right partner, but after the time-out; the counter checked at
        // the end must still be 0.
        g.Host.UpAt(Bottom(0).Transform.Position);
        // The popup follows a second after the bar filled.
        g.Wait(0.5f);
        // The waits add up to 50.6 seconds here and 51.0 after the next one, besides any time the
        // touches take.
        Assert.False(g.PopupShown());
        g.Wait(0.4f);
        Assert.Equal(MiniGameKit.AgainArt, g.Result());
        Assert.Equal(0, EmojiPuzzle.TotalMatchCounter);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Under_the_settings_popup_no_line_starts_and_the_timer_waits()
    {
        using var g = MiniGameFixture.Playing(SceneNames.EmojiPuzzle);
        g.Tap("SettingsCanvas/SettingButton");
        // Read once the popup is up, so the comparison at the end covers only the time spent under
        // it.
        var fill = g.Get<Image>("GameCanvas/FillingBar/Fill").FillAmount;
        Draw(g, 3, Bottom(3).Transform.Position);
        g.Wait(2f);
        Assert.Equal(0, EmojiPuzzle.TotalMatchCounter);
        Assert.Equal(0, Lines.Transform.ChildCount);
        Assert.Equal(fill, g.Get<Image>("GameCanvas/FillingBar/Fill").FillAmount);
    }

    [Fact]
    public void Rows_of_different_lengths_fail_the_build()
    {
        // The callback spoils the scene before its checks run, and BuildFails hands back the
        // resulting exception. The range [..5] drops the last bottom card.
        var e = MiniGameFixture.BuildFails(SceneNames.EmojiPuzzle, w =>
        {
            var game = w.FindByName("EmojiPuzzle")!.GetComponent<EmojiPuzzle>()!;
            game.BottomCards = game.BottomCards[..5];
        });
        Assert.Contains("6 top cards but 5 bottom cards", e.Message);
    }
}
