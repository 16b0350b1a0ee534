using System.Diagnostics;
using System.Net;
using Throng.Desktop;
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
[Collection("Platform")]
public sealed class EndToEndTests : IAsyncLifetime
{
    private readonly string _gameData = Directory.CreateTempSubdirectory("throng-e2e-").FullName;
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Platform.Reset();
        SdkState.Reset();
        Directory.Delete(_gameData, true);
    }

    private static readonly string ServedGlobal = Documents.Global("Throng Served");
    private static readonly string ServedAd = Documents.Ad("served_it");

    /// <summary>One start of the game: the desktop's services over the data folder, its scenes, frames until <paramref name="done"/>.</summary>
    private MemoryLogSink Start(Func<bool> done)
    {
        var log = Platform.Reset();
        SdkState.Reset();
        using var boot = new DesktopBoot(new DesktopOptions { DataDir = _gameData, ConfigServer = _server.Address, AdLatencySeconds = 0.1 });
        var world = new World(Platform.Random);
        Desktop.Program.RegisterScenes(world);
        world.Scenes.Load(0);
        var host = new HeadlessHost(world);
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(30), "the start never got there");
            boot.Ads.Step(host.Step);
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        return log;
    }

    private static bool Stored(string key, string document) => Platform.Preferences.GetString(key) == document;

    [Fact]
    public async Task A_published_document_is_stored_and_applied_by_the_refresh_and_the_next_start_uses_it()
    {
        using (var global = await _server.Publish("global", DesktopBoot.PackageIdentifier, "desktop", ServedGlobal))
            Assert.Equal(HttpStatusCode.Created, global.StatusCode);
        using (var ad = await _server.Publish("ad", DesktopBoot.PackageIdentifier, "desktop", ServedAd))
            Assert.Equal(HttpStatusCode.Created, ad.StatusCode);

        Start(() => Stored(POMIUtil.PREFERENCE_TAG_GBCONFIG, ServedGlobal) && Stored(POMIUtil.PREFERENCE_TAG_ADCONFIG, ServedAd));
        Assert.Equal("Throng Served", POMIManager.m_appname);
        Assert.NotNull(AdvertManager.m_Instance!.getPlacement("served_it"));

        await _server.StopAsync();
        var log = Start(() => POMIManager.m_ifInit);

        Assert.Equal("Throng Served", POMIManager.m_appname);
        Assert.NotNull(AdvertManager.m_Instance!.getPlacement("served_it"));
        Assert.Null(AdvertManager.m_Instance.getPlacement(Adcontrol.BANNER_PLACEMENT));
        Assert.Contains(log.Entries, e => e.Line == "POMIMSG " + POMIManager.TAG + " POMIManager read localCFG " + ServedGlobal);
    }
}
