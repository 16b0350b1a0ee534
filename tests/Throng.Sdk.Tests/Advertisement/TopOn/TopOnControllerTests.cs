/*
 * Pins how the TopOn banner, interstitial and rewarded video controllers turn client callbacks
 * into log lines, listener events and state changes, and which calls they make to the client. A
 * test builds a controller from a small JSON entry, loads it, raises a callback on the listener
 * held by the fake client, pumps the dispatcher and then compares the recorded calls, events or
 * state. The fake client, the event log and the platform scope are created afresh for each test
 * case, so nothing recorded carries over.
 */
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Advertisement.TopOn;

using Platform = Throng.Platform.Platform;

public sealed class TopOnControllerTests : IDisposable
{
    private static readonly TopOnCallbackInfo Info = FakeTopOnClient.Info;

    private readonly PlatformScope _scope = new();
    private readonly FakeTopOnClient _client = new();
    private readonly ControllerEventLog _listener = new();

    public TopOnControllerTests()
    {
        Platform.Current.Ads.TopOn = _client;
        // The banner size expected by the load test, 720 by 200, takes its width from this value,
        // so the two must change together.
        Platform.Device.ScreenWidth = 720;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Builds the configuration entry a controller is constructed from. A null bannerPosition
    /// leaves the property out altogether, so that case tests a missing setting and not a JSON
    /// null.
    /// </summary>
    private static JsonObject Entry(string adid = "unit-1", JsonNode? bannerPosition = null)
    {
        var entry = new JsonObject { ["source"] = "TopOn", ["adid"] = adid, ["loadSecond"] = 0, ["showTimes"] = 0 };
        if (bannerPosition is not null) entry["bannerPosition"] = bannerPosition;
        return entry;
    }

    /// <summary>
    /// Runs the work that callbacks have queued on the dispatcher. Call it after raising a callback
    /// and before checking events, state or client calls, since the effects arrive only with the
    /// pump.
    /// </summary>
    private static void Deliver() => Platform.Dispatcher.Pump();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loads_go_out_once_for_the_configured_unit_whatever_the_debug_mode(bool debug)
    {
        var banner = new AdvertTopOnBannerController(Entry("b-1"), "app", "desc", debug);
        var interstitial = new AdvertTopOnInterstitialController(Entry("i-1"), "app", "desc", debug);
        var rewarded = new AdvertTopOnRewardedVideoController(Entry("r-1"), "app", "desc", debug);

        // Each controller appears twice. The second load still returns true but sends nothing,
        // because the first is in progress, so six loads give just three client calls.
        foreach (var controller in new AdvertBaseController[] { banner, interstitial, rewarded, banner, interstitial, rewarded })
            Assert.True(controller.load(null, _listener));

        Assert.Equal(["LoadBannerAd b-1", "LoadInterstitialAd i-1", "LoadRewardedVideo r-1"], _client.Calls.All);
        // Only the banner passes extras with its load, and they hold the size alone; the
        // full-screen kinds pass empty ones.
        var extras = Assert.Single(_client.BannerExtras);
        Assert.Equal(new TopOnBannerSize(720, 200, true), Assert.Single(extras, e => e.Key == TopOnBanner.SizeKey).Value);
        Assert.Single(extras);
        Assert.All(_client.FullScreenExtras, Assert.Empty);
    }

    /// <summary>
    /// The client holds one listener per kind, and building another controller of that kind
    /// replaces it. The unit id in the callback is not matched against the controller's own: "i-1"
    /// is reported as loaded, yet the controller for "i-2" becomes loaded and tells its listener,
    /// while the first stays in the loading state and its listener hears nothing.
    /// </summary>
    [Fact]
    public void The_controller_built_last_of_a_kind_hears_every_callback_of_that_kind()
    {
        var first = new AdvertTopOnInterstitialController(Entry("i-1"), "app", "desc", false);
        var firstListener = new ControllerEventLog();
        first.load(null, firstListener);
        var second = new AdvertTopOnInterstitialController(Entry("i-2"), "app", "desc", false);
        second.load(null, _listener);

        _client.InterstitialListener!.onInterstitialAdLoad("i-1");
        Deliver();

        Assert.Empty(firstListener.Events);
        Assert.Equal(["loaded"], _listener.Events);
        Assert.Equal(AdvertBaseController.STATE_LOADED, ControllerProbe.State(second));
        Assert.Equal(AdvertBaseController.STATE_LOADING, ControllerProbe.State(first));
    }

    /// <summary>
    /// The comparison is exact, so a different case or a trailing space falls back to the bottom,
    /// as do a missing and an empty value. The number 1 shows that a value which is not a string
    /// also falls back and does not throw.
    /// </summary>
    public static TheoryData<JsonNode?, string> Positions => new()
    {
        { "TopCenter", TopOnBanner.PositionTop },
        { "BottomCenter", TopOnBanner.PositionBottom },
        { null, TopOnBanner.PositionBottom },
        { "", TopOnBanner.PositionBottom },
        { "topcenter", TopOnBanner.PositionBottom },
        { "TopCenter ", TopOnBanner.PositionBottom },
        { 1, TopOnBanner.PositionBottom },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_banner_goes_to_the_top_only_for_exactly_TopCenter(JsonNode? position, string expected)
    {
        var banner = new AdvertTopOnBannerController(Entry(bannerPosition: position), "app", "desc", false);
        banner.load(null, _listener);
        // Drops the recorded load call, so that the comparison below sees only what the load
        // callback triggers.
        _client.Calls.Clear();

        _client.BannerListener!.onAdLoad("unit-1");
        Deliver();

        Assert.Equal(["ShowBannerAd unit-1 " + expected], _client.Calls.All);
    }

    /// <summary>
    /// A banner issues a show whenever its load callback arrives, and loadAndShow adds a show of
    /// its own at the same moment. One onAdLoad therefore produces two identical ShowBannerAd calls
    /// here, where a plain load produces one. Nothing is shown before the callback.
    /// </summary>
    [Fact]
    public void A_banner_shows_itself_on_load_and_twice_after_load_and_show()
    {
        var banner = new AdvertTopOnBannerController(Entry(), "app", "desc", false);
        banner.loadAndShow(null, _listener);
        Assert.Equal(["LoadBannerAd unit-1"], _client.Calls.All);

        _client.BannerListener!.onAdLoad("unit-1");
        Deliver();

        Assert.Equal(2, _client.Calls.Count("ShowBannerAd unit-1 bottom"));
    }

    /// <summary>
    /// The first show comes before any load and the second while loading; both return false and
    /// never reach the client. The load and show callbacks are then delivered in that order, and
    /// the last show still succeeds, so a reported show does not use up the loaded state. The final
    /// list proves it: one load and one show, although show was called three times.
    /// </summary>
    [Fact]
    public void Shows_ask_nothing_until_loaded_and_stay_possible_after_a_show()
    {
        var interstitial = new AdvertTopOnInterstitialController(Entry(), "app", "desc", false);
        Assert.False(interstitial.show(null, _listener));
        interstitial.load(null, _listener);
        Assert.False(interstitial.show(null, _listener));
        _client.InterstitialListener!.onInterstitialAdLoad("unit-1");
        _client.InterstitialListener!.onInterstitialAdShow("unit-1", Info);
        Deliver();

        Assert.True(interstitial.show(null, _listener));

        Assert.Equal(["LoadInterstitialAd unit-1", "ShowInterstitialAd unit-1"], _client.Calls.All);
    }

    [Fact]
    public void Closing_the_banner_cleans_it_and_its_next_show_puts_it_back()
    {
        var banner = new AdvertTopOnBannerController(Entry(), "app", "desc", false);
        banner.load(null, _listener);
        _client.BannerListener!.onAdLoad("unit-1");
        Deliver();
        // Removes the load and the automatic show from the record, leaving only the effects of
        // close and of the explicit show.
        _client.Calls.Clear();

        Assert.True(banner.close());
        // No second load is needed after a close: the banner still counts as loaded, so the client
        // is asked to show the same unit again.
        Assert.True(banner.show(null, _listener));

        Assert.Equal(["CleanBannerAd unit-1", "ShowBannerAd unit-1 bottom"], _client.Calls.All);
    }

    [Fact]
    public void Every_rewarded_readiness_query_logs_the_state()
    {
        var rewarded = new AdvertTopOnRewardedVideoController(Entry(), "app", "desc", false);
        // Reading the property logs as a side effect. This early read checks that a query made
        // before loading does not silence the later one.
        _ = rewarded.Loaded;
        rewarded.load(null, _listener);
        _client.RewardedVideoListener!.onRewardedVideoAdLoaded("unit-1");
        Deliver();
        // Cleared so that the first line in the log is the one written by the query below.
        _scope.Log.Clear();

        Assert.True(rewarded.Loaded);

        // State 2 is how the loaded state is printed. The misspelled tag is part of the expected
        // text and must match the controller's output exactly.
        Assert.Equal("POMIMSG TopOnRewaredController adver POMITopOnRewardVideoController ID unit-1 isLoaded called state 2", _scope.Log.Lines[0]);
    }

    /// <summary>
    /// Each row gives the controller kind, the callback to raise, the expected severity and log
    /// line (null for none), the events the listener hears and the final state. The controller has
    /// already begun loading, so STATE_LOADING in the last column means the callback left the state
    /// alone. Failures differ by kind: a rewarded video that fails to play raises an error and
    /// enters STATE_ERROR, whereas an interstitial that fails to show or to play its video only
    /// writes an error line.
    /// </summary>
    public static TheoryData<string, Action<FakeTopOnClient>, string?, string[], int> Callbacks => new()
    {
        { "banner", c => c.BannerListener!.onAdLoadFail("unit-1", "4001", "no fill"), "Error POMIMSG TopOnBannerController adver Banner onAdFailed message no fill", ["error:no fill"], AdvertBaseController.STATE_ERROR },
        { "banner", c => c.BannerListener!.onAdImpress("unit-1", Info), "Info POMIMSG TopOnBannerController adver Developer callback onAdImpress :unit-1", [], AdvertBaseController.STATE_LOADING },
        { "banner", c => c.BannerListener!.onAdClick("unit-1", Info), "Info POMIMSG TopOnBannerController adver Banner HandleOnAdLeavingApplication message", ["clicked"], AdvertBaseController.STATE_LOADING },
        { "banner", c => c.BannerListener!.onAdAutoRefresh("unit-1", Info), "Info POMIMSG TopOnBannerController adver Developer callback onAdAutoRefresh :unit-1", [], AdvertBaseController.STATE_LOADING },
        { "banner", c => c.BannerListener!.onAdAutoRefreshFail("unit-1", "9", "gone"), "Error POMIMSG TopOnBannerController adver Developer callback onAdAutoRefreshFail : unit-1--code:9--msg:gone", [], AdvertBaseController.STATE_LOADING },
        { "banner", c => c.BannerListener!.onAdClose("unit-1"), null, ["finish"], AdvertBaseController.STATE_LOADING },
        { "banner", c => c.BannerListener!.onAdCloseButtonTapped("unit-1", Info), null, ["finish"], AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdLoad("unit-1"), "Info POMIMSG TopOnIntersController adver Interstitial onInteractionAdLoad unit-1", ["loaded"], AdvertBaseController.STATE_LOADED },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdLoadFail("unit-1", "4001", "no fill"), "Error POMIMSG TopOnIntersController adver Interstitial onError message no fill", ["error:no fill"], AdvertBaseController.STATE_ERROR },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdShow("unit-1", Info), "Info POMIMSG TopOnIntersController adver Interstitial onAdShow unit-1", ["showed"], AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdFailedToShow("unit-1"), "Error POMIMSG TopOnIntersController adver Developer callback onInterstitialAdFailedToShow :unit-1", [], AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdClose("unit-1", Info), "Info POMIMSG TopOnIntersController adver Interstitial onAdClosed unit-1", ["finish"], AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdClick("unit-1", Info), "Info POMIMSG TopOnIntersController adver Interstitial onAdLeftApplication unit-1", ["clicked"], AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdStartPlayingVideo("unit-1", Info), "Info POMIMSG TopOnIntersController adver Developer callback onInterstitialAdStartPlayingVideo :unit-1", [], AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdEndPlayingVideo("unit-1", Info), "Info POMIMSG TopOnIntersController adver Developer callback onInterstitialAdEndPlayingVideo :unit-1", [], AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.InterstitialListener!.onInterstitialAdFailedToPlayVideo("unit-1", "7", "codec"), "Error POMIMSG TopOnIntersController adver Developer callback onInterstitialAdFailedToPlayVideo :unit-1--code:7--msg:codec", [], AdvertBaseController.STATE_LOADING },
        { "rewarded", c => c.RewardedVideoListener!.onRewardedVideoAdLoaded("unit-1"), "Info POMIMSG TopOnRewaredController adver RewardVideo onInteractionAdLoad unit-1", ["loaded"], AdvertBaseController.STATE_LOADED },
        { "rewarded", c => c.RewardedVideoListener!.onRewardedVideoAdLoadFail("unit-1", "4001", "no fill"), "Error POMIMSG TopOnRewaredController adver RewardVideo onError message no fill", ["error:no fill"], AdvertBaseController.STATE_ERROR },
        { "rewarded", c => c.RewardedVideoListener!.onRewardedVideoAdPlayStart("unit-1", Info), "Info POMIMSG TopOnRewaredController adver Rewardvideo onAdShow unit-1", ["showed"], AdvertBaseController.STATE_LOADING },
        { "rewarded", c => c.RewardedVideoListener!.onRewardedVideoAdPlayEnd("unit-1", Info), "Info POMIMSG TopOnRewaredController adver Developer onRewardedVideoAdPlayEnd------ unit-1", [], AdvertBaseController.STATE_LOADING },
        { "rewarded", c => c.RewardedVideoListener!.onRewardedVideoAdPlayFail("unit-1", "5", "broken"), "Error POMIMSG TopOnRewaredController adver Rewardvideo onErrorShow message broken", ["error:broken"], AdvertBaseController.STATE_ERROR },
        { "rewarded", c => c.RewardedVideoListener!.onRewardedVideoAdPlayClosed("unit-1", true, Info), "Info POMIMSG TopOnRewaredController adver Rewardvideo onAdClosed unit-1", ["finish"], AdvertBaseController.STATE_LOADING },
        { "rewarded", c => c.RewardedVideoListener!.onRewardedVideoAdPlayClicked("unit-1", Info), "Info POMIMSG TopOnRewaredController adver Rewardvideo onAdClicked unit-1", ["clicked"], AdvertBaseController.STATE_LOADING },
        { "rewarded", c => c.RewardedVideoListener!.onReward("unit-1", Info), "Info POMIMSG TopOnRewaredController adver Rewardvideo onAdReward unit-1", ["rewarded:onReward"], AdvertBaseController.STATE_LOADING },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Each_callback_logs_and_raises_what_its_kind_says(
        string kind, Action<FakeTopOnClient> raise, string? line, string[] heard, int state)
    {
        // Only the controller under test is built, so a row's kind must match the listener its
        // callback uses; a listener of another kind would have no controller behind it.
        AdvertBaseController controller = kind switch
        {
            "banner" => new AdvertTopOnBannerController(Entry(), "app", "desc", false),
            "interstitial" => new AdvertTopOnInterstitialController(Entry(), "app", "desc", false),
            "rewarded" => new AdvertTopOnRewardedVideoController(Entry(), "app", "desc", false),
            _ => throw TableRows.Unknown(kind),
        };
        controller.load(null, _listener);
        // Loading writes lines of its own, which are discarded here so that only those caused by
        // the callback are compared.
        _scope.Log.Clear();

        raise(_client);
        Deliver();

        Assert.Equal(heard, _listener.Events);
        Assert.Equal(state, ControllerProbe.State(controller));
        // Lines under the two shared tags are set aside, leaving what the controller itself logs.
        // The rest must equal the row exactly, so an extra line fails the test just as a missing
        // one does, and a null line demands that nothing remains.
        var own = _scope.Log.Entries.Where(e => !e.Line.StartsWith("POMIMSG AdvertBaseController") && !e.Line.StartsWith("POMIMSG POMIUnityReport"))
            .Select(e => e.Severity + " " + e.Line);
        Assert.Equal(line is null ? [] : [line], own);
    }
}
