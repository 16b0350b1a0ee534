using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Advertisement;

namespace Throng.Sdk.Tests.Facade;

using Platform = Throng.Platform.Platform;

/// <summary>A fresh process for the facade: platform, SDK statics, the boot component and the panel settings.</summary>
internal static class FacadeTest
{
    public static readonly long Start = AdTest.Start.Ticks;

    public static PlatformScope Scope() => AdTest.Scope();

    public static void At(double seconds) => AdTest.Clock.NowTicks = Start + (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    /// <summary>The message parts of the facade's lines.</summary>
    public static List<string> Lines(MemoryLogSink log) => AdTest.Lines(log, POMIManager.TAG).ToList();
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
