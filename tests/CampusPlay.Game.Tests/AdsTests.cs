/*
 * Drives the advertisement facade through a running game whose clock the tests advance by hand.
 * Facade puts one on the start menu, InitializeAds begins the start-up, and waits built from the
 * HouseAds delays step past the start, the loading and the showing. Results are read from the
 * scene objects under HouseAds, from the log and from static members of MobAdsNetwork. Because
 * those members are static, they belong to the process and not to one GameRun.
 */
using CampusPlay.Engine;

namespace CampusPlay.Game.Tests;

/// <summary>The advertisement facade over our house network: start-up, banner, interstitial turns, rewards, consent.</summary>
public sealed class AdsTests
{
    /// <summary>
    /// Time from InitializeAds until the first advertisements are loaded: start-up, then loading,
    /// plus a little slack so that the last frame is certainly past the mark.
    /// </summary>
    private const float Ready = HouseAds.StartDelay + HouseAds.LoadDelay + 0.05f;

    /// <summary>A facade on the start menu (which has none of its own), as a later scene would bring it.</summary>
    private static (GameRun, MobAdsNetwork) Facade(bool online = true, SettingsStore? settings = null)
    {
        var g = new GameRun(SceneNames.StartMenu, settings, online);
        var ads = new SceneBuilder(g.Host.World).Ads();
        g.Step();
        return (g, ads);
    }

    /// <summary>
    /// The banner object may not exist yet, and a missing one counts as not shown.
    /// </summary>
    private static bool BannerShown(GameRun g) => g.Host.TryFind("HouseAds/Banner")?.ActiveSelf == true;

    [Fact]
    public void A_banner_asked_for_before_start_up_shows_once_the_network_has_started_and_loaded_it()
    {
        var (g, ads) = Facade();
        using var _ = g;
        // Asked for before start-up, the banner is only remembered as a wish: the status changes
        // but no view is made.
        ads.ShowBanner();
        Assert.Equal(BannerStatus.Show, ads.statusOfBanner);
        Assert.Null(MobAdsNetwork.bannerView);
        ads.InitializeAds();
        g.Wait(HouseAds.StartDelay + 0.05f);
        Assert.True(ads.initialized);
        // Start-up is over but loading has only just begun, so nothing may show for another
        // LoadDelay.
        Assert.False(BannerShown(g));
        g.Wait(HouseAds.LoadDelay);
        Assert.True(BannerShown(g));
        Assert.True(MobAdsNetwork.isBannerCreated);
    }

    [Fact]
    public void A_banner_hidden_while_it_loads_ends_hidden()
    {
        var (g, ads) = Facade();
        using var _ = g;
        ads.InitializeAds();
        g.Wait(HouseAds.StartDelay + 0.05f);
        ads.HideBanner();
        g.Wait(HouseAds.LoadDelay);
        // The load still completes after the hide, so it is the stored wish that has to keep the
        // banner down. Asking again then shows it within one frame, with no second loading wait.
        Assert.True(g.Logged("HandleAdLoaded event received"));
        Assert.False(BannerShown(g));
        Assert.False(MobAdsNetwork.isBannerCreated);
        ads.ShowBanner();
        g.Step();
        Assert.True(BannerShown(g));
    }

    [Fact]
    public void Three_interstitial_units_take_turns_as_each_one_is_closed()
    {
        var (g, ads) = Facade();
        using var _ = g;
        ads.InitializeAds();
        g.Wait(Ready);
        // Starts with the unit loaded at start-up. Three closes add three more, so the fourth
        // entry proves that the turn wraps round to the first unit.
        var loaded = new List<string> { MobAdsNetwork.interstitial!.UnitId };
        for (var i = 0; i < 3; i++)
        {
            ads.ShowInterstitial();
            g.Step();
            Assert.True(g.Find("HouseAds/Interstitial").ActiveSelf);
            // The game is paused while the picture is up, and closing it must restore the time
            // scale.
            Assert.Equal(0f, g.World.Time.TimeScale);
            g.Tap("HouseAds/Interstitial/Close");
            Assert.Equal(1f, g.World.Time.TimeScale);
            g.Wait(HouseAds.LoadDelay + 0.05f);
            loaded.Add(MobAdsNetwork.interstitial!.UnitId);
        }
        Assert.Equal(
            [BuildSettings.InterstitialUnitA, BuildSettings.InterstitialUnitB, BuildSettings.InterstitialUnitC, BuildSettings.InterstitialUnitA],
            loaded);
        Assert.Equal(3, g.CountLogged("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void A_full_window_picture_has_its_big_cross_at_once_and_closes_by_itself()
    {
        var (g, ads) = Facade();
        using var _ = g;
        ads.InitializeAds();
        g.Wait(Ready);
        ads.ShowInterstitial();
        g.Step();
        var cross = g.Find("HouseAds/Interstitial/Close");
        Assert.True(cross.ActiveInHierarchy);
        Assert.True(cross.GetComponent<UiRect>()!.Size.Y >= 120f);
        // Stops 0.2 s short of the limit, then goes 0.1 s past it. Since the picture pauses the
        // game, its countdown has to run on unscaled time.
        g.Wait(HouseAds.InterstitialSeconds - 0.2f);
        Assert.True(g.Find("HouseAds/Interstitial").ActiveSelf);
        g.Wait(0.3f);
        Assert.False(g.Find("HouseAds/Interstitial").ActiveSelf);
        Assert.Equal(1f, g.World.Time.TimeScale);
    }

    [Fact]
    public void Offline_nothing_starts_and_an_interstitial_asked_for_shows_nothing()
    {
        var (g, ads) = Facade(online: false);
        using var _ = g;
        ads.InitializeAds();
        ads.ShowBanner();
        ads.ShowInterstitial();
        g.Wait(1f);
        Assert.False(ads.initialized);
        Assert.Null(MobAdsNetwork.interstitial);
        Assert.Null(g.Host.TryFind("HouseAds"));
    }

    [Fact]
    public void An_offline_start_retries_every_five_real_seconds_even_in_a_paused_game()
    {
        var (g, ads) = Facade(online: false);
        using var _ = g;
        g.World.Time.TimeScale = 0f;
        ads.InitializeAds();
        ads.InitializeAds(); // a second call while a retry waits adds no second retry
        Assert.True(ads.initializedCalled);
        g.Wait(3f);
        // The network returns at 3 s, but the retry is only due at 5 s. Nothing may start by 4.9
        // s, and exactly one start is logged by 5.1 s.
        g.Device.IsNetworkReachable = true;
        g.Wait(1.9f);
        Assert.False(g.Logged("House ads: starting"));
        g.Wait(0.2f);
        Assert.Equal(1, g.CountLogged("House ads: starting"));
        // The flag is true while a retry waits and drops again once the start goes through.
        Assert.False(ads.initializedCalled);
        g.Wait(HouseAds.StartDelay);
        Assert.True(ads.initialized);
    }

    [Fact]
    public void A_watched_rewarded_advertisement_rewards_after_its_countdown_and_an_early_second_ask_fails_at_once()
    {
        var (g, ads) = Facade();
        using var _ = g;
        ads.InitializeAds();
        g.Wait(Ready);
        var heard = new List<string>();
        ads.ShowRewardedAd(() => heard.Add("success"), () => heard.Add("fail"));
        g.Step();
        Assert.True(g.Find("HouseAds/Rewarded").ActiveSelf);
        g.Wait(HouseAds.RewardedSeconds - 0.1f);
        Assert.Empty(heard);
        // Under 0.1 s is left and the count still reads 1, so the remaining time is rounded up.
        Assert.Equal("1", g.Get<Text>("HouseAds/Rewarded/Count").Value);
        g.Wait(0.2f);
        Assert.Equal(["success"], heard);
        Assert.False(g.Find("HouseAds/Rewarded").ActiveSelf);
        Assert.True(g.Logged("RewardedAdClosed event received"));

        // The next one is still loading: the ask fails once, and one more load starts.
        var requests = g.CountLogged("rewarded request");
        // No frame passes between this call and the check, so the fail callback must run inside
        // the call itself.
        ads.ShowRewardedAd(() => heard.Add("success"), () => heard.Add("fail"));
        Assert.Equal(["success", "fail"], heard);
        Assert.Equal(requests + 1, g.CountLogged("rewarded request"));
        Assert.True(g.Logged("Rewarded ad is not ready yet"));
    }

    [Theory]
    [InlineData(null, "keywords [game], extras {npa=1}")]
    [InlineData(0, "keywords [game], extras {npa=1}")]
    [InlineData(1, "keywords [game], extras {}")]
    public void Requests_are_non_personalised_unless_consent_was_given(int? consent, string expected)
    {
        var settings = SettingsStore.InMemory();
        // A null row leaves the key unset, which must give the same request as a stored 0.
        if (consent is { } c) settings.SetInt("ConsentSet", c);
        var (g, ads) = Facade(settings: settings);
        using var _ = g;
        Assert.Equal(expected, ads.CreateAdRequest().ToString());
        ads.InitializeAds();
        g.Wait(HouseAds.StartDelay + 0.05f);
        // The request the banner really sends must carry the same text as the one built directly
        // above.
        Assert.True(g.Logged($"banner request for {BuildSettings.BannerUnit}: {expected}"));
    }

    [Fact]
    public void Only_the_first_facade_lives_on_through_scene_loads()
    {
        using var g = new GameRun(SceneNames.MainMenu);
        g.Step();
        var first = MobAdsNetwork.instance;
        // The facade from the main menu must survive the load, and the next scene must not end up
        // with a second one beside it.
        g.World.LoadSceneNow(SceneNames.LoadingScene);
        g.Step();
        Assert.Same(first, MobAdsNetwork.instance);
        Assert.Single(g.World.AllObjects(), o => o.Name == "AdsManager");
        Assert.True(g.Logged("Package Name IS :" + BuildSettings.ApplicationId));
    }

    [Fact]
    public void The_store_page_is_the_package_s_market_link()
    {
        var (g, ads) = Facade();
        using var _ = g;
        ads.RateUs();
        Assert.Equal(["market://details?id=" + BuildSettings.ApplicationId], g.Device.OpenedLinks);
    }
}
