using Throng.Platform;

namespace Throng.Sdk.Tests.Fakes;

/// <summary>
/// Records what the ad layer asks of Unity Ads, keeps its listeners and ready placements, and raises
/// notifications and banner callbacks when a test says so, from any thread.
/// </summary>
public sealed class FakeUnityAdsClient : IUnityAdsClient
{
    private readonly List<IUnityAdsListener> _listeners = [];
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);

    public CallLog Calls { get; } = new();
    public UnityBannerLoadOptions? LastBannerLoadOptions { get; private set; }
    public UnityBannerOptions? LastBannerOptions { get; private set; }

    public IReadOnlyList<IUnityAdsListener> Listeners
    {
        get { lock (_listeners) return [.. _listeners]; }
    }

    public void Initialize(string gameId, bool testMode) => Calls.Add($"Initialize {gameId} {testMode}");

    public void AddListener(IUnityAdsListener listener)
    {
        lock (_listeners) _listeners.Add(listener);
    }

    public bool IsReady(string placementId)
    {
        lock (_ready) return _ready.Contains(placementId);
    }

    public void Show(string placementId) => Calls.Add($"Show {placementId}");
    public void SetBannerPosition(UnityBannerPosition position) => Calls.Add($"SetBannerPosition {position}");

    public void LoadBanner(string placementId, UnityBannerLoadOptions options)
    {
        Calls.Add($"LoadBanner {placementId}");
        LastBannerLoadOptions = options;
    }

    public void ShowBanner(string placementId, UnityBannerOptions options)
    {
        Calls.Add($"ShowBanner {placementId}");
        LastBannerOptions = options;
    }

    public void HideBanner(bool destroy) => Calls.Add($"HideBanner {destroy}");

    /// <summary>Makes the placement ready (or not) without telling anyone.</summary>
    public void SetReady(string placementId, bool ready)
    {
        lock (_ready)
        {
            if (ready) _ready.Add(placementId);
            else _ready.Remove(placementId);
        }
    }

    /// <summary>Makes the placement ready and tells every listener, as the client does.</summary>
    public void AnnounceReady(string placementId)
    {
        SetReady(placementId, true);
        foreach (var listener in Listeners) listener.OnUnityAdsReady(placementId);
    }

    public void RaiseError(string message)
    {
        foreach (var listener in Listeners) listener.OnUnityAdsDidError(message);
    }

    public void RaiseStart(string placementId)
    {
        foreach (var listener in Listeners) listener.OnUnityAdsDidStart(placementId);
    }

    public void RaiseFinish(string placementId, UnityShowResult result)
    {
        foreach (var listener in Listeners) listener.OnUnityAdsDidFinish(placementId, result);
    }
}
