/*
 * Plays the card match through taps and timed waits, checking the deal, the turning of cards, the
 * pair check and every way out of the game. One index from 0 to 17 ties a card together: its
 * object is named by the number, its cover by a prefix and the number, and its face is that entry
 * of the dealt list. The deal changes from game to game, so tests look up which cards match before
 * tapping. The helpers search the running scene, so a test must start a game before using them.
 * Many waits sit just before and just after a deadline, so a changed delay in the game means
 * changing them too.
 */
using System.Globalization;
using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The card match: the deal, a pair check's timing and lock, winning, losing, pausing and leaving.</summary>
public sealed class CardsMatchTests
{
    /// <summary>
    /// Looked up on each use, so after a replay it gives the new scene's game and not the old one.
    /// </summary>
    private static CardsMatch Game => SceneObject.Find("CardsMatch")!.GetComponent<CardsMatch>()!;

    private static string Name(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static Vector3 Card(int i) => SceneObject.Find(Name(i))!.Transform.Position;

    private static string Face(int i) => Game.GamePuzzle[i].Name;

    /// <summary>Two cards of the deal that match, or (with <paramref name="match"/> false) two that do not.</summary>
    private static (int, int) Pair(bool match, int skip = -1)
    {
        // Returns the lowest pair that fits. As each face is dealt twice, a mismatch is found at
        // once: faces A, B give (0, 1), while A, A, B give (0, 2).
        for (var a = 0; a < 18; a++)
            for (var b = a + 1; b < 18; b++)
                if (a != skip && b != skip && (Face(a) == Face(b)) == match) return (a, b);
        throw new InvalidOperationException("no such pair");
    }

    private static Animator Cover(int i) => SceneObject.Find(CardsMatch.CoverPrefix + i)!.GetComponent<Animator>()!;
    /// <summary>
    /// A card takes taps only while its collider is enabled.
    /// </summary>
    private static bool Tappable(int i) => SceneObject.Find(Name(i))!.GetComponent<Collider2D>()!.Enabled;

    [Fact]
    public void Each_deal_holds_the_first_nine_faces_twice_each_and_replay_deals_anew()
    {
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch);
        // Copied to a list now, because the replay below replaces the deal it is compared with.
        var names = Game.GamePuzzle.Select(s => s.Name).ToList();
        var firstNine = Game.Puzzles.Take(9).Select(s => s.Name).ToList();
        Assert.Equal(18, names.Count);
        Assert.All(names.GroupBy(n => n), group => Assert.Equal(2, group.Count()));
        // Both sides are sorted, since only which faces were dealt matters here, not where they
        // lie.
        Assert.Equal(firstNine.Order(), names.Distinct().Order());
        Assert.Equal(9, Game.gameGuesses);
        // What each card shows under its cover is its dealt face.
        for (var i = 0; i < 18; i++) Assert.Equal(names[i], SceneObject.Find(Name(i))!.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        // The bar fills at 100 s and the popup follows a second later, so both waits together pass
        // the moment when Replay appears.
        g.Wait(101f); // lose, then replay
        g.Wait(1f);
        g.Tap(MiniGameFixture.Replay);
        g.WaitForScene(SceneNames.CardsMatch, 0.1f);
        g.Step(2);
        // Both deals hold the same faces, so only their order can differ. Even shuffles would
        // repeat an order about once in 12.5 trillion deals.
        Assert.NotEqual(names, Game.GamePuzzle.Select(s => s.Name).ToList());
        Assert.True(g.Find("PopupCanvas/Target").ActiveSelf);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_wrong_pair_closes_after_a_fifth_of_a_second_and_taps_wait_for_it()
    {
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch);
        var (a, b) = Pair(match: false);
        g.TapWorld(Card(a));
        Assert.Equal(CardsMatch.OpenState, Cover(a).CurrentState);
        Assert.True(g.Played(GameClips.PicsTapSound));
        // If this tap counted as the second guess, a card would be matched with itself.
        g.TapWorld(Card(a)); // the turned card again: nothing
        Assert.True(Game.FirstGuess);
        Assert.False(Game.SecondGuess);

        g.TapWorld(Card(b));
        var third = Enumerable.Range(0, 18).First(i => i != a && i != b);
        g.TapWorld(Card(third)); // during the check
        // The third card's collider stays on during the check, so it is the game's own state that
        // turns the tap away; its cover has not played any state yet.
        Assert.True(Tappable(third));
        Assert.Null(Cover(third).CurrentState);

        // Two frames short of 0.2 s, as the taps use up time as well. The wait must end after the
        // cards close but before the guesses are cleared 0.1 s later.
        g.Wait(0.2f - 2 * GameRun.Dt);
        Assert.Equal(CardsMatch.CloseState, Cover(a).CurrentState);
        Assert.Equal(CardsMatch.CloseState, Cover(b).CurrentState);
        Assert.True(Tappable(a) && Tappable(b));
        Assert.True(g.Played(GameClips.WrongMatchSound));
        Assert.True(Game.SecondGuess); // the new attempt is 0.1 s away
        g.Wait(0.1f);
        Assert.False(Game.FirstGuess || Game.SecondGuess);
        g.TapWorld(Card(third));
        Assert.Equal(CardsMatch.OpenState, Cover(third).CurrentState);
    }

    [Fact]
    public void A_turning_card_shows_its_back_narrowing_then_its_face_widening_never_both_at_once()
    {
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch);
        var (a, b) = Pair(match: false);
        var face = SceneObject.Find(Name(a))!.GetComponent<SpriteRenderer>()!;
        // The search can return several renderers, so the face is ruled out before the first is
        // taken as the back.
        var back = SceneObject.Find(CardsMatch.CoverPrefix + a)!.GetComponentsInChildren<SpriteRenderer>().First(r => r != face);
        // A hidden side counts as zero wide; a visible one is measured by its bounds, which shrink
        // as the card turns.
        float Width(SpriteRenderer r) => r.IsActiveAndEnabled ? r.Bounds.Size.X : 0f;
        // Measured while the card is still closed, as the width of a side seen straight on.
        var full = Width(back);

        void WatchTurn(string what)
        {
            var sawBack = false;
            var sawFace = false;
            for (var i = 0; i < 16; i++)
            {
                // Whichever side is in front hides the other: the face is seen only once the back has gone.
                var (b0, f0) = (Width(back), Width(face));
                // Only a partly turned back is tested, because a whole back may have the whole
                // face behind it. With a full width of 2, back 1.2 beside face 0.5 fails, while 2
                // and 2 passes.
                Assert.False(b0 > 0.01f && b0 < full - 0.01f && f0 > 0.01f, $"{what}: the face ({f0:0.00}) shows beside the narrowing back ({b0:0.00})");
                sawBack |= b0 > 0.01f && b0 < full - 0.01f;
                sawFace |= f0 > 0.01f && f0 < full - 0.01f && b0 < 0.01f;
                g.Step();
            }
            // Without this, a card that flipped in a single frame would pass, as no half-turned
            // side would ever be seen.
            Assert.True(sawBack && sawFace, $"{what}: no turn was seen");
        }

        g.TapWorld(Card(a));
        WatchTurn("opening");
        Assert.Equal(0f, Width(back), 2);
        Assert.Equal(full, Width(face), 2);

        g.TapWorld(Card(b));
        g.Wait(0.2f - 2 * GameRun.Dt);
        // Closing: the face narrows away, then the back widens over it; the face is whole again behind it.
        for (var i = 0; i < 16; i++)
        {
            var (b0, f0) = (Width(back), Width(face));
            // Looser than on opening: the whole face may stand behind a widening back, so only two
            // partly turned sides in the same frame fail.
            Assert.False(b0 > 0.01f && b0 < full - 0.01f && f0 < full - 0.01f && f0 > 0.01f, $"closing: back {b0:0.00} face {f0:0.00}");
            g.Step();
        }
        Assert.Equal(full, Width(back), 2);
        Assert.Equal(full, Width(face), 2);
        Assert.True(Tappable(a));
    }

    [Fact]
    public void A_found_pair_is_confirmed_after_three_tenths_and_stays_open()
    {
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch);
        var (a, b) = Pair(match: true);
        g.TapWorld(Card(a));
        g.TapWorld(Card(b));
        // The waits add up: nothing is heard at 0.2 s, the pair is counted by 0.3 s, and by 0.45 s
        // its cards are off and the check is over.
        g.Wait(0.2f);
        Assert.False(g.Played(GameClips.CorrectPicsSound));
        g.Wait(0.1f);
        Assert.True(g.Played(GameClips.CorrectPicsSound));
        Assert.Equal(1, Game.CountCorrectGesses);
        g.Wait(0.15f);
        Assert.False(Tappable(a) || Tappable(b));
        Assert.Equal(CardsMatch.OpenState, Cover(a).CurrentState);
        Assert.False(Game.Checking);
    }

    /// <summary>Plays every pair in turn.</summary>
    private static void Win(GameRun g)
    {
        var done = new HashSet<int>();
        for (var a = 0; a < 18; a++)
        {
            if (done.Contains(a)) continue;
            // The partner always lies after a card not yet done, since an earlier partner would
            // have marked both. For card 3 the range is 4 to 17.
            var b = Enumerable.Range(a + 1, 17 - a).First(k => Face(k) == Face(a));
            g.TapWorld(Card(a));
            g.TapWorld(Card(b));
            // Eight pairs make 16 cards done, so only the ninth pair takes the other branch. The
            // wait of 0.45 s outlasts the check, which would otherwise ignore the next tap.
            if (done.Count < 16) g.Wait(0.45f);
            else
            {
                // Stop on the frame the last pair is found (a pair that never counts fails, not hangs).
                for (var f = 0; f < 60 && Game.CountCorrectGesses < 9; f++) g.Step();
                Assert.Equal(9, Game.CountCorrectGesses);
            }
            done.Add(a);
            done.Add(b);
        }
    }

    [Fact]
    public void The_ninth_pair_wins_after_a_second_and_a_half_and_the_time_out_never_follows()
    {
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch);
        Win(g);
        Assert.False(Game.GameComplete);
        // Read on the frame of the last pair, so it shows whether the timer stopped right then.
        // The later wait of 110 s is longer than the whole bar takes to fill.
        var fill = g.Get<Image>("GameCanvas/FillingBar/Fill").FillAmount;
        g.Wait(1.5f - 0.05f);
        Assert.False(g.PopupShown());
        g.Wait(0.1f);
        Assert.True(g.PopupShown());
        Assert.Equal(MiniGameKit.WinArt, g.Result());
        Assert.True(g.Played(GameClips.MiniGamesCompleteSound));
        var party = g.Get<Celebration>(MiniGameFixture.Final);
        Assert.True(party.playing);
        Assert.All(party.pieces, p => Assert.True(p.SceneObject.ActiveInHierarchy));

        g.Wait(110f);
        Assert.Equal(fill, g.Get<Image>("GameCanvas/FillingBar/Fill").FillAmount);
        Assert.Equal(MiniGameKit.WinArt, g.Result());
        Assert.False(g.Logged("Game Over"));
    }

    [Fact]
    public void When_the_bar_fills_the_game_is_lost_gently_and_takes_no_more_taps()
    {
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch);
        // The bar takes 100 s: no loss at 99 s, a loss by 100.1 s. The popup is still absent at
        // 100.8 s and present by 101.1 s.
        g.Wait(99f);
        Assert.False(g.Logged("Game Over"));
        g.Wait(1.1f);
        Assert.True(g.Logged("Game Over"));
        // The popup follows a second after the bar filled.
        g.Wait(0.7f);
        Assert.False(g.PopupShown());
        g.Wait(0.3f);
        Assert.True(g.PopupShown());
        Assert.Equal(MiniGameKit.AgainArt, g.Result());
        Assert.True(g.Played(GameClips.MiniGamesFailSound));
        Assert.False(g.Get<Celebration>(MiniGameFixture.Final).playing);
        g.TapWorld(Card(0));
        Assert.False(Game.FirstGuess);
        Assert.Equal(1, g.CountLogged("Game Over"));
    }

    [Theory]
    [InlineData(1, 2)] // the wrong pair and the result popup
    [InlineData(0, 0)]
    public void Vibration_follows_the_setting(int setting, int vibrations)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt("IsFirstTime", 1);
        settings.SetInt("Vibration", setting);
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch, settings);
        var (a, b) = Pair(match: false);
        g.TapWorld(Card(a));
        g.TapWorld(Card(b));
        // Long enough for the wrong pair to close and for the lost game's popup to show, which are
        // the two moments that may vibrate.
        g.Wait(102f);
        Assert.True(g.PopupShown());
        Assert.Equal(vibrations, g.Device.Vibrations);
    }

    [Fact]
    public void The_settings_popup_stops_the_timer_until_it_closes()
    {
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch);
        g.Wait(1f);
        var fill = g.Get<Image>("GameCanvas/FillingBar/Fill");
        g.Tap("SettingsCanvas/SettingButton");
        // Read after the tap, because the bar still moves until the popup has stopped the time.
        var before = fill.FillAmount;
        // The wait steps frames even though the game's time scale is zero, so a timer that ignored
        // the scale would be caught.
        g.Wait(3f);
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.Equal(before, fill.FillAmount);
        g.TapWorld(Card(0)); // under the popup: nothing turns
        Assert.False(Game.FirstGuess);
        g.Tap("SettingsCanvas/SettingPanel/Board/CloseButton");
        g.Wait(1f);
        // The bar fills a hundredth per second, so one second after closing adds 0.01; the three
        // paused seconds add nothing.
        Assert.Equal(before + 0.01f, fill.FillAmount, 3);
    }

    [Fact]
    public void Back_locks_every_button_and_returns_to_the_reception_through_the_loading_screen()
    {
        using var g = MiniGameFixture.Playing(SceneNames.CardsMatch);
        g.Tap(MiniGameFixture.Back);
        Assert.True(g.Played(GameClips.LevelsBtnSound));
        Assert.All(Game.AllButtons, b => Assert.False(b.Interactable));
        // A second tap on the locked button must change nothing; the card scene is still there 0.3
        // s later.
        g.Tap(MiniGameFixture.Back);
        g.Wait(0.3f);
        Assert.Equal(SceneNames.CardsMatch, g.Scene);
        g.WaitForScene(SceneNames.LoadingScene, 0.2f);
        // The loading screen carries the name of the scene it leads to, so the destination can be
        // checked before it loads.
        Assert.Equal(SceneNames.Reception, LoadingScene.SceneName);
        g.WaitForScene(SceneNames.Reception, 6f);
    }

    [Fact]
    public void Fewer_than_nine_faces_fail_the_build_naming_the_path()
    {
        // The change is made to the world before the game builds its deal, and the error that
        // stops the build is handed back for checking.
        var e = MiniGameFixture.BuildFails(SceneNames.CardsMatch, w =>
        {
            // The scene's own faces, but under a path that holds none.
            w.FindByName("CardsMatch")!.GetComponent<CardsMatch>()!.FacesPath = "CardsMatch/Empty";
        });
        Assert.Contains("CardsMatch/Empty", e.Message);
    }
}
