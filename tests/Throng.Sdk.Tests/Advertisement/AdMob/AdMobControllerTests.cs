/*
 * Runs the banner, interstitial and rewarded AdMob controllers against a fake client that records
 * calls and lets a test raise the client's events. A test makes a controller by kind, loads it
 * with the shared listener, raises an event on the fake ad object and pumps the dispatcher, since
 * the listener hears nothing before that. It then compares the client's call list, the listener's
 * events, the log or the controller's state. Differences between the kinds, such as which ones
 * destroy their object, are part of what is pinned.
 */
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Advertisement.AdMob;

using Platform = Throng.Platform.Platform;

public sealed class AdMobControllerTests : IDisposable
{
    /// <summary>
    /// A controller made with debug on must request these units in place of the one in its entry.
    /// </summary>
    private const string BannerTestId = "ca-app-pub-3940256099942544/6300978111";
    private const string InterstitialTestId = "ca-app-pub-3940256099942544/1033173712";
    private const string RewardedTestId = "ca-app-pub-3940256099942544/5224354917";

    private readonly PlatformScope _scope = new();
    private readonly FakeAdMobClient _client = new();
    private readonly ControllerEventLog _listener = new();

    public AdMobControllerTests()
    {
        // The scope field is initialized before this body runs, so the fake is installed into the
        // platform that the scope provides. A controller made earlier than this could not be
        // expected to use it.
        Platform.Current.Ads.AdMob = _client;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Both limits default to zero; the banner test that shows before loading passes its own
    /// values.
    /// </summary>
    private static JsonObject Entry(int loadSecond = 0, int showTimes = 0) =>
        new() { ["source"] = "Admob", ["adid"] = "unit-1", ["loadSecond"] = loadSecond, ["showTimes"] = showTimes };

    /// <summary>
    /// An unknown kind throws, so a mistyped row fails loudly instead of testing the wrong
    /// controller.
    /// </summary>
    private static AdvertBaseController Make(string kind, bool debug = false, JsonObject? entry = null) => kind switch
    {
        "banner" => new AdvertAdmobBannerController(entry ?? Entry(), "app", "desc", debug),
        "interstitial" => new AdvertAdmobInterstitialController(entry ?? Entry(), "app", "desc", debug),
        "rewarded" => new AdvertAdmobRewardedVideoController(entry ?? Entry(), "app", "desc", debug),
        _ => throw TableRows.Unknown(kind),
    };

    /// <summary>
    /// Runs the callbacks queued on the dispatcher. Events raised on the fake reach the listener
    /// only through this step.
    /// </summary>
    private void Deliver() => Platform.Dispatcher.Pump();

    [Theory]
    [InlineData("banner", false, "CreateBanner unit-1 320x50 Bottom", "Banner.LoadAd unit-1")]
    [InlineData("banner", true, "CreateBanner " + BannerTestId + " 320x50 Bottom", "Banner.LoadAd " + BannerTestId)]
    [InlineData("interstitial", false, "CreateInterstitial unit-1", "Interstitial.LoadAd unit-1")]
    [InlineData("interstitial", true, "CreateInterstitial " + InterstitialTestId, "Interstitial.LoadAd " + InterstitialTestId)]
    [InlineData("rewarded", false, "CreateRewarded unit-1", "Rewarded.LoadAd unit-1")]
    [InlineData("rewarded", true, "CreateRewarded " + RewardedTestId, "Rewarded.LoadAd " + RewardedTestId)]
    public void Load_creates_an_object_for_the_unit_and_requests_it_with_an_empty_request(string kind, bool debug, string create, string loadAd)
    {
        var controller = Make(kind, debug);

        Assert.True(controller.load(null, _listener));

        // The whole call list is compared, so both the order and the absence of extra calls
        // matter: create the object, build the request, then load.
        Assert.Equal([create, "BuildRequest", loadAd], _client.Calls.All);
        var report = Assert.Single(_scope.Bridge.Calls);
        // One load must send exactly one report over the bridge. Debug rows compare its ad-id with
        // the controller's own ID, the others with the unit from the entry.
        Assert.Contains("|ad-id," + (debug ? controller.ID : "unit-1") + "|event-name,request", (string)report.Args[3]!);
    }

    [Theory]
    [InlineData("banner", "Banner.Destroy unit-1")]
    [InlineData("interstitial", "Interstitial.Destroy unit-1")]
    [InlineData("rewarded", null)]
    public void A_second_load_after_the_first_completed_replaces_the_object(string kind, string? destroy)
    {
        var controller = Make(kind);
        controller.load(null, _listener);
        // Completing the first request matters: while it is outstanding, a second load would ask
        // the client for nothing.
        RaiseLoaded(kind, 0);
        Deliver();
        // Drops the calls of the first load so that the comparison below covers the second one
        // alone.
        _client.Calls.Clear();

        Assert.True(controller.load(null, _listener));

        var created = _client.Calls.All.Where(c => !c.Contains("Destroy")).ToList();
        // Where a destroy is expected it must come once and before the new object is created. For
        // the rewarded kind the list must contain no destroy at all.
        Assert.Equal(destroy is null ? created : [destroy, .. created], _client.Calls.All);
        // The three are create, build request and load; without this count, a second load that did
        // nothing would pass for the rewarded kind.
        Assert.Equal(3, created.Count);
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_load_while_a_request_is_outstanding_asks_nothing_more(string kind)
    {
        var controller = Make(kind);
        controller.load(null, _listener);
        _client.Calls.Clear();

        // The repeated load still reports success, though it adds no client call.
        Assert.True(controller.load(null, _listener));

        Assert.Empty(_client.Calls.All);
    }

    [Fact]
    public void The_old_rewarded_object_still_reaches_the_controller_after_a_new_load()
    {
        var controller = Make("rewarded");
        controller.load(null, _listener);
        // The failure ends the first request, so the next load is not treated as a repeat of one
        // still under way.
        _client.Rewardeds[0].RaiseFailedToLoad("timeout");
        Deliver();
        controller.load(null, _listener);
        _listener.Clear();

        // Index 0 is the object from the first load. Its close must still be heard as "finish", so
        // its handlers have to stay attached after a newer load.
        _client.Rewardeds[0].RaiseClosed();
        Deliver();

        Assert.Equal(["finish"], _listener.Events);
    }

    [Fact]
    public void A_banner_is_loaded_and_shown_before_its_ad_arrives_without_asking_the_client()
    {
        // No load is called in this test, so both true answers come without any banner object
        // existing.
        var controller = Make("banner", entry: Entry(loadSecond: 10, showTimes: 1));

        Assert.True(controller.Loaded);
        Assert.True(controller.show(null, _listener));

        Assert.Empty(_client.Calls.All);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_full_screen_ad_shows_only_while_the_client_says_it_is_loaded(string kind)
    {
        var controller = Make(kind);
        // Before a load there is no client object to show, and the refusal must not create one.
        Assert.False(controller.show(null, _listener));
        Assert.Empty(_client.Calls.All);

        controller.load(null, _listener);
        RaiseLoaded(kind, 0);
        Deliver();
        // The fake's ready flag is set apart from the loaded event, because the controller's
        // answer has to follow the client's own state.
        SetReady(kind, true);
        Assert.True(controller.show(null, _listener));
        Assert.Contains(_client.Calls.All, c => c.EndsWith(".Show unit-1"));

        SetReady(kind, false);
        // Loaded turns false as soon as the flag drops, even though a loaded event was delivered
        // earlier.
        Assert.False(controller.Loaded);
    }

    [Fact]
    public void Close_destroys_the_banner_once_and_forgets_it()
    {
        var controller = Make("banner");
        // Closing with nothing loaded succeeds and leaves the client alone.
        Assert.True(controller.close());
        Assert.Empty(_client.Calls.All);

        controller.load(null, _listener);
        Assert.True(controller.close());
        Assert.True(controller.close());

        // The second close returns true as well but must not destroy the same banner again.
        Assert.Equal(1, _client.Calls.Count("Banner.Destroy unit-1"));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Close_of_a_full_screen_ad_keeps_the_client_object(string kind)
    {
        var controller = Make(kind);
        controller.load(null, _listener);

        Assert.True(controller.close());

        // Unlike the banner, these kinds leave the client object in place when closed.
        Assert.DoesNotContain(_client.Calls.All, c => c.Contains("Destroy"));
    }

    /// <summary>
    /// Each row gives the kind, the event to raise, the expected first log entry or null, the event
    /// the listener hears and the resulting state. Only load has run before, so opening, closing,
    /// clicking and rewarding leave the state at loading, while a load sets loaded and a failure
    /// sets error. The log texts are matched exactly, including their odd spellings, and the
    /// banner's error alone carries the "errcode" prefix through to the listener.
    /// </summary>
    public static TheoryData<string, Action<FakeAdMobClient>, string?, string, int> Callbacks => new()
    {
        { "banner", c => c.Banners[0].RaiseLoaded(), null, "loaded", AdvertBaseController.STATE_LOADED },
        { "banner", c => c.Banners[0].RaiseFailedToLoad("no fill"), "Error POMIMSG AdmobBannerController Banner onAdFailed message errcode no fill", "error:errcode no fill", AdvertBaseController.STATE_ERROR },
        { "banner", c => c.Banners[0].RaiseOpening(), null, "showed", AdvertBaseController.STATE_LOADING },
        { "banner", c => c.Banners[0].RaiseClosed(), null, "finish", AdvertBaseController.STATE_LOADING },
        { "banner", c => c.Banners[0].RaiseLeavingApplication(), "Info POMIMSG AdmobBannerController Banner HandleOnAdLeavingApplication message", "clicked", AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.Interstitials[0].RaiseLoaded(), "Info POMIMSG AdmobIntersController Interstitial onInteractionAdLoad", "loaded", AdvertBaseController.STATE_LOADED },
        { "interstitial", c => c.Interstitials[0].RaiseFailedToLoad("no fill"), "Error POMIMSG AdmobIntersController Interstitial onError message no fill", "error:no fill", AdvertBaseController.STATE_ERROR },
        { "interstitial", c => c.Interstitials[0].RaiseOpening(), "Info POMIMSG AdmobIntersController Interstitial onAdShow", "showed", AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.Interstitials[0].RaiseClosed(), "Info POMIMSG AdmobIntersController Interstitial onAdClosed", "finish", AdvertBaseController.STATE_LOADING },
        { "interstitial", c => c.Interstitials[0].RaiseLeavingApplication(), "Info POMIMSG AdmobIntersController Interstitial onAdLeftApplication", "clicked", AdvertBaseController.STATE_LOADING },
        { "rewarded", c => c.Rewardeds[0].RaiseLoaded(), "Info POMIMSG AdmobRewaredController RewardVideo onInteractionAdLoad", "loaded", AdvertBaseController.STATE_LOADED },
        { "rewarded", c => c.Rewardeds[0].RaiseFailedToLoad("no fill"), "Error POMIMSG AdmobRewaredController RewardVideo onError message no fill", "error:no fill", AdvertBaseController.STATE_ERROR },
        { "rewarded", c => c.Rewardeds[0].RaiseOpening(), "Info POMIMSG AdmobRewaredController Rewardvideo onAdShow", "showed", AdvertBaseController.STATE_LOADING },
        { "rewarded", c => c.Rewardeds[0].RaiseFailedToShow("expired"), "Error POMIMSG AdmobRewaredController Rewardvideo onErrorShow message expired", "error:expired", AdvertBaseController.STATE_ERROR },
        { "rewarded", c => c.Rewardeds[0].RaiseUserEarnedReward("coins", 5), "Info POMIMSG AdmobRewaredController Rewardvideo onAdReward", "rewarded:Reward coins 5", AdvertBaseController.STATE_LOADING },
        { "rewarded", c => c.Rewardeds[0].RaiseClosed(), "Info POMIMSG AdmobRewaredController Rewardvideo onAdClosed", "finish", AdvertBaseController.STATE_LOADING },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Each_client_event_becomes_its_base_event_on_the_next_pump(
        string kind, Action<FakeAdMobClient> raise, string? line, string heard, int state)
    {
        var controller = Make(kind);
        controller.load(null, _listener);
        // Removes what load logged, so that the first entry checked below comes from the raised
        // event.
        _scope.Log.Clear();

        raise(_client);
        // Nothing may reach the listener inside the client's own callback; the event waits for the
        // pump.
        Assert.Empty(_listener.Events);
        Deliver();

        Assert.Equal([heard], _listener.Events);
        Assert.Equal(state, ControllerProbe.State(controller));
        // Only the first entry is compared, with its severity in front, so later entries are
        // allowed. The null rows are all banner events, hence the check that no line starts with
        // the banner controller's tag.
        if (line is not null) Assert.Equal(line, _scope.Log.Entries.Select(e => e.Severity + " " + e.Line).First());
        else Assert.DoesNotContain(_scope.Log.Lines, l => l.StartsWith("POMIMSG AdmobBannerController "));
    }

    /// <summary>
    /// The index picks the ad object by order of creation, so the controller must have been loaded
    /// before this is called.
    /// </summary>
    private void RaiseLoaded(string kind, int index)
    {
        switch (kind)
        {
            case "banner": _client.Banners[index].RaiseLoaded(); break;
            case "interstitial": _client.Interstitials[index].RaiseLoaded(); break;
            case "rewarded": _client.Rewardeds[index].RaiseLoaded(); break;
            default: throw TableRows.Unknown(kind);
        }
    }

    /// <summary>
    /// There is no banner case, because a banner counts as loaded without asking the client;
    /// passing that kind throws.
    /// </summary>
    private void SetReady(string kind, bool ready)
    {
        switch (kind)
        {
            case "interstitial": _client.Interstitials[0].Ready = ready; break;
            case "rewarded": _client.Rewardeds[0].Ready = ready; break;
            default: throw TableRows.Unknown(kind);
        }
    }
}
