/*
 * Boots the SDK over simulated networks and checks the snapshots AdInspectorModel reads from it,
 * with AdInspectorControls and the POMIManager calls as the means of changing state. A typical
 * test calls Boot, acts, lets frames pass with Run, then reads again through Read, Unit or
 * LevelEndPlacement. Time is the simulated clock, moved by Run or by adding to NowTicks, so half a
 * second of network latency or an hour of ageing costs no real waiting. The SDK keeps static
 * state, such as POMIManager.m_advertParam and the stored preferences, so a second Boot in one
 * test must follow Dispose.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Throng.Desktop.Inspector;
using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.Tests.Inspector;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The inspector's view model over the SDK booted from the shipped documents on the simulated
/// networks, read frame by frame as loads, shows, expiries, errors and level ends happen. The
/// shipped "levelend_it" has an AdMob, a TopOn and a Unity unit ("loadSecond" 3600, "showTimes" 1);
/// its pacing is lowest level 2, interval 2, cooling 30 s.
/// </summary>
public sealed class AdInspectorModelTests : IDisposable
{
    /// <summary>
    /// The placement most tests follow; it is the "levelend_it" of the documents, as the server
    /// document test shows by comparing the two.
    /// </summary>
    private const string LevelEnd = POMIManager.AD_LEVELEND_INTERTISITIAL;
    /// <summary>
    /// The part of the TopOn app id after the bar. The masking test searches the view and the
    /// inspector's lines for it.
    /// </summary>
    private const string TopOnAppKey = "3faf5a694a5a02e1d9422057d0f20a42";

    /// <summary>
    /// These three are null until a test builds them, nearly always through Boot, so the helpers
    /// below must not be called earlier.
    /// </summary>
    private BootedSdk _sdk = null!;
    private PublisherBridgeStandIn _bridge = null!;
    private AdInspectorModel _model = null!;

    /// <summary>
    /// The null check matters for a test that never boots, such as the one that only parses Unity
    /// placements from a temporary file.
    /// </summary>
    public void Dispose() => _sdk?.Dispose();

    /// <summary>
    /// Builds the SDK, registers the bridge, creates the model and only then runs frames. The
    /// callback falls between construction and the first frame, so a network mode, stored document
    /// or web client set there is in place for the first requests. The 1.5 s run outlasts the 0.5 s
    /// latency, so the first loads have been answered on return, unless a network is set to be
    /// slow.
    /// </summary>
    private void Boot(double fillRate = 1, Action? beforeFirstFrame = null, IReadOnlyList<string>? unityPlacements = null)
    {
        _sdk = new BootedSdk(new SimulatedAdSettings { LatencySeconds = 0.5, FillRate = fillRate, Seed = 5, UnityPlacements = unityPlacements ?? [] });
        _bridge = PublisherBridgeStandIn.Register(new DesktopNotices());
        _model = new AdInspectorModel(_sdk.Networks, _bridge);
        beforeFirstFrame?.Invoke();
        Run(1.5);
    }

    private void Run(double seconds) => _sdk.Run(seconds);

    private AdInspectorView Read() => _model.Read();

    /// <summary>
    /// Takes a new snapshot on each call. A snapshot kept in a variable holds the state at that
    /// moment and does not follow later frames.
    /// </summary>
    private PlacementSnapshot LevelEndPlacement() => Read().Ads.Placements.Single(p => p.Name == LevelEnd);

    private ControllerSnapshot Unit(string source) => LevelEndPlacement().Controllers.Single(c => c.Source == source);

    /// <summary>
    /// Reports a won level the way that leads to a level end pacing decision. The level goes in
    /// both as text and as a number, and the invariant culture keeps the text the same on every
    /// machine.
    /// </summary>
    private static void LevelWon(int level) => POMIManager.levelSuccess(null, level.ToString(System.Globalization.CultureInfo.InvariantCulture), level, null, "0", true);

    [Fact]
    public void Before_start_up_the_view_is_empty_and_loads_show_up_as_they_complete()
    {
        _sdk = new BootedSdk(new SimulatedAdSettings { LatencySeconds = 0.5, Seed = 5 });
        _model = new AdInspectorModel(_sdk.Networks, PublisherBridgeStandIn.Register(new DesktopNotices()));
        // No frame has run yet, so the SDK has not read its documents and there is nothing to
        // list.
        Assert.Empty(Read().Ads.Placements);

        // A tenth of a second is enough to send the requests but shorter than the 0.5 s latency,
        // so they are still open.
        Run(0.1);
        var requested = LevelEndPlacement();
        Assert.Equal(["Admob", "TopOn", "Unity"], requested.Controllers.Select(c => c.Source));
        // Take(2) covers Admob and TopOn. Unity is left out because this boot names no Unity
        // placements for its network to prepare.
        Assert.All(requested.Controllers.Take(2), c =>
        {
            Assert.Equal(AdvertBaseController.STATE_LOADING, c.State);
            Assert.Null(c.AgeSeconds);
            Assert.False(c.Loaded);
        });
        Assert.False(requested.Loaded);
        Assert.Null(requested.Next);

        // The clock now stands at about 1.1 s and the answers came at about 0.5 s, which gives an
        // age of roughly 0.6 s, inside the range below.
        Run(1);
        var admob = Unit("Admob");
        Assert.Equal(AdvertBaseController.STATE_LOADED, admob.State);
        Assert.InRange(admob.AgeSeconds!.Value, 0, 1);
        Assert.Equal(3600, admob.LoadSeconds);
        Assert.True(admob.Loaded);
        // Same compares references, so the unit found by its source and the one picked as next
        // must carry the very same name string.
        Assert.Same(admob.Name, LevelEndPlacement().Next!.Name);
        Assert.True(Unit("TopOn").Loaded);
        // Two units are loaded but one is next: Admob, which comes first in the placement's list.
        Assert.False(Unit("TopOn").IsNext);
        Assert.True(LevelEndPlacement().Loaded);
    }

    [Fact]
    public void Reading_the_view_writes_no_log_line_starts_no_load_and_does_not_fix_the_advert_parameters()
    {
        Boot();
        // Both counts are taken after Boot, so what start-up itself logged and sent does not
        // disturb the comparison.
        var lines = _sdk.Log.Lines.Count;
        var events = _bridge.RecentEvents.Count;

        var first = Read();
        // Moves the clock past the 3600 s life of the ads without running a frame. Whatever
        // changes after this can only come from the read itself.
        _sdk.Clock.NowTicks += TimeSpan.FromSeconds(4000).Ticks;
        var expired = Read();

        Assert.Equal(lines, _sdk.Log.Lines.Count);
        Assert.Equal(events, _bridge.RecentEvents.Count);
        // The parameters stay unset until a level end needs them. Had the read created them,
        // values arriving later could no longer take effect.
        Assert.Null(POMIManager.m_advertParam);
        Assert.False(first.Ads.Pacing.ParametersFixed);
        // Lowest level 5, interval 2 and cooling 30 s are the values the level numbers in the
        // pacing tests are chosen for.
        Assert.Equal((5, 2, 30), (first.Ads.Pacing.LowestLevel, first.Ads.Pacing.LevelInterval, first.Ads.Pacing.CoolingSeconds));
        // The state is still loaded although the ads are too old. A query through isLoadAdvertment
        // would have moved it to loading, as the expiry test shows.
        Assert.All(expired.Ads.Placements.Single(p => p.Name == LevelEnd).Controllers.Take(2),
            c => Assert.Equal(AdvertBaseController.STATE_LOADED, c.State));
    }

    [Fact]
    public void A_show_counts_against_showTimes_the_spent_unit_reloads_and_the_next_pick_moves_on_meanwhile()
    {
        Boot();
        Assert.Null(Read().OnScreen);
        Assert.True(AdInspectorControls.Show(LevelEnd));
        // Long enough for the ad to come on screen, too short for the reload the show started to
        // be answered.
        Run(0.1);
        Assert.Equal(("Admob", SimulatedAdKind.Interstitial), (Read().OnScreen!.Network, Read().OnScreen!.Kind));

        var spent = Unit("Admob");
        // One show out of one allowed spends the unit, so it is loading again while its ad is
        // still on screen, and TopOn becomes next.
        Assert.Equal((1, 1), (spent.Shows, spent.ShowTimes));
        Assert.True(spent.SpentByShows);
        Assert.Equal(AdvertBaseController.STATE_LOADING, spent.State);
        Assert.False(spent.Loaded);
        Assert.True(Unit("TopOn").IsNext);

        // Passes the 0.5 s latency of the reload. The new ad starts with a show count of 0, which
        // puts Admob back in front of TopOn.
        Run(1);
        var reloaded = Unit("Admob");
        Assert.Equal(AdvertBaseController.STATE_LOADED, reloaded.State);
        Assert.Equal(0, reloaded.Shows);
        Assert.False(reloaded.SpentByShows);
        Assert.True(reloaded.IsNext);
    }

    [Fact]
    public void An_ad_older_than_loadSecond_shows_as_expired_until_a_query_reloads_it()
    {
        Boot();
        // One second more than loadSecond; the time since the load in Boot comes on top, so the
        // age is surely above 3600.
        _sdk.Clock.NowTicks += TimeSpan.FromSeconds(3601).Ticks;

        var expired = Unit("Admob");
        Assert.True(expired.ExpiredByAge);
        Assert.True(expired.AgeSeconds > 3600);
        Assert.False(expired.Loaded);
        // TopOn has aged by the same amount and Unity has no ad, so the placement as a whole has
        // nothing to offer.
        Assert.False(LevelEndPlacement().Loaded);
        Assert.Null(LevelEndPlacement().Next);

        // The query answers false and, as a side effect, starts the reload that the next line
        // sees. Reading the view alone would leave the unit expired.
        Assert.False(POMIManager.isLoadAdvertment(LevelEnd));
        Assert.Equal(AdvertBaseController.STATE_LOADING, Unit("Admob").State);
        Run(1);
        Assert.False(Unit("Admob").ExpiredByAge);
        Assert.True(Unit("Admob").IsNext);
    }

    /// <summary>
    /// The fill rate is 0 in each case, so a network left as configured ends in a no-fill error and
    /// Fill has to override that rate. Slow is still loading after Boot's 1.5 s, with no error yet,
    /// and then fails because it delays the answer without changing it.
    /// </summary>
    [Theory]
    [InlineData(SimulatedNetworkMode.AsConfigured, AdvertBaseController.STATE_ERROR, SimulatedAdNetworks.NoFillMessage, AdvertBaseController.STATE_ERROR)]
    [InlineData(SimulatedNetworkMode.Fill, AdvertBaseController.STATE_LOADED, null, AdvertBaseController.STATE_LOADED)]
    [InlineData(SimulatedNetworkMode.NoFill, AdvertBaseController.STATE_ERROR, SimulatedAdNetworks.NoFillMessage, AdvertBaseController.STATE_ERROR)]
    [InlineData(SimulatedNetworkMode.Fail, AdvertBaseController.STATE_ERROR, SimulatedAdNetworks.FailureMessage, AdvertBaseController.STATE_ERROR)]
    [InlineData(SimulatedNetworkMode.Slow, AdvertBaseController.STATE_LOADING, null, AdvertBaseController.STATE_ERROR)]
    public void A_network_set_by_the_tester_answers_its_next_request_so_and_the_unit_shows_it(
        SimulatedNetworkMode mode, int stateSoon, string? errorSoon, int stateLater)
    {
        // The mode is set before the first frame, so the very first TopOn request already meets
        // it.
        Boot(fillRate: 0, () => _sdk.Networks.SetMode(SimulatedAdNetworks.TopOnName, mode));

        var soon = Unit("TopOn");
        Assert.Equal(stateSoon, soon.State);
        Assert.Equal(errorSoon, soon.LastError);
        Assert.Equal(mode, Read().Networks.Single(n => n.Name == SimulatedAdNetworks.TopOnName).Mode);

        // Added to the 1.5 s from Boot, this passes the slow answer too. Admob kept its configured
        // mode, so its error below shows that the setting touched TopOn alone.
        Run(SimulatedAdNetworks.SlowLatencySeconds);
        Assert.Equal(stateLater, Unit("TopOn").State);
        Assert.Equal(AdvertBaseController.STATE_ERROR, Unit("Admob").State);
    }

    [Fact]
    public void A_new_mode_holds_from_the_next_request_on_and_the_last_error_stays_until_a_later_one()
    {
        Boot();
        // The TopOn ad is already loaded here. The new mode must not take it away, since it only
        // decides how later requests are answered.
        _sdk.Networks.SetMode(SimulatedAdNetworks.TopOnName, SimulatedNetworkMode.Fail);
        Run(1);
        Assert.Equal(AdvertBaseController.STATE_LOADED, Unit("TopOn").State);

        // Load asks again even though the units hold ads. The failed answer costs TopOn its loaded
        // ad, while Admob reloads and stays next.
        Assert.True(AdInspectorControls.Load(LevelEnd));
        Run(1);
        var failed = Unit("TopOn");
        Assert.Equal(AdvertBaseController.STATE_ERROR, failed.State);
        Assert.Equal(SimulatedAdNetworks.FailureMessage, failed.LastError);
        Assert.False(failed.Loaded);
        Assert.True(Unit("Admob").IsNext);

        _sdk.Networks.SetMode(SimulatedAdNetworks.TopOnName, SimulatedNetworkMode.Fill);
        AdInspectorControls.Load(LevelEnd);
        Run(1);
        Assert.Equal(AdvertBaseController.STATE_LOADED, Unit("TopOn").State);
        // A successful load does not clear LastError, so the text may describe an earlier request
        // than the one behind the current state.
        Assert.Equal(SimulatedAdNetworks.FailureMessage, Unit("TopOn").LastError);
    }

    [Fact]
    public void Each_level_end_decision_shows_with_its_reason_and_the_countdown_and_cooling_it_left()
    {
        Boot();
        var fresh = Read().Ads.Pacing;
        Assert.Null(fresh.LastDecision);
        Assert.Null(fresh.StoredCountdown);

        // Level 4 is below the lowest level 5: the decision is recorded, but no countdown is
        // stored. This first level end is also what fixes the parameters.
        LevelWon(4);
        var below = Read().Ads.Pacing;
        Assert.Equal((4, PacingReason.BelowLowestLevel, (int?)null), (below.LastDecision!.Level, below.LastDecision.Reason, below.LastDecision.StoredCountdown));
        Assert.Null(below.StoredCountdown);
        Assert.True(below.ParametersFixed);

        // Level 5 reaches the lowest level with no countdown stored, so the ad shows and the
        // countdown is set to the interval of 2.
        LevelWon(5);
        var shown = Read().Ads.Pacing;
        Assert.Equal((PacingReason.Shown, (int?)2), (shown.LastDecision!.Reason, shown.StoredCountdown));
        // The remaining time reads 31 s for a cooling of 30 s. No frame runs between the show and
        // this read, so the value can be compared exactly.
        Assert.Equal(TimeSpan.FromSeconds(31), shown.CoolingLeft);
        Assert.NotNull(_sdk.Networks.Screen.FullScreen);

        // These six seconds count towards the cooling, leaving about 31 - 6 = 25 s, which is what
        // the range further down expects.
        Run(6);
        Assert.True(_sdk.Networks.Screen.Close());
        // Takes the countdown from 2 to 1, which is still too early for an ad.
        LevelWon(6);
        var counting = Read().Ads.Pacing;
        Assert.Equal((PacingReason.CountdownRunning, (int?)1), (counting.LastDecision!.Reason, counting.StoredCountdown));

        // The countdown no longer holds the ad back but the cooling does. The stored value stays
        // at 1, so the next level end can show at once when the cooling is over.
        LevelWon(7);
        var cooling = Read().Ads.Pacing;
        Assert.Equal((PacingReason.Cooling, (int?)1), (cooling.LastDecision!.Reason, cooling.StoredCountdown));
        Assert.InRange(cooling.CoolingLeft!.Value.TotalSeconds, 24, 25.1);

        // 26 s is more than the 25 s left. The remaining time stops at zero and does not go
        // negative.
        Run(26);
        Assert.Equal(TimeSpan.Zero, Read().Ads.Pacing.CoolingLeft);
        LevelWon(8);
        Assert.Equal((8, PacingReason.Shown), (Read().Ads.Pacing.LastDecision!.Level, Read().Ads.Pacing.LastDecision!.Reason));
    }

    [Fact]
    public void A_level_end_with_nothing_loaded_shows_the_load_it_started_and_the_countdown_below_one()
    {
        // With a fill rate of 0 the first requests have already failed when Boot returns.
        Boot(fillRate: 0);

        LevelWon(5);
        var first = Read().Ads.Pacing;
        // The stored countdown goes below one when an ad is due but none is loaded: -2 now and -3
        // after the next level end. The decision also starts a load, seen in the Admob state.
        Assert.Equal((PacingReason.NothingLoaded, (int?)-2), (first.LastDecision!.Reason, first.StoredCountdown));
        Assert.Equal(AdvertBaseController.STATE_LOADING, Unit("Admob").State);

        Run(1);
        LevelWon(6);
        Assert.Equal((PacingReason.NothingLoaded, (int?)-3), (Read().Ads.Pacing.LastDecision!.Reason, Read().Ads.Pacing.StoredCountdown));
    }

    [Fact]
    public void Vendors_show_their_ids_with_the_TopOn_app_key_masked_and_each_network_as_initialized()
    {
        Boot();
        var view = Read();

        var topOn = view.Ads.Vendors.Single(v => v.Source == "TopOn");
        // The part before the bar stays readable and the key is cut down to its last four
        // characters, enough to tell two keys apart.
        Assert.StartsWith("a64f1c2b7d9e05|", topOn.MaskedAppId);
        Assert.EndsWith("a2c8", topOn.MaskedAppId);
        Assert.DoesNotContain(TopOnAppKey, topOn.MaskedAppId);
        Assert.Equal(["Admob", "TopOn", "Unity"], view.Ads.Vendors.Select(v => v.Source));
        Assert.All(view.Networks, n => Assert.True(n.Initialized, n.Name));
        // Checks the finished text lines as well, since a line built from some other field could
        // still print the key.
        Assert.DoesNotContain(AdInspectorLines.Build(view, LevelEnd), l => l.Text.Contains(TopOnAppKey, StringComparison.Ordinal));
    }

    [Fact]
    public void An_AdMob_network_that_fails_its_initialization_shows_as_not_initialized()
    {
        // Initialization happens during the first frames, so the mode has to be set before them to
        // make it fail.
        Boot(beforeFirstFrame: () => _sdk.Networks.SetMode(SimulatedAdNetworks.AdMobName, SimulatedNetworkMode.Fail));

        Assert.False(Read().Networks.Single(n => n.Name == SimulatedAdNetworks.AdMobName).Initialized);
    }

    [Fact]
    public void The_shipped_documents_are_in_use_after_a_first_start_and_a_stored_ad_document_after_a_refresh()
    {
        Boot();
        Assert.Equal([(ConfigDocumentKind.Global, ConfigDocumentSource.Shipped), (ConfigDocumentKind.Ad, ConfigDocumentSource.Shipped)],
            Read().Ads.Documents.Select(d => (d.Kind, d.Source)));
        // Ends the first SDK so that a second start can be made in the same test; the stored
        // document goes in before its first frame.
        Dispose();

        Boot(beforeFirstFrame: () => POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, ShippedAdDocument));
        var documents = Read().Ads.Documents;
        Assert.Equal(ConfigDocumentSource.Stored, documents.Single(d => d.Kind == ConfigDocumentKind.Ad).Source);
        // AppliedAt follows the simulated clock, so it is compared with that clock and not with
        // the date of the machine.
        Assert.Equal(new DateTime(_sdk.Clock.NowTicks).Date, documents[0].AppliedAt.Date);
    }

    [Fact]
    public async Task A_server_document_supersedes_the_shipped_placements_and_is_the_ad_document_in_use()
    {
        // Unit id, 600 s and two shows differ from the shipped 3600 s and one show, so the asserts
        // can tell which document is in use.
        const string serverDocument = """
            { "vendorList": [ { "name": "TopOn", "appid": "a64f1c2b7d9e05|3faf5a694a5a02e1d9422057d0f20a42" } ],
              "placeList": [ { "name": "levelend_it", "type": "Interstitial", "playModel": "Rotate", "launchTime": 0, "show": true,
                "adList": [ { "source": "TopOn", "adid": "b-server", "loadSecond": 600, "showTimes": 2 } ] } ] }
            """;
        await using var server = await LoopbackServer.StartAsync(app =>
        {
            // The global document is refused with a 404, which leaves the ad document as the only
            // one the server replaces.
            app.MapPost("/" + POMIManager.GBCONFIG_SERVER_PATH, context => { context.Response.StatusCode = StatusCodes.Status404NotFound; return Task.CompletedTask; });
            app.MapPost("/" + AdvertManager.ADCONFIG_SERVER_PATH, context => context.Response.WriteAsync(serverDocument));
        });
        using var web = new HttpWeb();
        Boot(beforeFirstFrame: () =>
        {
            Platform.Current.Web = web;
            AdvertManager.ConfigServerUrl = server.Address;
        });
        // Read before the refresh, because these placements move to the superseded list once the
        // server document is applied.
        var shipped = Read().Ads.Placements;

        _sdk.World.CreateObject("Refresh").AddComponent<RemoteConfigRefresh>();
        // The HTTP answer arrives in real time, so frames run until the old placements are
        // superseded, for at most 20 s by a real clock. If that time runs out, the asserts below
        // fail on the empty list.
        var limit = Stopwatch.StartNew();
        while (Read().Ads.Superseded.Count == 0 && limit.Elapsed < TimeSpan.FromSeconds(20)) Run(0.05);

        var view = Read().Ads;
        // The server document names one placement, yet every shipped one is superseded: the new
        // document replaces the whole set and is not merged into it.
        Assert.Equal(shipped.Select(p => p.Name), view.Superseded.Select(p => p.Name));
        Assert.Equal(["Admob", "TopOn", "Unity"], view.Superseded.Single(p => p.Name == LevelEnd).Controllers.Select(c => c.Source));
        var replaced = Assert.Single(view.Placements);
        Assert.Equal((LevelEnd, AdvertPlacement.SHOWTYPE_ROTATE), (replaced.Name, replaced.PlayModel));
        Assert.Equal(("b-server", 600, 2), (replaced.Controllers[0].UnitId, replaced.Controllers[0].LoadSeconds, replaced.Controllers[0].ShowTimes));
        // The replacement has not requested an ad yet; the Load below does that and makes the unit
        // next.
        Assert.Equal(AdvertBaseController.STATE_IDLE, replaced.Controllers[0].State);
        Assert.Equal((ConfigDocumentKind.Ad, ConfigDocumentSource.Server), (view.Documents[^1].Kind, view.Documents[^1].Source));

        Assert.True(AdInspectorControls.Load(LevelEnd));
        Run(1);
        Assert.True(Read().Ads.Placements.Single().Controllers[0].IsNext);
    }

    [Fact]
    public void The_latest_events_come_newest_first_as_the_bridge_received_them()
    {
        Boot();
        LevelWon(1);

        var events = Read().LatestEvents;
        var received = _bridge.RecentEvents;
        // The bridge keeps its events oldest first, so the expected list is reversed and then cut
        // to the model's limit.
        Assert.Equal(received.Reverse().Take(AdInspectorModel.EventLimit), events);
        // Winning level 1 sends the success event first and "iner_arrive" after it, hence this
        // order with the newest in front.
        Assert.Equal(["iner_arrive", "level1_success"], events.Take(2).Select(e => e.Name));
    }

    [Fact]
    public void Clearing_removes_the_stored_documents_and_every_countdown_and_keeps_the_run_count()
    {
        Boot(beforeFirstFrame: () => POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, ShippedAdDocument));
        // Written after start-up, so "{}" is never applied in this test and merely has to be gone
        // after clearing.
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG, "{}");
        LevelWon(5);
        // Makes sure there is a countdown to remove; without it the null check after clearing
        // would prove nothing.
        Assert.Equal(2, Read().Ads.Pacing.StoredCountdown);

        AdInspectorControls.ClearStored(Read().Ads);

        Assert.Null(Read().Ads.Pacing.StoredCountdown);
        Assert.Null(POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG));
        Assert.Null(POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG));
        // One Boot gives a run count of 1. Clearing must not wipe the preferences as a whole, or
        // this would be lost.
        Assert.Equal(1, POMIUtil.AppRunCount);
    }

    [Fact]
    public void A_Unity_unit_turns_ready_once_the_network_has_prepared_the_shipped_Unity_placements()
    {
        var shipped = DesktopBoot.UnityPlacementsOf(ShippedAdDocumentPath);
        Assert.Equal(["Interstitial_Android", "Rewarded_Android", "Rewarded_Coins_Android"], shipped);

        // The simulated Unity network gets the ids read from the same document the SDK boots from,
        // so the unit's id is among the prepared ones.
        Boot(unityPlacements: shipped);

        var unity = Unit("Unity");
        Assert.True(unity.Loaded);
        Assert.NotNull(unity.AgeSeconds);
    }

    [Fact]
    public void An_unreadable_or_missing_ad_document_lists_no_Unity_placements_and_an_id_that_is_no_text_is_left_out()
    {
        var path = Path.GetTempFileName();
        try
        {
            // The JSON breaks off after a comma, so the parser fails and the list must come back
            // empty, not as an exception.
            File.WriteAllText(path, """{ "placeList": [ { "adList": [ { "source": "Unity", "adid": 5 } ] } ], """);
            Assert.Empty(DesktopBoot.UnityPlacementsOf(path));
            // Now the document is complete: the numeric id 5 is skipped and the text id "u" beside
            // it is kept.
            File.WriteAllText(path, """{ "placeList": [ { "adList": [ { "source": "Unity", "adid": 5 }, { "source": "Unity", "adid": "u" } ] } ] }""");
            Assert.Equal(["u"], DesktopBoot.UnityPlacementsOf(path));
        }
        finally
        {
            File.Delete(path);
        }
        // The file has been deleted by now, which makes this the case of a missing document.
        Assert.Empty(DesktopBoot.UnityPlacementsOf(path));
    }

    [Fact]
    public void Cycling_a_network_goes_through_every_mode_and_back_to_as_set()
    {
        Boot();
        var controls = new AdInspectorControls(_sdk.Networks);

        // Five calls for five modes: the first four leave the configured mode and the fifth
        // returns to it. ToList runs them here, before the other network's mode is checked.
        var modes = Enumerable.Range(0, 5).Select(_ => controls.CycleMode(SimulatedAdNetworks.UnityName)).ToList();

        Assert.Equal([SimulatedNetworkMode.Fill, SimulatedNetworkMode.NoFill, SimulatedNetworkMode.Fail, SimulatedNetworkMode.Slow, SimulatedNetworkMode.AsConfigured], modes);
        Assert.Equal(SimulatedNetworkMode.AsConfigured, _sdk.Networks.ModeOf(SimulatedAdNetworks.AdMobName));
    }

    /// <summary>
    /// The assets are read from beside the test binaries, so they must be copied to the output
    /// folder by the build.
    /// </summary>
    private static string ShippedAdDocumentPath => Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", AdvertManager.ADCONFIG_FILENAME);

    private static string ShippedAdDocument => File.ReadAllText(ShippedAdDocumentPath);
}
