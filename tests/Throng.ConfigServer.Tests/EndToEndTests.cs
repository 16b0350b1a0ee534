using System.Diagnostics;
using System.Net;
using Throng.Desktop;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.ConfigServer.Tests;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The desktop game against the real server, as two runs of the executable would meet it: a
/// document is published, the first start's refresh stores and applies it, and the second start,
/// with the server gone, starts from it.
/// </summary>
public sealed class EndToEndTests : IAsyncLifetime
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _gameData = new("throng-e2e-");
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _gameData.Dispose();
        _scope.Dispose();
    }

    private static readonly string ServedGlobal = Documents.Global("Throng Served");
    private static readonly string ServedAd = Documents.Ad("served_it");

    /// <summary>
    /// One start of the game as a fresh process: the desktop's services over the same data folder, the
    /// game's scenes, frames until <paramref name="done"/>; then <paramref name="inspect"/> looks at it.
    /// </summary>
    private void Start(Func<bool> done, Action<MemoryLogSink> inspect)
    {
        using var sdk = SdkState.Install(new SdkState());
        using var game = GameState.Install(new GameState());
        using var boot = new DesktopBoot(new DesktopOptions { DataDir = _gameData.Path, ConfigServer = _server.Address, AdLatencySeconds = 0.1 });
        var log = new MemoryLogSink();
        boot.Services.Log.AddSink(log);
        var host = new HeadlessHost(new World(Platform.Random)).With(boot.Ads);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(0);
        // The server answers on its own threads, so the limit is real time.
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(30), "the start never got there");
            host.RunFrames(1);
        }
        inspect(log);
    }

    private static bool Stored(string key, string document) => Platform.Preferences.GetString(key) == document;

    private static AdvertPlacement? Placement(string name) => AdvertManager.Instance?.getPlacement(name);

    [Fact]
    public async Task A_published_document_is_stored_and_applied_by_the_refresh_and_the_next_start_uses_it()
    {
        using (var global = await _server.Publish("global", DesktopBoot.PackageIdentifier, "desktop", ServedGlobal))
            Assert.Equal(HttpStatusCode.Created, global.StatusCode);
        using (var ad = await _server.Publish("ad", DesktopBoot.PackageIdentifier, "desktop", ServedAd))
            Assert.Equal(HttpStatusCode.Created, ad.StatusCode);

        Start(() => Stored(POMIUtil.PREFERENCE_TAG_GBCONFIG, ServedGlobal) && Stored(POMIUtil.PREFERENCE_TAG_ADCONFIG, ServedAd), _ =>
        {
            Assert.Equal("Throng Served", POMIManager.getGBConfigString("appname"));
            Assert.NotNull(Placement("served_it"));
        });

        await _server.StopAsync();
        Start(() => POMIManager.getGBConfigString("appname") is not null, log =>
        {
            Assert.Equal("Throng Served", POMIManager.getGBConfigString("appname"));
            Assert.NotNull(Placement("served_it"));
            Assert.Null(Placement(Adcontrol.BANNER_PLACEMENT));
            Assert.Contains("POMIMSG " + POMIManager.TAG + " POMIManager read localCFG " + ServedGlobal, log.Lines);
        });
    }
}
