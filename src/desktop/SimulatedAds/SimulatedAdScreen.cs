namespace Throng.Desktop.SimulatedAds;

public enum SimulatedAdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}

public enum SimulatedBannerPosition
{
    Top,
    Bottom,
}

/// <summary>What a full-screen ad does when the person watching it acts; each network fills in its own callbacks.</summary>
internal sealed record PresentedAdEvents(Action? Completed = null, Action? Clicked = null, Action<bool>? Closed = null);

/// <summary>A full-screen house ad on screen: a countdown, then a close button; until then a skip button.</summary>
public sealed class PresentedAd
{
    private readonly PresentedAdEvents _events;

    internal PresentedAd(SimulatedAdKind kind, string network, string unitId, double seconds, PresentedAdEvents events)
    {
        Kind = kind;
        Network = network;
        UnitId = unitId;
        Duration = seconds;
        _events = events;
    }

    public SimulatedAdKind Kind { get; }
    public string Network { get; }
    public string UnitId { get; }
    public double Duration { get; }
    public double Elapsed { get; private set; }
    public double Countdown => Math.Max(0, Duration - Elapsed);
    public double Progress => Duration <= 0 ? 1 : Math.Min(1, Elapsed / Duration);
    public bool Completed => Elapsed >= Duration;
    public bool CanClose => Completed;
    public bool CanSkip => !Completed;

    internal void Advance(double seconds)
    {
        if (Completed) return;
        Elapsed += seconds;
        if (Completed) _events.Completed?.Invoke();
    }

    internal void Click() => _events.Clicked?.Invoke();

    internal void End() => _events.Closed?.Invoke(Completed);
}

/// <summary>A banner on screen; TopOn banners carry a close button.</summary>
public sealed record ShownBanner(string Network, string UnitId, SimulatedBannerPosition Position, bool HasCloseButton)
{
    internal Action? Clicked { get; init; }
    internal Action? CloseTapped { get; init; }
}

/// <summary>
/// The model of what the simulated networks have on screen, which the window draws and whose buttons
/// it forwards here. One full-screen ad at a time, any number of banners.
/// </summary>
public sealed class SimulatedAdScreen
{
    private readonly List<ShownBanner> _banners = [];

    public PresentedAd? FullScreen { get; private set; }

    public IReadOnlyList<ShownBanner> Banners => _banners;

    public bool IsBusy => FullScreen is not null;

    internal void Present(PresentedAd ad) => FullScreen = ad;

    internal void PutBanner(ShownBanner banner)
    {
        _banners.RemoveAll(b => b.Network == banner.Network && b.UnitId == banner.UnitId);
        _banners.Add(banner);
    }

    internal void RemoveBanners(Predicate<ShownBanner> which) => _banners.RemoveAll(which);

    internal void Advance(double seconds) => FullScreen?.Advance(seconds);

    /// <summary>The close button; only there once the countdown has run out.</summary>
    public bool Close() => FullScreen is { CanClose: true } && End();

    /// <summary>The skip button; only there while the countdown runs.</summary>
    public bool Skip() => FullScreen is { CanSkip: true } && End();

    public void Click() => FullScreen?.Click();

    public void ClickBanner(ShownBanner banner) => banner.Clicked?.Invoke();

    public void TapBannerClose(ShownBanner banner)
    {
        if (!banner.HasCloseButton || !_banners.Remove(banner)) return;
        banner.CloseTapped?.Invoke();
    }

    private bool End()
    {
        var ad = FullScreen!;
        FullScreen = null;
        ad.End();
        return true;
    }
}
