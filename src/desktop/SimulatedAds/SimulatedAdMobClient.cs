/*
 * Plays the part of AdMob for code written against its interfaces. The client creates banners,
 * interstitials and rewarded ads, which share the loading and presenting logic of the nested Ad
 * class and differ in the events they raise. A load is recorded and answered through
 * SimulatedAdNetworks after its latency. A filled banner goes straight to the shared screen, while
 * a full-screen ad waits in the Ready state until Show presents it, and the screen's callbacks
 * then become the ad's events.
 */
using Throng.Platform;

namespace Throng.Desktop.SimulatedAds;

/// <summary>AdMob on the desktop: banners put themselves on screen when loaded; full-screen ads are house ads.</summary>
public sealed class SimulatedAdMobClient : IAdMobClient
{
    private readonly SimulatedAdNetworks _networks;

    internal SimulatedAdMobClient(SimulatedAdNetworks networks) => _networks = networks;

    /// <summary>Whether the latest initialization completed without failing.</summary>
    public bool Initialized { get; private set; }

    /// <summary>
    /// The delay follows the network's mode at the call, but success is judged when the delay ends.
    /// If the network is slow at the call and set to fail during the 10 second wait, initialization
    /// fails.
    /// </summary>
    public void Initialize(Action<AdMobInitializationStatus> onComplete) =>
        _networks.AfterLatency(SimulatedAdNetworks.AdMobName, () =>
        {
            var failed = _networks.Fails(SimulatedAdNetworks.AdMobName);
            Initialized = !failed;
            onComplete(new AdMobInitializationStatus(!failed, failed ? SimulatedAdNetworks.FailureMessage : "simulated"));
        });

    public IAdMobBanner CreateBanner(string adUnitId, AdMobAdSize size, AdMobAdPosition position) =>
        new Banner(_networks, adUnitId, position == AdMobAdPosition.Top ? SimulatedBannerPosition.Top : SimulatedBannerPosition.Bottom);

    public IAdMobInterstitial CreateInterstitial(string adUnitId) => new Interstitial(_networks, adUnitId);

    public IAdMobRewarded CreateRewarded(string adUnitId) => new Rewarded(_networks, adUnitId);

    public AdMobRequest BuildRequest() => new();

    /// <summary>Loading shared by the three kinds: one outcome per request, after the latency; one paid event per impression.</summary>
    private abstract class Ad(SimulatedAdNetworks networks, string unitId) : IAdMobPaidEvents
    {
        public event EventHandler<AdValueEventArgs>? OnAdPaid;

        protected SimulatedAdNetworks Networks { get; } = networks;
        protected string UnitId { get; } = unitId;
        /// <summary>
        /// Set by a fill and cleared by Present, so one load pays for one showing. A failed request
        /// leaves it alone, and an ad loaded earlier can still be shown.
        /// </summary>
        protected bool Ready { get; set; }
        protected bool Destroyed { get; set; }

        public bool IsLoaded() => Ready && !Destroyed;

        protected void Paid(SimulatedAdKind kind)
        {
            // No revenue set for this kind of ad means no paid event at all, rather than one with
            // a zero value.
            if (Networks.Settings.RevenueOf(SimulatedAdNetworks.AdMobName, kind) is { } value) OnAdPaid?.Invoke(this, new AdValueEventArgs(value));
        }

        protected void Request(SimulatedAdKind kind, AdMobRequest request, Action loaded, Action<string> failed)
        {
            // Recorded before the outcome is known, so requests that fail, or whose ad is
            // destroyed while waiting, count as well.
            Networks.Record(SimulatedAdNetworks.AdMobName, kind, UnitId, request.NonPersonalizedAds);
            Networks.Answer(SimulatedAdNetworks.AdMobName, refusal =>
            {
                if (refusal is not null)
                {
                    failed(refusal);
                    return;
                }
                // Set before the callback so that a handler of the loaded event can call Show at
                // once. If the ad was destroyed while waiting, neither callback runs.
                Ready = true;
                loaded();
            }, () => !Destroyed);
        }

        /// <summary>Presents the loaded ad; false when there is none or the screen is taken.</summary>
        protected bool Present(SimulatedAdKind kind, Action opening, PresentedAdEvents events)
        {
            // A refusal leaves Ready as it was, so an ad turned away by a busy screen can be shown
            // later without a new load.
            if (!IsLoaded() || Networks.Screen.IsBusy) return false;
            // Cleared before any event goes out: an opening handler already sees the ad as used up
            // and may request the next one.
            Ready = false;
            Networks.Screen.Present(new PresentedAd(kind, SimulatedAdNetworks.AdMobName, UnitId, SimulatedAdNetworks.SecondsOf(kind), events));
            opening();
            Paid(kind);
            return true;
        }
    }

    private sealed class Banner(SimulatedAdNetworks networks, string unitId, SimulatedBannerPosition position)
        : Ad(networks, unitId), IAdMobBanner
    {
        public event EventHandler? OnAdLoaded;
        public event EventHandler<AdMobError>? OnAdFailedToLoad;
        public event EventHandler? OnAdOpening;
        public event EventHandler? OnAdClosed;
        public event EventHandler? OnAdLeavingApplication;

        // The banner goes on screen as it loads: that is its impression.
        public void LoadAd(AdMobRequest request) => Request(SimulatedAdKind.Banner, request,
            () =>
            {
                // Placed on the screen before OnAdLoaded is raised, so a handler that destroys the
                // banner at once finds it there to remove.
                Networks.Screen.PutBanner(new ShownBanner(SimulatedAdNetworks.AdMobName, UnitId, position, false) { Clicked = Clicked });
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
                Paid(SimulatedAdKind.Banner);
            },
            message => OnAdFailedToLoad?.Invoke(this, new AdMobError(message)));

        public void Destroy()
        {
            Destroyed = true;
            // Matches by network and unit, not by instance, so banners that another object put up
            // for the same unit go too. A load still waiting is dropped by the Destroyed flag set
            // above.
            Networks.Screen.RemoveBanners(b => b.Network == SimulatedAdNetworks.AdMobName && b.UnitId == UnitId);
        }

        // A tapped banner opens its landing page outside the game and the person comes back.
        private void Clicked()
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }
    }

    private sealed class Interstitial(SimulatedAdNetworks networks, string unitId) : Ad(networks, unitId), IAdMobInterstitial
    {
        public event EventHandler? OnAdLoaded;
        public event EventHandler<AdMobError>? OnAdFailedToLoad;
        public event EventHandler? OnAdOpening;
        public event EventHandler? OnAdClosed;
        public event EventHandler? OnAdLeavingApplication;

        public void LoadAd(AdMobRequest request) => Request(SimulatedAdKind.Interstitial, request,
            () => OnAdLoaded?.Invoke(this, EventArgs.Empty),
            message => OnAdFailedToLoad?.Invoke(this, new AdMobError(message)));

        /// <summary>
        /// The result of Present is dropped: when no ad is loaded or the screen is busy, the call
        /// does nothing and raises no event. Callers can check IsLoaded first, but it does not tell
        /// them about a busy screen.
        /// </summary>
        public void Show() => Present(
            SimulatedAdKind.Interstitial,
            () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            new PresentedAdEvents(
                Clicked: () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty),
                Closed: _ => OnAdClosed?.Invoke(this, EventArgs.Empty)));

        /// <summary>
        /// Stops later loads and shows only. An ad already on the screen is not taken down, and its
        /// events can still arrive.
        /// </summary>
        public void Destroy() => Destroyed = true;
    }

    private sealed class Rewarded(SimulatedAdNetworks networks, string unitId) : Ad(networks, unitId), IAdMobRewarded
    {
        public event EventHandler? OnAdLoaded;
        public event EventHandler<AdMobError>? OnAdFailedToLoad;
        public event EventHandler? OnAdOpening;
        public event EventHandler<AdMobError>? OnAdFailedToShow;
        public event EventHandler<AdMobReward>? OnUserEarnedReward;
        public event EventHandler? OnAdClosed;

        public void LoadAd(AdMobRequest request) => Request(SimulatedAdKind.RewardedVideo, request,
            () => OnAdLoaded?.Invoke(this, EventArgs.Empty),
            message => OnAdFailedToLoad?.Invoke(this, new AdMobError(message)));

        public void Show()
        {
            // The reward hangs on Completed, separately from Closed, so closing the ad does not by
            // itself grant the coin.
            var shown = Present(
                SimulatedAdKind.RewardedVideo,
                () => OnAdOpening?.Invoke(this, EventArgs.Empty),
                new PresentedAdEvents(
                    Completed: () => OnUserEarnedReward?.Invoke(this, new AdMobReward("coins", 1)),
                    Closed: _ => OnAdClosed?.Invoke(this, EventArgs.Empty)));
            // Covers both reasons for a refusal, no loaded ad and a screen already in use, with
            // the same message.
            if (!shown) OnAdFailedToShow?.Invoke(this, new AdMobError("ad not ready"));
        }
    }
}
