using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests.Facade;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The game's start-up scene as the desktop boots it, with a configuration server on loopback: the
/// game asks the server once the SDK has started, and a later visit to the start-up scene does not
/// ask again.
/// </summary>
[Collection("Platform")]
public sealed class StartupRefreshTests : IAsyncLifetime
{
    private const string GlobalPath = "/appserver/index.php/GetGBConfig";
    private const string AdPath = "/appserver/index.php/GetADConfig";

    private readonly string _data = Directory.CreateTempSubdirectory("throng-refresh-").FullName;
    private readonly List<string> _requests = [];
    private readonly MemoryLogSink _log = Platform.Reset();
    private LoopbackServer _server = null!;
    private DesktopBoot _boot = null!;
    private HeadlessHost _host = null!;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(app =>
        {
            app.MapPost(GlobalPath, Unavailable);
            app.MapPost(AdPath, Unavailable);
        });
        SdkState.Reset();
        GameManager2.instance = null;
        _boot = new DesktopBoot(new DesktopOptions { DataDir = _data, ConfigServer = _server.Address, Seed = 7, Language = SystemLanguage.English });
        _host = new HeadlessHost(new World(Platform.Random));
        GameScenes.Register(_host.World.Scenes);
    }

    public async Task DisposeAsync()
    {
        _boot.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_data, true);
    }

    private Task Unavailable(HttpContext context)
    {
        lock (_requests) _requests.Add(context.Request.Path.Value!);
        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        return Task.CompletedTask;
    }

    private int RequestCount
    {
        get { lock (_requests) return _requests.Count; }
    }

    /// <summary>Frames until the condition holds; the server answers on its own threads, so the limit is real time.</summary>
    private bool RunUntil(Func<bool> condition)
    {
        var limit = Stopwatch.StartNew();
        while (!condition() && limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            _boot.Ads.Step(_host.Step);
            _host.RunFrames(1);
        }
        return condition();
    }

    private List<string> RefreshLines() =>
        _log.Lines.Where(l => l.StartsWith("POMIMSG POMIManager adver updateRemoteConfig ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_start_up_scene_refreshes_the_configuration_once_per_process_after_the_SDK_started()
    {
        _host.World.Scenes.Load(0);

        Assert.True(RunUntil(() => RequestCount == 2 && _host.World.Scenes.ActiveName == SceneNames.Menu), "the refresh never reached the server");
        _host.World.Scenes.Load(SceneNames.Splash);
        _host.RunFrames(3);

        lock (_requests) Assert.Equal([GlobalPath, AdPath], _requests);
        var refresh = Assert.Single(RefreshLines());
        Assert.Equal("POMIMSG POMIManager adver updateRemoteConfig " + _server.Address + GlobalPath, refresh);
        var lines = _log.Lines.ToList();
        Assert.InRange(lines.IndexOf("POMIMSG POMIManager adver POMIManager init"), 0, lines.IndexOf(refresh) - 1);
    }
}
