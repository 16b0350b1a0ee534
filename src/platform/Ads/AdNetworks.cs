namespace Throng.Platform;

/// <summary>
/// The three ad network clients of the process. The host installs real or simulated clients; tests
/// install fakes. Each client is kept behind a wrapper that posts everything it raises to
/// <see cref="Platform.Dispatcher"/>, so the ad layer only ever hears from its networks on the main
/// thread, at the start of a frame, whatever thread the network used.
/// </summary>
public static class AdNetworks
{
    private static IAdMobClient _adMob = new MainThreadAdMobClient(new UnavailableAdMobClient());
    private static ITopOnClient _topOn = new MainThreadTopOnClient(new UnavailableTopOnClient());
    private static IUnityAdsClient _unityAds = new MainThreadUnityAdsClient(new UnavailableUnityAdsClient());

    public static IAdMobClient AdMob
    {
        get => _adMob;
        set => _adMob = new MainThreadAdMobClient(value);
    }

    public static ITopOnClient TopOn
    {
        get => _topOn;
        set => _topOn = new MainThreadTopOnClient(value);
    }

    public static IUnityAdsClient UnityAds
    {
        get => _unityAds;
        set => _unityAds = new MainThreadUnityAdsClient(value);
    }

    /// <summary>Back to clients that serve no ads.</summary>
    public static void Reset()
    {
        AdMob = new UnavailableAdMobClient();
        TopOn = new UnavailableTopOnClient();
        UnityAds = new UnavailableUnityAdsClient();
    }
}
