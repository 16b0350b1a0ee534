/*
 * Checks what a refresh of the ad configuration from a server does to a running AdvertManager and
 * to the copy kept in preferences. InitializeAsync starts a local HTTP server, installs fake ad
 * clients, ships a standard document and creates the manager from it. A test then sets the
 * server's answer, drives the updateRemoteConfig coroutine to its end and compares the placement
 * objects, the log lines and the stored text. Clearing the static m_Instance and calling
 * getInstance again stands for the next launch, because the preferences survive that within one
 * test.
 */
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Advertisement;

using Platform = Throng.Platform.Platform;

public sealed class AdvertManagerRefreshTests : IAsyncLifetime, IDisposable
{
    private readonly PlatformScope _scope = AdTest.Scope();
    private readonly TempFolder _streamingAssets = new("throng-ads-");
    private readonly FakeUnityAdsClient _unity = new();
    private readonly HttpWeb _web = new();
    private ConfigServer _server = null!;
    private AdvertManager _manager = null!;

    private static readonly string Shipped = AdDocuments.Standard;
    private static readonly string Served = AdDocuments.With(
        AdDocuments.Placement("levelend_it", "Interstitial", AdDocuments.Ad("Unity", "served_it")) + "," +
        AdDocuments.Placement("gethint_rv", "RewardVideo", AdDocuments.Ad("Unity", "served_rv")));

    public void Dispose() => _scope.Dispose();

    public async Task InitializeAsync()
    {
        _server = await ConfigServer.StartAsync();
        Platform.Current.Web = _web;
        Platform.Device.DeviceId = "device-1";
        // The clients, the server address and the shipped file must be in place before
        // getInstance, which applies the shipped document while it creates the manager.
        Platform.Current.Ads.AdMob = new FakeAdMobClient();
        Platform.Current.Ads.TopOn = new FakeTopOnClient();
        Platform.Current.Ads.UnityAds = _unity;
        AdvertManager.ConfigServerUrl = _server.Address;
        File.WriteAllText(_streamingAssets.File("adcfg.json"), Shipped);
        ((MemoryShippedText)Platform.Text).StreamingAssetsPath = _streamingAssets.Path;
        _manager = AdvertManager.getInstance("Throng", null, false);
    }

    /// <summary>
    /// xUnit awaits DisposeAsync before it calls Dispose, so the platform scope is still installed
    /// while the server and the web client close.
    /// </summary>
    public async Task DisposeAsync()
    {
        _streamingAssets.Dispose();
        _web.Dispose();
        await _server.DisposeAsync();
    }

    private static string? Stored => POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG);

    /// <summary>
    /// Keeps the manager's own log lines and drops their prefix: "POMIMSG AdvertManager get remote
    /// config error" is matched here as "get remote config error".
    /// </summary>
    private IReadOnlyList<string> ManagerLines => AdTest.Lines(_scope.Log, AdvertManager.TAG);

    [Fact]
    public void A_first_refresh_applies_and_stores_the_server_document_and_the_next_launch_starts_from_it()
    {
        var startUp = _manager.getPlacement("levelend_it");
        _server.Body = Served;

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Equal(new Dictionary<string, string> { ["did"] = "device-1", ["package_name"] = "com.throng.game", ["channel"] = "google", ["os"] = "Android" },
            Assert.Single(_server.Forms));
        Assert.Contains("updateRemoteConfig " + _server.Address + "appserver/index.php/GetADConfig", ManagerLines);
        Assert.Equal("served_it", _manager.getPlacement("levelend_it")!.Controllers.Single().ID);
        Assert.Same(startUp, _manager.SupersededPlacements!["levelend_it"]);
        // Applying replaces the whole set instead of merging: banner_position is not in the served
        // document, so it is not found.
        Assert.Null(_manager.getPlacement("banner_position"));
        Assert.Equal(Served, Stored);

        // With the shipped file gone, the stored text is the one source left for the new instance.
        File.Delete(Path.Combine(Platform.Text.StreamingAssetsPath, "adcfg.json"));
        AdvertManager.m_Instance = null;
        var nextLaunch = AdvertManager.getInstance("Throng", null, false);
        Assert.Equal("served_rv", nextLaunch.getPlacement("gethint_rv")!.Controllers.Single().ID);
    }

    [Fact]
    public void A_body_identical_to_the_stored_copy_is_not_applied_again()
    {
        _server.Body = Served;
        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));
        var current = _manager.getPlacement("levelend_it");
        _unity.Calls.Clear();

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Contains("get remote config same with local", ManagerLines);
        Assert.Same(current, _manager.getPlacement("levelend_it"));
        Assert.Empty(_unity.Calls.All);
    }

    [Fact]
    public void The_shipped_file_does_not_count_as_a_stored_copy()
    {
        // The body is compared with the stored preference, which is still unset here, not with the
        // document in force. Text equal to the shipped file is therefore applied again and yields
        // new placement objects.
        _server.Body = Shipped;
        var startUp = _manager.getPlacement("levelend_it");

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.NotSame(startUp, _manager.getPlacement("levelend_it"));
        Assert.Equal(Shipped, Stored);
    }

    [Fact]
    public void A_partly_applied_document_is_not_stored()
    {
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, Shipped);
        _server.Body = AdDocuments.With(
            AdDocuments.Placement("levelend_it", "Interstitial", AdDocuments.Ad("Unity", "kept")) + "," +
            """{ "name": "broken", "type": "Banner", "show": true }""");

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Single(ManagerLines, l => l.StartsWith("get remote config refused: ", StringComparison.Ordinal));
        Assert.Equal(Shipped, Stored);
        // The placement ahead of the broken entry is already active when the refusal comes; the
        // refusal holds back the storing, not what was applied so far.
        Assert.Equal("kept", _manager.getPlacement("levelend_it")!.Controllers.Single().ID);
    }

    /// <summary>
    /// The status decides first: 500 is refused although its body is valid JSON, while an empty
    /// body under 200 gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData(500, "{}", "get remote config netRequest error HTTP/1.1 500")]
    [InlineData(404, "", "get remote config netRequest error HTTP/1.1 404")]
    [InlineData(200, "", "get remote config error")]
    public void An_error_or_empty_answer_changes_nothing(int status, string body, string logged)
    {
        _server.Status = status;
        _server.Body = body;
        var startUp = _manager.getPlacement("levelend_it");

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Contains((Severity.Error, "POMIMSG AdvertManager " + logged), _scope.Log.Entries);
        Assert.Same(startUp, _manager.getPlacement("levelend_it"));
        Assert.Null(_manager.SupersededPlacements);
        Assert.Null(Stored);
    }

    [Fact]
    public void A_body_that_is_not_a_JSON_object_is_refused_before_anything_is_applied()
    {
        _server.Body = "<html>maintenance</html>";
        var startUp = _manager.getPlacement("levelend_it");

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Contains((Severity.Error, "POMIMSG AdvertManager get remote config refused: the ad configuration is refused: not JSON: '<' is an invalid start of a value. at line 1, column 1"), _scope.Log.Entries);
        Assert.Same(startUp, _manager.getPlacement("levelend_it"));
        Assert.Null(Stored);
    }

    /// <summary>
    /// The first two rows repeat a key, one inside a nested object and one at the root. The third
    /// puts an escaped unpaired surrogate in place of a unit id, which is not valid text.
    /// </summary>
    [Theory]
    [InlineData("\"loadSecond\": 3600", "\"loadSecond\": 3600, \"loadSecond\": 1")]
    [InlineData("\"vendorList\"", "\"placeList\": [], \"vendorList\"")]
    [InlineData("\"served_rv\"", "\"\\ud800\"")]
    public void A_served_document_with_a_repeated_key_is_refused_before_anything_is_applied(string part, string replacement)
    {
        // Replace returns the text unchanged when the part is missing; the document would then be
        // accepted and the test fail, so the parts must match what AdDocuments writes.
        _server.Body = Served.Replace(part, replacement);
        var startUp = _manager.getPlacement("levelend_it");

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Single(ManagerLines, l => l.StartsWith("get remote config refused: the ad configuration is refused: ", StringComparison.Ordinal));
        Assert.Same(startUp, _manager.getPlacement("levelend_it"));
        Assert.Null(_manager.SupersededPlacements);
        Assert.Null(Stored);
    }

    [Fact]
    public void A_served_document_after_a_byte_order_mark_is_applied_and_stored()
    {
        _server.Body = "\uFEFF" + Served;

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Equal("served_it", _manager.getPlacement("levelend_it")!.Controllers.Single().ID);
        // The mark is stored along with the text, so the next launch has to parse a document that
        // starts with it as well.
        Assert.Equal("\uFEFF" + Served, Stored);
        AdvertManager.m_Instance = null;
        Assert.Equal("served_rv", AdvertManager.getInstance("Throng", null, false).getPlacement("gethint_rv")!.Controllers.Single().ID);
    }

    [Fact]
    public void An_unreachable_server_changes_nothing()
    {
        AdvertManager.ConfigServerUrl = "http://127.0.0.1:1/";

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Contains(ManagerLines, l => l.StartsWith("get remote config netRequest error ", StringComparison.Ordinal));
        Assert.Null(Stored);
    }

    [Fact]
    public void An_empty_placeList_supersedes_everything_and_is_stored()
    {
        _server.Body = AdDocuments.With("");

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Null(_manager.getPlacement("levelend_it"));
        Assert.Equal(AdDocuments.With(""), Stored);
        // The shipped file, which does hold levelend_it, is still on disk; the lookup stays null
        // because a stored document wins even when it lists no placements.
        AdvertManager.m_Instance = null;
        Assert.Null(AdvertManager.getInstance("Throng", null, false).getPlacement("levelend_it"));
    }

    [Fact]
    public void Without_a_server_address_nothing_is_requested()
    {
        AdvertManager.ConfigServerUrl = null;

        RoutineRunner.RunToEnd(_manager.updateRemoteConfig("google"));

        Assert.Empty(_server.Forms);
        Assert.Contains("updateRemoteConfig no config server set, keeping the local config", ManagerLines);
    }
}
