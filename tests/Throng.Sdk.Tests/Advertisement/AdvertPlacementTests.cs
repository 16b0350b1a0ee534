/*
 * Checks how an AdvertPlacement builds its ad controllers, picks one to show and passes their
 * events on to the game. Most tests fill a ProbePlacement with ProbeControllers, which count
 * requests and presentations, and raise vendor events by hand through the baseOn methods. A call
 * passes the launch-count and on/off gates first; then the show type sets the starting index, from
 * which unloaded controllers are skipped. Rotation also keeps an index in preferences, so its
 * tests read the stored value beside the one in memory. The scope created for a test holds the
 * log, clock and preferences they share.
 */
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk.Tests.Advertisement;

public sealed class AdvertPlacementTests : IDisposable
{
    /// <summary>
    /// Ends in the position that ProbePlacement uses when given none; a probe with another position
    /// would keep its index under a different key.
    /// </summary>
    private const string RotationKey = "last_show_index_levelend_it";
    private readonly PlatformScope _scope = AdTest.Scope();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Requests an ad and then raises the vendor's loaded event, so the probe starts out ready to
    /// show with one request already counted.
    /// </summary>
    private static ProbeController LoadedProbe(string adid)
    {
        var controller = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: adid);
        controller.load(null, null);
        controller.baseOnLoaded();
        return controller;
    }

    private static ProbePlacement PlacementOf(int showType, params ProbeController[] controllers)
    {
        var placement = new ProbePlacement(AdvertManager.ADTYPE_INTERSTITIAL, showType);
        foreach (var controller in controllers) placement.Add(controller);
        return placement;
    }

    private IReadOnlyList<string> PlacementLines => AdTest.Lines(_scope.Log, AdvertPlacement.TAG);

    /// <summary>
    /// Null means that the key was never written, which keeps that case apart from any stored
    /// number, -1 included.
    /// </summary>
    private static int? StoredRotation =>
        Platform.Platform.Preferences.HasKey(RotationKey) ? Platform.Platform.Preferences.GetInt(RotationKey, -1) : null;

    /// <summary>
    /// A null type means refusal with the given message. Full video shares the interstitial class
    /// for all three vendors, splash has no controller class in the TopOn and Unity rows, and GDT
    /// and Facebook are refused as sources even though the test registers them.
    /// </summary>
    public static TheoryData<string, int, Type?, string?> Factory => new()
    {
        { "TopOn", AdvertManager.ADTYPE_BANNER, typeof(AdvertTopOnBannerController), null },
        { "TopOn", AdvertManager.ADTYPE_INTERSTITIAL, typeof(AdvertTopOnInterstitialController), null },
        { "TopOn", AdvertManager.ADTYPE_FULLVIDEO, typeof(AdvertTopOnInterstitialController), null },
        { "TopOn", AdvertManager.ADTYPE_REWARDVIDEO, typeof(AdvertTopOnRewardedVideoController), null },
        { "TopOn", AdvertManager.ADTYPE_SPLASH, null, "addAdvertController TopOn unknow type 1" },
        { "Admob", AdvertManager.ADTYPE_BANNER, typeof(AdvertAdmobBannerController), null },
        { "Admob", AdvertManager.ADTYPE_INTERSTITIAL, typeof(AdvertAdmobInterstitialController), null },
        { "Admob", AdvertManager.ADTYPE_FULLVIDEO, typeof(AdvertAdmobInterstitialController), null },
        { "Admob", AdvertManager.ADTYPE_REWARDVIDEO, typeof(AdvertAdmobRewardedVideoController), null },
        { "Admob", 4, null, "addAdvertController Admob unknow type 4" },
        { "Unity", AdvertManager.ADTYPE_BANNER, typeof(AdvertUnityBannerController), null },
        { "Unity", AdvertManager.ADTYPE_INTERSTITIAL, typeof(AdvertUnityInterstitialController), null },
        { "Unity", AdvertManager.ADTYPE_FULLVIDEO, typeof(AdvertUnityInterstitialController), null },
        { "Unity", AdvertManager.ADTYPE_REWARDVIDEO, typeof(AdvertUnityRewardedVideoController), null },
        { "Unity", AdvertManager.ADTYPE_SPLASH, null, "addAdvertController Unity unknow type 1" },
        { "GDT", AdvertManager.ADTYPE_INTERSTITIAL, null, "addAdvertController unknow source GDT" },
        { "Facebook", AdvertManager.ADTYPE_INTERSTITIAL, null, "addAdvertController unknow source Facebook" },
        { "", AdvertManager.ADTYPE_INTERSTITIAL, null, "addAdvertController param invalid" },
    };

    [Theory]
    [MemberData(nameof(Factory))]
    public void The_factory_picks_the_controller_class_by_source_and_placement_type(string source, int type, Type? expected, string? refusal)
    {
        var manager = AdvertManager.getInstance("app", "desc", false);
        manager.initVendorByAppID("GDT", "gdt-app", true);
        // Registration has to come first: without an app id for the source the placement stops at
        // "not init", and the choice by source and type would not be reached.
        manager.initVendorByAppID(source, "app-id|app-key", true);
        var placement = new AdvertPlacement(type, "p", AdvertPlacement.SHOWTYPE_PRIORITY, 0, true, false);
        _scope.Log.Clear();

        placement.addAdvertController(ProbeController.Ad("unit-7", 60, 2), source);

        if (expected is null)
        {
            Assert.Empty(placement.Controllers);
            Assert.Contains((Severity.Error, "POMIMSG AdvertPlacement adver " + refusal), _scope.Log.Entries);
        }
        else
        {
            var controller = Assert.Single(placement.Controllers);
            Assert.IsType(expected, controller);
            Assert.Equal("unit-7", controller.ID);
        }
    }

    /// <summary>
    /// An unknown vendor and one registered with a null app id end the same way: same message, no
    /// controller.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_source_not_registered_or_registered_without_an_appid_gets_no_controller(bool registeredWithoutId)
    {
        var manager = AdvertManager.getInstance("app", "desc", false);
        if (registeredWithoutId) manager.initVendorByAppID("Admob", null, false);
        var placement = new AdvertPlacement(AdvertManager.ADTYPE_BANNER, "p", 0, 0, true, false);

        placement.addAdvertController(ProbeController.Ad("unit", 0, 0), "Admob");

        Assert.Empty(placement.Controllers);
        Assert.Contains("POMIMSG AdvertPlacement adver addAdvertController not init", _scope.Log.Lines);
    }

    /// <summary>
    /// The gate opens when the launch count is at least the launch time: with 3, counts 1 and 2 are
    /// refused while 3 and 7 pass. Zero or a negative launch time passes from count 0 on.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 7, true)]
    [InlineData(0, 0, true)]
    [InlineData(-2, 0, true)]
    public void The_launch_gate_refuses_load_and_show_before_the_launch_count_reaches_it(int launchTime, int runCount, bool serves)
    {
        POMIUtil.AppRunCount = runCount;
        var placement = new ProbePlacement(AdvertManager.ADTYPE_INTERSTITIAL, AdvertPlacement.SHOWTYPE_PRIORITY, launchTime);
        var controller = placement.Add(LoadedProbe("a"));
        _scope.Log.Clear();

        Assert.Equal(serves, placement.show(null, null));
        Assert.Equal(serves, placement.load(null, null));

        Assert.Equal(serves ? 1 : 0, controller.Presented);
        if (!serves)
        {
            // No controller line in the log means that the refusal came before any controller was
            // asked.
            Assert.Empty(AdTest.Lines(_scope.Log, AdvertBaseController.TAG));
            Assert.Equal(
                [
                    $"AdvertPlacement show with invalid launch time, validtime {launchTime} launchtimes {runCount}",
                    $"AdvertPlacement loadAndShow with invalid launch time, validtime {launchTime} launchtimes {runCount}",
                ],
                PlacementLines);
        }
    }

    [Fact]
    public void A_switched_off_placement_refuses_load_and_show_but_answers_isLoaded_and_closes()
    {
        var placement = new ProbePlacement(AdvertManager.ADTYPE_INTERSTITIAL, AdvertPlacement.SHOWTYPE_PRIORITY, show: false);
        var controller = placement.Add(LoadedProbe("a"));

        Assert.False(placement.load(null, null));
        Assert.False(placement.loadAndShow(null, null));
        Assert.False(placement.show(null, null));
        Assert.True(placement.isLoaded);
        Assert.True(placement.close());

        Assert.Equal(0, controller.Presented);
        // load and loadAndShow log the same text, hence the two equal entries. isLoaded and close
        // have no such gate, so an ad already loaded can still be queried and closed.
        Assert.Equal(
            ["AdvertPlacement loadAndShow with ifShow false", "AdvertPlacement loadAndShow with ifShow false", "AdvertPlacement show with ifShow false"],
            PlacementLines);
        Assert.Contains("POMIMSG AdvertBaseController ProbeController ID a source Admob close called", _scope.Log.Lines);
    }

    [Fact]
    public void A_placement_without_controllers_refuses_load_and_isLoaded()
    {
        var placement = new ProbePlacement(AdvertManager.ADTYPE_SPLASH, AdvertPlacement.SHOWTYPE_PRIORITY);

        Assert.False(placement.load(null, null));
        Assert.False(placement.isLoaded);
        Assert.False(placement.show(null, null));

        // show asks isLoaded first, so the "no controller" line appears twice: once for the direct
        // call and once from within show.
        Assert.Equal(["load no controller ", "isLoaded no controller ", "isLoaded no controller ", "AdvertPlacement show isLoaded false"], PlacementLines);
    }

    /// <summary>
    /// The search starts at index 0 on each show. First is not loaded, so it is told to load (one
    /// request) and second at index 1 is shown. Once first has loaded, the next show stops at index
    /// 0 again.
    /// </summary>
    [Fact]
    public void Priority_shows_the_first_loaded_controller_and_tells_the_skipped_ones_to_load()
    {
        var first = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "a");
        var second = LoadedProbe("b");
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, first, second);

        Assert.True(placement.show(null, null));

        Assert.Equal(0, first.Presented);
        Assert.Equal(1, first.Requests);
        Assert.Equal(1, second.Presented);
        Assert.Contains("AdvertPlacement show index 0 Loaded false", PlacementLines);
        Assert.Equal(1, placement.LastIndex);

        first.baseOnLoaded();
        Assert.True(placement.show(null, null));
        Assert.Equal(1, first.Presented);
    }

    /// <summary>
    /// Four shows over three controllers pick 0, 1, 2, 0. Before picking, a show stores the index
    /// of the show before it, so the preference reads unset, 0, 1, 2, and the first controller ends
    /// with two presentations.
    /// </summary>
    [Fact]
    public void Rotation_walks_the_controllers_and_stores_the_index_one_show_behind()
    {
        var controllers = new[] { LoadedProbe("a"), LoadedProbe("b"), LoadedProbe("c") };
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_ROTATE, controllers);
        var shown = new List<int>();
        var stored = new List<int?>();

        for (var i = 0; i < 4; i++)
        {
            Assert.True(placement.show(null, null));
            shown.Add(placement.LastIndex);
            stored.Add(StoredRotation);
        }

        Assert.Equal([0, 1, 2, 0], shown);
        Assert.Equal([null, 0, 1, 2], stored);
        Assert.Equal([2, 1, 1], controllers.Select(c => c.Presented));
    }

    [Fact]
    public void Rotation_across_a_restart_repeats_the_last_controller_of_the_previous_run()
    {
        var firstRun = PlacementOf(AdvertPlacement.SHOWTYPE_ROTATE, LoadedProbe("a"), LoadedProbe("b"), LoadedProbe("c"));
        firstRun.show(null, null);
        firstRun.show(null, null);
        Assert.Equal(0, StoredRotation);

        // A new placement has no index in memory and falls back to the stored one. The first run
        // showed 0 and then 1 but had stored 0, so this run starts at 1, the controller shown
        // last.
        var nextRun = PlacementOf(AdvertPlacement.SHOWTYPE_ROTATE, LoadedProbe("a"), LoadedProbe("b"), LoadedProbe("c"));
        nextRun.show(null, null);

        Assert.Equal(1, nextRun.LastIndex);
    }

    /// <summary>
    /// With two controllers the valid indexes are 0 and 1. A stored index can outlive the list it
    /// was written for, so 2, 5 and -1 must not be used to address a controller.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Rotation_with_a_stored_index_out_of_range_starts_at_zero(int stored)
    {
        Platform.Platform.Preferences.SetInt(RotationKey, stored);
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_ROTATE, LoadedProbe("a"), LoadedProbe("b"));

        Assert.Equal(0, placement.CurrentShowIndexByShowType);
    }

    [Fact]
    public void The_snapshot_names_the_controller_each_rotating_show_picks_and_writes_no_index()
    {
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_ROTATE, LoadedProbe("a"), LoadedProbe("b"), LoadedProbe("c"));
        var predicted = new List<string?>();
        var shown = new List<string?>();

        for (var i = 0; i < 4; i++)
        {
            var before = StoredRotation;
            predicted.Add(placement.snapshot(Now).Next?.UnitId);
            // Taking a snapshot must not advance the rotation; otherwise merely looking at the
            // state would change which ad comes next.
            Assert.Equal(before, StoredRotation);
            Assert.True(placement.show(null, null));
            shown.Add(placement.Controllers[placement.LastIndex].ID);
        }

        Assert.Equal(shown, predicted);
        Assert.Equal(["a", "b", "c", "a"], shown);
    }

    [Fact]
    public void The_snapshot_skips_an_unloaded_controller_as_a_show_would_and_names_none_for_a_random_pick()
    {
        var idle = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "idle");
        var priority = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, idle, LoadedProbe("b"));
        _scope.Log.Clear();

        var snapshot = priority.snapshot(Now);

        Assert.Equal("b", snapshot.Next?.UnitId);
        Assert.Equal([false, true], snapshot.Controllers.Select(c => c.Loaded));
        // A real show would tell the idle controller to load. The empty log and the unchanged idle
        // state show that the snapshot merely reads.
        Assert.Empty(_scope.Log.Entries);
        Assert.Equal(AdvertBaseController.STATE_IDLE, snapshot.Controllers[0].State);
        // The random pick is made at show time, so with two candidates there is none to name; with
        // one, the outcome is certain.
        Assert.Null(PlacementOf(AdvertPlacement.SHOWTYPE_RANDOM, LoadedProbe("a"), LoadedProbe("b")).snapshot(Now).Next);
        Assert.Equal("a", PlacementOf(AdvertPlacement.SHOWTYPE_RANDOM, LoadedProbe("a")).snapshot(Now).Next?.UnitId);
    }

    /// <summary>
    /// Takes the time from the platform clock and not from DateTime.Now, so a snapshot follows the
    /// clock installed for the test.
    /// </summary>
    private static DateTime Now => new(Platform.Platform.Clock.NowTicks);

    [Fact]
    public void Random_with_one_controller_always_starts_at_zero()
    {
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_RANDOM, LoadedProbe("a"));

        for (var i = 0; i < 50; i++) Assert.Equal(0, placement.CurrentShowIndexByShowType);
    }

    [Fact]
    public void Random_reaches_every_controller()
    {
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_RANDOM, LoadedProbe("a"), LoadedProbe("b"), LoadedProbe("c"));

        // With even draws, the chance that 200 of them miss a given one of three indexes is
        // (2/3)^200, about 6 in 10^36, so the test does not fail by luck.
        var starts = Enumerable.Range(0, 200).Select(_ => placement.CurrentShowIndexByShowType).Distinct().Order();

        Assert.Equal([0, 1, 2], starts);
    }

    /// <summary>
    /// The search must not stop at the first loaded controller. After 61 seconds the ad with a
    /// 60-second life has expired, and asking it starts request 2 although "a" already settled the
    /// answer. The second half completes that request, lets it expire again and gets false plus
    /// request 3.
    /// </summary>
    [Fact]
    public void isLoaded_asks_every_controller_so_each_expired_one_starts_a_load()
    {
        var loaded = LoadedProbe("a");
        var expired = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, loadSecond: 60, adid: "b");
        expired.load(null, null);
        expired.baseOnLoaded();
        AdTest.Clock.AdvanceSeconds(61);
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, loaded, expired);

        Assert.True(placement.isLoaded);

        Assert.Equal(2, expired.Requests);
        var onlyExpired = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, expired);
        expired.baseOnLoaded();
        AdTest.Clock.AdvanceSeconds(61);
        Assert.False(onlyExpired.isLoaded);
        Assert.Equal(3, expired.Requests);
    }

    [Fact]
    public void loadAndShow_on_two_loaded_controllers_shows_both()
    {
        var first = LoadedProbe("a");
        var second = LoadedProbe("b");
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, first, second);

        // Unlike show, this call does not stop at the first controller that presents, so two
        // loaded ads are both shown.
        Assert.True(placement.loadAndShow(null, null));

        Assert.Equal([1, 1], new[] { first.Presented, second.Presented });
    }

    [Fact]
    public void Load_hands_every_controller_the_host_and_the_placement_as_listener()
    {
        var host = new object();
        var first = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "a");
        var second = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "b");
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, first, second);
        var listener = new RecordingAdListener();

        Assert.True(placement.load(host, listener));
        second.baseOnLoaded();

        Assert.Equal([1, 1], new[] { first.Requests, second.Requests });
        Assert.Same(host, first.HostObject);
        Assert.Equal(["loaded 3 levelend_it"], listener.Heard);
    }

    public static TheoryData<Action<AdvertBaseController>, string, string> ForwardedEvents => new()
    {
        { c => c.baseOnLoaded(), " onAdLoaded", "loaded 6 levelend_it" },
        { c => c.baseOnShowed(), " onAdShowed", "showed 6 levelend_it" },
        { c => c.baseOnClicked(), " onAdClicked", "clicked 6 levelend_it" },
        { c => c.baseOnRewarded("10 coins"), " onAdRewarded", "rewarded 6 levelend_it" },
        { c => c.baseOnFinish(null), " onAdFinish", "finished 6 levelend_it" },
        { c => c.baseOnError("no fill"), " onAdError no fill", "error 6 levelend_it no fill" },
    };

    [Theory]
    [MemberData(nameof(ForwardedEvents))]
    public void Controller_events_reach_the_game_listener_with_the_placement_type(Action<AdvertBaseController> raise, string suffix, string heard)
    {
        var placement = new ProbePlacement(AdvertManager.ADTYPE_FULLVIDEO, AdvertPlacement.SHOWTYPE_PRIORITY);
        // The controller is an interstitial inside a full-video placement, so the two types can be
        // told apart: the game hears the placement's type, 6, while the report is named after the
        // controller, Admob-Interstitial.
        var controller = placement.Add(new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL));
        var listener = new RecordingAdListener();
        placement.load(null, listener);
        // Drops the lines written by load, which was needed to attach the listener, so the
        // placement's log holds just the forwarded event.
        _scope.Log.Clear();

        raise(controller);

        Assert.Equal([heard], listener.Heard);
        Assert.Equal([" placement levelend_it" + suffix], PlacementLines);
        Assert.Contains(_scope.Log.Lines, l => l.StartsWith("POMIMSG POMIUnityReport reportEvent name Admob-Interstitial ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null listener means "keep the current one", so first hears the loaded event and the showed
    /// event after show(null, null). Passing second replaces it, and the last showed event goes to
    /// second alone.
    /// </summary>
    [Fact]
    public void A_call_without_listener_keeps_the_previous_one()
    {
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, LoadedProbe("a"));
        var first = new RecordingAdListener();
        var second = new RecordingAdListener();

        placement.load(null, first);
        placement.load(null, null);
        placement.Controllers[0].baseOnLoaded();
        Assert.True(placement.show(null, null));
        placement.Controllers[0].baseOnShowed();
        Assert.True(placement.show(null, second));
        placement.Controllers[0].baseOnShowed();

        Assert.Equal(["loaded 3 levelend_it", "showed 3 levelend_it"], first.Heard);
        Assert.Equal(["showed 3 levelend_it"], second.Heard);
    }

    [Fact]
    public void getControllerIndex_finds_the_first_equal_unit()
    {
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, LoadedProbe("a"), LoadedProbe("b"), LoadedProbe("b"));

        // The argument is a new object, so the match is by unit and not by reference; of the two
        // "b" entries at 1 and 2 the lower index wins.
        Assert.Equal(1, placement.getControllerIndex(new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "b")));
        Assert.Equal(-1, placement.getControllerIndex(new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL, adid: "z")));
    }

    /// <summary>
    /// An index past the end goes to 0 and is not reduced modulo the count: 7 with three
    /// controllers gives 0, where (7 + 1) % 3 would give 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(7, 0)]
    public void getNextControllerIndex_wraps_to_zero(int index, int next)
    {
        var placement = PlacementOf(AdvertPlacement.SHOWTYPE_PRIORITY, LoadedProbe("a"), LoadedProbe("b"), LoadedProbe("c"));

        Assert.Equal(next, placement.getNextControllerIndex(index));
    }
}
