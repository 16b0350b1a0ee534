using Throng.Desktop.SimulatedAds;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests.Facade;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The SDK as the desktop boots it, for a test: fresh services, the shipped assets, a data folder of its
/// own, a manual wall clock on a fixed date, the simulated networks, and a world whose first scene holds
/// the boot component. <see cref="Run"/> advances the clock, the networks and the world together.
/// </summary>
internal sealed class BootedSdk : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly string _data = Directory.CreateTempSubdirectory("throng-sdk-").FullName;

    public BootedSdk(SimulatedAdSettings settings, Action<SceneRegistry>? moreScenes = null)
    {
        Log = Platform.Reset();
        SdkState.Reset();
        Clock = (ManualClock)Platform.Clock;
        Clock.NowTicks = new DateTime(2026, 6, 1, 9, 0, 0).Ticks;
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Platform.Text = new FolderShippedText(Path.Combine(assets, "Resources"), Path.Combine(assets, "StreamingAssets"));
        Platform.Device.PersistentDataPath = _data;
        Platform.Device.LanguageOverride = SystemLanguage.English;
        Networks = new SimulatedAdNetworks(settings);
        Networks.Install();
        World.Scenes.Add("Boot", world => world.CreateObject("Adcontrol").AddComponent<Adcontrol>());
        moreScenes?.Invoke(World.Scenes);
        World.Scenes.Load(0);
    }

    public MemoryLogSink Log { get; }
    public ManualClock Clock { get; }
    public World World { get; } = new();
    public SimulatedAdNetworks Networks { get; }

    public void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += Step)
        {
            Clock.NowTicks += (long)(Step * TimeSpan.TicksPerSecond);
            Networks.Step(Step);
            World.Frame(Step);
        }
    }

    public void Dispose() => Directory.Delete(_data, true);
}
