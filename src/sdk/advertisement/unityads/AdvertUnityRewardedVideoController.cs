using System.Text.Json.Nodes;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// A Unity Ads rewarded-video placement: it loads, shows and finishes like the interstitial, and only a
/// video watched to the end earns the reward.
/// </summary>
public class AdvertUnityRewardedVideoController : AdvertUnityInterstitialController
{
    private new const string TAG = "UnityRewardController adver";

    public AdvertUnityRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug, AdvertManager.ADTYPE_REWARDVIDEO, TAG)
    {
    }

    protected override void onWatchedToEnd() => baseOnRewarded(FINISH_FINISHED);
}
