using Throng.Desktop.SimulatedAds;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Testing;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The SDK as the desktop boots it, for a test: a fresh process (<see cref="PlatformScope"/>), the
/// shipped assets, a manual wall clock on a fixed date, the simulated networks, and a world whose
/// first scene holds the boot component, run by a headless host that advances the clock, the
/// networks and the world together.
/// </summary>
public sealed class BootedSdk : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 9, 0, 0);

    public BootedSdk(SimulatedAdSettings settings, Action<SceneRegistry>? moreScenes = null)
    {
        Scope.Clock.NowTicks = Start.Ticks;
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Platform.Current.Text = new FolderShippedText(Path.Combine(assets, "Resources"), Path.Combine(assets, "StreamingAssets"));
        Platform.Device.LanguageOverride = SystemLanguage.English;
        Networks = new SimulatedAdNetworks(settings);
        Networks.Install();
        Host = new HeadlessHost(new World()).With(Networks);
        World.Scenes.Add("Boot", world => world.CreateObject("Adcontrol").AddComponent<Adcontrol>());
        moreScenes?.Invoke(World.Scenes);
        World.Scenes.Load(0);
    }

    public PlatformScope Scope { get; } = new();
    public MemoryLogSink Log => Scope.Log;
    public ManualClock Clock => Scope.Clock;
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SimulatedAdNetworks Networks { get; }

    public void Run(double seconds) => Host.RunSeconds((float)seconds);

    public void Dispose() => Scope.Dispose();
}
