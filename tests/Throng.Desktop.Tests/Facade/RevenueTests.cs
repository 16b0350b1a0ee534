/*
 * Checks that money reported by the simulated networks arrives as ad_revenue events and in the
 * running sums. Most tests show adverts through POMIManager, step time so that the impression is
 * paid, and read the events back from the bridge. The expected values come from the networks'
 * settings or are written out as constants. The last test replaces the AdMob client with a small
 * one of its own, to raise a paid event from another thread.
 */
using Throng.Desktop.SimulatedAds;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.Tests.Facade;

/// <summary>Paid events from the simulated networks through the controllers to "ad_revenue" and the sums since start.</summary>
public sealed class RevenueTests : IDisposable
{
    private readonly BootedSdk _sdk = new(new SimulatedAdSettings { LatencySeconds = 0.5 });

    /// <summary>
    /// Two seconds let the SDK start and the first adverts load, so a test can show one straight
    /// away.
    /// </summary>
    public RevenueTests() => _sdk.Run(2);

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Keeps the ad_revenue events of one placement, in the order they were reported. An event
    /// without a placement tag would throw here.
    /// </summary>
    private List<Dictionary<string, string>> Revenue(string placement) =>
        _sdk.Scope.Bridge.Events.Where(e => e.Name == AdvertPlacement.EVENT_AD_REVENUE).Select(e => Params(e.Params))
            .Where(p => p[AdvertPlacement.REVENUE_TAG_PLACEMENT] == placement).ToList();

    /// <summary>The parameter text "reporter,unity|key,value|…" as a map.</summary>
    private static Dictionary<string, string> Params(string? text) =>
        (text ?? "").Split('|').Skip(1).Select(p => p.Split(',', 2)).ToDictionary(p => p[0], p => p[1]);

    /// <summary>
    /// Reads the amount from the settings that the networks themselves use; a network with no
    /// revenue set for interstitials would throw.
    /// </summary>
    private string InterstitialValue(string network) => _sdk.Networks.Settings.RevenueOf(network, SimulatedAdKind.Interstitial)!.Value.UnitsText;

    /// <summary>
    /// Counts the onAdShow reports under one event name, which joins network and kind, as in
    /// "Admob-Interstitial".
    /// </summary>
    private int ShowEvents(string eventName) =>
        _sdk.Scope.Bridge.Events.Count(e => e.Name == eventName && (e.Params ?? "").Contains("event-name,onAdShow", StringComparison.Ordinal));

    [Fact]
    public void Each_impression_reports_one_ad_revenue_event_with_its_network_placement_unit_value_and_currency()
    {
        Assert.True(POMIManager.showAdvertment("levelend_it", null, null));
        _sdk.Run(0.5);

        var first = Assert.Single(Revenue("levelend_it"));
        Assert.Equal("Admob", first[AdvertPlacement.REVENUE_TAG_NETWORK]);
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", first[AdvertPlacement.REVENUE_TAG_UNIT]);
        // This is 0.012 of a currency unit, the same amount as the 12,000 millionths that the sums
        // test expects for Admob.
        Assert.Equal("0.012", first[AdvertPlacement.REVENUE_TAG_VALUE]);
        Assert.Equal("USD", first[AdvertPlacement.REVENUE_TAG_CURRENCY]);
        Assert.Equal("Estimated", first[AdvertPlacement.REVENUE_TAG_PRECISION]);

        // The first interstitial has to leave the screen before a second can be shown.
        _sdk.Networks.Screen.Skip();
        _sdk.Run(0.2);
        Assert.True(POMIManager.showAdvertment("levelend_it", null, null));
        _sdk.Run(0.5);
        _sdk.Networks.Screen.Skip();
        _sdk.Run(2);

        var events = Revenue("levelend_it");
        // The test does not fix which network serves the second show, so it adds the show reports
        // of all three. The expected value below is likewise looked up by the network named in the
        // event.
        Assert.Equal(ShowEvents("Admob-Interstitial") + ShowEvents("TopOn-Interstitial") + ShowEvents("Unity-Interstitial"), events.Count);
        Assert.Equal(2, events.Count);
        Assert.Equal(InterstitialValue(events[1][AdvertPlacement.REVENUE_TAG_NETWORK]), events[1][AdvertPlacement.REVENUE_TAG_VALUE]);
    }

    [Fact]
    public void A_failed_show_reports_no_revenue()
    {
        Assert.True(POMIManager.showAdvertment("levelend_it", null, null));
        _sdk.Run(0.5);

        // The interstitial is still on the screen, so this rewarded video fails to show, and a
        // failed show must not be paid.
        POMIManager.showAdvertment("gethint_rv", null, null);
        _sdk.Run(0.5);

        Assert.Contains(_sdk.Scope.Bridge.Events, e => e.Name == "Admob-RewardVideo" && (e.Params ?? "").Contains("onAdFailed", StringComparison.Ordinal));
        Assert.Empty(Revenue("gethint_rv"));
        Assert.Single(Revenue("levelend_it"));
    }

    [Fact]
    public void The_sums_since_start_are_kept_per_network_and_placement()
    {
        // Each round shows an interstitial, skips it and leaves two seconds for the next one to
        // load.
        foreach (var _ in Enumerable.Range(0, 2))
        {
            POMIManager.showAdvertment("levelend_it", null, null);
            _sdk.Run(0.5);
            _sdk.Networks.Screen.Skip();
            _sdk.Run(2);
        }

        // A banner needs no show call: loading it brings one impression, worth 800 millionths.
        POMIManager.loadAdvertment("banner_position", null, null);
        _sdk.Run(1);

        var rows = AdvertPlacement.revenueSinceStart;
        var banner = Assert.Single(rows, r => r.Placement == "banner_position");
        Assert.Equal(("Admob", 1, 800L), (banner.Network, banner.Impressions, banner.ValueMicros));
        var interstitials = rows.Where(r => r.Placement == "levelend_it").ToList();
        // The interstitials may be spread over several rows, one for each network, so their
        // impressions are added up before comparing.
        Assert.Equal(Revenue("levelend_it").Count, interstitials.Sum(r => r.Impressions));
        // Each row is worth its impressions times its network's rate. Two Admob impressions would
        // make 24,000 millionths; one from Admob and one from TopOn would make 21,500.
        Assert.Equal(interstitials.Sum(r => r.Impressions * (r.Network == "Admob" ? 12_000L : r.Network == "TopOn" ? 9_500L : 15_000L)),
            interstitials.Sum(r => r.ValueMicros));
        // Network, placement and currency together identify a row, so no combination may appear
        // twice.
        Assert.Equal(rows.Count, rows.Select(r => (r.Network, r.Placement, r.Currency)).Distinct().Count());
    }

    [Fact]
    public void A_paid_event_reaches_the_controller_on_the_main_thread_once_even_after_its_object_was_destroyed()
    {
        var controller = new CountingController();
        var value = new AdValue(5_000, "EUR", AdValuePrecision.Precise);
        var client = new PaidOnlyAdMob();
        // The client is replaced before the interstitial is created, so that the new advert comes
        // from it.
        Throng.Platform.Platform.Current.Ads.AdMob = client;
        var ad = AdNetworks.AdMob.CreateInterstitial("unit");
        ((IAdMobPaidEvents)ad).OnAdPaid += (_, args) => controller.baseOnPaid(args.AdValue);

        var raiser = new Thread(() => client.Last!.Raise(value));
        raiser.Start();
        // Join guarantees that the event has been raised before the advert is destroyed. The count
        // of 0 below therefore means that delivery is pending, not that the other thread is late.
        raiser.Join();
        ad.Destroy();
        Assert.Equal(0, controller.Paid);
        // Stepping frames delivers the waiting event, on the thread that calls Run, which is the
        // test's own.
        _sdk.Run(0.1);

        Assert.Equal(1, controller.Paid);
        Assert.Equal(Environment.CurrentManagedThreadId, controller.Thread);
    }

    /// <summary>
    /// Gives the base controller a minimal configuration and overrides baseOnPaid without calling
    /// the base, so a paid event is counted and goes no further. Thread keeps the id from the
    /// latest call.
    /// </summary>
    private sealed class CountingController() : AdvertBaseController(
        new System.Text.Json.Nodes.JsonObject { ["adid"] = "unit", ["loadSecond"] = 0, ["showTimes"] = 0 }, "app", "desc", false)
    {
        public int Paid { get; private set; }
        public int Thread { get; private set; }

        public override void baseOnPaid(AdValue value)
        {
            Paid++;
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>An AdMob client whose interstitials only raise paid events, from whichever thread the test calls on.</summary>
    private sealed class PaidOnlyAdMob : IAdMobClient
    {
        /// <summary>
        /// Holds the newest interstitial, so the test can raise events on the client's object and
        /// not on the one AdNetworks returned. It is null until one is created.
        /// </summary>
        public PaidAd? Last { get; private set; }

        public void Initialize(Action<AdMobInitializationStatus> onComplete) { }
        public IAdMobBanner CreateBanner(string adUnitId, AdMobAdSize size, AdMobAdPosition position) => throw new NotSupportedException();
        public IAdMobInterstitial CreateInterstitial(string adUnitId) => Last = new PaidAd();
        public IAdMobRewarded CreateRewarded(string adUnitId) => throw new NotSupportedException();
        public AdMobRequest BuildRequest() => new();
    }

    private sealed class PaidAd : IAdMobInterstitial, IAdMobPaidEvents
    {
        /// <summary>
        /// The empty accessors drop their subscribers; only OnAdPaid keeps them, as it is the one
        /// event raised here.
        /// </summary>
        public event EventHandler? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdMobError>? OnAdFailedToLoad { add { } remove { } }
        public event EventHandler? OnAdOpening { add { } remove { } }
        public event EventHandler? OnAdClosed { add { } remove { } }
        public event EventHandler? OnAdLeavingApplication { add { } remove { } }
        public event EventHandler<AdValueEventArgs>? OnAdPaid;

        /// <summary>
        /// The handlers run on the calling thread, so moving to the main thread is left to the code
        /// that subscribed. Without subscribers nothing happens.
        /// </summary>
        public void Raise(AdValue value) => OnAdPaid?.Invoke(this, new AdValueEventArgs(value));
        public void LoadAd(AdMobRequest request) { }
        public void Destroy() { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}
