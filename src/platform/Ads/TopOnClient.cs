namespace Throng.Platform;

/// <summary>
/// The TopOn network's client library. It addresses ads by unit id and keeps exactly one listener per
/// ad kind: setting a listener replaces the previous one of that kind. Listeners are called on a thread
/// of the client's choosing; <see cref="AdNetworks"/> hands the calls on to the main thread.
/// </summary>
public interface ITopOnClient
{
    /// <summary>Applies to the initialization that follows.</summary>
    void SetChannel(string channel);

    void SetLogDebug(bool enabled);

    void Initialize(string appId, string appKey);

    void SetBannerListener(ITopOnBannerListener listener);
    void SetInterstitialListener(ITopOnInterstitialListener listener);
    void SetRewardedVideoListener(ITopOnRewardedVideoListener listener);

    /// <summary>Requests a banner; <paramref name="extras"/> maps <see cref="TopOnBanner.SizeKey"/> to a <see cref="TopOnBannerSize"/>.</summary>
    void LoadBannerAd(string unitId, IReadOnlyDictionary<string, object> extras);

    /// <summary>Puts the loaded banner on screen at <see cref="TopOnBanner.PositionTop"/> or <see cref="TopOnBanner.PositionBottom"/>.</summary>
    void ShowBannerAd(string unitId, string position);

    /// <summary>Takes the banner off the screen and discards it.</summary>
    void CleanBannerAd(string unitId);

    void LoadInterstitialAd(string unitId, IReadOnlyDictionary<string, string> extras);
    void ShowInterstitialAd(string unitId);

    void LoadRewardedVideo(string unitId, IReadOnlyDictionary<string, string> extras);
    void ShowRewardedVideo(string unitId);
}

/// <summary>The client's own banner constants.</summary>
public static class TopOnBanner
{
    public const string SizeKey = "banner_ad_size";
    public const string PositionTop = "top";
    public const string PositionBottom = "bottom";
}

public readonly record struct TopOnBannerSize(int Width, int Height, bool InPixels);

/// <summary>The extras key of a request the player declined personalised ads for; its value is "1".</summary>
public static class TopOnPrivacy
{
    public const string NonPersonalizedKey = "non_personalized";
    public const string NonPersonalizedValue = "1";
}

/// <summary>What the client knows about the ad a callback concerns; an impression's callback carries what it earned, when the client reports it.</summary>
public sealed record TopOnCallbackInfo(string NetworkName, string AdSourceId, AdValue? Revenue = null);

// The callback names are the client's own; the SDK's controllers implement them as they stand.
public interface ITopOnBannerListener
{
    void onAdLoad(string unitId);
    void onAdLoadFail(string unitId, string code, string message);
    void onAdImpress(string unitId, TopOnCallbackInfo info);
    void onAdClick(string unitId, TopOnCallbackInfo info);
    void onAdAutoRefresh(string unitId, TopOnCallbackInfo info);
    void onAdAutoRefreshFail(string unitId, string code, string message);
    void onAdClose(string unitId);
    void onAdCloseButtonTapped(string unitId, TopOnCallbackInfo info);
}

public interface ITopOnInterstitialListener
{
    void onInterstitialAdLoad(string unitId);
    void onInterstitialAdLoadFail(string unitId, string code, string message);
    void onInterstitialAdShow(string unitId, TopOnCallbackInfo info);
    void onInterstitialAdFailedToShow(string unitId);
    void onInterstitialAdClose(string unitId, TopOnCallbackInfo info);
    void onInterstitialAdClick(string unitId, TopOnCallbackInfo info);
    void onInterstitialAdStartPlayingVideo(string unitId, TopOnCallbackInfo info);
    void onInterstitialAdEndPlayingVideo(string unitId, TopOnCallbackInfo info);
    void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message);
}

public interface ITopOnRewardedVideoListener
{
    void onRewardedVideoAdLoaded(string unitId);
    void onRewardedVideoAdLoadFail(string unitId, string code, string message);
    void onRewardedVideoAdPlayStart(string unitId, TopOnCallbackInfo info);
    void onRewardedVideoAdPlayEnd(string unitId, TopOnCallbackInfo info);
    void onRewardedVideoAdPlayFail(string unitId, string code, string message);
    void onRewardedVideoAdPlayClosed(string unitId, bool isReward, TopOnCallbackInfo info);
    void onRewardedVideoAdPlayClicked(string unitId, TopOnCallbackInfo info);
    void onReward(string unitId, TopOnCallbackInfo info);
}
