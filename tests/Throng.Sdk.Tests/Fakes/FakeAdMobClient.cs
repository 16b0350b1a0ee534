/*
 * Stands in for AdMob in tests by writing down each request and handing out fake ad objects that
 * do nothing on their own. The client keeps each ad it creates in a list per kind, so a test can
 * pick it up after a controller has asked for it. The ads log into the client's own CallLog, which
 * puts client and ad calls into one sequence. Loading only logs; a test then calls a Raise method
 * to play the network's answer.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests.Fakes;

/// <summary>
/// Records what the ad layer asks of AdMob and raises the objects' events when a test says so, from
/// whatever thread the test calls on.
/// </summary>
public sealed class FakeAdMobClient : IAdMobClient
{
    public CallLog Calls { get; } = new();
    /// <summary>
    /// Ads are appended in creation order, so index 0 is the first one a controller asked for; each
    /// request makes a new entry, even for an ad unit id used before.
    /// </summary>
    public List<FakeAdMobBanner> Banners { get; } = [];
    public List<FakeAdMobInterstitial> Interstitials { get; } = [];
    public List<FakeAdMobRewarded> Rewardeds { get; } = [];
    /// <summary>
    /// Null until Initialize is called, then the latest callback passed in. Nothing here invokes
    /// it, so initialization completes only when a test calls it.
    /// </summary>
    public Action<AdMobInitializationStatus>? InitializationCallback { get; private set; }

    public void Initialize(Action<AdMobInitializationStatus> onComplete)
    {
        Calls.Add("Initialize");
        InitializationCallback = onComplete;
    }

    public IAdMobBanner CreateBanner(string adUnitId, AdMobAdSize size, AdMobAdPosition position)
    {
        // The size is written as width x height: a 320 by 50 banner for unit "a" logs
        // "CreateBanner a 320x50 " followed by the position's text.
        Calls.Add($"CreateBanner {adUnitId} {size.Width}x{size.Height} {position}");
        var banner = new FakeAdMobBanner(adUnitId, size, position, Calls);
        Banners.Add(banner);
        return banner;
    }

    public IAdMobInterstitial CreateInterstitial(string adUnitId)
    {
        Calls.Add($"CreateInterstitial {adUnitId}");
        var ad = new FakeAdMobInterstitial(adUnitId, Calls);
        Interstitials.Add(ad);
        return ad;
    }

    public IAdMobRewarded CreateRewarded(string adUnitId)
    {
        Calls.Add($"CreateRewarded {adUnitId}");
        var ad = new FakeAdMobRewarded(adUnitId, Calls);
        Rewardeds.Add(ad);
        return ad;
    }

    public AdMobRequest BuildRequest()
    {
        Calls.Add("BuildRequest");
        return new AdMobRequest();
    }
}

/// <summary>The events, load and destroy a fake banner and a fake interstitial share; calls are logged under <paramref name="kind"/>.</summary>
public abstract class FakeAdMobAdObject(string kind, string adUnitId, CallLog calls) : IAdMobAdObject
{
    public string AdUnitId { get; } = adUnitId;
    /// <summary>
    /// Destroy sets this flag and nothing resets it. It does not gate the other members: LoadAd
    /// still logs and the Raise methods still reach subscribers, which lets a test deliver an event
    /// after the ad was destroyed.
    /// </summary>
    public bool isDestroyed { get; private set; }
    protected CallLog Calls { get; } = calls;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdMobError>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    /// <summary>
    /// Only the ad unit id is logged; the request is not kept. No event follows until a test raises
    /// one.
    /// </summary>
    public void LoadAd(AdMobRequest request) => Calls.Add($"{kind}.LoadAd {AdUnitId}");

    public void Destroy()
    {
        Calls.Add($"{kind}.Destroy {AdUnitId}");
        isDestroyed = true;
    }

    /// <summary>
    /// Handlers run synchronously on the calling thread, before this returns. With no subscriber
    /// the null-conditional call does nothing.
    /// </summary>
    public void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    public void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdMobError(message));
    public void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    public void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}

public sealed class FakeAdMobBanner(string adUnitId, AdMobAdSize size, AdMobAdPosition position, CallLog calls)
    : FakeAdMobAdObject("Banner", adUnitId, calls), IAdMobBanner
{
    public AdMobAdSize Size { get; } = size;
    public AdMobAdPosition Position { get; } = position;
}

public sealed class FakeAdMobInterstitial(string adUnitId, CallLog calls) : FakeAdMobAdObject("Interstitial", adUnitId, calls), IAdMobInterstitial
{
    /// <summary>What <see cref="IsLoaded"/> answers.</summary>
    public bool Ready { get; set; }

    /// <summary>
    /// Answers whatever the test last put in Ready, false at first. LoadAd and RaiseLoaded do not
    /// change it, so a test that wants the ad to be showable must set Ready itself.
    /// </summary>
    public bool IsLoaded() => Ready;
    public void Show() => Calls.Add($"Interstitial.Show {AdUnitId}");
}

/// <summary>
/// Does not derive from FakeAdMobAdObject because its shape differs: it has no Destroy and no
/// leaving-application event, but adds a failed show and an earned reward. Its log lines follow the
/// same pattern with the prefix "Rewarded".
/// </summary>
public sealed class FakeAdMobRewarded(string adUnitId, CallLog calls) : IAdMobRewarded
{
    public string AdUnitId { get; } = adUnitId;
    public bool Ready { get; set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdMobError>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler<AdMobError>? OnAdFailedToShow;
    public event EventHandler<AdMobReward>? OnUserEarnedReward;
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdMobRequest request) => calls.Add($"Rewarded.LoadAd {AdUnitId}");
    public bool IsLoaded() => Ready;
    public void Show() => calls.Add($"Rewarded.Show {AdUnitId}");

    public void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    public void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdMobError(message));
    public void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    public void RaiseFailedToShow(string message) => OnAdFailedToShow?.Invoke(this, new AdMobError(message));
    public void RaiseUserEarnedReward(string type, double amount) => OnUserEarnedReward?.Invoke(this, new AdMobReward(type, amount));
    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}
