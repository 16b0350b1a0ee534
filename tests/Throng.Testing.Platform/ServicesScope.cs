using Throng.Platform;

namespace Throng.Testing;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Fresh platform services for one test: in-memory stores, a memory log, a manual wall clock at
/// zero, a seeded random source, a main-thread queue that a pump empties whatever the real time it
/// takes and a data folder of its own, installed for this test's flow of execution only, so tests
/// in other classes run beside it. Dispose puts the previous services back and removes the data folder.
/// </summary>
public sealed class ServicesScope : IDisposable
{
    private readonly IDisposable _platform;

    public ServicesScope() : this(new MainThreadDispatcher(TimeSpan.MaxValue, TimeProvider.System))
    {
    }

    /// <param name="dispatcher">The main-thread queue; the game's own, with its frame budget, where a test measures frames.</param>
    public ServicesScope(MainThreadDispatcher dispatcher)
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
    }

    public PlatformServices Services { get; }
    public MemoryLogSink Log { get; } = new();
    public ManualClock Clock { get; } = new();
    /// <summary>The persistent data folder of this test's device.</summary>
    public TempFolder Data { get; } = new("throng-data-");

    public void Dispose()
    {
        _platform.Dispose();
        Data.Dispose();
    }
}
