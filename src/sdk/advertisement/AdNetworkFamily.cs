using System.Text.Json.Nodes;

namespace Throng.Sdk.Advertisement;

/// <summary>Builds a network's controller of one ad unit: the ad object, the application's name and description, debug mode.</summary>
internal delegate AdvertBaseController ControllerMaker(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug);

/// <summary>
/// One ad network the SDK mediates: the source name documents give it, how the registry initializes
/// its client, and its controller for each kind of placement. Adding a network is one entry in
/// <see cref="All"/>.
/// </summary>
internal sealed record AdNetworkFamily(
    string Source,
    Action<AdvertManager, string?> Initialize,
    ControllerMaker Banner,
    ControllerMaker Interstitial,
    ControllerMaker RewardedVideo)
{
    /// <summary>The networks, in the order a placement compares a unit's source with them.</summary>
    public static readonly IReadOnlyList<AdNetworkFamily> All =
    [
        new(AdvertManager.ADSOURCE_TOPON,
            (manager, appId) => manager.initTopOn(appId),
            (cfg, name, desc, debug) => new AdvertTopOnBannerController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertTopOnInterstitialController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertTopOnRewardedVideoController(cfg, name, desc, debug)),
        new(AdvertManager.ADSOURCE_ADMOB,
            (manager, _) => manager.initAdMob(),
            (cfg, name, desc, debug) => new AdvertAdmobBannerController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertAdmobInterstitialController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertAdmobRewardedVideoController(cfg, name, desc, debug)),
        new(AdvertManager.ADSOURCE_UNITY,
            (manager, appId) => manager.initUnityAds(appId),
            (cfg, name, desc, debug) => new AdvertUnityBannerController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertUnityInterstitialController(cfg, name, desc, debug),
            (cfg, name, desc, debug) => new AdvertUnityRewardedVideoController(cfg, name, desc, debug)),
    ];

    /// <summary>The network a source names; null for a source without controllers ("GDT", say).</summary>
    public static AdNetworkFamily? Of(string source) => All.FirstOrDefault(family => family.Source == source);

    /// <summary>The controller maker for a placement of <paramref name="type"/>; null for a type no controller shows (Splash).</summary>
    public ControllerMaker? For(int type) => type switch
    {
        AdvertManager.ADTYPE_BANNER => Banner,
        AdvertManager.ADTYPE_INTERSTITIAL or AdvertManager.ADTYPE_FULLVIDEO => Interstitial,
        AdvertManager.ADTYPE_REWARDVIDEO => RewardedVideo,
        _ => null,
    };
}
