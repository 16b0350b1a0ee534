/*
 * Exercises the Unity interstitial, rewarded and banner controllers against a fake ads client put
 * in Platform.Current. A test builds a controller from a small JSON entry, calls load or show,
 * then raises a notification on the fake. Notifications go through the platform dispatcher, so
 * Deliver has to run before the listener log or the controller state is checked. The listener log
 * shows what a game would hear, and the client's call log shows what the network was asked to do.
 */
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Advertisement.UnityAds;

using Platform = Throng.Platform.Platform;

public sealed class UnityAdsControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope exists by the time the fake
    /// client is assigned to Platform.Current.
    /// </summary>
    private readonly PlatformScope _scope = new();
    private readonly FakeUnityAdsClient _client = new();
    private readonly ControllerEventLog _listener = new();

    public UnityAdsControllerTests()
    {
        Platform.Current.Ads.UnityAds = _client;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A loadSecond of 0 leaves expiry out of play in these tests; the expiry test passes 60.
    /// </summary>
    private static JsonObject Entry(string adid = "video", int loadSecond = 0) =>
        new() { ["source"] = "Unity", ["adid"] = adid, ["loadSecond"] = loadSecond, ["showTimes"] = 0 };

    /// <summary>
    /// Runs the callbacks waiting on the dispatcher. An assertion placed before this call would see
    /// the state from before the notification.
    /// </summary>
    private static void Deliver() => Platform.Dispatcher.Pump();

    /// <summary>
    /// Lets one theory cover both full-screen kinds with equal arguments. An unknown kind throws,
    /// so a mistyped data row fails instead of testing the wrong controller.
    /// </summary>
    private static AdvertBaseController FullScreen(string kind, string adid = "video", int loadSecond = 0) => kind switch
    {
        "interstitial" => new AdvertUnityInterstitialController(Entry(adid, loadSecond), "app", "desc", true),
        "rewarded" => new AdvertUnityRewardedVideoController(Entry(adid, loadSecond), "app", "desc", true),
        _ => throw TableRows.Unknown(kind),
    };

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Load_marks_loaded_without_asking_the_client_and_readiness_may_come_first(string kind)
    {
        var controller = FullScreen(kind);
        controller.load(null, _listener);
        _client.AnnounceReady("video");
        Deliver();
        // Drops the events of the first load and the announcement, so the empty log below speaks
        // for the second load alone.
        _listener.Clear();

        Assert.True(controller.load(null, _listener));

        // Loading is pure bookkeeping for these controllers: two loads and an announcement leave
        // the client without a single call.
        Assert.Empty(_client.Calls.All);
        Assert.Equal(AdvertBaseController.STATE_LOADED, ControllerProbe.State(controller));
        Assert.Empty(_listener.Events);
    }

    /// <summary>
    /// The placement comparison is exact: a different case, a trailing space or another name must
    /// each fail to match "video".
    /// </summary>
    [Theory]
    [InlineData("interstitial", "Video")]
    [InlineData("interstitial", "video ")]
    [InlineData("interstitial", "rewardedVideo")]
    [InlineData("rewarded", "VIDEO")]
    public void Notifications_for_another_placement_or_letter_case_change_nothing(string kind, string other)
    {
        var controller = FullScreen(kind);
        controller.load(null, _listener);
        _scope.Log.Clear();

        _client.AnnounceReady(other);
        _client.RaiseStart(other);
        // Failed is the telling result here: for the controller's own placement it gives an error
        // event, so a wrongly matched name would show in the listener log.
        _client.RaiseFinish(other, UnityShowResult.Failed);
        Deliver();

        Assert.Empty(_listener.Events);
        Assert.Empty(_scope.Log.Lines);
        // The fake was not told that "video" is ready, so show returns false. The next line then
        // makes sure that no show request reached the client either.
        Assert.False(controller.show(null, _listener));
        Assert.DoesNotContain(_client.Calls.All, c => c.StartsWith("Show "));
    }

    [Fact]
    public void Readiness_reaches_only_its_placement_while_an_error_reaches_every_controller()
    {
        var first = FullScreen("interstitial", "video");
        var firstListener = new ControllerEventLog();
        // Each controller gets its own listener, otherwise the test could not tell which of the
        // two heard the announcement.
        first.load(null, firstListener);
        var second = FullScreen("rewarded", "rewardedVideo");
        second.load(null, _listener);

        _client.AnnounceReady("video");
        Deliver();
        Assert.Equal(["loaded"], firstListener.Events);
        Assert.Empty(_listener.Events);

        // An error carries no placement, so there is nothing to filter on and both controllers go
        // to the error state, including the one that had already loaded.
        _client.RaiseError("init failed");
        Deliver();

        Assert.Equal(["loaded", "error:init failed"], firstListener.Events);
        Assert.Equal(["error:init failed"], _listener.Events);
        Assert.All(new[] { first, second }, c => Assert.Equal(AdvertBaseController.STATE_ERROR, ControllerProbe.State(c)));
        // Each controller kind logs under its own tag; the count takes both tags together and
        // expects two entries in total.
        Assert.Equal(2, _scope.Log.Entries.Count(e => e == (Severity.Error, "POMIMSG UnityIntersController adver init failed")
            || e == (Severity.Error, "POMIMSG UnityRewardController adver init failed")));
    }

    /// <summary>
    /// Failed alone gives an error. An interstitial ends in a plain finish for the other results. A
    /// rewarded video withholds the reward only for Skipped; the undefined value 7 is rewarded like
    /// Finished, so the reward is "neither skipped nor failed" and not "equal to Finished". The
    /// reward comes before the finish, and the event texts are the same for both kinds.
    /// </summary>
    [Theory]
    [InlineData("interstitial", UnityShowResult.Skipped, new[] { "finish" }, AdvertBaseController.STATE_LOADED)]
    [InlineData("interstitial", UnityShowResult.Failed, new[] { "error:AdvertUnityInterstitial Failed" }, AdvertBaseController.STATE_ERROR)]
    [InlineData("interstitial", UnityShowResult.Finished, new[] { "finish" }, AdvertBaseController.STATE_LOADED)]
    [InlineData("interstitial", (UnityShowResult)7, new[] { "finish" }, AdvertBaseController.STATE_LOADED)]
    [InlineData("rewarded", UnityShowResult.Skipped, new[] { "finish" }, AdvertBaseController.STATE_LOADED)]
    [InlineData("rewarded", UnityShowResult.Failed, new[] { "error:AdvertUnityInterstitial Failed" }, AdvertBaseController.STATE_ERROR)]
    [InlineData("rewarded", UnityShowResult.Finished, new[] { "rewarded:AdvertUnityInterstitial Finished", "finish" }, AdvertBaseController.STATE_LOADED)]
    [InlineData("rewarded", (UnityShowResult)7, new[] { "rewarded:AdvertUnityInterstitial Finished", "finish" }, AdvertBaseController.STATE_LOADED)]
    public void The_show_result_decides_between_finish_reward_and_error(string kind, UnityShowResult result, string[] heard, int state)
    {
        var controller = FullScreen(kind);
        controller.load(null, _listener);
        // No announcement is raised in this test; the readiness reported by the client is enough
        // for show to return true.
        _client.SetReady("video", true);
        Assert.True(controller.show(null, _listener));
        _client.RaiseStart("video");
        Deliver();
        // Removes what load, show and start produced, leaving only the events caused by the
        // result.
        _listener.Clear();

        _client.RaiseFinish("video", result);
        Deliver();

        Assert.Equal(heard, _listener.Events);
        Assert.Equal(state, ControllerProbe.State(controller));
        Assert.Equal(["Show video"], _client.Calls.All);
    }

    [Fact]
    public void A_rewarded_video_controller_is_a_unit_of_its_own_kind_not_an_interstitial()
    {
        var rewarded = FullScreen("rewarded");

        Assert.IsNotAssignableFrom<AdvertUnityInterstitialController>(rewarded);
        // Checks the direct base class, so that inserting a shared full-screen class between the
        // two would also fail here.
        Assert.Equal(typeof(AdvertBaseController), rewarded.GetType().BaseType);
        Assert.IsAssignableFrom<IUnityAdsListener>(rewarded);
        Assert.Equal("Unity-RewardVideo", rewarded.EventTagName);
    }

    [Fact]
    public void Load_and_show_presents_the_ad_when_the_placement_is_announced()
    {
        var controller = FullScreen("rewarded");

        controller.loadAndShow(null, _listener);
        // With nothing announced yet the request is only remembered; the show is issued when the
        // announcement is delivered.
        Assert.Empty(_client.Calls.All);
        _client.AnnounceReady("video");
        Deliver();

        Assert.Equal(["Show video"], _client.Calls.All);
    }

    [Fact]
    public void An_expired_ad_waits_for_the_next_announcement()
    {
        var clock = _scope.Clock;
        clock.NowTicks = new DateTime(2030, 1, 1).Ticks;
        var controller = FullScreen("interstitial", loadSecond: 60);
        // load is not called in this test: the announcement alone marks the ad as loaded and
        // starts its age.
        _client.AnnounceReady("video");
        Deliver();
        // 61 seconds is just past the 60 allowed by loadSecond.
        clock.AdvanceSeconds(61);

        Assert.False(controller.Loaded);
        // Expiry shows in Loaded but not in the state, which stays STATE_LOADED. Code that looks
        // at the state alone would take the expired ad for a usable one.
        Assert.Equal(AdvertBaseController.STATE_LOADED, ControllerProbe.State(controller));
        // Read a second time because asking must not renew the ad; only a new announcement does.
        Assert.False(controller.Loaded);

        _client.AnnounceReady("video");
        Deliver();
        Assert.True(controller.Loaded);
    }

    [Fact]
    public void The_banner_loads_at_the_top_centre_and_reports_through_its_options()
    {
        var banner = new AdvertUnityBannerController(Entry("banner"), "app", "desc", false);

        Assert.True(banner.load(null, _listener));
        // The first load is still pending, so the repeat returns true without a second LoadBanner,
        // as the exact call list below proves.
        Assert.True(banner.load(null, _listener));
        Assert.Equal(["SetBannerPosition TopCenter", "LoadBanner banner"], _client.Calls.All);
        Assert.NotNull(_client.LastBannerLoadOptions);

        // The banner gets its news through callbacks in the options it hands to the client, so the
        // test invokes them by hand.
        _client.LastBannerLoadOptions!.LoadCallback!();
        Deliver();
        _client.SetReady("banner", true);
        Assert.True(banner.show(null, _listener));
        _client.LastBannerOptions!.ShowCallback!();
        Deliver();
        Assert.Null(_client.LastBannerOptions.ClickCallback);
        Assert.True(banner.close());
        // Closing and the hide callback together must give one finish, not two.
        _client.LastBannerOptions.HideCallback!();
        Deliver();

        Assert.Equal(["loaded", "showed", "finish"], _listener.Events);
        Assert.Equal(["SetBannerPosition TopCenter", "LoadBanner banner", "ShowBanner banner", "HideBanner True"], _client.Calls.All);
        Assert.Contains("POMIMSG UnityBannerController adver AdvertUnityBanner On Finish", _scope.Log.Lines);
        // The reported value reads AdverUnityBanner while the log line above reads
        // AdvertUnityBanner. Both are matched as they stand, so changing either text in the
        // controller breaks this test.
        Assert.Contains(_scope.Log.Lines, l => l.Contains("event-name,onAdClosed|event-value,AdverUnityBanner On Finish"));
    }

    [Fact]
    public void A_banner_error_is_logged_as_it_stands_and_puts_the_banner_in_error()
    {
        var banner = new AdvertUnityBannerController(Entry("banner"), "app", "desc", false);
        banner.load(null, _listener);

        _client.LastBannerLoadOptions!.ErrorCallback!("NO_FILL");
        Deliver();

        Assert.Equal(["error:NO_FILL"], _listener.Events);
        Assert.Equal(AdvertBaseController.STATE_ERROR, ControllerProbe.State(banner));
        Assert.Contains((Severity.Error, "POMIMSG UnityBannerController adver NO_FILL"), _scope.Log.Entries);
        // After a failed load the banner refuses to show until something changes its state.
        Assert.False(banner.show(null, _listener));
    }
}
