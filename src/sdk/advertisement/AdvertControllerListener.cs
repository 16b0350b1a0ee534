namespace Throng.Sdk.Advertisement;

/// <summary>How a controller reports what its network did; in practice the placement that owns it.</summary>
public interface AdvertControllerListener
{
    void onAdLoaded(AdvertBaseController controller);
    void onAdShowed(AdvertBaseController controller);
    void onAdClicked(AdvertBaseController controller);
    void onAdRewarded(AdvertBaseController controller, string? message);
    void onAdError(AdvertBaseController controller, string? error);
    void onAdFinish(AdvertBaseController controller);
}
