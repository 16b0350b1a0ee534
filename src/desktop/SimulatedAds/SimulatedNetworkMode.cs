namespace Throng.Desktop.SimulatedAds;

/// <summary>How a simulated network answers: as the settings say, or as a tester forces it.</summary>
public enum SimulatedNetworkMode
{
    AsConfigured,
    Fill,
    NoFill,
    Fail,
    Slow,
}
