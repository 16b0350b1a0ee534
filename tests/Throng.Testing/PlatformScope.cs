using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Testing;

/// <summary>
/// A fresh process for one test: fresh platform services (<see cref="ServicesScope"/>), a recording
/// publisher bridge, a new SDK state and a new game state, installed for this test's flow of
/// execution only, so tests in other classes run beside it. Dispose puts the previous ones back and
/// removes the data folder.
/// </summary>
public sealed class PlatformScope : IDisposable
{
    private readonly ServicesScope _services;
    private readonly IDisposable _sdk;
    private readonly IDisposable _game;

    public PlatformScope() : this(new ServicesScope())
    {
    }

    /// <param name="dispatcher">The main-thread queue; the game's own, with its frame budget, where a test measures frames.</param>
    public PlatformScope(MainThreadDispatcher dispatcher) : this(new ServicesScope(dispatcher))
    {
    }

    private PlatformScope(ServicesScope services)
    {
        _services = services;
        _sdk = SdkState.Install(Sdk);
        _game = GameState.Install(Game);
        Bridge = RecordingBridge.Install();
    }

    public PlatformServices Services => _services.Services;
    public SdkState Sdk { get; } = new();
    public GameState Game { get; } = new();
    public MemoryLogSink Log => _services.Log;
    public ManualClock Clock => _services.Clock;
    /// <summary>The publisher's bridge class, recording what the SDK hands it.</summary>
    public RecordingBridge Bridge { get; }
    /// <summary>The persistent data folder of this test's device.</summary>
    public TempFolder Data => _services.Data;

    public void Dispose()
    {
        _game.Dispose();
        _sdk.Dispose();
        _services.Dispose();
    }
}
