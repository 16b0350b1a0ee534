namespace Throng.Platform;

/// <summary>
/// The Unity Ads client library. Once initialized it prepares full-screen placements by itself and
/// tells every listener when one becomes ready; banners are loaded explicitly and report through the
/// callbacks of their option records. Everything arrives on a thread of the client's choosing;
/// <see cref="AdNetworks"/> hands it on to the main thread.
/// </summary>
public interface IUnityAdsClient
{
    void Initialize(string gameId, bool testMode);

    /// <summary>The listener receives every notification of every placement from now on.</summary>
    void AddListener(IUnityAdsListener listener);

    bool IsReady(string placementId);

    /// <summary>Presents the placement; started and finished notifications follow.</summary>
    void Show(string placementId);

    /// <summary>The anchor of banners loaded and shown afterwards.</summary>
    void SetBannerPosition(UnityBannerPosition position);

    void LoadBanner(string placementId, UnityBannerLoadOptions options);

    void ShowBanner(string placementId, UnityBannerOptions options);

    void HideBanner(bool destroy);
}

public interface IUnityAdsListener
{
    void OnUnityAdsReady(string placementId);
    void OnUnityAdsDidError(string message);
    void OnUnityAdsDidStart(string placementId);
    void OnUnityAdsDidFinish(string placementId, UnityShowResult result);
}

/// <summary>A listener that also hears what each impression of a placement earned.</summary>
public interface IUnityAdsRevenueListener
{
    void OnUnityAdsPaid(string placementId, AdValue value);
}

/// <summary>
/// A client's privacy metadata: whether the player allows personalised ads. It holds from the call on,
/// for every ad the client prepares or loads; a client without it serves personalised ads.
/// </summary>
public interface IUnityAdsPrivacy
{
    void SetPersonalizedAds(bool allowed);
}

public enum UnityShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

public enum UnityBannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
    Center,
}

/// <summary>Callbacks for the outcome of a banner load.</summary>
public sealed class UnityBannerLoadOptions
{
    public Action? LoadCallback { get; set; }
    public Action<string>? ErrorCallback { get; set; }
}

/// <summary>Callbacks for a banner on screen.</summary>
public sealed class UnityBannerOptions
{
    public Action? ShowCallback { get; set; }
    public Action? HideCallback { get; set; }
    public Action? ClickCallback { get; set; }
    /// <summary>What the banner's impression earned, for a client that reports it.</summary>
    public Action<AdValue>? PaidCallback { get; set; }
}
