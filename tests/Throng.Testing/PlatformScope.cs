using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Testing;

using Platform = Throng.Platform.Platform;

/// <summary>
/// A fresh process for one test: new platform services (in-memory stores, a memory log, a manual
/// wall clock at zero, a seeded random source, a main-thread queue that a pump empties whatever
/// the real time it takes, a data folder of its own, a recording publisher
/// bridge), a new SDK state and a new game state,
/// installed for this test's flow of execution only, so tests in other classes run beside it. Dispose
/// puts the previous ones back and removes the data folder.
/// </summary>
public sealed class PlatformScope : IDisposable
{
    private readonly IDisposable _platform;
    private readonly IDisposable _sdk;
    private readonly IDisposable _game;

    public PlatformScope() : this(new MainThreadDispatcher(TimeSpan.MaxValue, TimeProvider.System))
    {
    }

    /// <param name="dispatcher">The main-thread queue; the game's own, with its frame budget, where a test measures frames.</param>
    public PlatformScope(MainThreadDispatcher dispatcher)
    {
        Services = new PlatformServices
        {
            Clock = Clock,
            Random = new RandomSource(1),
            Dispatcher = dispatcher,
        };
        Services.Log.AddSink(Log);
        Services.Device.PersistentDataPath = Data.Path;
        _platform = Platform.Install(Services);
        _sdk = SdkState.Install(Sdk);
        _game = GameState.Install(Game);
        Bridge = RecordingBridge.Install();
    }

    public PlatformServices Services { get; }
    public SdkState Sdk { get; } = new();
    public GameState Game { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public ManualClock Clock { get; } = new();
    /// <summary>The publisher's bridge class, recording what the SDK hands it.</summary>
    public RecordingBridge Bridge { get; }
    /// <summary>The persistent data folder of this test's device.</summary>
    public TempFolder Data { get; } = new("throng-data-");

    public void Dispose()
    {
        _game.Dispose();
        _sdk.Dispose();
        _platform.Dispose();
        Data.Dispose();
    }
}
