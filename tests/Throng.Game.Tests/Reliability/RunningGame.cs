using System.Collections;
using System.Numerics;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Game.Tests.Reliability;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The game as a player runs it, headless: the shipped assets and documents, good stored copies of
/// both configuration documents, the real web client, the build's scenes entered from the start-up
/// scene, and then the run scene with a crowd of <see cref="CrowdSize"/> runners standing on a wide
/// ground, so that a frame holds the work of a crowded run.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    public const int CrowdSize = 400;
    public const string CrowdRunScene = "CrowdRun";
    public static readonly TimeSpan WebTimeout = TimeSpan.FromSeconds(0.3);

    // The game's own main-thread queue, with its frame budget: the frames measured are the game's.
    private readonly PlatformScope _scope = new(new MainThreadDispatcher());
    private readonly HttpWeb _web = new(WebTimeout);

    public RunningGame()
    {
        _scope.Services.Text = new FolderShippedText(ShippedAssets.Resources, ShippedAssets.StreamingAssets);
        _scope.Services.Web = _web;
        Platform.Device.LanguageOverride = SystemLanguage.English;
        StoreGoodCopies();
        POMILocalization.init();
        Host = new HeadlessHost(new World { ScreenWidth = 540, ScreenHeight = 960 });
        GameScenes.Register(Host.World.Scenes);
        Host.World.Scenes.Add(CrowdRunScene, world => GameScene.Build(world, [CrowdLevel]));
        Host.World.Scenes.Load(0);
        Host.RunUntil(() => Host.World.Scenes.ActiveName == SceneNames.Menu, 5f);
        Host.World.Scenes.Load(CrowdRunScene);
        Host.RunFrames(120);
    }

    private static Template CrowdLevel { get; } = new("CrowdLevel", root =>
    {
        var ground = root.CreateChild("Ground");
        ground.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        var crowd = root.CreateChild(ObjectNames.LivePlayer);
        for (var i = 0; i < CrowdSize; i++)
        {
            var runner = crowd.CreateChild("Runner" + i);
            runner.transform.localPosition = new Vector3((i % 20 - 10) * 0.8f, 0f, (i / 20 - 10) * 0.8f);
            Runner.Build(runner, captive: false);
        }
    });

    public MemoryLogSink Log => _scope.Log;

    public HeadlessHost Host { get; }

    public string? StoredGlobal => Platform.Preferences.GetString(POMIUtil.PREFERENCE_TAG_GBCONFIG);

    public string? StoredAd => Platform.Preferences.GetString(POMIUtil.PREFERENCE_TAG_ADCONFIG);

    /// <summary>Good stored copies of both documents, as a previous run left them.</summary>
    public static void StoreGoodCopies()
    {
        Platform.Preferences.SetString(POMIUtil.PREFERENCE_TAG_GBCONFIG, SdkProcess.GoodGlobal);
        Platform.Preferences.SetString(POMIUtil.PREFERENCE_TAG_ADCONFIG, SdkProcess.GoodAd);
    }

    /// <summary>Starts the SDK's refresh from <paramref name="server"/> on an object of the running scene; the probe says when it has ended.</summary>
    public RefreshProbe StartRefresh(string server)
    {
        AdvertManager.ConfigServerUrl = server;
        var probe = Host.World.CreateObject("RefreshProbe").AddComponent<RefreshProbe>();
        probe.Begin();
        return probe;
    }

    public void Dispose()
    {
        _web.Dispose();
        _scope.Dispose();
    }
}

/// <summary>Runs the SDK's configuration refresh as the game's start-up does, and notes when it ends.</summary>
internal sealed class RefreshProbe : Behaviour
{
    public bool Ended { get; private set; }

    public void Begin() => StartRoutine(Refresh());

    private IEnumerator Refresh()
    {
        yield return POMIManager.updateRemoteConfig();
        Ended = true;
    }
}
