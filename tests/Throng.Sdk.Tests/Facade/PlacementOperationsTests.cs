/*
 * Checks how POMIManager's ad operations answer when there is no ad manager, when the manager
 * lacks the placement, and when a controlled placement is present. The state is chosen through the
 * static m_adManager: tests that leave it alone get the answers given before init. Other tests
 * cover the level hooks, the choice of listener, the parsing of callback parameters and two plain
 * bridge calls. Results are read from return values, log lines, recorded bridge calls and the
 * placement's own records.
 */
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Advertisement;

namespace Throng.Sdk.Tests.Facade;

public sealed class PlacementOperationsTests : IDisposable
{
    private readonly PlatformScope _scope = FacadeTest.Scope();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each operation is wrapped in a delegate, so it runs inside the test body after the manager
    /// has been set up, not while the rows are being built. Both theories share this table and so
    /// cover the same operations.
    /// </summary>
    public static TheoryData<string, Func<bool>> Operations => new()
    {
        { "isLoadAdvertment", () => POMIManager.isLoadAdvertment("levelend_it") },
        { "loadAdvertment", () => POMIManager.loadAdvertment("levelend_it", null, null) },
        { "showAdvertment", () => POMIManager.showAdvertment("levelend_it", null, null) },
        { "closeAdvertment", () => POMIManager.closeAdvertment("levelend_it") },
        { "showOrLoadAdvertment", () => POMIManager.showOrLoadAdvertment("levelend_it", null, null) },
        { "loadAdvertmentIfNot", () => POMIManager.loadAdvertmentIfNot("levelend_it", null, null) },
        { "showOrLoadAdvertmentByParam", () => POMIManager.showOrLoadAdvertmentByParam("levelend_it", null, 3) },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Before_init_every_ad_operation_answers_false_with_an_error_line(string operation, Func<bool> call)
    {
        Assert.False(call(), operation + " answered true");

        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains(" before init, placement levelend_it", StringComparison.Ordinal));
        // The two failures must stay distinguishable in the log: a missing manager is an error
        // "before init", and not a placement that can not be found.
        Assert.DoesNotContain(_scope.Log.Entries, e => e.Line.Contains("can not find placement", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_hooks_before_init_still_report_their_events()
    {
        POMIManager.levelStart(null, "1", 1, "u1");
        POMIManager.levelSuccess(null, "1", 1, null, "u1", true);

        // The first two events come from levelStart and the other four from levelSuccess. Even the
        // event about the ad load goes out, although without a manager no load can start.
        Assert.Equal(["um_plus_game_level", "level1_enter", "um_plus_game_level", "level1_success", "iner_arrive", "ADSHOW_levelend_it_load"], _scope.Bridge.EventNames);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_name_without_placement_logs_the_not_found_line_and_answers_false(string operation, Func<bool> call)
    {
        POMIManager.m_adManager = new PlacementManager();

        Assert.False(call(), operation + " answered true");

        Assert.Contains("can not find placement name levelend_it", FacadeTest.Lines(_scope.Log));
    }

    [Fact]
    public void levelStart_without_the_interstitial_placement_logs_not_found_twice_and_still_reports()
    {
        POMIManager.m_adManager = new PlacementManager();

        POMIManager.levelStart(null, "2", 2, "u9");

        // levelStart first asks whether the placement is loaded and, on false, tries to load it.
        // Each of the two lookups logs its own line, hence two.
        Assert.Equal(2, FacadeTest.Lines(_scope.Log).Count(l => l == "can not find placement name levelend_it"));
        Assert.Equal(["um_plus_game_level", "level2_enter"], _scope.Bridge.EventNames);
        // The fourth argument is a list of key,value pairs split by bars; here game_level comes
        // from the level number 2 and game_user_level from "u9".
        Assert.Equal("reporter,unity|game_level,2|game_status,0|game_duration,0|game_user_level,u9", _scope.Bridge.CallsOf("reportEvent")[0].Args[3]);
    }

    [Fact]
    public void levelStart_loads_the_interstitial_only_when_it_is_not_loaded()
    {
        var placement = new ControlledPlacement { Loaded = false };
        POMIManager.m_adManager = new PlacementManager().With(POMIManager.AD_LEVELEND_INTERTISITIAL, placement);

        POMIManager.levelStart(null, "1", 1, "u1");
        placement.Loaded = true;
        POMIManager.levelStart(null, "2", 2, "u1");

        // The first call finds nothing loaded and makes the one request. Loaded is then set by
        // hand, so the second call stops after the check, and the log shows one False and one
        // True.
        Assert.Equal(1, placement.Probe.Requests);
        Assert.Equal(["isLoadAdvertment placement levelend_it return False", "isLoadAdvertment placement levelend_it return True"],
            FacadeTest.Lines(_scope.Log).Where(l => l.StartsWith("isLoadAdvertment", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_host_object_without_a_listener_given_lends_its_own_listener_component()
    {
        var placement = new ControlledPlacement();
        POMIManager.m_adManager = new PlacementManager().With(POMIManager.AD_LEVELEND_INTERTISITIAL, placement);
        var host = new World().CreateObject("Host");
        var own = host.AddComponent<ListeningComponent>();
        var given = new RecordingAdListener();

        // Three cases in order: without a listener the host's own component is taken, a given
        // listener wins over that component, and a host with no such component leaves the listener
        // null.
        POMIManager.showAdvertment("levelend_it", host, null);
        POMIManager.showAdvertment("levelend_it", host, given);
        POMIManager.showAdvertment("levelend_it", new World().CreateObject("Plain"), null);

        Assert.Equal<AdvertListener?>([own, given, null], placement.ShowListeners);
        Assert.Same(host, placement.ShowHosts[0]);
    }

    /// <summary>
    /// The text is split at the bar: the first part is the placement, the second the value, and
    /// further parts are ignored. A missing or non-numeric value gives 0, and a null parameter
    /// gives a null placement and 0.
    /// </summary>
    [Theory]
    [InlineData("levelend_it|5", "levelend_it", 5)]
    [InlineData("gethint_rv|-1|extra", "gethint_rv", -1)]
    [InlineData("banner_position", "banner_position", 0)]
    [InlineData("levelend_it|x", "levelend_it", 0)]
    [InlineData(null, null, 0)]
    public void A_callback_parameter_splits_into_placement_and_value(string? param, string? placement, int value)
    {
        Assert.Equal(placement, POMIManager.getPlacementByCallbackParam(param));
        Assert.Equal(value, POMIManager.parseAdvertParam(param, out var parsed));
        Assert.Equal(placement, parsed);
    }

    /// <summary>
    /// Surrounding spaces and a leading plus are accepted, so " 12 " gives 12. "1.5" is no integer
    /// and gives 0; it is not cut down to 1.
    /// </summary>
    [Theory]
    [InlineData("levelend_it| 12 ", " 12 ", 12)]
    [InlineData("levelend_it|+3", "+3", 3)]
    [InlineData("levelend_it|1.5", "1.5", 0)]
    public void A_callback_value_is_read_as_the_same_decimal_integer_as_an_advert_parameter(string param, string paramValue, int expected)
    {
        // The value is pasted into the JSON without escaping, so rows must not contain quotes or
        // backslashes.
        POMIManager.readGbConfig("{\"advertparam_x\": \"" + paramValue + "\"}");

        Assert.Equal(expected, POMIManager.getAdvertIntParam("advertparam_x"));
        Assert.Equal(expected, POMIManager.parseAdvertParam(param, out _));
    }

    [Fact]
    public void setAppRunCount_and_CallQuit_reach_the_bridge()
    {
        POMIManager.setAppRunCount(7);
        // CallQuit arrives at the bridge under the method name Quit, whereas setAppRunCount keeps
        // its name.
        POMIManager.CallQuit("Boot");

        Assert.Equal([("setAppRunCount", new object?[] { 7 }), ("Quit", new object?[] { "Boot" })],
            _scope.Bridge.Calls.Select(c => (c.Method, c.Args)));
    }

    /// <summary>
    /// The handlers are empty because the test checks which listener object is passed on, not which
    /// callbacks it receives.
    /// </summary>
    private sealed class ListeningComponent : Behaviour, AdvertListener
    {
        public void onAdLoaded(int type, string position) { }
        public void onAdShowed(int type, string position) { }
        public void onAdClicked(int type, string position) { }
        public void onAdRewarded(int type, string position) { }
        public void onAdError(int type, string position, string? error) { }
        public void onAdFinished(int type, string position) { }
    }
}
