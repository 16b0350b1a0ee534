namespace Throng.Platform;

/// <summary>
/// The AdMob network's client library: initialization, and one ad object per load. An object raises
/// its events on a thread of the client's choosing; <see cref="AdNetworks"/> hands them on to the
/// main thread.
/// </summary>
public interface IAdMobClient
{
    /// <summary>Starts the client; <paramref name="onComplete"/> is called once with the outcome.</summary>
    void Initialize(Action<AdMobInitializationStatus> onComplete);

    /// <summary>A banner that puts itself on screen once its ad has loaded.</summary>
    IAdMobBanner CreateBanner(string adUnitId, AdMobAdSize size, AdMobAdPosition position);

    IAdMobInterstitial CreateInterstitial(string adUnitId);

    IAdMobRewarded CreateRewarded(string adUnitId);

    /// <summary>An empty request: no keywords, targeting or extras.</summary>
    AdMobRequest BuildRequest();
}

/// <summary>What a banner and an interstitial object have in common: the same events, a load and a destroy.</summary>
public interface IAdMobAdObject
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdMobError>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler? OnAdLeavingApplication;

    /// <summary>Requests an ad; the outcome arrives as <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    void LoadAd(AdMobRequest request);

    /// <summary>Takes the object off the screen and discards it; it raises no further events.</summary>
    void Destroy();
}

/// <summary>A banner puts itself on screen once its ad has loaded; nothing asks it to show.</summary>
public interface IAdMobBanner : IAdMobAdObject;

public interface IAdMobInterstitial : IAdMobAdObject
{
    /// <summary>True while the object holds an ad ready to be shown; false again once it has been shown.</summary>
    bool IsLoaded();

    void Show();
}

public interface IAdMobRewarded
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdMobError>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler<AdMobError>? OnAdFailedToShow;
    event EventHandler<AdMobReward>? OnUserEarnedReward;
    event EventHandler? OnAdClosed;

    void LoadAd(AdMobRequest request);

    bool IsLoaded();

    void Show();
}

/// <summary>
/// An ad request. The SDK adds no keywords or targeting; the one mark it sets is that the player
/// declined personalised ads, which the network then must not serve.
/// </summary>
public sealed class AdMobRequest
{
    public bool NonPersonalizedAds { get; set; }

    public override string ToString() => NonPersonalizedAds ? "AdRequest npa" : "AdRequest";
}

/// <summary>
/// An ad object of a client version that reports what each impression earned. The SDK subscribes
/// where an object offers it; an object without it reports nothing.
/// </summary>
public interface IAdMobPaidEvents
{
    event EventHandler<AdValueEventArgs>? OnAdPaid;
}

public readonly record struct AdMobAdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static AdMobAdSize Banner { get; } = new(320, 50);
}

public enum AdMobAdPosition
{
    Top,
    Bottom,
}

public sealed class AdMobError(string message) : EventArgs
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}

public sealed class AdMobReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;

    public override string ToString() => $"Reward {Type} {Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}

public sealed class AdMobInitializationStatus(bool ready, string description) : EventArgs
{
    public bool Ready { get; } = ready;
    public string Description { get; } = description;

    public override string ToString() => $"{(Ready ? "Ready" : "NotReady")} {Description}";
}
