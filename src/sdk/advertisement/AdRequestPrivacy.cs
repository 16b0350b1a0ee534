using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// The non-personalised mark of every ad request, set while the player has declined personalised
/// ads (<see cref="POMIConsent"/>); with consent granted the requests go out as they always have.
/// </summary>
internal static class AdRequestPrivacy
{
    public static AdMobRequest adMobRequest(IAdMobClient client)
    {
        var request = client.BuildRequest();
        if (!POMIConsent.personalizedAds) request.NonPersonalizedAds = true;
        return request;
    }

    public static Dictionary<string, string> topOnExtras() =>
        POMIConsent.personalizedAds ? [] : new() { [TopOnPrivacy.NonPersonalizedKey] = TopOnPrivacy.NonPersonalizedValue };

    public static Dictionary<string, object> topOnBannerExtras(TopOnBannerSize size)
    {
        var extras = new Dictionary<string, object> { [TopOnBanner.SizeKey] = size };
        if (!POMIConsent.personalizedAds) extras[TopOnPrivacy.NonPersonalizedKey] = TopOnPrivacy.NonPersonalizedValue;
        return extras;
    }

    /// <summary>Unity keeps the answer as metadata of the client, so it is set before the client starts and again whenever it changes.</summary>
    public static void applyToUnity(bool always)
    {
        if (always || !POMIConsent.personalizedAds)
            (AdNetworks.UnityAds as IUnityAdsPrivacy)?.SetPersonalizedAds(POMIConsent.personalizedAds);
    }
}
