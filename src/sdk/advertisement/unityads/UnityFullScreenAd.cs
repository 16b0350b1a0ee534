using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// What the Unity interstitial and rewarded-video controllers share: readiness and shows go to the
/// client by placement id, and its notifications become base events.
/// Notifications that name a placement count only for the controller's own id, compared exactly;
/// an error names no placement, so every controller takes it as its own.
/// </summary>
internal static class UnityFullScreenAd
{
    public const string FINISH_SKIPPED = "AdvertUnityInterstitial Skipped";
    public const string FINISH_FAILED = "AdvertUnityInterstitial Failed";
    public const string FINISH_FINISHED = "AdvertUnityInterstitial Finished";

    public static void ready(AdvertBaseController controller, string placementId)
    {
        if (isFor(controller, placementId)) controller.baseOnLoaded();
    }

    public static void error(AdvertBaseController controller, string message)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, controller.Name, message);
        controller.baseOnError(message);
    }

    public static void started(AdvertBaseController controller, string placementId)
    {
        if (isFor(controller, placementId)) controller.baseOnShowed();
    }

    public static void paid(AdvertBaseController controller, string placementId, AdValue value)
    {
        if (isFor(controller, placementId)) controller.baseOnPaid(value);
    }

    /// <summary>A skipped show finishes, a failed one is an error; one watched to the end earns the reward first when <paramref name="rewards"/>.</summary>
    public static void finished(AdvertBaseController controller, string placementId, UnityShowResult result, bool rewards)
    {
        if (!isFor(controller, placementId)) return;
        switch (result)
        {
            case UnityShowResult.Skipped:
                controller.baseOnFinish(FINISH_SKIPPED);
                break;
            case UnityShowResult.Failed:
                controller.baseOnError(FINISH_FAILED);
                break;
            default:
                if (rewards) controller.baseOnRewarded(FINISH_FINISHED);
                controller.baseOnFinish(FINISH_FINISHED);
                break;
        }
    }

    /// <summary>Presents the placement when the controller's own show allows it.</summary>
    public static bool present(bool allowed, string? id)
    {
        if (!allowed) return false;
        AdNetworks.UnityAds.Show(id ?? "");
        return true;
    }

    public static bool isReady(string? id) => AdNetworks.UnityAds.IsReady(id ?? "");

    private static bool isFor(AdvertBaseController controller, string placementId) =>
        string.Equals(placementId, controller.ID, StringComparison.Ordinal);
}
