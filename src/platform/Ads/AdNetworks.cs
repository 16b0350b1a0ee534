namespace Throng.Platform;

/// <summary>The three ad network clients of the current platform services, for the ad layer to call.</summary>
public static class AdNetworks
{
    public static IAdMobClient AdMob => Platform.Current.Ads.AdMob;
    public static ITopOnClient TopOn => Platform.Current.Ads.TopOn;
    public static IUnityAdsClient UnityAds => Platform.Current.Ads.UnityAds;
}

/// <summary>
/// The three ad network clients of the process. The host installs real or simulated clients; tests
/// install fakes. Each client is kept behind a wrapper that posts everything it raises to
/// <see cref="Platform.Dispatcher"/>, so the ad layer only ever hears from its networks on the main
/// thread, at the start of a frame, whatever thread the network used.
/// </summary>
public sealed class AdNetworkClients
{
    private IAdMobClient _adMob = new MainThreadAdMobClient(new UnavailableAdMobClient());
    private ITopOnClient _topOn = new MainThreadTopOnClient(new UnavailableTopOnClient());
    private IUnityAdsClient _unityAds = new MainThreadUnityAdsClient(new UnavailableUnityAdsClient());

    public IAdMobClient AdMob
    {
        get => _adMob;
        set => _adMob = new MainThreadAdMobClient(value);
    }

    public ITopOnClient TopOn
    {
        get => _topOn;
        set => _topOn = new MainThreadTopOnClient(value);
    }

    public IUnityAdsClient UnityAds
    {
        get => _unityAds;
        set => _unityAds = new MainThreadUnityAdsClient(value);
    }
}
