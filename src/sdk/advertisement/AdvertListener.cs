namespace Throng.Sdk.Advertisement;

/// <summary>What the game hears about a placement: the placement's ad type and position name.</summary>
public interface AdvertListener
{
    void onAdLoaded(int type, string position);
    void onAdShowed(int type, string position);
    void onAdClicked(int type, string position);
    void onAdRewarded(int type, string position);
    void onAdError(int type, string position, string? error);
    void onAdFinished(int type, string position);
}
