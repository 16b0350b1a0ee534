/*
 * Pins down how AdvertBaseController looks after one ad unit: when a loaded ad expires, when the
 * number of shows forces a reload, how load-and-show waits, and what an event logs, tells the
 * listener and reports. The tests call the baseOn methods of a ProbeController in place of a
 * network, then read its counters, its state and the scope's log. A listener becomes known through
 * load, so load comes before the events it should hear. Tests that compare the whole log after a
 * load clear it first, because the load writes lines of its own. The scope is opened and disposed
 * for every test case, since xUnit builds a new instance for each.
 */
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk.Tests.Advertisement;

public sealed class AdvertBaseControllerTests : IDisposable
{
    private readonly PlatformScope _scope = AdTest.Scope();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Brings a controller to the loaded state at the current clock time. Requests stands at 1
    /// afterwards, which is why the tests expect 1 for "no reload" and 2 for "one reload".
    /// </summary>
    private static ProbeController Loaded(ProbeController controller)
    {
        controller.load(null, null);
        controller.baseOnLoaded();
        return controller;
    }

    /// <summary>
    /// The age is cut to whole seconds and must exceed the limit: 3600.9 counts as 3600 and is
    /// still good, while 3601 is past 3600 and expires.
    /// </summary>
    [Theory]
    [InlineData(3600.0, true)]
    [InlineData(3600.9, true)]
    [InlineData(3601.0, false)]
    public void An_interstitial_expires_once_its_whole_seconds_pass_loadSecond(double age, bool stillLoaded)
    {
        var controller = Loaded(new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, loadSecond: 3600));
        AdTest.Clock.AdvanceSeconds(age);

        // Reading Loaded is what notices the expiry and starts the reload, so it has to come
        // before the check of Requests.
        Assert.Equal(stillLoaded, controller.Loaded);
        Assert.Equal(stillLoaded ? 1 : 2, controller.Requests);
        Assert.Equal(!stillLoaded, _scope.Log.Lines.Contains("POMIMSG AdvertBaseController ProbeController ID unit-1 source Admob CacheTime touch, reload"));
    }

    /// <summary>
    /// The first two rows have limits of 1 that would long be passed, and are exempt by their type;
    /// the interstitial is exempt because its limits are 0. Ten days and five shows must leave the
    /// single request from Loaded untouched.
    /// </summary>
    [Theory]
    [InlineData(AdvertManager.ADTYPE_BANNER, 1, 1)]
    [InlineData(AdvertManager.ADTYPE_SPLASH, 1, 1)]
    [InlineData(AdvertManager.ADTYPE_INTERSTITIAL, 0, 0)]
    public void Banners_splashes_and_zero_limits_never_expire_or_reload(int type, int loadSecond, int showTimes)
    {
        var controller = Loaded(new ProbeController(type, loadSecond, showTimes));
        AdTest.Clock.AdvanceSeconds(10 * 24 * 3600);

        Assert.True(controller.Loaded);
        for (var i = 0; i < 5; i++) controller.baseOnShowed();

        Assert.Equal(1, controller.Requests);
    }

    [Fact]
    public void Before_the_first_load_a_positive_loadSecond_answers_false_and_starts_a_load()
    {
        // No load has happened, yet reading Loaded takes the same path as for an expired ad: it
        // logs the CacheTime line as an error, starts a load and answers false at once, because
        // that load has not completed.
        var controller = new ProbeController(AdvertManager.ADTYPE_REWARDVIDEO, loadSecond: 30);

        Assert.False(controller.Loaded);
        Assert.Equal(1, controller.Requests);
        Assert.Equal(AdvertBaseController.STATE_LOADING, controller.StateNow);
        Assert.Contains((Severity.Error, "POMIMSG AdvertBaseController ProbeController ID unit-1 source Admob CacheTime touch, reload"), _scope.Log.Entries);
    }

    /// <summary>
    /// The reload comes with the show that reaches the limit, not with the one after it: with a
    /// limit of 3, two shows change nothing and the third starts the second request. A limit of 0
    /// lets four shows pass.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(0, 4, false)]
    public void The_show_count_limit_starts_a_fresh_load_when_reached(int showTimes, int shows, bool reloads)
    {
        var controller = Loaded(new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, showTimes: showTimes));

        for (var i = 0; i < shows; i++) controller.baseOnShowed();

        Assert.Equal(reloads ? 2 : 1, controller.Requests);
        Assert.Equal(reloads, _scope.Log.Lines.Contains("POMIMSG AdvertBaseController ProbeController ID unit-1 source Admob showDate touch, reload"));
    }

    [Fact]
    public void A_fresh_load_resets_the_show_count()
    {
        var controller = Loaded(new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, showTimes: 2));
        controller.baseOnShowed();
        // Raises the loaded event without calling load, so Requests stays at 1 unless a limit is
        // hit. If the count were not reset here, the next show would be the second of 2 and start
        // a reload.
        controller.baseOnLoaded();
        controller.baseOnShowed();

        Assert.Equal(1, controller.Requests);
    }

    /// <summary>
    /// On an ad that is not loaded, loadAndShow starts the load and remembers the wish to show,
    /// which ifLoadAndShow reveals. The loaded event then presents the ad. An error in between
    /// drops the wish, so a later loaded event presents nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Load_and_show_shows_when_the_load_completes_unless_an_error_came_first(bool errorFirst, int presented)
    {
        var controller = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL);

        Assert.True(controller.loadAndShow(null, null));
        Assert.Equal(1, controller.Requests);
        Assert.True(controller.ifLoadAndShow());
        if (errorFirst) controller.baseOnError("no fill");
        controller.baseOnLoaded();

        Assert.Equal(presented, controller.Presented);
    }

    [Fact]
    public void Load_and_show_on_a_loaded_ad_shows_at_once()
    {
        var controller = Loaded(new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL));

        // The ad is ready, so the call goes straight to show and Requests keeps the 1 from the
        // Loaded helper.
        Assert.True(controller.loadAndShow(null, null));

        Assert.Equal(1, controller.Presented);
        Assert.Equal(1, controller.Requests);
    }

    /// <summary>
    /// Without an info the dislike is merely logged and reported, and the host stays. With one, the
    /// listener hears a finish, the host is released and the report gains an event-value.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0], true)]
    [InlineData("not for me", new[] { "finish" }, false)]
    public void Dislike_tells_the_listener_and_forgets_the_host_only_with_an_info(string? info, string[] heard, bool hostKept)
    {
        var listener = new RecordingControllerListener();
        var host = new object();
        var controller = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL);
        controller.load(host, listener);
        // Drops the lines written by load, because the whole log is compared below.
        _scope.Log.Clear();

        controller.baseOnDislike(info);

        Assert.Equal(heard, listener.Heard);
        Assert.Equal(hostKept, controller.HostObject is not null);
        // The event-value part is left out entirely for a null info, not written with an empty
        // value.
        var param = "reporter,unity|ad-id,unit-1|event-name,onSelected dislike" + (info is null ? "" : "|event-value," + info);
        Assert.Equal(
            [
                "POMIMSG AdvertBaseController ProbeController ID unit-1 source Admob baseOnDislike " + info,
                "POMIMSG POMIUnityReport reportEvent name Admob-Interstitial param " + param,
            ],
            _scope.Log.Lines);
    }

    /// <summary>
    /// ID gives the test id when debug is on and a test id is set, and the log and the report both
    /// use it. Equals looks at the configured adid instead, so two units that share a test id stay
    /// different.
    /// </summary>
    [Fact]
    public void In_debug_mode_the_test_id_is_logged_and_reported_while_Equals_compares_configured_ids()
    {
        var controller = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "real-unit", debug: true, testId: "test-unit");
        var sameUnitOtherTestId = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "real-unit", debug: true, testId: "other-test");
        var otherUnitSameTestId = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "other-unit", debug: true, testId: "test-unit");

        controller.baseOnClicked();

        Assert.Equal("test-unit", controller.ID);
        Assert.Equal(
            [
                "POMIMSG AdvertBaseController ProbeController ID test-unit source Admob baseOnClicked ",
                "POMIMSG POMIUnityReport reportEvent name Admob-Interstitial param reporter,unity|ad-id,test-unit|event-name,onAdClick",
            ],
            _scope.Log.Lines);
        Assert.True(controller.Equals(sameUnitOtherTestId));
        Assert.False(controller.Equals(otherUnitSameTestId));
        // Both conditions are needed: a test id without debug, or debug without a test id, falls
        // back to the configured adid.
        Assert.Equal("real-unit", new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "real-unit", testId: "test-unit").ID);
        Assert.Equal("real-unit", new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "real-unit", debug: true).ID);
    }

    /// <summary>
    /// The probes share the default adid unit-1, so a difference in type or source alone decides
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(AdvertManager.ADTYPE_INTERSTITIAL, "Admob", AdvertManager.ADTYPE_INTERSTITIAL, "Admob", true)]
    [InlineData(AdvertManager.ADTYPE_INTERSTITIAL, "Admob", AdvertManager.ADTYPE_REWARDVIDEO, "Admob", false)]
    [InlineData(AdvertManager.ADTYPE_INTERSTITIAL, "Admob", AdvertManager.ADTYPE_INTERSTITIAL, "TopOn", false)]
    public void Equals_needs_the_same_type_and_source(int typeA, string sourceA, int typeB, string sourceB, bool equal)
    {
        Assert.Equal(equal, new ProbeController(typeA, source: sourceA).Equals(new ProbeController(typeB, source: sourceB)));
    }

    /// <summary>
    /// The columns are a label, the event to raise, the end of its log line, what the listener
    /// hears, the end of the report parameters, and the severity. A null in the listener column
    /// means that no callback is made, as for a request. Texts travel differently: the reward
    /// message reaches the listener alone, the finish text goes to the log and the report but not
    /// to the listener, and the error text goes to all three.
    /// </summary>
    public static TheoryData<string, Action<AdvertBaseController>, string, string?, string, Severity> Events => new()
    {
        { "request", c => c.baseOnRequest(), " baseOnRequest", null, "|event-name,request", Severity.Info },
        { "loaded", c => c.baseOnLoaded(), " baseOnLoaded ", "loaded", "|event-name,onAdReady", Severity.Info },
        { "showed", c => c.baseOnShowed(), " baseOnShowed ", "showed", "|event-name,onAdShow", Severity.Info },
        { "clicked", c => c.baseOnClicked(), " baseOnClicked ", "clicked", "|event-name,onAdClick", Severity.Info },
        { "rewarded", c => c.baseOnRewarded("coins"), " baseOnRewarded ", "rewarded coins", "|event-name,onAdRewarded", Severity.Info },
        { "error", c => c.baseOnError("code 3"), " baseOnError code 3", "error code 3", "|event-name,onAdFailed|event-value,code 3", Severity.Error },
        { "error none", c => c.baseOnError(null), " baseOnError ", "error ", "|event-name,onAdFailed", Severity.Error },
        { "finish", c => c.baseOnFinish("closed"), " baseOnFinish closed", "finish", "|event-name,onAdClosed|event-value,closed", Severity.Info },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_logs_tells_the_listener_and_reports_its_name_and_parameters_in_order(
        string _, Action<AdvertBaseController> raise, string suffix, string? heard, string paramTail, Severity severity)
    {
        var listener = new RecordingControllerListener();
        // The limits stay at 0, so the showed event starts no reload whose lines would upset the
        // exact comparison of the log.
        var controller = new ProbeController(AdvertManager.ADTYPE_REWARDVIDEO, adid: "rv-9", source: "TopOn");
        controller.load(null, listener);
        _scope.Log.Clear();

        raise(controller);

        Assert.Equal(heard is null ? [] : [heard], listener.Heard);
        // Entries are compared as a complete list, so the log line must come before the report and
        // nothing else may be written.
        Assert.Equal(
            [
                (severity, "POMIMSG AdvertBaseController ProbeController ID rv-9 source TopOn" + suffix),
                (Severity.Info, "POMIMSG POMIUnityReport reportEvent name TopOn-RewardVideo param reporter,unity|ad-id,rv-9" + paramTail),
            ],
            _scope.Log.Entries);
    }

    [Fact]
    public void An_error_sets_the_error_state_and_forgets_the_host_after_telling_the_listener()
    {
        var host = new object();
        object? hostWhenHeard = null;
        var controller = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL);
        // The callback copies HostObject at the moment the error is heard. That proves the order:
        // the listener can still see the host, and it is gone once baseOnError returns.
        var listener = new HostProbe(() => hostWhenHeard = controller.HostObject);
        controller.load(host, listener);

        controller.baseOnError("timeout");

        Assert.Same(host, hostWhenHeard);
        Assert.Null(controller.HostObject);
        Assert.Equal(AdvertBaseController.STATE_ERROR, controller.StateNow);
    }

    /// <summary>
    /// Starts from a complete unit and removes one key, so the exception can come from that key
    /// alone, and its message has to name it.
    /// </summary>
    [Theory]
    [InlineData("loadSecond")]
    [InlineData("showTimes")]
    public void A_unit_without_its_limits_is_a_configuration_error(string missing)
    {
        var ad = ProbeController.Ad("unit", 10, 1);
        ad.Remove(missing);

        var error = Assert.Throws<AdvertConfigException>(() => new AdvertBaseController(ad, "app", "desc", false));
        Assert.Contains(missing, error.Message);
    }

    [Fact]
    public void A_unit_without_adid_has_no_id()
    {
        // A missing adid is accepted, unlike a missing limit. Debug is on but there is no test id
        // to fall back on, so ID is null.
        var controller = new AdvertBaseController(new JsonObject { ["loadSecond"] = 1, ["showTimes"] = 1 }, null, null, true);

        Assert.Null(controller.ID);
    }

    /// <summary>
    /// Runs the given action while onAdError is being delivered, which lets a test look at the
    /// controller in the middle of the event.
    /// </summary>
    private sealed class HostProbe(Action onError) : AdvertControllerListener
    {
        public void onAdLoaded(AdvertBaseController controller) { }
        public void onAdShowed(AdvertBaseController controller) { }
        public void onAdClicked(AdvertBaseController controller) { }
        public void onAdRewarded(AdvertBaseController controller, string? message) { }
        public void onAdError(AdvertBaseController controller, string? error) => onError();
        public void onAdFinish(AdvertBaseController controller) { }
    }

    [Fact]
    public void Lines_and_event_tag_follow_a_unit_whose_name_id_or_source_changes_after_use()
    {
        var controller = new RenamingController();
        // Loaded is read for the "isload called" line it logs; its answer does not matter. Limits
        // of 0 keep it from adding reload lines.
        _ = controller.Loaded;
        Assert.Equal("Admob-Interstitial", controller.EventTagName);

        controller.Rename("Renamed", "unit-2", "Unity");
        _ = controller.Loaded;

        // The tag and the log prefix must follow the current fields. A value kept from the first
        // use would still say Admob here, and First or unit-1 in the second line.
        Assert.Equal("Unity-Interstitial", controller.EventTagName);
        Assert.Equal(
            [
                "POMIMSG AdvertBaseController First ID unit-1 source Admob isload called",
                "POMIMSG AdvertBaseController Renamed ID unit-2 source Unity isload called",
            ],
            _scope.Log.Lines);
    }

    private sealed class RenamingController : AdvertBaseController
    {
        public RenamingController() : base(ProbeController.Ad("unit-1", 0, 0), "app", "desc", false)
        {
            m_type = AdvertManager.ADTYPE_INTERSTITIAL;
            m_source = "Admob";
            m_controllerName = "First";
        }

        /// <summary>
        /// Writes the protected fields directly, after the controller has already logged once and
        /// built its event tag.
        /// </summary>
        public void Rename(string name, string id, string source)
        {
            m_controllerName = name;
            m_id = id;
            m_source = source;
        }
    }
}
