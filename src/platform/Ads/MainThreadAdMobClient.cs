/*
 * Wraps an AdMob client so that calls go straight through on the caller's thread while events come
 * back through the dispatcher. Each Create method wraps the inner ad object in a relay, whose
 * constructor subscribes to the inner events. When the inner object raises one, the relay posts an
 * action that raises its own event of the same name. Destroy sets a flag that the posted actions
 * read when they run, not when they are queued.
 */
namespace Throng.Platform;

/// <summary>
/// Hands every event of an AdMob client's objects to the main thread. An object destroyed before a
/// posted event is delivered drops it, as a destroyed object raises nothing more; only a paid event
/// still arrives, as it reports an impression made before the destroy (a controller that reloads
/// on its show destroys the object it has just shown).
/// </summary>
internal sealed class MainThreadAdMobClient(IAdMobClient inner) : IAdMobClient
{
    /// <summary>
    /// Only the completion callback is deferred; the inner Initialize itself runs on the calling
    /// thread, before this method returns.
    /// </summary>
    public void Initialize(Action<AdMobInitializationStatus> onComplete) =>
        inner.Initialize(status => Platform.Dispatcher.Post(() => onComplete(status)));

    public IAdMobBanner CreateBanner(string adUnitId, AdMobAdSize size, AdMobAdPosition position) =>
        new Banner(inner.CreateBanner(adUnitId, size, position));

    public IAdMobInterstitial CreateInterstitial(string adUnitId) => new Interstitial(inner.CreateInterstitial(adUnitId));

    public IAdMobRewarded CreateRewarded(string adUnitId) => new Rewarded(inner.CreateRewarded(adUnitId));

    public AdMobRequest BuildRequest() => inner.BuildRequest();

    /// <summary>Posts a raise to the main thread unless the object has been destroyed by then.</summary>
    private abstract class Relay
    {
        /// <summary>
        /// Set by AdObject.Destroy and never cleared, so a destroyed object stays silent. Rewarded
        /// has no Destroy and leaves it false.
        /// </summary>
        protected bool Destroyed { get; set; }

        /// <summary>
        /// Takes a function rather than the delegate because the constructors call this before
        /// anyone can have subscribed; passing the event itself would capture null. The function
        /// reads the subscribers when the posted action runs. The sender becomes this wrapper, so
        /// callers never see the inner object.
        /// </summary>
        protected EventHandler<T> Later<T>(Func<EventHandler<T>?> target) where T : EventArgs =>
            (_, args) => Platform.Dispatcher.Post(() =>
            {
                // Checked inside the posted action: if a load event is queued, Destroy is called
                // and the queue then runs, the event is dropped.
                if (!Destroyed) target()?.Invoke(this, args);
            });

        /// <summary>
        /// Has no Destroyed check, unlike Later, so that earnings queued before a destroy are still
        /// counted.
        /// </summary>
        protected EventHandler<AdValueEventArgs> Paid(Func<EventHandler<AdValueEventArgs>?> target) =>
            (_, args) => Platform.Dispatcher.Post(() => target()?.Invoke(this, args));

        /// <summary>
        /// The same for plain EventHandler events, which the generic overload cannot serve because
        /// EventHandler is a different delegate type.
        /// </summary>
        protected EventHandler Later(Func<EventHandler?> target) =>
            (_, args) => Platform.Dispatcher.Post(() =>
            {
                if (!Destroyed) target()?.Invoke(this, args);
            });
    }

    /// <summary>The events, load and destroy that banners and interstitials share.</summary>
    private abstract class AdObject<T> : Relay, IAdMobAdObject, IAdMobPaidEvents where T : IAdMobAdObject
    {
        protected AdObject(T inner)
        {
            Inner = inner;
            // Paid events are optional for the inner object. Without them OnAdPaid is never
            // raised, although the wrapper always offers it.
            if (inner is IAdMobPaidEvents paid) paid.OnAdPaid += Paid(() => OnAdPaid);
            inner.OnAdLoaded += Later(() => OnAdLoaded);
            inner.OnAdFailedToLoad += Later(() => OnAdFailedToLoad);
            inner.OnAdOpening += Later(() => OnAdOpening);
            inner.OnAdClosed += Later(() => OnAdClosed);
            inner.OnAdLeavingApplication += Later(() => OnAdLeavingApplication);
        }

        protected T Inner { get; }

        public event EventHandler? OnAdLoaded;
        public event EventHandler<AdMobError>? OnAdFailedToLoad;
        public event EventHandler? OnAdOpening;
        public event EventHandler? OnAdClosed;
        public event EventHandler? OnAdLeavingApplication;
        public event EventHandler<AdValueEventArgs>? OnAdPaid;

        public void LoadAd(AdMobRequest request) => Inner.LoadAd(request);

        public void Destroy()
        {
            // Set before the inner call, so whatever the inner object raises while being destroyed
            // is also dropped, paid events excepted.
            Destroyed = true;
            Inner.Destroy();
        }
    }

    private sealed class Banner(IAdMobBanner inner) : AdObject<IAdMobBanner>(inner), IAdMobBanner;

    private sealed class Interstitial(IAdMobInterstitial inner) : AdObject<IAdMobInterstitial>(inner), IAdMobInterstitial
    {
        /// <summary>
        /// Asks the inner object directly, so it can be true before the queued OnAdLoaded has been
        /// delivered; after Destroy the inner object is no longer asked.
        /// </summary>
        public bool IsLoaded() => !Destroyed && Inner.IsLoaded();

        public void Show() => Inner.Show();
    }

    /// <summary>
    /// Repeats the wiring of AdObject instead of deriving from it, since its set of events differs:
    /// it adds the reward and failed-to-show events and has neither a leaving-application event nor
    /// Destroy.
    /// </summary>
    private sealed class Rewarded : Relay, IAdMobRewarded, IAdMobPaidEvents
    {
        private readonly IAdMobRewarded _inner;

        public Rewarded(IAdMobRewarded inner)
        {
            _inner = inner;
            if (inner is IAdMobPaidEvents paid) paid.OnAdPaid += Paid(() => OnAdPaid);
            inner.OnAdLoaded += Later(() => OnAdLoaded);
            inner.OnAdFailedToLoad += Later(() => OnAdFailedToLoad);
            inner.OnAdOpening += Later(() => OnAdOpening);
            inner.OnAdFailedToShow += Later(() => OnAdFailedToShow);
            inner.OnUserEarnedReward += Later(() => OnUserEarnedReward);
            inner.OnAdClosed += Later(() => OnAdClosed);
        }

        public event EventHandler? OnAdLoaded;
        public event EventHandler<AdMobError>? OnAdFailedToLoad;
        public event EventHandler? OnAdOpening;
        public event EventHandler<AdMobError>? OnAdFailedToShow;
        public event EventHandler<AdMobReward>? OnUserEarnedReward;
        public event EventHandler? OnAdClosed;
        public event EventHandler<AdValueEventArgs>? OnAdPaid;

        public void LoadAd(AdMobRequest request) => _inner.LoadAd(request);

        public bool IsLoaded() => _inner.IsLoaded();

        public void Show() => _inner.Show();
    }
}
