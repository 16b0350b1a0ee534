/*
 * Times four ad operations in a fixed order over one placement that AdsPlacementOf configures and
 * MeasureAds loads once. The private classes replace the network client, log sink, listener and
 * native bridge; their counters let the Require calls between timings prove that the measured work
 * took place. MicrosecondsPerCall does all the timing. Callbacks reach the listener only through
 * the dispatcher, so the code pumps it by hand after the load and after each raised event.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Throng.Desktop.Inspector;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Bench;

/// <summary>
/// The ad layer's hot paths on real AdMob interstitial controllers over an in-process AdMob client that
/// fills at once: a level-end show on a placement of 20 loaded units, and one network callback carried
/// through the main-thread queue, the controller, the placement, the game listener and the analytics
/// report to the native bridge; and what the ad inspector pays each frame it is open: a snapshot of
/// the whole ad layer and the lines written from it.
/// </summary>
public static partial class Benchmarks
{
    public static Benchmark Ads => new("ads", ["ads.show_us_20", "ads.event_us", "ads.snapshot_us_20", "ads.inspector_lines_us_20"], MeasureAds);

    private static void MeasureAds(Report report)
    {
        var client = new InstantAdMob();
        var lines = new CountingSink();
        var placement = AdsPlacementOf(20, client, lines);
        var listener = new CountingListener();
        Require(placement.load(null, listener), "the placement refused to load");
        // The client reports its fill inside LoadAd, but the controllers pass callbacks on through
        // the main-thread queue, so the placement is checked only after a pump.
        Platform.Platform.Dispatcher.Pump();
        Require(placement.isLoaded, "the placement did not load");

        var linesBefore = lines.Count;
        // The same units can be shown thousands of times without a reload because
        // InstantInterstitial.Show leaves the unit loaded. The log count taken before proves that
        // show did its work and did not return early.
        report.Figure("ads.show_us_20", MicrosecondsPerCall(20_000, () => Require(placement.isLoaded && placement.show(null, null), "show failed")), "us");
        Require(lines.Count > linesBefore, "show wrote no log line");

        var clicksBefore = listener.Clicks;
        var units = client.Interstitials;
        const int events = 50_000;
        var raised = 0;
        var perEvent = MicrosecondsPerCall(events, () =>
        {
            // Goes round the units in turn: with 20 of them, events 0 to 19 hit each once and
            // event 20 returns to the first. Pumping inside the timed call charges delivery to the
            // event and keeps the queue from growing.
            units[raised++ % units.Count].RaiseLeavingApplication();
            Platform.Platform.Dispatcher.Pump();
        });
        // The warm-up round raises events too, which makes up for the remainder lost in dividing
        // calls into rounds: with nine rounds, 10 × 5,555 = 55,550 clicks against 50,000.
        Require(listener.Clicks - clicksBefore >= events, "callbacks did not reach the game listener");
        report.Figure("ads.event_us", perEvent, "us");

        var linesBeforeSnapshot = lines.Count;
        report.Figure("ads.snapshot_us_20", MicrosecondsPerCall(20_000, () => Require(AdLayerSnapshot.Take().Placements.Count == 1, "no placement")), "us");
        Require(lines.Count == linesBeforeSnapshot, "a snapshot wrote a log line");
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // The inspector's labels come from the shipped text, so this must be set before any lines
        // are built.
        Platform.Platform.Current.Text = new FolderShippedText(Path.Combine(assets, "Resources"), Path.Combine(assets, "StreamingAssets"));
        // Taken once outside the timing, so the last figure covers writing the lines and not the
        // snapshot behind them.
        var view = new AdInspectorView(AdLayerSnapshot.Take(), [], []);
        var linesBeforeBuild = lines.Count;
        report.Figure("ads.inspector_lines_us_20", MicrosecondsPerCall(5_000, () => Require(AdInspectorLines.Build(view, "levelend_it").Count > 20, "too few lines")), "us");
        // Leaves room for a few one-off log lines, while a line logged on every build would add
        // thousands.
        Require(lines.Count - linesBeforeBuild < 5, "the inspector's labels are missing from the string table");
    }

    /// <summary>
    /// Builds the ad layer from a stored configuration. The sink, bridge, client and document are
    /// put in place after the fresh services and before AdvertManager.getInstance, so the manager
    /// starts with them. The placement name must match in the document, in getPlacement and in the
    /// inspector timing.
    /// </summary>
    private static AdvertPlacement AdsPlacementOf(int units, InstantAdMob client, ILogSink lines)
    {
        // Lines are still built and written; only the in-memory sink that would grow without bound is
        // written to one that counts them.
        InstallFreshServices();
        Platform.Platform.Log.AddSink(lines);
        Platform.Platform.Java.Register(Throng.Sdk.POMIManager.BRIDGE_CLASS_NAME, new SilentBridge());
        Platform.Platform.Current.Ads.AdMob = client;
        var ads = new JsonArray();
        for (var i = 0; i < units; i++)
            ads.Add(new JsonObject { ["source"] = "Admob", ["adid"] = "unit-" + i, ["loadSecond"] = 3600, ["showTimes"] = 0 });
        var document = new JsonObject
        {
            ["vendorList"] = new JsonArray(new JsonObject { ["name"] = "Admob", ["appid"] = "app", ["notinit"] = true }),
            ["placeList"] = new JsonArray(new JsonObject { ["name"] = "levelend_it", ["type"] = "Interstitial", ["launchTime"] = 0, ["show"] = true, ["adList"] = ads }),
        };
        Throng.Sdk.POMIUtil.setPreferenceString(Throng.Sdk.POMIUtil.PREFERENCE_TAG_ADCONFIG, document.ToJsonString());
        var manager = AdvertManager.getInstance("Throng", null, false);
        return manager.getPlacement("levelend_it")!;
    }

    /// <summary>The median of <see cref="Rounds"/> rounds of <paramref name="calls"/> calls shared out, after a round of warm-up.</summary>
    private static double MicrosecondsPerCall(int calls, Action call)
    {
        // Integer division drops the remainder, so 20,000 calls in nine rounds run 2,222 each.
        // Calls must be at least Rounds, or a round would be empty and its time divided by zero.
        var perRound = calls / Rounds;
        var rounds = new double[Rounds];
        // Round -1 is the warm-up: it runs as many calls as the others, but its time is not
        // stored.
        for (var round = -1; round < Rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < perRound; i++) call();
            if (round >= 0) rounds[round] = watch.Elapsed.TotalMicroseconds / perRound;
        }
        return Median(rounds);
    }

    /// <summary>
    /// Counts clicks alone, as the event benchmark raises only the leaving-application callback,
    /// which arrives here as onAdClicked.
    /// </summary>
    private sealed class CountingListener : AdvertListener
    {
        public int Clicks { get; private set; }

        public void onAdLoaded(int type, string position) { }
        public void onAdShowed(int type, string position) { }
        public void onAdClicked(int type, string position) => Clicks++;
        public void onAdRewarded(int type, string position) { }
        public void onAdError(int type, string position, string? error) { }
        public void onAdFinished(int type, string position) { }
    }

    private sealed class CountingSink : ILogSink
    {
        public long Count { get; private set; }

        public void Write(Severity severity, string line) => Count++;
    }

    /// <summary>
    /// Answers static calls and fields with null, so the native side adds almost nothing to the
    /// timings; constructing an object throws and so stops the run.
    /// </summary>
    internal sealed class SilentBridge : IJavaClassStandIn
    {
        public object? CallStatic(string method, object?[] args) => null;
        public object? GetStatic(string field) => null;
        public IJavaObjectStandIn Construct(object?[] args) => throw new NotSupportedException();
    }

    /// <summary>An AdMob client whose interstitials fill as soon as they are asked and stay ready.</summary>
    private sealed class InstantAdMob : IAdMobClient
    {
        /// <summary>
        /// Holds the interstitials in creation order, which lets MeasureAds raise network events on
        /// them directly.
        /// </summary>
        public List<InstantInterstitial> Interstitials { get; } = [];

        public void Initialize(Action<AdMobInitializationStatus> onComplete) => onComplete(new AdMobInitializationStatus(true, "bench"));
        public IAdMobBanner CreateBanner(string adUnitId, AdMobAdSize size, AdMobAdPosition position) => throw new NotSupportedException();
        public IAdMobRewarded CreateRewarded(string adUnitId) => throw new NotSupportedException();
        public AdMobRequest BuildRequest() => new();

        public IAdMobInterstitial CreateInterstitial(string adUnitId)
        {
            var ad = new InstantInterstitial();
            Interstitials.Add(ad);
            return ad;
        }
    }

    private sealed class InstantInterstitial : IAdMobInterstitial
    {
        private bool _loaded;

        public event EventHandler? OnAdLoaded;
        /// <summary>
        /// Empty accessors accept a handler and drop it, since these three events are not raised
        /// here.
        /// </summary>
        public event EventHandler<AdMobError>? OnAdFailedToLoad { add { } remove { } }
        public event EventHandler? OnAdOpening { add { } remove { } }
        public event EventHandler? OnAdClosed { add { } remove { } }
        public event EventHandler? OnAdLeavingApplication;

        public void LoadAd(AdMobRequest request)
        {
            // Set before the event is raised, so a handler that asks IsLoaded at once gets true.
            _loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }

        public bool IsLoaded() => _loaded;
        public void Show() { }
        public void Destroy() => _loaded = false;

        public void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
    }
}
