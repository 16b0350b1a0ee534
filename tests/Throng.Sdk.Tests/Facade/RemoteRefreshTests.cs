/*
 * Runs POMIManager.updateRemoteConfig to its end against a loopback HTTP server that answers both
 * configuration requests. InitializeAsync starts the server, points the platform and AdvertManager
 * at it, stores Local as the cached document and calls init, so each test begins from a started
 * application. A test then sets the status and body of the first answer, runs the routine, and
 * compares requests, cache, bridge calls and POMIManager's fields. The second request, for the ad
 * configuration, gets the same good answer in every test.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Facade;

using Platform = Throng.Platform.Platform;

public sealed class RemoteRefreshTests : IAsyncLifetime, IDisposable
{
    private const string Local = """{ "appname": "Throng", "channel": "desktop" }""";
    /// <summary>
    /// Differs from Local in name, channel and debug flag, so each of the three shows whether the
    /// document was applied.
    /// </summary>
    private const string Served = """{ "appname": "Throng Served", "channel": "google", "debug": true }""";

    private readonly PlatformScope _scope = FacadeTest.Scope();
    private readonly HttpWeb _web = new();

    public void Dispose() => _scope.Dispose();
    /// <summary>
    /// Filled by the server's request handlers, which may run on other threads, and therefore
    /// locked on writing. The tests read it after the routine has ended.
    /// </summary>
    private readonly List<(string Path, Dictionary<string, string> Form)> _requests = [];
    private LoopbackServer _server = null!;
    private int _gbStatus = 200;
    private string _gbBody = "";

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(app =>
        {
            // The lambda reads _gbStatus and _gbBody when a request arrives, so a test can still
            // set them after the server has started.
            app.MapPost("/appserver/index.php/GetGBConfig", context => Answer(context, _gbStatus, _gbBody));
            app.MapPost("/appserver/index.php/GetADConfig", context => Answer(context, 200, AdDocuments.Standard));
        });
        Platform.Current.Web = _web;
        Platform.Device.DeviceId = "device-7";
        Platform.Current.Ads.AdMob = new FakeAdMobClient();
        Platform.Current.Ads.TopOn = new FakeTopOnClient();
        Platform.Current.Ads.UnityAds = new FakeUnityAdsClient();
        AdvertManager.ConfigServerUrl = _server.Address;
        // Must be stored before init, which reads it as the cached document. No shipped document
        // is set up here, so this copy decides the name and the channel.
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG, Local);
        POMIManager.init();
        // Drops the calls recorded during init, so that the tests count those of the refresh
        // alone.
        _scope.Bridge.Clear();
    }

    public async Task DisposeAsync()
    {
        _web.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Records the path and the form before answering, so requests that get status 500 are listed
    /// as well.
    /// </summary>
    private async Task Answer(HttpContext context, int status, string body)
    {
        var form = await context.Request.ReadFormAsync();
        lock (_requests) _requests.Add((context.Request.Path.Value!, form.ToDictionary(f => f.Key, f => f.Value.ToString())));
        context.Response.StatusCode = status;
        await context.Response.WriteAsync(body);
    }

    /// <summary>
    /// The channel is the one field that varies, because it shows which document was in force when
    /// the request was sent.
    /// </summary>
    private static Dictionary<string, string> Form(string channel) =>
        new() { ["did"] = "device-7", ["package_name"] = "com.throng.game", ["channel"] = channel, ["os"] = "Android" };

    private static string? Cached => POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG);

    [Fact]
    public void A_new_document_is_applied_stored_passed_to_the_bridge_and_its_channel_goes_to_the_ad_refresh()
    {
        _gbBody = Served;

        RoutineRunner.RunToEnd(POMIManager.updateRemoteConfig());

        Assert.Equal(["/appserver/index.php/GetGBConfig", "/appserver/index.php/GetADConfig"], _requests.Select(r => r.Path));
        Assert.Equal(Form("desktop"), _requests[0].Form);
        // The first request goes out with the old channel. The new document is applied before the
        // second, which therefore already carries "google".
        Assert.Equal(Form("google"), _requests[1].Form);
        Assert.Equal(("Throng Served", "google", true), (POMIManager.m_appname, POMIManager.channel, POMIManager.ifDebug));
        // Compares the exact text: the served document is cached as received, not written anew
        // from parsed values.
        Assert.Equal(Served, Cached);
        var handedOn = Assert.Single(_scope.Bridge.CallsOf("setGBConfig"));
        Assert.Equal([null, Served], handedOn.Args);
        Assert.Contains("updateRemoteConfig " + _server.Address + "/appserver/index.php/GetGBConfig", FacadeTest.Lines(_scope.Log));
    }

    /// <summary>
    /// Covers an identical document, a failed request, an empty body, a JSON array and a repeated
    /// key. In the last row the second "a" begins at column 32, and this nested repeat refuses the
    /// whole document, so the name "Served" is not taken over.
    /// </summary>
    public static TheoryData<int, string, string> Unchanged => new()
    {
        { 200, Local, "get remote config same with local" },
        { 500, Served, "get remote config netRequest error " },
        { 200, "", "get remote config error" },
        { 200, "[\"not\", \"an object\"]", "read gbcfg ignored: the document is not a JSON object but an array at line 1, column 1" },
        { 200, "{\"appname\":\"Served\",\"x\":{\"a\":1,\"a\":2}}", "read gbcfg ignored: the key \"a\" appears twice in one object at line 1, column 32" },
    };

    [Theory]
    [MemberData(nameof(Unchanged))]
    public void An_answer_that_brings_nothing_new_changes_nothing_and_the_ad_refresh_still_runs(int status, string body, string line)
    {
        _gbStatus = status;
        _gbBody = body;

        RoutineRunner.RunToEnd(POMIManager.updateRemoteConfig());

        // Compares the start of the line, since some messages, such as the one for the failed
        // request, may go on with more detail.
        Assert.Contains(FacadeTest.Lines(_scope.Log), l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal(Local, Cached);
        Assert.Equal(("Throng", "desktop"), (POMIManager.m_appname, POMIManager.channel));
        Assert.Empty(_scope.Bridge.CallsOf("setGBConfig"));
        Assert.Equal(["/appserver/index.php/GetGBConfig", "/appserver/index.php/GetADConfig"], _requests.Select(r => r.Path));
        // The ad request is still sent after a useless answer, with the channel that was already
        // in force.
        Assert.Equal(Form("desktop"), _requests[1].Form);
    }
}
