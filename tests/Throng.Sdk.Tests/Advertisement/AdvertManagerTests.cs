/*
 * Checks how AdvertManager comes into being and how it keeps its placements. The first tests
 * follow getInstance: a stored document is preferred to the shipped one, and faults on the way
 * leave an instance behind. The next ones feed parsed documents to libInitByJConfig and watch
 * placements move from the active set to the superseded one, which bounds how many documents one
 * instance accepts. The rest cover lookups, the launch-count and permission queries, and the
 * start-up coroutines with their close calls. The constructor creates no manager, so a test can
 * first arrange the files and preferences that getInstance reads.
 */
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Advertisement;

using Platform = Throng.Platform.Platform;

public sealed class AdvertManagerTests : IDisposable
{
    private readonly PlatformScope _scope = AdTest.Scope();
    private readonly TempFolder _streamingAssets = new("throng-ads-");
    private readonly FakeTopOnClient _topOn = new();

    public AdvertManagerTests()
    {
        ((MemoryShippedText)Platform.Text).StreamingAssetsPath = _streamingAssets.Path;
        Platform.Current.Ads.AdMob = new FakeAdMobClient();
        Platform.Current.Ads.TopOn = _topOn;
        Platform.Current.Ads.UnityAds = new FakeUnityAdsClient();
    }

    public void Dispose()
    {
        _streamingAssets.Dispose();
        _scope.Dispose();
    }

    private void Ship(string document) => File.WriteAllText(_streamingAssets.File("adcfg.json"), document);

    private IReadOnlyList<string> ManagerLines => AdTest.Lines(_scope.Log, AdvertManager.TAG);

    /// <summary>
    /// Gives the single unit an id derived from the name, so "first" yields the unit "u-first" and
    /// a test can tell which document a controller came from.
    /// </summary>
    private static string OnePlacement(string name, int launchTime = 0) =>
        AdDocuments.With(AdDocuments.Placement(name, "Interstitial", AdDocuments.Ad("Admob", "u-" + name), launchTime));

    [Fact]
    public void Instance_before_getInstance_is_none_and_logged()
    {
        Assert.Null(AdvertManager.Instance);
        Assert.Equal(["getInstance return null"], ManagerLines);
    }

    [Fact]
    public void getInstance_applies_the_shipped_document_when_nothing_is_stored()
    {
        Ship(AdDocuments.Standard);

        var manager = AdvertManager.getInstance("Throng", "crowd runner", false);

        Assert.Same(manager, AdvertManager.Instance);
        Assert.NotNull(manager.getPlacement("levelend_it"));
        Assert.Equal("getPreferenceString from Resources", ManagerLines[0]);
        Assert.StartsWith("Init config by {", ManagerLines[1]);
        Assert.True(Directory.Exists(Path.Combine(Platform.Device.PersistentDataPath, "Pomi")));
    }

    [Fact]
    public void getInstance_prefers_the_stored_document_and_never_reads_the_shipped_one()
    {
        // Parsing this text would raise an error, so a successful start already shows that the
        // shipped file was not used.
        Ship("not even json");
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, OnePlacement("stored_place"));

        var manager = AdvertManager.getInstance(null, null, false);

        Assert.NotNull(manager.getPlacement("stored_place"));
        Assert.DoesNotContain("getPreferenceString from Resources", ManagerLines);
    }

    [Fact]
    public void A_data_directory_that_refuses_the_local_folder_is_logged_and_the_document_still_applies()
    {
        Ship(AdDocuments.Standard);
        // A plain file takes the place of the data directory, so no folder can be created beneath
        // it. The failure is logged as an error and start-up goes on.
        var blocker = Path.Combine(_scope.Data.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        Platform.Device.PersistentDataPath = blocker;

        var manager = AdvertManager.getInstance("Throng", null, false);

        Assert.Same(manager, AdvertManager.Instance);
        Assert.NotNull(manager.getPlacement("levelend_it"));
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error
            && e.Line.StartsWith("POMIMSG AdvertManager create local folder failed " + Path.Combine(blocker, "Pomi/"), StringComparison.Ordinal));
        Assert.True(File.Exists(blocker));
    }

    [Fact]
    public void Without_any_document_the_instance_has_no_placements()
    {
        var manager = AdvertManager.getInstance("Throng", null, false);

        Assert.Equal(-1, manager.MinValidLaunchtime);
        Assert.Contains((Severity.Error, "POMIMSG AdvertManager Init config can not find config"), _scope.Log.Entries);
    }

    /// <summary>
    /// The instance is published before the document is applied, so a caller that catches the
    /// exception can still reach it through Instance.
    /// </summary>
    [Fact]
    public void A_malformed_shipped_document_is_raised_after_the_instance_exists()
    {
        Ship("{ \"vendorList\": [], \"placeList\": [ { \"name\": \"p\" } ] }");

        Assert.Throws<AdvertConfigException>(() => AdvertManager.getInstance("Throng", null, false));

        Assert.NotNull(AdvertManager.Instance);
    }

    [Fact]
    public void A_later_getInstance_keeps_the_name_when_given_none_and_never_changes_debug()
    {
        var first = AdvertManager.getInstance("Throng", "desc", false);

        // A null name keeps "Throng" while the non-null description replaces the old one. The
        // debug flag is observed through the unit id: the placement added afterwards still gets
        // the configured "u-p".
        var second = AdvertManager.getInstance(null, "new desc", true);

        Assert.Same(first, second);
        Assert.Equal("Throng", second.AppName);
        Assert.Equal("new desc", second.AppDesc);
        Assert.True(second.libInitByJConfig(AdvertConfig.Parse(OnePlacement("p"))));
        Assert.Equal("u-p", second.getPlacement("p")!.Controllers[0].ID);
    }

    [Fact]
    public void Concurrent_first_calls_create_one_instance()
    {
        var seen = new AdvertManager[8];

        // Each thread writes its own array slot, so collecting the results needs no lock and the
        // race is confined to getInstance.
        OtherThreads.Run(8, i => seen[i] = AdvertManager.getInstance("Throng", null, false));

        Assert.Single(seen.Distinct());
    }

    /// <summary>
    /// There is room for two generations. The first document fills the active set, the second moves
    /// it to SupersededPlacements and takes its place, and the third finds both filled and gets
    /// false. Vendors are initialised before that check, which is why the cleared TopOn fake
    /// records a new Initialize call although no placement changes.
    /// </summary>
    [Fact]
    public void A_second_document_supersedes_the_first_and_a_third_is_refused_after_its_vendors()
    {
        var manager = AdvertManager.getInstance("Throng", null, false);
        Assert.True(manager.libInitByJConfig(AdvertConfig.Parse(OnePlacement("first"))));
        var first = manager.getPlacement("first");

        Assert.True(manager.libInitByJConfig(AdvertConfig.Parse(OnePlacement("second"))));

        Assert.Null(manager.getPlacement("first"));
        Assert.Same(first, manager.SupersededPlacements!["first"]);
        var second = manager.getPlacement("second");
        _topOn.Calls.Clear();

        Assert.False(manager.libInitByJConfig(AdvertConfig.Parse(OnePlacement("third"))));

        Assert.Contains((Severity.Error, "POMIMSG AdvertManager libInitByJConfig placelist and bk placelist all not null"), _scope.Log.Entries);
        Assert.Contains(_topOn.Calls.All, c => c.StartsWith("Initialize", StringComparison.Ordinal));
        Assert.Same(second, manager.getPlacement("second"));
        Assert.Null(manager.getPlacement("third"));
        Assert.Same(first, manager.SupersededPlacements!["first"]);
    }

    [Fact]
    public void A_superseded_placement_still_hears_its_controllers()
    {
        var manager = AdvertManager.getInstance("Throng", null, false);
        manager.libInitByJConfig(AdvertConfig.Parse(OnePlacement("levelend_it")));
        var old = manager.getPlacement("levelend_it")!;
        var listener = new RecordingAdListener();
        old.load(null, listener);
        manager.libInitByJConfig(AdvertConfig.Parse(OnePlacement("levelend_it")));

        // An ad requested before the change can still complete on the old controller. Its event
        // travels through the old placement to the listener given to load, even though lookups now
        // return another object.
        old.Controllers[0].baseOnLoaded();

        Assert.Equal(["loaded 3 levelend_it"], listener.Heard);
        Assert.NotSame(old, manager.getPlacement("levelend_it"));
    }

    /// <summary>
    /// Here "first" moves to the superseded set and the active set becomes empty. With nothing
    /// active to move, the next document is accepted although the superseded set is filled; a
    /// refusal takes both sets being non-empty.
    /// </summary>
    [Fact]
    public void An_empty_placeList_leaves_the_active_set_empty_and_the_next_document_fills_it_without_superseding()
    {
        var manager = AdvertManager.getInstance("Throng", null, false);
        manager.libInitByJConfig(AdvertConfig.Parse(OnePlacement("first")));

        Assert.True(manager.libInitByJConfig(AdvertConfig.Parse(AdDocuments.With(""))));
        Assert.Null(manager.getPlacement("first"));
        Assert.Equal(-1, manager.MinValidLaunchtime);

        Assert.True(manager.libInitByJConfig(AdvertConfig.Parse(OnePlacement("later"))));
        Assert.NotNull(manager.getPlacement("later"));
        Assert.Equal(["first"], manager.SupersededPlacements!.Keys);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void getPlacement_without_a_name_logs_and_finds_nothing(string? name)
    {
        var manager = AdvertManager.getInstance("Throng", null, false);

        Assert.Null(manager.getPlacement(name));
        Assert.Equal(["createPlacement param error "], ManagerLines.Skip(ManagerLines.Count - 1));
    }

    /// <summary>
    /// The results match a walk that starts at -1, takes the next value while the current one is
    /// negative, and otherwise takes it only if smaller. So -2 then 4 gives 4, but 4 then -2 gives
    /// -2: the order of creation matters, and -1 also stands for no placements.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 2 }, 1)]
    [InlineData(new[] { 0, 5 }, 0)]
    [InlineData(new[] { -2, 4 }, 4)]
    [InlineData(new[] { 4, -2 }, -2)]
    [InlineData(new int[0], -1)]
    public void MinValidLaunchtime_walks_the_placements_in_order(int[] launchTimes, int expected)
    {
        var manager = AdvertManager.getInstance("Throng", null, false);
        for (var i = 0; i < launchTimes.Length; i++)
            manager.createPlacement(AdvertManager.ADTYPE_BANNER, "p" + i, 0, launchTimes[i], true);

        Assert.Equal(expected, manager.MinValidLaunchtime);
    }

    /// <summary>
    /// Columns are the source, the permissions already listed, the launch count, the launch time of
    /// the one placement (null for none) and the expected list. The first row shows that a listed
    /// permission is not added twice. In the fifth, 2 launches are below 3 and nothing is added; in
    /// the last, no placement means a minimum of -1, which 0 launches satisfy.
    /// </summary>
    public static TheoryData<string, string[], int, int?, string[]> Permissions => new()
    {
        { "GDT", ["android.permission.READ_PHONE_STATE"], 1, 1, ["android.permission.READ_PHONE_STATE", "android.permission.WRITE_EXTERNAL_STORAGE"] },
        { "vivo", [], 1, 1, ["android.permission.READ_PHONE_STATE", "android.permission.WRITE_EXTERNAL_STORAGE"] },
        { "TT", [], 5, 3, ["android.permission.READ_PHONE_STATE", "android.permission.WRITE_EXTERNAL_STORAGE"] },
        { "Admob", [], 1, 1, [] },
        { "GDT", [], 2, 3, [] },
        { "GDT", [], 0, null, ["android.permission.READ_PHONE_STATE", "android.permission.WRITE_EXTERNAL_STORAGE"] },
    };

    [Theory]
    [MemberData(nameof(Permissions))]
    public void The_permission_query_adds_what_the_source_needs_once_the_launch_count_allows(
        string source, string[] already, int runCount, int? minLaunchTime, string[] expected)
    {
        POMIUtil.AppRunCount = runCount;
        var manager = AdvertManager.getInstance("Throng", null, false);
        if (minLaunchTime is { } launchTime) manager.createPlacement(AdvertManager.ADTYPE_BANNER, "p", 0, launchTime, true);
        var permissions = already.ToList();

        manager.getNeededPermissionByAdSource(source, permissions);

        Assert.Equal(expected, permissions);
        Assert.Equal(runCount < (minLaunchTime ?? -1),
            ManagerLines.Contains("getNeededPermissionByAdSource launchtime lower then min valid launch time"));
    }

    public static TheoryData<Func<AdvertManager, System.Collections.IEnumerator>, string, string> Routines => new()
    {
        { m => m.LoadAndShowSplash(null, null), "splash_position", "LoadAndShowSplash can not find placement" },
        { m => m.LoadSetupBanner(null, null), "setupbanner_position", "LoadBanner can not find placement" },
        { m => m.LoadSetupInterstitial(null, null), "setupinterstitial_position", "LoadSetupInterstitial can not find placement" },
    };

    [Theory]
    [MemberData(nameof(Routines))]
    public void Start_up_routines_load_and_show_their_placement_or_log_its_absence(
        Func<AdvertManager, System.Collections.IEnumerator> routine, string position, string missing)
    {
        var manager = new ProbeManager();
        RoutineRunner.RunToEnd(routine(manager));
        Assert.Contains((Severity.Error, "POMIMSG AdvertManager " + missing), _scope.Log.Entries);

        // The routines find their placement by name and not by type, so an interstitial probe
        // serves the splash and banner cases too.
        var placement = new ProbePlacement(AdvertManager.ADTYPE_INTERSTITIAL, 0, position: position);
        var controller = placement.Add(new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL));
        manager.Put(position, placement);
        var steps = 0;
        // Stepped by hand to count the yields: one step, after which the request is out and the
        // controller is still marked to show once its ad arrives.
        var running = routine(manager);
        while (running.MoveNext()) steps++;

        Assert.Equal(1, steps);
        Assert.True(controller.ifLoadAndShow());
        Assert.Equal(1, controller.Requests);
    }

    [Fact]
    public void The_close_operations_close_their_placement_or_answer_false()
    {
        var manager = AdvertManager.getInstance("Throng", null, false);

        Assert.False(manager.closeSplash());
        Assert.False(manager.CloseSetupBanner());
        Assert.Equal(["closesplash can not find placement", "LoadBanner can not find placement"], ManagerLines.TakeLast(2));

        manager.createPlacement(AdvertManager.ADTYPE_SPLASH, "splash_position", 0, 0, false);
        manager.createPlacement(AdvertManager.ADTYPE_BANNER, "setupbanner_position", 0, 0, false);
        // These placements have no controllers and are switched off, so true tells that the
        // placement was found, not that an ad was on screen.
        Assert.True(manager.closeSplash());
        Assert.True(manager.CloseSetupBanner());
    }
}

/// <summary>A manager whose active set a test fills with its own placements.</summary>
internal sealed class ProbeManager : AdvertManager
{
    /// <summary>
    /// Registers itself as the shared instance, so code that reaches the manager through
    /// AdvertManager.Instance gets this one and not a manager built by getInstance.
    /// </summary>
    public ProbeManager() : base("Throng", null, false) => m_Instance = this;

    public void Put(string position, AdvertPlacement placement) => m_placementList.Add(position, placement);
}
