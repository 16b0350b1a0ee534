/*
 * Applies whole ad documents to an AdvertManager and checks the vendors, placements and
 * controllers that result, the calls received by the fake network clients, and the lines logged.
 * Most tests go through Apply, which parses the text and hands it to libInitByJConfig. Vendors are
 * handled before placements and entries take effect one by one, so a document that fails half-way
 * leaves its earlier entries in force. The constructor installs the fakes before it asks for the
 * manager. A second class checks the shipped document, which getInstance applies by itself.
 */
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Advertisement;

using Platform = Throng.Platform.Platform;

public sealed class AdvertManagerDocumentTests : IDisposable
{
    private readonly PlatformScope _scope = AdTest.Scope();
    private readonly FakeAdMobClient _adMob = new();
    private readonly FakeTopOnClient _topOn = new();
    private readonly FakeUnityAdsClient _unity = new();
    private readonly AdvertManager _manager;

    public AdvertManagerDocumentTests()
    {
        Platform.Current.Ads.AdMob = _adMob;
        Platform.Current.Ads.TopOn = _topOn;
        Platform.Current.Ads.UnityAds = _unity;
        _manager = AdvertManager.getInstance("Throng", "crowd runner", false);
        // Starts the tests with an empty log, since several of them compare ManagerLines as a
        // complete list.
        _scope.Log.Clear();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// There are three outcomes: true when applied, false when a list is missing, and an
    /// AdvertConfigException when the text or a value in it is wrong.
    /// </summary>
    private bool Apply(string document) => _manager.libInitByJConfig(AdvertConfig.Parse(document));

    private IReadOnlyList<string> ManagerLines => AdTest.Lines(_scope.Log, AdvertManager.TAG);

    /// <summary>
    /// The fakes record their calls, so the exact lists show that each network is initialized once,
    /// and that TopOn gets its channel and debug setting before Initialize. The controller class
    /// follows from the unit's source together with the placement's type.
    /// </summary>
    [Fact]
    public void Vendors_are_initialized_first_then_placements_get_one_controller_per_unit_in_order()
    {
        Assert.True(Apply(AdDocuments.Standard));

        Assert.Equal(["Initialize"], _adMob.Calls.All);
        Assert.Equal(["SetChannel ", "SetLogDebug False", "Initialize a5f0c1d2e3b4a " + AdDocuments.TopOnKey], _topOn.Calls.All);
        Assert.Equal(["Initialize 4411223 False"], _unity.Calls.All);
        var levelEnd = _manager.getPlacement("levelend_it")!;
        Assert.Equal(
            [typeof(AdvertAdmobInterstitialController), typeof(AdvertTopOnInterstitialController), typeof(AdvertUnityInterstitialController)],
            levelEnd.Controllers.Select(c => c.GetType()));
        Assert.IsType<AdvertAdmobBannerController>(Assert.Single(_manager.getPlacement("banner_position")!.Controllers));
        Assert.IsType<AdvertUnityRewardedVideoController>(Assert.Single(_manager.getPlacement("gethint_rv")!.Controllers));
        Assert.Equal(2, _manager.getPlacement("gethint_rv")!.ValidLaunchTime);
    }

    /// <summary>
    /// The second entry adds its unit but none of its settings: launchTime stays 1 rather than 9,
    /// and the Unity unit becomes an interstitial controller although its own entry says Banner.
    /// </summary>
    [Fact]
    public void A_placement_named_twice_keeps_the_first_settings_and_appends_the_units_of_both()
    {
        Assert.True(Apply(AdDocuments.With(
            AdDocuments.Placement("levelend_it", "Interstitial", AdDocuments.Ad("Admob", "first"), launchTime: 1) + "," +
            AdDocuments.Placement("levelend_it", "Banner", AdDocuments.Ad("Unity", "second"), launchTime: 9))));

        var placement = _manager.getPlacement("levelend_it")!;
        Assert.Equal(1, placement.ValidLaunchTime);
        Assert.Equal(["first", "second"], placement.Controllers.Select(c => c.ID));
        Assert.Equal([typeof(AdvertAdmobInterstitialController), typeof(AdvertUnityInterstitialController)], placement.Controllers.Select(c => c.GetType()));
    }

    /// <summary>
    /// Type names are matched with case, so "banner" is as unknown as "Video", and both fall back
    /// to 1, the number of Splash. No controller exists for that type: the placement is created,
    /// its unit is refused with an error line, and the document still counts as applied.
    /// </summary>
    [Theory]
    [InlineData("Splash", "TopOn")]
    [InlineData("Video", "Admob")]
    [InlineData("banner", "Unity")]
    public void Splash_and_unknown_types_refuse_every_unit(string type, string source)
    {
        Assert.True(Apply(AdDocuments.With(AdDocuments.Placement("splash_position", type, AdDocuments.Ad(source, "u")))));

        Assert.Empty(_manager.getPlacement("splash_position")!.Controllers);
        Assert.Contains((Severity.Error, $"POMIMSG AdvertPlacement adver addAdvertController {source} unknow type 1"), _scope.Log.Entries);
    }

    [Fact]
    public void A_placement_without_type_is_a_splash()
    {
        // The unit itself is complete and its source is registered, so the refusal can come from
        // the missing type alone.
        Assert.True(Apply(AdDocuments.With("""{ "name": "p", "launchTime": 0, "show": true, "adList": [ { "source": "Admob", "adid": "u", "loadSecond": 1, "showTimes": 1 } ] }""")));

        Assert.Empty(_manager.getPlacement("p")!.Controllers);
        Assert.Contains("POMIMSG AdvertPlacement adver addAdvertController Admob unknow type 1", _scope.Log.Lines);
    }

    /// <summary>
    /// The placement keeps type 6 and reports it to the game, while its controller is an ordinary
    /// interstitial and uses that name in its event tag.
    /// </summary>
    [Fact]
    public void FullVideo_uses_interstitial_controllers_while_the_listener_hears_type_6()
    {
        Assert.True(Apply(AdDocuments.With(AdDocuments.Placement("full_video", "FullVideo", AdDocuments.Ad("Admob", "full-unit")))));
        var placement = _manager.getPlacement("full_video")!;
        var controller = Assert.IsType<AdvertAdmobInterstitialController>(Assert.Single(placement.Controllers));
        var listener = new RecordingAdListener();
        // Loading the placement hands it the listener; without this step the showed event below
        // would have nobody to reach.
        placement.load(null, listener);

        controller.baseOnShowed();

        Assert.Equal(["showed 6 full_video"], listener.Heard);
        Assert.Equal("Admob-Interstitial", controller.EventTagName);
    }

    /// <summary>
    /// The second document initializes its vendors, sets the old placements aside in
    /// SupersededPlacements, builds the "kept" unit and then fails on "lost", which has no
    /// loadSecond. The earlier steps are not rolled back, and gethint_rv is never reached.
    /// </summary>
    [Fact]
    public void A_configuration_error_in_a_later_placement_keeps_what_came_before_it()
    {
        Assert.True(Apply(AdDocuments.With(AdDocuments.Placement("old_place", "Banner", AdDocuments.Ad("Admob", "old")))));
        var old = _manager.getPlacement("old_place");
        // Forgets the initialization made by the first document, so the single Initialize checked
        // below belongs to the broken one.
        _adMob.Calls.Clear();
        var broken = AdDocuments.With(
            AdDocuments.Placement("levelend_it", "Interstitial", AdDocuments.Ad("Admob", "kept") + """, { "source": "Unity", "adid": "lost", "showTimes": 1 }""") + "," +
            AdDocuments.Placement("gethint_rv", "RewardVideo", AdDocuments.Ad("Unity", "never")));

        var error = Assert.Throws<AdvertConfigException>(() => Apply(broken));

        Assert.Contains("loadSecond", error.Message);
        Assert.Equal(["Initialize"], _adMob.Calls.All);
        Assert.Same(old, _manager.SupersededPlacements!["old_place"]);
        Assert.Null(_manager.getPlacement("old_place"));
        Assert.Equal(["kept"], _manager.getPlacement("levelend_it")!.Controllers.Select(c => c.ID));
        Assert.Null(_manager.getPlacement("gethint_rv"));
    }

    /// <summary>
    /// The columns are the document, a part of the error text, the Unity calls made before the
    /// stop, and the placements active afterwards as name=ids. A bad vendor entry stops before
    /// placements are touched, so old_place stays active. A bad placement or unit comes after all
    /// vendors are initialized, and levelend_it remains with the units read before it.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> EntriesThatAreNotObjects => new()
    {
        {
            """{ "vendorList": [ { "name": "Unity", "appid": "77" }, "Admob", { "name": "TopOn", "appid": "a|b" } ], "placeList": [] }""",
            "entry 1 of \"vendorList\"", ["Initialize 77 False"], ["old_place=old"]
        },
        {
            AdDocuments.With(AdDocuments.Placement("levelend_it", "Interstitial", AdDocuments.Ad("Admob", "kept")) + ", 5, " +
                AdDocuments.Placement("gethint_rv", "RewardVideo", AdDocuments.Ad("Unity", "never"))),
            "entry 1 of \"placeList\"", ["Initialize 4411223 False"], ["levelend_it=kept"]
        },
        {
            AdDocuments.With(AdDocuments.Placement("levelend_it", "Interstitial", AdDocuments.Ad("Admob", "kept") + ", \"unit\", " + AdDocuments.Ad("Unity", "never")) + "," +
                AdDocuments.Placement("gethint_rv", "RewardVideo", AdDocuments.Ad("Unity", "never"))),
            "entry 1 of \"adList\"", ["Initialize 4411223 False"], ["levelend_it=kept"]
        },
    };

    [Theory]
    [MemberData(nameof(EntriesThatAreNotObjects))]
    public void A_list_entry_that_is_not_an_object_stops_at_that_entry_and_keeps_what_came_before(
        string document, string message, string[] unityCalls, string[] active)
    {
        Assert.True(Apply(AdDocuments.With(AdDocuments.Placement("old_place", "Banner", AdDocuments.Ad("Admob", "old")))));
        var old = _manager.getPlacement("old_place");
        _unity.Calls.Clear();

        var error = Assert.Throws<AdvertConfigException>(() => Apply(document));

        Assert.Contains(message, error.Message);
        Assert.Equal(unityCalls, _unity.Calls.All);
        // Looks up the three names used by the rows, drops those without a placement and writes
        // the others in the form of the expected column, for example "levelend_it=kept".
        Assert.Equal(active, new[] { "old_place", "levelend_it", "gethint_rv" }
            .Select(name => (name, placement: _manager.getPlacement(name)))
            .Where(p => p.placement is not null)
            .Select(p => p.name + "=" + string.Join(",", p.placement!.Controllers.Select(c => c.ID))));
        // When old_place is still active it must not be among the superseded placements; in the
        // other rows the very same object has to be there.
        Assert.Equal(active[0] != "old_place=old", _manager.SupersededPlacements?["old_place"] == old);
    }

    /// <summary>
    /// The second column is the key that the error has to name. AdvertConfigCheckTests reads the
    /// first column too, so a row added here is also compared between the manager and the check.
    /// Values are not converted: "3" is no number and "yes" is no boolean. A TopOn appid must hold
    /// two parts, so one without a separator is refused like a missing one.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { """{ "vendorList": [], "placeList": [ { "name": "p", "type": "Banner", "show": true } ] }""", "launchTime" },
        { """{ "vendorList": [], "placeList": [ { "name": "p", "type": "Banner", "launchTime": 0 } ] }""", "show" },
        { """{ "vendorList": [], "placeList": [ { "name": "p", "launchTime": "3", "show": true } ] }""", "launchTime" },
        { """{ "vendorList": [], "placeList": [ { "name": "p", "launchTime": 0, "show": "yes" } ] }""", "show" },
        { """{ "vendorList": {}, "placeList": [] }""", "vendorList" },
        { """{ "vendorList": [ "Admob" ], "placeList": [] }""", "vendorList" },
        { """{ "vendorList": [], "placeList": [ { "name": "p", "launchTime": 0, "show": true, "adList": {} } ] }""", "adList" },
        { """{ "vendorList": [ { "name": "TopOn", "appid": "no-separator" } ], "placeList": [] }""", "appid" },
        { """{ "vendorList": [ { "name": "TopOn" } ], "placeList": [] }""", "appid" },
        { """{ "vendorList": [ { "name": 7, "appid": "x" } ], "placeList": [] }""", "name" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_value_of_the_wrong_kind_is_a_configuration_error_naming_the_key(string document, string key)
    {
        var error = Assert.Throws<AdvertConfigException>(() => Apply(document));

        Assert.Contains(key, error.Message);
    }

    /// <summary>
    /// Parse itself refuses these, so the manager never sees them. The last two are valid JSON, but
    /// their root is an array or a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    public void Text_that_is_not_a_JSON_object_is_refused_before_anything_is_applied(string text)
    {
        Assert.Throws<AdvertConfigException>(() => AdvertConfig.Parse(text));
    }

    /// <summary>
    /// The vendor list is handled before the placement list is looked at. The second document is
    /// therefore rejected with Unity already registered under 77, while the first registers
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "placeList": [] }""", "libInitByJConfig vendorlist null", false)]
    [InlineData("""{ "vendorList": [ { "name": "Unity", "appid": "77" } ] }""", "libInitByJConfig placelist null", true)]
    public void A_document_without_one_of_its_lists_is_rejected(string document, string message, bool vendorsApplied)
    {
        Assert.False(Apply(document));

        Assert.Contains((Severity.Error, "POMIMSG AdvertManager " + message), _scope.Log.Entries);
        Assert.Equal(vendorsApplied, _manager.getAppId("Unity") == "77");
    }

    [Fact]
    public void A_missing_document_is_refused()
    {
        // Null gives false and a log line, not an exception.
        Assert.False(_manager.libInitByJConfig(null));
        Assert.Equal(["libInitByJConfig param null"], ManagerLines);
    }

    /// <summary>
    /// A missing and an empty name are treated alike: the entry is logged and skipped, and the
    /// entries after it are still read. A missing adList is logged too, but the placement exists.
    /// </summary>
    [Fact]
    public void Placements_without_name_are_skipped_and_without_adList_are_created_empty()
    {
        Assert.True(Apply(AdDocuments.With("""
            { "launchTime": 0, "show": true, "adList": [] },
            { "name": "", "launchTime": 0, "show": true },
            { "name": "bare", "type": "Banner", "launchTime": 0, "show": true }
            """)));

        Assert.Empty(_manager.getPlacement("bare")!.Controllers);
        // The vendor entries of the surrounding document log lines of their own, which are
        // filtered out to leave those about placements.
        Assert.Equal(["createPlacement param error ", "createPlacement param error ", "libInitByJConfig place bare without adlist "],
            ManagerLines.Where(l => !l.StartsWith("initVendor", StringComparison.Ordinal)));
    }

    /// <summary>
    /// With notinit the vendor is still registered with its appid, and that is enough for its units
    /// to get controllers, though the client receives no call.
    /// </summary>
    [Fact]
    public void A_vendor_with_notinit_gets_controllers_without_initializing_its_network()
    {
        Assert.True(Apply("""
            { "vendorList": [ { "name": "Unity", "appid": "555", "notinit": true } ],
              "placeList": [ { "name": "p", "type": "Banner", "launchTime": 0, "show": true, "adList": [ { "source": "Unity", "adid": "b", "loadSecond": 0, "showTimes": 0 } ] } ] }
            """));

        Assert.Empty(_unity.Calls.All);
        Assert.Single(_manager.getPlacement("p")!.Controllers);
        Assert.Equal("initVendor source Unity appId 555 notinit True", ManagerLines[0]);
    }

    /// <summary>
    /// Repeated vendors are not merged: both entries run in order, and the second appid replaces
    /// the first.
    /// </summary>
    [Fact]
    public void A_vendor_listed_twice_initializes_twice_and_keeps_the_later_appid()
    {
        Assert.True(Apply("""{ "vendorList": [ { "name": "Unity", "appid": "1" }, { "name": "Unity", "appid": "2" } ], "placeList": [] }"""));

        Assert.Equal(["Initialize 1 False", "Initialize 2 False"], _unity.Calls.All);
        Assert.Equal("2", _manager.getAppId("Unity"));
    }

    /// <summary>
    /// The name is known well enough to register an appid, but there is neither a client to
    /// initialize nor a controller class for it. Both steps log an error, and the document still
    /// applies.
    /// </summary>
    [Fact]
    public void GDT_is_registered_without_initialization_and_its_units_are_refused()
    {
        Assert.True(Apply("""
            { "vendorList": [ { "name": "GDT", "appid": "g-1" } ],
              "placeList": [ { "name": "p", "type": "Interstitial", "launchTime": 0, "show": true, "adList": [ { "source": "GDT", "adid": "u", "loadSecond": 0, "showTimes": 0 } ] } ] }
            """));

        Assert.Equal("g-1", _manager.getAppId("GDT"));
        Assert.Contains((Severity.Error, "POMIMSG AdvertManager initVendor unknow adname GDT"), _scope.Log.Entries);
        Assert.Contains((Severity.Error, "POMIMSG AdvertPlacement adver addAdvertController unknow source GDT"), _scope.Log.Entries);
        Assert.Empty(_manager.getPlacement("p")!.Controllers);
    }

    [Fact]
    public void An_Admob_vendor_without_appid_is_registered_with_none_and_its_units_are_refused()
    {
        // Replace must match the Admob entry of AdDocuments letter for letter. If that entry
        // changes, nothing is replaced here and the appid check below fails.
        Assert.True(Apply(AdDocuments.With(AdDocuments.Placement("p", "Banner", AdDocuments.Ad("Admob", "u"))).Replace("""{ "name": "Admob", "appid": "ca-app-pub-3940256099942544~3347511713" }""", """{ "name": "Admob" }""")));

        Assert.Null(_manager.getAppId("Admob"));
        // AdMob is initialized without an id argument, so the missing appid does not stop it. The
        // units are refused later because no appid is on record for their source.
        Assert.Equal(["Initialize"], _adMob.Calls.All);
        Assert.Empty(_manager.getPlacement("p")!.Controllers);
        Assert.Contains("POMIMSG AdvertPlacement adver addAdvertController not init", _scope.Log.Lines);
    }

    /// <summary>
    /// Both entries log two lines, the attempt and the refusal. The empty source leaves two spaces
    /// in the first of them, and a missing name is logged just like an empty one.
    /// </summary>
    [Fact]
    public void A_vendor_without_name_is_ignored()
    {
        Assert.True(Apply("""{ "vendorList": [ { "appid": "x" }, { "name": "", "appid": "y" } ], "placeList": [] }"""));

        Assert.Equal(
            ["initVendor source  appId x notinit False", "initVendor error source", "initVendor source  appId y notinit False", "initVendor error source"],
            ManagerLines);
    }

    [Fact]
    public void The_AdMob_initialization_status_is_logged_when_it_arrives()
    {
        _manager.initVendorByAppID("Admob", null, false);
        // The fake keeps the callback it was given, so the test decides when the status arrives.
        // Pumping the dispatcher afterwards runs whatever was queued on it before the log is read.
        _adMob.InitializationCallback!(new AdMobInitializationStatus(true, "adapters 3"));
        Platform.Dispatcher.Pump();

        Assert.Contains("POMIMSG AdvertManager initVendor init admob status Ready adapters 3", _scope.Log.Lines);
    }

    /// <summary>
    /// The outer map is keyed by vendor name and the inner one holds "appid". An empty map and a
    /// map with just another vendor's entry give the same error and leave Unity unregistered.
    /// </summary>
    [Theory]
    [InlineData(null, "initVendor param error source Unity")]
    [InlineData("other", "initVendor param error source Unity")]
    [InlineData("Unity", null)]
    public void initVendor_registers_from_a_parameter_map_without_initializing(string? entry, string? error)
    {
        var parameters = new Dictionary<string, IReadOnlyDictionary<string, string>>();
        if (entry is not null) parameters[entry] = new Dictionary<string, string> { ["appid"] = "99" };

        _manager.initVendor("Unity", parameters);

        Assert.Empty(_unity.Calls.All);
        Assert.Equal(error is null ? "99" : null, _manager.getAppId("Unity"));
        // The successful row does not look at the log; it is judged by the registered appid alone.
        if (error is not null) Assert.Equal([error], ManagerLines);
    }

    /// <summary>
    /// Any name not matched exactly gives 1, so a misspelt type cannot be told from Splash by its
    /// number. The number 4 has no name among these rows.
    /// </summary>
    [Theory]
    [InlineData("Banner", 2)]
    [InlineData("Interstitial", 3)]
    [InlineData("RewardVideo", 5)]
    [InlineData("FullVideo", 6)]
    [InlineData("Splash", 1)]
    [InlineData("interstitial", 1)]
    [InlineData(null, 1)]
    public void Type_names_map_to_ad_type_numbers(string? name, int type) =>
        Assert.Equal(type, _manager.getPlaceTypeByConfig(name));

    /// <summary>
    /// Priority shares its 0 with the fallback, so unknown, wrongly cased and missing names behave
    /// like Priority.
    /// </summary>
    [Theory]
    [InlineData("Rotate", 1)]
    [InlineData("Random", 2)]
    [InlineData("Priority", 0)]
    [InlineData("rotate", 0)]
    [InlineData(null, 0)]
    public void Play_model_names_map_to_numbers(string? name, int model) =>
        Assert.Equal(model, _manager.getPlayModelByConfig(name));

    /// <summary>
    /// The way back from number to text covers the gap at 4 and the values just outside the range,
    /// 0 and 7, which give "UnknowType" instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, "Splash")]
    [InlineData(2, "Banner")]
    [InlineData(3, "Interstitial")]
    [InlineData(4, "UnknowType")]
    [InlineData(5, "RewardVideo")]
    [InlineData(6, "FullVideo")]
    [InlineData(0, "UnknowType")]
    [InlineData(7, "UnknowType")]
    public void Ad_types_have_display_strings(int type, string text) =>
        Assert.Equal(text, AdvertManager.getAdTtypeString(type));
}

/// <summary>
/// Checks the ad document that ships with the game rather than one written for a test, so an edit
/// to that asset can fail here.
/// </summary>
public sealed class ShippedAdConfigTests
{
    private readonly PlatformScope _scope = AdTest.Scope();

    /// <summary>
    /// Climbs from the test's output folder to the one that holds Throng.slnx and goes down to the
    /// assets from there. The tests therefore have to run from somewhere inside the repository.
    /// </summary>
    private static string ShippedFolder()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "Throng.slnx"))) folder = folder.Parent!;
        return Path.Combine(folder.FullName, "src", "desktop", "assets", "StreamingAssets");
    }

    [Fact]
    public void The_shipped_document_builds_the_three_game_placements_without_a_refusal()
    {
        ((MemoryShippedText)Platform.Text).StreamingAssetsPath = ShippedFolder();

        // No document is passed in: getInstance finds and applies the shipped one while it creates
        // the manager, so the assets path has to be set before this call.
        var manager = AdvertManager.getInstance("Throng", null, false);

        // An event tag has the form source-type, such as "Admob-Interstitial", so the part before
        // the dash gives the source. The order is checked as well as the set.
        Assert.Equal(["Admob", "TopOn", "Unity"],
            manager.getPlacement("levelend_it")!.Controllers.Select(c => c.EventTagName.Split('-')[0]));
        Assert.Single(manager.getPlacement("banner_position")!.Controllers);
        Assert.NotEmpty(manager.getPlacement("gethint_rv")!.Controllers);
        // A refused unit does not make the document fail, it just logs an error. Checking for
        // errors catches a unit that was dropped while its placement still exists.
        Assert.DoesNotContain(_scope.Log.Entries, e => e.Severity == Severity.Error);
    }
}
