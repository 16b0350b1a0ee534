/*
 * Boots the SDK on simulated networks, denies consent, shows one interstitial and then checks what
 * the ad inspector reports. The constructor does this set-up for each test, so both start from a
 * single paid impression. A test takes a view from the model and compares it with the text lines
 * built from it, or with the JSON file that the export writes.
 */
using System.Text.Json.Nodes;
using Throng.Desktop.Inspector;
using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.Tests.Inspector;

using Platform = Throng.Platform.Platform;

/// <summary>The inspector's consent, revenue and timeline lines, and its export, over the SDK booted on the simulated networks with consent denied.</summary>
public sealed class AdInspectorExportTests : IDisposable
{
    private readonly BootedSdk _sdk = new(new SimulatedAdSettings { LatencySeconds = 0.5, Seed = 5 });
    private readonly AdInspectorModel _model;

    public AdInspectorExportTests()
    {
        _model = new AdInspectorModel(_sdk.Networks, PublisherBridgeStandIn.Register(new DesktopNotices()));
        // Set before time runs on, so that the ad requests made from here carry the denied state.
        POMIConsent.setForRun(ConsentState.Denied);
        _sdk.Run(1.5);
        // This one impression is the source of the revenue that both tests look for.
        POMIManager.showAdvertment(POMIManager.AD_LEVELEND_INTERTISITIAL, null, null);
        _sdk.Run(0.5);
    }

    public void Dispose() => _sdk.Dispose();

    private List<string> Lines(AdInspectorView view) => AdInspectorLines.Build(view, null).Select(l => l.Text).ToList();

    [Fact]
    public void The_lines_show_the_consent_the_marks_the_revenue_and_ten_level_ends_ahead()
    {
        var view = _model.Read();
        var lines = Lines(view);

        Assert.Contains("denied: every request marked non-personalised", lines);
        var admob = view.Networks.Single(n => n.Name == SimulatedAdNetworks.AdMobName);
        // The count must be above zero, since 0 of 0 requests would satisfy the equality without
        // proving anything.
        Assert.True(admob.Requests > 0 && admob.Requests == admob.NonPersonalizedRequests, $"{admob.NonPersonalizedRequests}/{admob.Requests}");
        Assert.Contains("Admob · levelend_it · 0.012 USD · impressions 1", lines);
        Assert.Contains("Σ 0.012 USD", lines);
        Assert.Equal(AdInspectorModel.TimelineLength, view.Timeline!.Count);
        // Checks that the levels are consecutive: level minus index must be the same throughout.
        // Levels 2, 3, 4 at indexes 0, 1, 2 all give 2, the first level.
        Assert.Equal(view.Timeline.Select((end, i) => end.Level - i).Distinct(), [view.Timeline[0].Level]);
        // Each level end yields one line, either a show or a refusal with its reason, so the two
        // kinds add up to the timeline's length.
        Assert.Equal(AdInspectorModel.TimelineLength, lines.Count(l => l.Contains(": would show", StringComparison.Ordinal) || l.Contains(": no ad (", StringComparison.Ordinal)));
    }

    [Fact]
    public void Export_writes_the_whole_view_its_lines_and_the_latest_events_to_one_file_in_the_data_folder()
    {
        var view = _model.Read();

        var path = AdInspectorControls.Export(view);

        Assert.Equal(Path.GetFullPath(Platform.Device.PersistentDataPath), Path.GetDirectoryName(path));
        var exported = StrictJson.ParseNode(File.ReadAllText(path))!;
        // The exported lines must match those built from the same view, in content and order.
        Assert.Equal(Lines(view), exported["lines"]!.AsArray().Select(l => l!.GetValue<string>()));
        var ads = exported["view"]!["Ads"]!;
        Assert.Equal("Denied", ads["Consent"]!.GetValue<string>());
        // The file holds millionths of the currency unit: 12,000 is the 0.012 USD shown in the
        // lines.
        Assert.Equal(12_000, ads["Revenue"]![0]!["ValueMicros"]!.GetValue<long>());
        Assert.Equal(view.Ads.Placements.Count, ads["Placements"]!.AsArray().Count);
        Assert.Equal(AdInspectorModel.TimelineLength, exported["view"]!["Timeline"]!.AsArray().Count);
        // The revenue event must be among the latest events, which ties the exported amount to
        // something the SDK reported.
        Assert.Contains(exported["view"]!["LatestEvents"]!.AsArray(), e => e!["Name"]!.GetValue<string>() == AdvertPlacement.EVENT_AD_REVENUE);
    }
}
