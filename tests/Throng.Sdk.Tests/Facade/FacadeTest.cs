using System.Collections;
using System.Diagnostics;
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Advertisement;

namespace Throng.Sdk.Tests.Facade;

using Platform = Throng.Platform.Platform;

/// <summary>A fresh process for the facade: platform, SDK statics, the boot component and the panel settings.</summary>
internal static class FacadeTest
{
    public static readonly long Start = new DateTime(2026, 6, 1, 12, 0, 0).Ticks;

    public static MemoryLogSink Reset()
    {
        var log = AdTest.Reset();
        SdkState.Reset();
        return log;
    }

    public static RecordingJavaClass Bridge => AdTest.Bridge;

    public static void At(double seconds) => AdTest.Clock.NowTicks = Start + (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    /// <summary>The message parts of the facade's lines.</summary>
    public static List<string> Lines(MemoryLogSink log) => AdTest.Lines(log, POMIManager.TAG).ToList();

    /// <summary>The names of the analytics events the bridge received, in order.</summary>
    public static List<string?> Events() =>
        Bridge.Calls.Where(c => c.Method == "reportEvent").Select(c => c.Args[2] as string).ToList();

    public static List<(string Method, object?[] Args)> BridgeCalls(string method) =>
        Bridge.Calls.Where(c => c.Method == method).ToList();

    /// <summary>Runs a routine and the routines it yields to their end, waiting on each web request and pumping the main-thread queue.</summary>
    public static void RunToEnd(IEnumerator routine)
    {
        var limit = Stopwatch.StartNew();
        while (routine.MoveNext())
        {
            switch (routine.Current)
            {
                case IEnumerator nested:
                    RunToEnd(nested);
                    break;
                case IRoutineWait wait:
                    while (!wait.IsDone)
                    {
                        if (limit.Elapsed > TimeSpan.FromSeconds(20))
                            throw new TimeoutException("the routine's request never completed");
                        if (Platform.Dispatcher.Pump() == 0)
                            Thread.Yield();
                    }
                    break;
            }
        }
    }
}

/// <summary>An ad manager holding exactly the placements a test gives it.</summary>
internal sealed class PlacementManager : AdvertManager
{
    public PlacementManager() : base("Throng", null, false) { }

    public PlacementManager With(string name, AdvertPlacement placement)
    {
        m_placementList.Add(name, placement);
        return this;
    }
}

/// <summary>
/// An interstitial placement whose loaded state the test sets. Loads go to one probe controller,
/// so the test sees each load request; a show succeeds exactly when the placement is loaded.
/// </summary>
internal sealed class ControlledPlacement : AdvertPlacement
{
    public ControlledPlacement(string position = POMIManager.AD_LEVELEND_INTERTISITIAL)
        : base(AdvertManager.ADTYPE_INTERSTITIAL, position, SHOWTYPE_PRIORITY, 0, true, false)
    {
        Probe = new ProbeController(AdvertManager.ADTYPE_INTERSTITIAL);
        m_controllerList.Add(Probe);
    }

    public ProbeController Probe { get; }
    public bool Loaded { get; set; } = true;
    /// <summary>Loaded, but every show request is refused.</summary>
    public bool RefusesShows { get; set; }
    public int Shows { get; private set; }
    public List<object?> ShowHosts { get; } = [];
    public List<AdvertListener?> ShowListeners { get; } = [];

    public override bool isLoaded => Loaded;

    public override bool show(object? hostObject, AdvertListener? listener)
    {
        if (!Loaded || RefusesShows)
            return false;
        Shows++;
        ShowHosts.Add(hostObject);
        ShowListeners.Add(listener);
        return true;
    }
}
