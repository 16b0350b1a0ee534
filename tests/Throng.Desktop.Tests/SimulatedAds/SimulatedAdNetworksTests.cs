/*
 * Tests the simulated AdMob, TopOn and Unity Ads networks without real ads or real time. Each test
 * builds its networks through Networks, starts loads, and moves the simulated clock with Step,
 * which is what delivers load outcomes. Shown ads are then driven through networks.Screen by
 * clicking, skipping or closing. Callbacks from all three networks end up as text lines in _heard,
 * whose order the tests compare with the expected one.
 */
using Throng.Desktop.SimulatedAds;
using Throng.Platform;

namespace Throng.Desktop.Tests.SimulatedAds;

public sealed class SimulatedAdNetworksTests
{
    /// <summary>
    /// Shared by the tests as an empty argument, so nothing may add to it.
    /// </summary>
    private static readonly Dictionary<string, string> NoExtras = [];
    /// <summary>
    /// xUnit creates a new instance per test case, so the list starts empty each time.
    /// </summary>
    private readonly RecordingNetworkListener _heard = new();

    /// <summary>
    /// By default every load fills after two simulated seconds. Only the fail text and the seed go
    /// through FromOptions; the fill rate, latency and placements are set directly on the result,
    /// past its parsing and limits.
    /// </summary>
    private static SimulatedAdNetworks Networks(double fill = 1, double latency = 2, string? fail = null, int seed = 7, params string[] unityPlacements) =>
        new(SimulatedAdSettings.FromOptions(null, null, fail, seed) with
        {
            FillRate = fill,
            LatencySeconds = latency,
            UnityPlacements = unityPlacements,
        });

    /// <summary>Starts one load on a network and names the callback that tells its outcome.</summary>
    private void Load(SimulatedAdNetworks networks, string network)
    {
        // The three networks report a load differently: AdMob by events on the ad, TopOn by a
        // listener set beforehand, and Unity banners by callbacks passed with the call. Each
        // branch hooks up its reporting before or with the load, so no outcome is missed.
        switch (network)
        {
            case "Admob":
                var ad = networks.AdMob.CreateInterstitial("unit");
                ad.OnAdLoaded += (_, _) => _heard.Heard.Add("loaded");
                ad.OnAdFailedToLoad += (_, e) => _heard.Heard.Add("failed " + e.Message);
                ad.LoadAd(networks.AdMob.BuildRequest());
                break;
            case "TopOn":
                networks.TopOn.SetInterstitialListener(_heard);
                networks.TopOn.LoadInterstitialAd("unit", NoExtras);
                break;
            default:
                networks.UnityAds.LoadBanner("unit", new UnityBannerLoadOptions
                {
                    LoadCallback = () => _heard.Heard.Add("loaded"),
                    ErrorCallback = message => _heard.Heard.Add("failed " + message),
                });
                break;
        }
    }

    [Theory]
    [InlineData("Admob", "loaded")]
    [InlineData("TopOn", "onInterstitialAdLoad unit")]
    [InlineData("Unity", "loaded")]
    public void A_load_completes_only_once_the_latency_has_passed(string network, string outcome)
    {
        var networks = Networks(latency: 2);
        Load(networks, network);

        // Nineteen steps of 0.1 reach 1.9 seconds, just short of the latency of 2; the step after
        // the check completes it.
        for (var frame = 0; frame < 19; frame++) networks.Step(0.1);
        Assert.Empty(_heard.Heard);
        networks.Step(0.1);

        Assert.Equal([outcome], _heard.Heard);
        // Ten more seconds show that a finished load doesn't report again.
        networks.Step(10);
        Assert.Single(_heard.Heard);
    }

    /// <summary>
    /// Over 400 loads, a rate of 0.25 should fill about 100, so 30 either way is allowed. Rates 0
    /// and 1 leave nothing to chance and must match exactly.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, 0)]
    [InlineData(1.0, 400, 400)]
    [InlineData(0.25, 70, 130)]
    [InlineData(0.75, 270, 330)]
    public void The_fill_rate_decides_the_share_of_loads_that_get_an_ad(double fill, int least, int most)
    {
        var networks = Networks(fill: fill, latency: 0);

        for (var i = 0; i < 400; i++) Load(networks, "Admob");
        // Even with zero latency the outcomes are read after a step; a step of no length is enough
        // to deliver them.
        networks.Step(0);

        var filled = _heard.Heard.Count(h => h == "loaded");
        Assert.InRange(filled, least, most);
        // Together with the filled count this accounts for all 400 loads, so none may be lost or
        // fail for another reason.
        Assert.Equal(400 - filled, _heard.Heard.Count(h => h == "failed " + SimulatedAdNetworks.NoFillMessage));
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills()
    {
        List<string> Run()
        {
            _heard.Heard.Clear();
            var networks = Networks(fill: 0.5, latency: 0, seed: 42);
            for (var i = 0; i < 50; i++) Load(networks, "Admob");
            networks.Step(0);
            // A copy is needed because the next run clears the same list; returning the list
            // itself would compare it with itself.
            return [.. _heard.Heard];
        }

        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// The fail text is a comma-separated list that ignores case and spaces, "all" covers the
    /// networks together, and an empty text fails none. As the fill rate is 1 here, a failure can
    /// come only from that list.
    /// </summary>
    [Theory]
    [InlineData("TopOn", "Admob", "loaded")]
    [InlineData("TopOn", "TopOn", "onInterstitialAdLoadFail unit " + SimulatedAdNetworks.FailureMessage)]
    [InlineData("admob, unity", "Unity", "failed " + SimulatedAdNetworks.FailureMessage)]
    [InlineData("all", "Admob", "failed " + SimulatedAdNetworks.FailureMessage)]
    [InlineData("", "Unity", "loaded")]
    public void Failing_networks_fail_every_load_and_only_they_do(string fail, string network, string outcome)
    {
        var networks = Networks(fail: fail);
        Load(networks, network);

        networks.Step(2);

        Assert.Equal([outcome], _heard.Heard);
    }

    /// <summary>
    /// Numbers outside the range are pulled to its nearest end: a fill of 7 becomes 1 and a latency
    /// of -1 becomes 0. Missing, unreadable or non-finite texts fall back to 1, so "Infinity" isn't
    /// treated as a very long latency.
    /// </summary>
    [Theory]
    [InlineData("0.3", "0.5", 0.3, 0.5)]
    [InlineData("7", "-1", 1.0, 0.0)]
    [InlineData("-2", "abc", 0.0, 1.0)]
    [InlineData(null, null, 1.0, 1.0)]
    [InlineData("NaN", "Infinity", 1.0, 1.0)]
    public void Command_line_texts_become_settings_within_their_ranges(string? fill, string? latency, double fillRate, double seconds)
    {
        var settings = SimulatedAdSettings.FromOptions(fill, latency, null);

        Assert.Equal(fillRate, settings.FillRate);
        Assert.Equal(seconds, settings.LatencySeconds);
    }

    /// <summary>Loads and shows one full-screen ad of a network, then watches it to the end and closes it, or skips it at once.</summary>
    private List<string> Watch(string network, bool toTheEnd)
    {
        var networks = Networks(latency: 1, unityPlacements: "video");
        // An alias of the recorder's list, so clearing it below also drops what the listener has
        // written.
        var heard = _heard.Heard;
        switch (network)
        {
            case "Admob rewarded":
                var ad = networks.AdMob.CreateRewarded("unit");
                // No handler is attached for the load events, so nothing needs clearing before the
                // show.
                ad.OnAdOpening += (_, _) => heard.Add("opening");
                ad.OnUserEarnedReward += (_, e) => heard.Add("reward " + e.Type);
                ad.OnAdClosed += (_, _) => heard.Add("closed");
                ad.LoadAd(networks.AdMob.BuildRequest());
                networks.Step(1);
                ad.Show();
                break;
            case "Admob interstitial":
                var interstitial = networks.AdMob.CreateInterstitial("unit");
                interstitial.OnAdOpening += (_, _) => heard.Add("opening");
                interstitial.OnAdLeavingApplication += (_, _) => heard.Add("left");
                interstitial.OnAdClosed += (_, _) => heard.Add("closed");
                interstitial.LoadAd(networks.AdMob.BuildRequest());
                networks.Step(1);
                interstitial.Show();
                // The click comes while the ad is still on screen, so "left" must be recorded
                // before "closed".
                networks.Screen.Click();
                break;
            case "TopOn interstitial":
                networks.TopOn.SetInterstitialListener(_heard);
                networks.TopOn.LoadInterstitialAd("unit", NoExtras);
                networks.Step(1);
                // Drops the load callback, so that the returned lines cover the show alone.
                heard.Clear();
                networks.TopOn.ShowInterstitialAd("unit");
                break;
            case "TopOn rewarded":
                networks.TopOn.SetRewardedVideoListener(_heard);
                networks.TopOn.LoadRewardedVideo("unit", NoExtras);
                networks.Step(1);
                heard.Clear();
                networks.TopOn.ShowRewardedVideo("unit");
                break;
            default:
                networks.UnityAds.AddListener(_heard);
                // Unity has no load call here: initializing starts the configured placement, which
                // is ready after the latency of one second.
                networks.UnityAds.Initialize("game", false);
                networks.Step(1);
                heard.Clear();
                networks.UnityAds.Show("video");
                break;
        }
        // Held in a variable because the screen lets go of the ad once it is skipped or closed.
        var ad2 = networks.Screen.FullScreen!;
        Assert.True(ad2.CanSkip);
        // Close is refused until the ad has played out, and Skip is refused from then on, so just
        // one of the two works at a time.
        Assert.False(networks.Screen.Close());
        if (toTheEnd)
        {
            while (!ad2.Completed) networks.Step(0.5);
            Assert.False(networks.Screen.Skip());
            Assert.True(networks.Screen.Close());
        }
        else Assert.True(networks.Screen.Skip());
        Assert.Null(networks.Screen.FullScreen);
        return heard;
    }

    /// <summary>
    /// A skipped ad ends without a reward, which each network tells in its own way: AdMob leaves
    /// out the reward line, TopOn closes with False and Unity finishes as Skipped. In a full watch
    /// the reward comes before the close.
    /// </summary>
    [Theory]
    [InlineData("Admob rewarded", true, new[] { "opening", "reward coins", "closed" })]
    [InlineData("Admob rewarded", false, new[] { "opening", "closed" })]
    [InlineData("Admob interstitial", true, new[] { "opening", "left", "closed" })]
    [InlineData("TopOn interstitial", true, new[] { "onInterstitialAdShow unit", "onInterstitialAdStartPlayingVideo unit", "onInterstitialAdEndPlayingVideo unit", "onInterstitialAdClose unit" })]
    [InlineData("TopOn rewarded", true, new[] { "onRewardedVideoAdPlayStart unit", "onRewardedVideoAdPlayEnd unit", "onReward unit", "onRewardedVideoAdPlayClosed unit True" })]
    [InlineData("TopOn rewarded", false, new[] { "onRewardedVideoAdPlayStart unit", "onRewardedVideoAdPlayClosed unit False" })]
    [InlineData("Unity", true, new[] { "Start video", "Finish video Finished" })]
    [InlineData("Unity", false, new[] { "Start video", "Finish video Skipped" })]
    public void A_show_raises_opening_reward_click_and_close_in_the_order_a_network_would(string network, bool toTheEnd, string[] expected)
    {
        var heard = Watch(network, toTheEnd);

        Assert.Equal(expected, heard);
    }

    [Fact]
    public void The_presented_ad_counts_down_and_offers_skip_then_close()
    {
        var networks = Networks(latency: 0);
        var ad = networks.AdMob.CreateRewarded("unit");
        ad.LoadAd(networks.AdMob.BuildRequest());
        networks.Step(0);
        ad.Show();

        networks.Step(6);
        var shown = networks.Screen.FullScreen!;

        Assert.Equal((SimulatedAdKind.RewardedVideo, "Admob", "unit"), (shown.Kind, shown.Network, shown.UnitId));
        // Six seconds played and nine left make a 15-second ad, hence the progress of 6 / 15 =
        // 0.4.
        Assert.Equal(9, shown.Countdown, 6);
        Assert.Equal(0.4, shown.Progress, 6);
        Assert.Equal((true, false), (shown.CanSkip, shown.CanClose));
        // Showing uses up the loaded ad, so another show needs a new load.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_is_on_screen()
    {
        var networks = Networks(latency: 0);
        networks.TopOn.SetRewardedVideoListener(_heard);
        networks.TopOn.SetInterstitialListener(_heard);
        networks.TopOn.LoadRewardedVideo("r", NoExtras);
        networks.TopOn.LoadInterstitialAd("i", NoExtras);
        networks.Step(0);
        networks.TopOn.ShowRewardedVideo("r");
        // Clears the load lines and the first show's own callbacks, leaving just the refusals to
        // compare.
        _heard.Heard.Clear();

        networks.TopOn.ShowInterstitialAd("i");
        networks.TopOn.ShowRewardedVideo("r");

        // Refusals are reported during the show call itself, as no step is run in between.
        Assert.Equal(["onInterstitialAdFailedToShow i", "onRewardedVideoAdPlayFail r"], _heard.Heard);
        Assert.Equal("r", networks.Screen.FullScreen!.UnitId);
    }

    [Fact]
    public void Unity_announces_its_placements_by_itself_and_again_after_each_show()
    {
        var networks = Networks(latency: 1, unityPlacements: "video");
        networks.UnityAds.AddListener(_heard);
        var second = new RecordingNetworkListener("second ");
        networks.UnityAds.AddListener(second);

        networks.UnityAds.Initialize("game", true);
        networks.Step(0.5);
        Assert.Empty(_heard.Heard);
        // This placement isn't among the configured ones, yet it is announced later: asking about
        // it is what gets it loading. Asked at 0.5 seconds, it isn't due until 1.5, so the check
        // at 1 second hears "video" alone.
        Assert.False(networks.UnityAds.IsReady("rewardedVideo"));
        networks.Step(0.5);

        Assert.Equal(["Ready video"], _heard.Heard);
        Assert.Equal(["second Ready video"], second.Heard);
        Assert.True(networks.UnityAds.IsReady("video"));
        // Placement names are case-sensitive.
        Assert.False(networks.UnityAds.IsReady("Video"));

        networks.Step(1);
        Assert.Contains("Ready rewardedVideo", _heard.Heard);
        _heard.Heard.Clear();
        networks.UnityAds.Show("video");
        Assert.False(networks.UnityAds.IsReady("video"));
        networks.Screen.Skip();
        // Showing used up the placement; it loads again by itself and is announced after another
        // second of latency.
        networks.Step(1);
        Assert.Equal(["Start video", "Finish video Skipped", "Ready video"], _heard.Heard);
    }

    [Fact]
    public void Unity_keeps_trying_an_unfilled_placement_and_reports_a_failing_network_once()
    {
        var unfilled = Networks(fill: 0, latency: 0, unityPlacements: "video");
        unfilled.UnityAds.AddListener(_heard);
        unfilled.UnityAds.Initialize("game", false);
        for (var i = 0; i < 10; i++) unfilled.Step(1);
        Assert.Empty(_heard.Heard);
        // One entry still waiting after ten seconds means that a retry is queued, and that retries
        // replace one another and don't pile up.
        Assert.Equal(1, unfilled.Timeline.Pending);

        var failing = Networks(fail: "Unity", latency: 1, unityPlacements: "video");
        failing.UnityAds.AddListener(_heard);
        failing.UnityAds.Initialize("game", false);
        // Five seconds is several times the latency, so repeated attempts would have had time to
        // report a second error.
        failing.Step(5);
        Assert.Equal(["Error " + SimulatedAdNetworks.FailureMessage], _heard.Heard);
    }

    [Fact]
    public void TopOn_calls_back_only_the_last_listener_of_a_kind_and_puts_banners_where_asked()
    {
        var networks = Networks(latency: 0);
        var first = new RecordingNetworkListener("first ");
        networks.TopOn.SetBannerListener(first);
        // Replaces the first listener, whereas Unity's AddListener keeps both.
        networks.TopOn.SetBannerListener(_heard);
        networks.TopOn.LoadBannerAd("b", new Dictionary<string, object>());
        networks.Step(0);

        networks.TopOn.ShowBannerAd("b", TopOnBanner.PositionTop);
        var banner = Assert.Single(networks.Screen.Banners);
        networks.Screen.ClickBanner(banner);
        // The tap on the close button is reported as onAdCloseButtonTapped, with no onAdClose, and
        // takes the banner off the screen.
        networks.Screen.TapBannerClose(banner);

        Assert.Empty(first.Heard);
        Assert.Equal(["onAdLoad b", "onAdImpress b", "onAdClick b", "onAdCloseButtonTapped b"], _heard.Heard);
        Assert.Equal(SimulatedBannerPosition.Top, banner.Position);
        Assert.Empty(networks.Screen.Banners);
    }

    [Fact]
    public void An_AdMob_banner_appears_when_loaded_and_goes_when_destroyed_raising_nothing_after()
    {
        var networks = Networks(latency: 1);
        var banner = networks.AdMob.CreateBanner("b", AdMobAdSize.Banner, AdMobAdPosition.Bottom);
        banner.OnAdLoaded += (_, _) => _heard.Heard.Add("loaded");
        banner.LoadAd(networks.AdMob.BuildRequest());
        // No show call is needed: an AdMob banner goes on screen as soon as its load completes.
        networks.Step(1);
        Assert.Equal(SimulatedBannerPosition.Bottom, Assert.Single(networks.Screen.Banners).Position);

        banner.Destroy();
        // Loading after Destroy must be ignored quietly; the step that follows covers the full
        // latency, so a late "loaded" would be caught.
        banner.LoadAd(networks.AdMob.BuildRequest());
        networks.Step(1);

        Assert.Empty(networks.Screen.Banners);
        Assert.Equal(["loaded"], _heard.Heard);
    }
}
