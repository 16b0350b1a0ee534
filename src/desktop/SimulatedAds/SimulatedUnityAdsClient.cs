using Throng.Platform;

namespace Throng.Desktop.SimulatedAds;

/// <summary>
/// Unity Ads on the desktop. Once initialized it prepares every placement it knows (the configured ones
/// and any it has been asked about) and announces each to every listener when it fills; an unfilled
/// placement is tried again after the latency, and a shown one is prepared afresh. A failing network
/// reports the error to every listener and prepares nothing until it is set to answer again; asking
/// whether a placement it already knows is ready changes nothing. Every ad it prepares or loads is a
/// request of its own, marked with the privacy metadata in force at that moment.
/// </summary>
public sealed class SimulatedUnityAdsClient : IUnityAdsClient, IUnityAdsPrivacy
{
    private readonly SimulatedAdNetworks _networks;
    private readonly List<IUnityAdsListener> _listeners = [];
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private readonly HashSet<string> _preparing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedBanners = new(StringComparer.Ordinal);
    private SimulatedBannerPosition _bannerPosition = SimulatedBannerPosition.Bottom;
    private UnityBannerOptions? _shownBannerOptions;

    internal SimulatedUnityAdsClient(SimulatedAdNetworks networks) => _networks = networks;

    public bool Initialized { get; private set; }
    public bool TestMode { get; private set; }
    /// <summary>The privacy metadata: false once the SDK says the player declined personalised ads.</summary>
    public bool PersonalizedAds { get; private set; } = true;

    public void SetPersonalizedAds(bool allowed) => PersonalizedAds = allowed;

    public void Initialize(string gameId, bool testMode)
    {
        Initialized = true;
        TestMode = testMode;
        if (_networks.Fails(SimulatedAdNetworks.UnityName))
        {
            _networks.AfterLatency(SimulatedAdNetworks.UnityName, ReportFailure);
            return;
        }
        foreach (var placement in _networks.Settings.UnityPlacements) _known.Add(placement);
        Resume();
    }

    /// <summary>Prepares every placement it knows, once initialized and not failing; after a tester changed the network's mode.</summary>
    internal void Resume()
    {
        if (!Initialized || _networks.Fails(SimulatedAdNetworks.UnityName)) return;
        foreach (var placement in _known.ToList())
            if (!_loadedBanners.Contains(placement)) Prepare(placement);
    }

    public void AddListener(IUnityAdsListener listener) => _listeners.Add(listener);

    public bool IsReady(string placementId)
    {
        Learn(placementId);
        return _ready.Contains(placementId) || _loadedBanners.Contains(placementId);
    }

    public void Show(string placementId)
    {
        Learn(placementId);
        if (_networks.Screen.IsBusy || !_ready.Remove(placementId))
        {
            _listeners.ForEach(l => l.OnUnityAdsDidFinish(placementId, UnityShowResult.Failed));
            return;
        }
        var kind = SimulatedAdKind.RewardedVideo;
        _networks.Screen.Present(new PresentedAd(kind, SimulatedAdNetworks.UnityName, placementId, SimulatedAdNetworks.SecondsOf(kind),
            new PresentedAdEvents(Closed: completed =>
            {
                var result = completed ? UnityShowResult.Finished : UnityShowResult.Skipped;
                _listeners.ForEach(l => l.OnUnityAdsDidFinish(placementId, result));
                Prepare(placementId);
            })));
        _listeners.ForEach(l => l.OnUnityAdsDidStart(placementId));
        if (_networks.Settings.RevenueOf(SimulatedAdNetworks.UnityName, kind) is { } value)
            _listeners.OfType<IUnityAdsRevenueListener>().ToList().ForEach(l => l.OnUnityAdsPaid(placementId, value));
    }

    public void SetBannerPosition(UnityBannerPosition position) =>
        _bannerPosition = position is UnityBannerPosition.TopLeft or UnityBannerPosition.TopCenter or UnityBannerPosition.TopRight
            ? SimulatedBannerPosition.Top
            : SimulatedBannerPosition.Bottom;

    public void LoadBanner(string placementId, UnityBannerLoadOptions options)
    {
        _networks.Record(SimulatedAdNetworks.UnityName, SimulatedAdKind.Banner, placementId, !PersonalizedAds);
        _networks.Answer(SimulatedAdNetworks.UnityName, refusal =>
        {
            if (refusal is not null)
            {
                options.ErrorCallback?.Invoke(refusal);
                return;
            }
            _loadedBanners.Add(placementId);
            options.LoadCallback?.Invoke();
        });
    }

    public void ShowBanner(string placementId, UnityBannerOptions options)
    {
        if (!_loadedBanners.Contains(placementId)) return;
        _networks.Screen.PutBanner(new ShownBanner(SimulatedAdNetworks.UnityName, placementId, _bannerPosition, false)
        {
            Clicked = options.ClickCallback,
        });
        _shownBannerOptions = options;
        options.ShowCallback?.Invoke();
        if (_networks.Settings.RevenueOf(SimulatedAdNetworks.UnityName, SimulatedAdKind.Banner) is { } value) options.PaidCallback?.Invoke(value);
    }

    public void HideBanner(bool destroy)
    {
        var shown = _networks.Screen.Banners.Where(b => b.Network == SimulatedAdNetworks.UnityName).ToList();
        _networks.Screen.RemoveBanners(b => b.Network == SimulatedAdNetworks.UnityName);
        if (destroy) shown.ForEach(b => _loadedBanners.Remove(b.UnitId));
        if (shown.Count == 0) return;
        _shownBannerOptions?.HideCallback?.Invoke();
        _shownBannerOptions = null;
    }

    // Banner placements are loaded on request, never prepared.
    private void Learn(string placementId)
    {
        if (!_known.Add(placementId)) return;
        if (Initialized && !_networks.Fails(SimulatedAdNetworks.UnityName) && !_loadedBanners.Contains(placementId))
            Prepare(placementId);
    }

    private void Prepare(string placementId)
    {
        if (_ready.Contains(placementId) || !_preparing.Add(placementId)) return;
        _networks.Record(SimulatedAdNetworks.UnityName, SimulatedAdKind.RewardedVideo, placementId, !PersonalizedAds);
        _networks.Answer(SimulatedAdNetworks.UnityName, refusal =>
        {
            _preparing.Remove(placementId);
            if (refusal == SimulatedAdNetworks.FailureMessage)
            {
                ReportFailure();
                return;
            }
            if (refusal is not null)
            {
                // Never sooner than a second, so a zero latency with no fill cannot spin within one step.
                _networks.Timeline.After(Math.Max(1, _networks.Settings.LatencySeconds), () => Prepare(placementId));
                return;
            }
            _ready.Add(placementId);
            _listeners.ForEach(l => l.OnUnityAdsReady(placementId));
        });
    }

    private void ReportFailure() => _listeners.ForEach(l => l.OnUnityAdsDidError(SimulatedAdNetworks.FailureMessage));
}
