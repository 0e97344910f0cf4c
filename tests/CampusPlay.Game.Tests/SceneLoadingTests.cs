/*
 * Drives the two loading screens in a GameRun and checks them against the clock. The numbered
 * screen, asked for through Loading.LoadingScene, fills in five seconds; the named one, asked for
 * through LoadingScene.Request, takes four and counts visits in addcount. Timing checks come in
 * pairs, one wait ending just short of the limit and one just past it. Advertisement tests begin
 * at the main menu through StartedAds, because that scene starts the network.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The numbered and the named loading screens: notices, timing, banner and interstitial turns.</summary>
public sealed class SceneLoadingTests
{
    /// <summary>
    /// Returns both flags together so a test can assert that exactly one notice is showing.
    /// </summary>
    private static (bool plain, bool ad) Notices(GameRun g, string plain, string ad) =>
        (g.Find($"LoadingCanvas/{plain}").ActiveSelf, g.Find($"LoadingCanvas/{ad}").ActiveSelf);

    /// <summary>
    /// The array holds the expected ad notice for successive requests: online the second of three
    /// shows it, offline none does.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false, true, false })]
    [InlineData(false, new[] { false, false, false })]
    public void Numbered_screen_shows_the_ad_notice_on_every_second_request_when_online(bool online, bool[] adNotice)
    {
        using var g = new GameRun(SceneNames.StartMenu, online: online);
        g.Step();
        foreach (var expected in adNotice)
        {
            // Two steps are far less than the fill time, so later requests are made from the
            // loading screen itself, and the turn has to carry over from one showing to the next.
            Loading.LoadingScene(1);
            g.Step(2);
            Assert.Equal(SceneNames.Loading, g.Scene);
            Assert.Equal((!expected, expected), Notices(g, "LoadingText", "LoadingAdText"));
        }
    }

    [Fact]
    public void Numbered_screen_fills_in_five_seconds_then_loads_its_scene_with_touches_freed()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        Loading.LoadingScene(1);
        g.Step();
        // Set to true beforehand so that finding it false later proves the screen cleared it.
        g.Game.ForUI = true;
        var bar = g.Get<Image>("LoadingCanvas/ProgressBar/Fill");
        // Set to run for 100 seconds, far beyond the wait here, so it can only be inactive because
        // it was stopped.
        var probe = Tweens.To(() => 0f, _ => { }, 1f, 100f);
        // 4.9 of 5 seconds is a fill of 0.98, inside the range below; another 0.2 takes the total
        // past five.
        g.Wait(4.9f);
        Assert.Equal(SceneNames.Loading, g.Scene);
        Assert.InRange(bar.FillAmount, 0.97f, 0.999f);
        g.Wait(0.2f);
        Assert.Equal(SceneNames.MainMenu, g.Scene);
        Assert.False(g.Game.ForUI);
        Assert.False(probe.IsActive); // every tween stopped on the way out
    }

    [Fact]
    public void A_frame_that_overfills_the_bar_ends_at_exactly_one_and_loads_in_that_frame()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        Loading.LoadingScene(1);
        g.Step();
        var bar = g.Get<Image>("LoadingCanvas/ProgressBar/Fill");
        // At a fifth of the bar per second, the remaining 0.05 needs 0.25 seconds, which one frame
        // of MaxFrameTime has to cover.
        bar.FillAmount = 0.95f;
        g.Host.FixedDt = GameTime.MaxFrameTime;
        // Fetched before the step, like the bar, because that step replaces the scene and the path
        // would no longer lead to them.
        var loading = g.Get<Loading>("LoadingCanvas");
        g.Step();
        Assert.Equal(1f, bar.FillAmount);
        Assert.False(loading.isLoading);
        Assert.Equal(SceneNames.MainMenu, g.Scene);
    }

    [Fact]
    public void Named_screen_takes_four_seconds_and_counts_its_visits()
    {
        using var g = new GameRun(SceneNames.MainMenu);
        g.Step();
        LoadingScene.Request(SceneNames.Outdoor);
        g.Step(2);
        Assert.Equal(SceneNames.LoadingScene, g.Scene);
        Assert.Equal(1, g.Game.addcount);
        Assert.Equal((true, false), Notices(g, "LoadingText", "LoadingAdText"));
        g.Wait(3.9f);
        Assert.Equal(SceneNames.LoadingScene, g.Scene);
        g.Wait(0.2f);
        Assert.Equal(SceneNames.Outdoor, g.Scene);
        // A first visit writes no counter line; the second-visit test expects "Loading Counter 2".
        Assert.False(g.Logged("Loading Counter "));
    }

    /// <summary>
    /// The caller owns the returned run and disposes it. Offline runs wait just as long, so an
    /// uninitialized network there is not merely one that had too little time.
    /// </summary>
    private static GameRun StartedAds(bool online = true)
    {
        // The main menu starts the advertisements; give the house network time to start and load.
        var g = new GameRun(SceneNames.MainMenu, online: online);
        g.Wait(1.5f);
        return g;
    }

    [Fact]
    public void Second_visit_requests_an_interstitial_after_two_seconds_and_waits_while_it_covers_the_window()
    {
        using var g = StartedAds();
        Assert.True(MobAdsNetwork.instance!.initialized);
        LoadingScene.Request(SceneNames.Reception);
        // The first visit must finish so that the next request counts as the second, the one with
        // the advertisement.
        g.WaitForScene(SceneNames.Reception);
        LoadingScene.Request(SceneNames.Outdoor);
        g.Step(2);
        Assert.Equal(2, g.Game.addcount);
        Assert.True(g.Logged("Loading Counter 2"));
        Assert.Equal((false, true), Notices(g, "LoadingText", "LoadingAdText"));
        var banner = g.Find("HouseAds/Banner");
        g.Step();
        Assert.True(banner.ActiveSelf);

        var interstitial = g.Find("HouseAds/Interstitial");
        // Stops just short of two seconds into the visit; the following 0.2 crosses that mark.
        g.Wait(1.9f);
        Assert.False(interstitial.ActiveSelf);
        g.Wait(0.2f);
        Assert.True(interstitial.ActiveSelf);
        Assert.True(g.Find("HouseAds/Interstitial/Close").ActiveSelf);

        // The game waits behind the advertisement until its big cross is tapped.
        g.Wait(HouseAds.InterstitialSeconds - 0.5f);
        Assert.Equal(SceneNames.LoadingScene, g.Scene);
        g.Tap("HouseAds/Interstitial/Close");
        Assert.False(interstitial.ActiveSelf);
        // The bar stood still at about two of its four seconds while covered, so about two remain:
        // 1.9 is not enough, and the next 0.3 is.
        g.Wait(1.9f);
        Assert.Equal(SceneNames.LoadingScene, g.Scene);
        g.WaitForScene(SceneNames.Outdoor, 0.3f);
    }

    [Fact]
    public void Offline_the_ad_turn_shows_the_plain_notice_and_nothing_covers_the_window()
    {
        using var g = StartedAds(online: false);
        Assert.False(MobAdsNetwork.instance!.initialized);
        LoadingScene.Request(SceneNames.Reception);
        g.WaitForScene(SceneNames.Reception);
        LoadingScene.Request(SceneNames.Outdoor);
        g.Step(2);
        Assert.Equal((true, false), Notices(g, "LoadingText", "LoadingAdText"));
        g.Wait(3.9f);
        // TryFind is used because the object is expected not to exist at all.
        Assert.Null(g.Host.TryFind("HouseAds"));
        g.WaitForScene(SceneNames.Outdoor, 0.3f);
        // Time must run at normal speed after an ad turn that had nothing to show.
        Assert.Equal(1f, g.World.Time.TimeScale);
    }

    [Fact]
    public void A_request_for_a_scene_the_catalogue_lacks_stays_where_it_is_and_names_it()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        g.Step();
        Loading.LoadingScene("NoSuchScene");
        g.Step(2);
        Assert.Equal(SceneNames.StartMenu, g.Scene);
        Assert.True(g.Logged("No scene named \"NoSuchScene\""));
    }

    [Fact]
    public void A_button_with_a_scene_number_goes_through_the_numbered_screen()
    {
        using var g = new GameRun(SceneNames.StartMenu);
        var button = new SceneObject("Go");
        button.AddComponent<UiRect>();
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        // 4 is the catalogue index of the outdoor scene, which the final wait expects.
        button.AddComponent<LoadNextScene>().SceneToLoad = 4;
        g.Step();
        Assert.True(button.GetComponent<Button>()!.Click());
        g.Step();
        Assert.Equal(SceneNames.Loading, g.Scene);
        // 5.2 seconds allows for the numbered screen's five-second fill.
        g.WaitForScene(SceneNames.Outdoor, 5.2f);
    }
}
