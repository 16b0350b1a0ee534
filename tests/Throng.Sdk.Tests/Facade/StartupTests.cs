/*
 * Checks how POMIManager.init picks its global document from the cached preference or the shipped
 * one, and how start-up goes on when documents are missing, broken or very large. A temporary
 * folder stands for the streaming assets, and the constructor puts a good adcfg.json there. Each
 * test adds a shipped global document or stored preferences as needed before it calls init. The
 * outcome is read from POMIManager's static fields, the ad manager, the preferences and the log.
 */
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Facade;

using Platform = Throng.Platform.Platform;

public sealed class StartupTests : IDisposable
{
    private const string Shipped = """{ "appname": "Shipped", "appdesc": "from the package", "channel": "desktop", "debug": true }""";
    private const string SameChannel = """{ "appname": "Cached", "channel": "desktop" }""";
    private const string OtherChannel = """{ "appname": "Cached", "appdesc": "old", "channel": "google" }""";
    private const string NoChannel = """{ "appname": "Cached" }""";

    private readonly PlatformScope _scope = FacadeTest.Scope();
    private readonly TempFolder _streamingAssets = new("throng-facade-");

    /// <summary>
    /// The folder and the fake ad clients must be in place before init, which reads the assets and
    /// sets up the ad manager. The global document is left out on purpose, so that a test can
    /// decide whether it exists.
    /// </summary>
    public StartupTests()
    {
        ((MemoryShippedText)Platform.Text).StreamingAssetsPath = _streamingAssets.Path;
        Platform.Current.Ads.AdMob = new FakeAdMobClient();
        Platform.Current.Ads.TopOn = new FakeTopOnClient();
        Platform.Current.Ads.UnityAds = new FakeUnityAdsClient();
        Ship("adcfg.json", AdDocuments.Standard);
    }

    public void Dispose()
    {
        _streamingAssets.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Overwrites a file of the same name, so a test can replace the adcfg.json that the
    /// constructor has put there.
    /// </summary>
    private void Ship(string file, string text) => File.WriteAllText(Path.Combine(_streamingAssets.Path, file), text);

    private static string? Cached => POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG);

    /// <summary>
    /// Filters the log anew at each access, so it has to be read after the call under test.
    /// </summary>
    private List<(Severity, string)> Errors => _scope.Log.Entries.Where(e => e.Severity == Severity.Error).Select(e => (e.Severity, e.Line)).ToList();

    /// <summary>
    /// Each row gives the cached text, the shipped text, the name expected to win and the expected
    /// error line. The cached copy wins when its channel equals the shipped one, or when the
    /// shipped copy is missing or unreadable. The shipped copy wins when the cache is absent,
    /// empty, unreadable or of another channel. A missing channel counts as an empty one, which
    /// leaves two spaces in the last message. Columns count from 1: in the repeated key row the
    /// second "appname" begins at column 24.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string?> Choices => new()
    {
        { "first launch", null, Shipped, "Shipped", null },
        { "same channel: the cached copy wins although everything else differs", SameChannel, Shipped, "Cached", null },
        { "another channel: the shipped copy wins", OtherChannel, Shipped, "Shipped", "Init with diff channel local google assets desktop" },
        { "shipped missing: the cached copy without a comparison", OtherChannel, null, "Cached", null },
        { "cached empty: as if there were none", "", Shipped, "Shipped", null },
        { "cached not a JSON object: the shipped copy", "[1, 2]", Shipped, "Shipped",
            "Init with unreadable local config, using the assets copy: the document is not a JSON object but an array at line 1, column 1" },
        { "cached with a repeated key: the shipped copy", """{ "appname": "Cached", "appname": "Twice" }""", Shipped, "Shipped",
            "Init with unreadable local config, using the assets copy: the key \"appname\" appears twice in one object at line 1, column 24" },
        { "shipped unreadable: the cached copy", OtherChannel, "{ \"channel\": ", "Cached",
            "Init with unreadable assets config, using the local copy: not JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed. at line 1, column 14" },
        { "cached without a channel: another channel", NoChannel, Shipped, "Shipped", "Init with diff channel local  assets desktop" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void init_chooses_the_cached_or_the_shipped_document(string scenario, string? cached, string? shipped, string expectedName, string? errorLine)
    {
        // Null stores nothing, while "" is really written, so the first launch and the empty cache
        // are separate cases.
        if (cached is not null) POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG, cached);
        if (shipped is not null) Ship(POMIManager.GBCONFIG_FILE, shipped);

        Assert.True(POMIManager.init(), scenario);

        Assert.Equal(expectedName, POMIManager.m_appname);
        Assert.Equal(1, POMIUtil.AppRunCount);
        Assert.Same(AdvertManager.m_Instance, POMIManager.m_adManager);
        // The chosen name must also reach the ad manager, not just POMIManager's own field.
        Assert.Equal(expectedName, POMIManager.m_adManager!.AppName);
        // init does not write its choice back: even when the shipped copy wins, the cache keeps
        // its old text, and absent stays absent.
        Assert.Equal(cached, Cached);
        // Looks at errors with POMIManager's tag alone, so an error logged under another tag does
        // not fail a row that expects none.
        if (errorLine is null)
            Assert.DoesNotContain(Errors, e => e.Item2.StartsWith("POMIMSG " + POMIManager.TAG, StringComparison.Ordinal));
        else
            Assert.Contains((Severity.Error, "POMIMSG " + POMIManager.TAG + " " + errorLine), Errors);
    }

    [Fact]
    public void First_launch_hands_the_shipped_name_description_and_debug_flag_to_the_ad_manager()
    {
        Ship(POMIManager.GBCONFIG_FILE, Shipped);

        POMIManager.init();

        Assert.Equal(("Shipped", "from the package", true), (POMIManager.m_adManager!.AppName, POMIManager.m_adManager.AppDesc, POMIManager.ifDebug));
        // The order shows the path taken: start, an empty cache (nothing follows "localCFG "),
        // then the shipped text in full.
        Assert.Equal(["POMIManager init", "POMIManager read localCFG ", "POMIManager read localCFG null use assets " + Shipped],
            FacadeTest.Lines(_scope.Log).Take(3));
    }

    [Fact]
    public void A_second_init_only_logs_and_leaves_the_run_count()
    {
        Ship(POMIManager.GBCONFIG_FILE, Shipped);
        POMIManager.init();
        var manager = POMIManager.m_adManager;

        // The second call returns false and keeps both the manager and the run count. It still
        // logs its opening line, which is why that line is counted twice below.
        Assert.False(POMIManager.init());

        Assert.Equal(1, POMIUtil.AppRunCount);
        Assert.Same(manager, POMIManager.m_adManager);
        Assert.Equal(2, FacadeTest.Lines(_scope.Log).Count(l => l == "POMIManager init"));
    }

    [Fact]
    public void Without_any_document_start_up_completes_with_empty_names()
    {
        // Only the global document is missing here, since the constructor has shipped adcfg.json.
        // init reports the missing one as an error but still returns true, with an empty name and
        // a manager.
        Assert.True(POMIManager.init());

        Assert.Contains((Severity.Error, "POMIMSG " + POMIManager.TAG + " Can not find gbcfg.json"), Errors);
        Assert.Equal("", POMIManager.m_appname);
        Assert.NotNull(POMIManager.m_adManager);
    }

    [Fact]
    public void A_broken_ad_configuration_is_logged_and_start_up_completes_with_the_manager()
    {
        Ship(POMIManager.GBCONFIG_FILE, Shipped);
        // Replaces the good ad document with one whose only placement has nothing but a name. The
        // failure is logged and not thrown out of init, and a later load simply answers false.
        Ship("adcfg.json", """{ "vendorList": [], "placeList": [ { "name": "levelend_it" } ] }""");

        Assert.True(POMIManager.init());

        Assert.NotNull(POMIManager.m_adManager);
        Assert.Contains(Errors, e => e.Item2.StartsWith("POMIMSG " + POMIManager.TAG + " POMIManager init ad config error ", StringComparison.Ordinal));
        Assert.False(POMIManager.loadAdvertment("gethint_rv", null, null));
    }

    /// <summary>
    /// One row repeats a key at the top level, the other a key further inside. Replace needs the
    /// exact spelling and spacing of AdDocuments.Standard: without a match the document would stay
    /// valid, and the test would fail for want of an error.
    /// </summary>
    public static TheoryData<string> RepeatedKeys => new()
    {
        AdDocuments.Standard.Replace("\"placeList\"", "\"vendorList\": [], \"placeList\""),
        AdDocuments.Standard.Replace("\"showTimes\": 1", "\"showTimes\": 1, \"showTimes\": 2"),
    };

    [Theory]
    [MemberData(nameof(RepeatedKeys))]
    public void A_shipped_ad_document_with_a_repeated_key_is_a_configuration_error_and_start_up_completes(string document)
    {
        Ship(POMIManager.GBCONFIG_FILE, Shipped);
        Ship("adcfg.json", document);

        Assert.True(POMIManager.init());

        Assert.Same(AdvertManager.m_Instance, POMIManager.m_adManager);
        Assert.NotNull(POMIManager.m_adManager);
        var error = Assert.Single(Errors, e => e.Item2.Contains("init ad config error", StringComparison.Ordinal)).Item2;
        Assert.Contains("the ad configuration is refused: ", error);
        // The pattern is anchored at the end, so the message has to close with the position of the
        // problem.
        Assert.Matches(" at line [0-9]+, column [0-9]+$", error);
        // Refusal covers the whole document: not even a placement free of the repeated key may be
        // taken over.
        Assert.Null(POMIManager.m_adManager!.getPlacement("levelend_it"));
    }

    /// <summary>
    /// The rows cover a repeated key, bad text, a wrong type, a missing vendor list and a document
    /// that is no object. Problems in the JSON text are reported by line and column, those in its
    /// content by a path that starts at $. The doubled backslash puts the escape itself into the
    /// JSON, not the character it names.
    /// </summary>
    public static TheoryData<string, string> RefusedStoredAdDocuments => new()
    {
        { AdDocuments.Standard.Replace("\"showTimes\": 1", "\"showTimes\": 1, \"showTimes\": 2"), "the key \"showTimes\" appears twice in one object at line " },
        { AdDocuments.Standard.Replace("\"Rewarded_Android\"", "\"\\ud800\""), "a string holds an escape that is not valid text (a lone surrogate) at line " },
        { AdDocuments.Standard.Replace("\"showTimes\": 1", "\"showTimes\": \"1\""), "\"showTimes\" must be an integer, not string \"1\" (at $.placeList[" },
        { """{ "placeList": [] }""", "libInitByJConfig vendorlist null (at $)" },
        { "[]", "the document is not a JSON object but an array at line 1, column 1" },
    };

    [Theory]
    [MemberData(nameof(RefusedStoredAdDocuments))]
    public void A_refused_stored_ad_document_gives_way_to_the_shipped_one_in_one_error_line_and_stays_stored(string stored, string problem)
    {
        Ship(POMIManager.GBCONFIG_FILE, Shipped);
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, stored);

        Assert.True(POMIManager.init());

        // Single without a filter demands that this is the only error in the log, so the fallback
        // must not cause a second one.
        var error = Assert.Single(Errors).Item2;
        Assert.StartsWith("POMIMSG AdvertManager Init config refused the stored copy, using the shipped one: ", error);
        Assert.Contains(problem, error);
        // The placement can be found although the stored copy was refused, which shows that the
        // shipped document was loaded in its place.
        Assert.NotNull(POMIManager.m_adManager!.getPlacement("levelend_it"));
        Assert.Equal(3, POMIManager.m_adManager.getPlacement("levelend_it")!.Controllers.Count);
        // The refused text is neither deleted nor overwritten by the fallback.
        Assert.Equal(stored, POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG));
    }

    [Fact]
    public void Large_documents_are_logged_shortened_with_their_full_length()
    {
        // The long global document is shipped and the long ad document is stored, so shortening is
        // checked for two sources that are logged separately.
        var global = Shipped.Replace("from the package", new string('d', 100_000));
        // Pads the document with an extra top-level key and leaves the vendors and placements as
        // they are.
        var ads = AdDocuments.Standard.Replace("\"placeList\"", $"\"notes\": \"{new string('n', 50_000)}\", \"placeList\"");
        Ship(POMIManager.GBCONFIG_FILE, global);
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, ads);

        Assert.True(POMIManager.init());

        // Shortening concerns the log alone; the description arrives with all its 100,000
        // characters.
        Assert.Equal(100_000, POMIManager.m_appdesc!.Length);
        // The extra 200 characters leave room for the text before the document and for the closing
        // note on its length.
        Assert.All(_scope.Log.Lines, l => Assert.True(l.Length < POMIUtil.LOG_DOCUMENT_CHARS + 200, $"a line of {l.Length} characters"));
        // The note gives the length of the whole document, not that of the part which is shown.
        Assert.Contains(_scope.Log.Lines, l => l.EndsWith($"... ({global.Length} characters in all)", StringComparison.Ordinal));
        Assert.Contains(_scope.Log.Lines, l => l.Contains("Init config by {", StringComparison.Ordinal) && l.EndsWith(" characters in all)", StringComparison.Ordinal));
        Assert.NotNull(POMIManager.m_adManager!.getPlacement("levelend_it"));
    }

    [Fact]
    public void A_shipped_document_that_is_not_a_JSON_object_leaves_the_initial_values()
    {
        // With no cached copy to fall back on, the fields keep their initial values, an empty name
        // and debug off, and init still returns true.
        Ship(POMIManager.GBCONFIG_FILE, "not json at all");

        Assert.True(POMIManager.init());

        Assert.Equal(("", false), (POMIManager.m_appname, POMIManager.ifDebug));
        Assert.NotNull(POMIManager.m_adManager);
    }
}
