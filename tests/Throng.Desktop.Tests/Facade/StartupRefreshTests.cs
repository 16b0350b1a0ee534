/*
 * Boots the desktop game against a local web server that records each configuration request and
 * answers 503. The test loads the start-up scene, runs frames until both requests have arrived and
 * the menu is active, then visits the splash again. The recorded paths and the captured log lines
 * together show one refresh, made after the SDK's start. Requests come in on server threads, so
 * _requests is read and written under its own lock.
 */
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
public sealed class StartupRefreshTests : IDisposable
{
    private const string GlobalPath = "/appserver/index.php/GetGBConfig";
    private const string AdPath = "/appserver/index.php/GetADConfig";

    private readonly PlatformScope _scope = new();
    private readonly TempFolder _data = new("throng-refresh-");
    private readonly List<string> _requests = [];
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        _data.Dispose();
        _scope.Dispose();
    }

    private Task Unavailable(HttpContext context)
    {
        lock (_requests) _requests.Add(context.Request.Path.Value!);
        // A refusal keeps the shipped configuration in use, and the test also shows that the game
        // still reaches the menu.
        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        return Task.CompletedTask;
    }

    private int RequestCount
    {
        get { lock (_requests) return _requests.Count; }
    }

    /// <summary>Frames until the condition holds; the server answers on its own threads, so the limit is real time.</summary>
    private static bool RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var limit = Stopwatch.StartNew();
        while (!condition() && limit.Elapsed < TimeSpan.FromSeconds(20))
            host.RunFrames(1);
        // Evaluated again after the loop, so a condition that came true in the last frame before
        // the limit still counts.
        return condition();
    }

    private List<string> RefreshLines() =>
        _log.Lines.Where(l => l.StartsWith("POMIMSG POMIManager adver updateRemoteConfig ", StringComparison.Ordinal)).ToList();

    [Fact]
    public async Task The_start_up_scene_refreshes_the_configuration_once_per_process_after_the_SDK_started()
    {
        await using var server = await LoopbackServer.StartAsync(app =>
        {
            app.MapPost(GlobalPath, Unavailable);
            app.MapPost(AdPath, Unavailable);
        });
        using var boot = new DesktopBoot(new DesktopOptions { DataDir = _data.Path, ConfigServer = server.Address, Seed = 7, Language = SystemLanguage.English });
        // Added before the first scene loads, so the SDK's initialisation line is captured too.
        boot.Services.Log.AddSink(_log);
        var host = new HeadlessHost(new World(Platform.Random)).With(boot.Ads);
        GameScenes.Register(host.World.Scenes);

        host.World.Scenes.Load(0);

        Assert.True(RunUntil(host, () => RequestCount == 2 && host.World.Scenes.ActiveName == SceneNames.Menu), "the refresh never reached the server");
        // A second visit to the start-up scene, with a few frames in which a repeated refresh
        // would begin.
        host.World.Scenes.Load(SceneNames.Splash);
        host.RunFrames(3);

        // Compares the whole list, so it checks the order, global before ad, as well as the
        // absence of repeats.
        lock (_requests) Assert.Equal([GlobalPath, AdPath], _requests);
        var refresh = Assert.Single(RefreshLines());
        Assert.Equal("POMIMSG POMIManager adver updateRemoteConfig " + server.Address + GlobalPath, refresh);
        var lines = _log.Lines.ToList();
        // IndexOf gives -1 for a missing line, which the lower bound of 0 rejects. The upper bound
        // puts initialisation strictly before the refresh.
        Assert.InRange(lines.IndexOf("POMIMSG POMIManager adver POMIManager init"), 0, lines.IndexOf(refresh) - 1);
    }
}
