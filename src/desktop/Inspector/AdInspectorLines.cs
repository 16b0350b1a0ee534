/*
 * Turns one AdInspectorView into a flat list of styled, indented lines, which the overlay wraps
 * and paints and the export writes out as text. Build creates the list and hands it to the Add
 * methods, which append to it in turn, so the order of the calls is the order on screen. The code
 * keeps no state of its own: facts come from the view, labels from the string table at each call.
 * Whole numbers and times of day go through Number and Clock, so they read the same under every
 * system culture.
 */
using System.Globalization;
using Throng.Desktop.SimulatedAds;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.Inspector;

/// <summary>How a line of the inspector is drawn.</summary>
public enum LineStyle
{
    /// <summary>
    /// The overlay gives this style a taller row, larger text and a rule along the lower edge; the
    /// other styles differ only in colour.
    /// </summary>
    Section,
    /// <summary>
    /// Sets the colour only: the load and show buttons follow from InspectorLine.Placement, so the
    /// line about the ad on screen is a heading without them.
    /// </summary>
    Heading,
    Plain,
    Good,
    /// <summary>
    /// Not only for errors: unknown consent and a countdown or cooling time still running use it
    /// too.
    /// </summary>
    Bad,
    Dim,
}

/// <summary>One line of the inspector; a placement's heading names its placement, which gets the load and show buttons.</summary>
public sealed record InspectorLine(string Text, LineStyle Style, int Indent = 0, string? Placement = null);

/// <summary>
/// The inspector's view written out as lines, in the game's language: the consent and the marks the
/// networks received, the revenue since start, the level-end pacing (a summary that fits above the
/// placements) with the timeline of the next level ends, placements with their controllers, the superseded set,
/// vendors and networks, the documents in use and the latest events. Labels come from the string table; names, ids and document keys
/// ("loadSecond", "showTimes") stay as the documents spell them.
/// </summary>
public static class AdInspectorLines
{
    public const string LabelPrefix = "insp_";

    /// <summary>The marks the lines use besides the labels' own characters, so the font atlas holds them from the start.</summary>
    public const string Symbols = "▶◀→·Σ";

    /// <summary>
    /// Some ids are joined at run time from a value's text, such as "mode_" plus Fail. Renaming
    /// such a value changes the key that is looked up, and the compiler does not notice.
    /// </summary>
    public static string Label(string id) => POMILocalization.getString(LabelPrefix + id);

    /// <summary>
    /// The selected name only sets the marker before a placement's heading; null, as the export
    /// passes, marks none. Each call builds a new list.
    /// </summary>
    public static List<InspectorLine> Build(AdInspectorView view, string? selectedPlacement)
    {
        var lines = new List<InspectorLine>();
        var ads = view.Ads;
        AddConsent(lines, ads.Consent, view.Networks);
        AddRevenue(lines, ads.Revenue);
        AddPacing(lines, ads.Pacing);
        AddTimeline(lines, view);
        lines.Add(new InspectorLine(Label("placements"), LineStyle.Section));
        AddPlacements(lines, ads.Placements, ads.AppRunCount, selectedPlacement, withButtons: true);
        lines.Add(new InspectorLine(Label("superseded"), LineStyle.Section));
        AddPlacements(lines, ads.Superseded, ads.AppRunCount, null, withButtons: false);
        AddNetworks(lines, ads.Vendors, view.Networks, view.OnScreen);
        AddDocuments(lines, ads.Documents);
        AddEvents(lines, view);
        return lines;
    }

    private static void AddPlacements(List<InspectorLine> lines, IReadOnlyList<PlacementSnapshot> placements, int runCount, string? selected, bool withButtons)
    {
        if (placements.Count == 0) lines.Add(new InspectorLine(Label("none"), LineStyle.Dim, 1));
        foreach (var placement in placements)
        {
            var marker = placement.Name == selected ? "▶ " : "";
            // The name goes along only where buttons are wanted: a Placement that is not null
            // makes the overlay keep room for load and show.
            lines.Add(new InspectorLine(marker + placement.Name, LineStyle.Heading, 0, withButtons ? placement.Name : null));
            lines.Add(new InspectorLine(PlacementFacts(placement, runCount), placement.Loaded ? LineStyle.Good : LineStyle.Plain, 1));
            // With a single controller a random choice has one outcome, so the hint appears from
            // two controllers on.
            if (placement.PlayModel == AdvertPlacement.SHOWTYPE_RANDOM && placement.Controllers.Count > 1)
                lines.Add(new InspectorLine(Label("nextrandom"), LineStyle.Dim, 1));
            for (var i = 0; i < placement.Controllers.Count; i++)
                AddController(lines, i, placement.Controllers[i]);
        }
    }

    /// <summary>
    /// Threshold and run count stand side by side, as in "launchTime 3 / run 5", but whether the
    /// gate is open comes from LaunchGatePasses and is not worked out here.
    /// </summary>
    private static string PlacementFacts(PlacementSnapshot p, int runCount) => string.Join(" · ",
        AdvertManager.getAdTtypeString(p.Type),
        PlayModelName(p.PlayModel),
        $"launchTime {Number(p.LaunchGate)} / {Label("run")} {Number(runCount)} {Label(p.LaunchGatePasses ? "gate_open" : "gate_closed")}",
        $"show {Label(p.Switch ? "on" : "off")}",
        Label(p.Loaded ? "loaded" : "notloaded"));

    private static void AddController(List<InspectorLine> lines, int index, ControllerSnapshot c)
    {
        var head = $"{Number(index + 1)}. {c.Source} · {StateName(c.State)} · {Label(c.Loaded ? "ready" : "notready")}"
            + (c.IsNext ? $"  ◀ {Label("next")}" : "");
        // The error state is tested before Loaded, so a controller that reports both is drawn as
        // bad.
        lines.Add(new InspectorLine(head, c.State == AdvertBaseController.STATE_ERROR ? LineStyle.Bad : c.Loaded ? LineStyle.Good : LineStyle.Plain, 1));
        lines.Add(new InspectorLine(c.UnitId ?? "-", LineStyle.Dim, 2));
        var age = c.AgeSeconds is { } seconds ? $"{Label("age")} {Number(seconds)} s" : Label("never");
        // A null age already reads as "never", so the expired mark also asks for an age; the two
        // do not appear together.
        var ageFacts = $"{age} / loadSecond {Number(c.LoadSeconds)}" + (c.ExpiredByAge && c.AgeSeconds is not null ? $" {Label("expired")}" : "");
        var showFacts = $"{Label("shows")} {Number(c.Shows)} / showTimes {Number(c.ShowTimes)}" + (c.SpentByShows ? $" {Label("spent")}" : "");
        lines.Add(new InspectorLine(ageFacts + " · " + showFacts, LineStyle.Plain, 2));
        if (c.LastError is { } error) lines.Add(new InspectorLine($"{Label("lasterror")}: {error}", LineStyle.Bad, 2));
    }

    private static void AddPacing(List<InspectorLine> lines, PacingSnapshot pacing)
    {
        lines.Add(new InspectorLine($"{Label("pacing")} · {pacing.Placement}", LineStyle.Section));
        lines.Add(new InspectorLine(
            $"lowerlevel {Number(pacing.LowestLevel)} · levelinterval {Number(pacing.LevelInterval)} · levelcoolingtime {Number(pacing.CoolingSeconds)} s",
            LineStyle.Plain, 1));
        lines.Add(new InspectorLine(Label(pacing.ParametersFixed ? "paramsfixed" : "paramspeeked"), LineStyle.Dim, 2));
        var countdown = pacing.StoredCountdown is { } stored ? Number(stored) : Label("absent");
        var cooling = pacing.CoolingLeft is { } left ? $"{Label("cooling")} {left.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s" : Label("nocooling");
        // A countdown of 1 is drawn as good, 2 as bad. Comparing null with > gives false, so an
        // absent countdown or cooling time does not count as waiting.
        var waiting = pacing.StoredCountdown > 1 || pacing.CoolingLeft > TimeSpan.Zero;
        lines.Add(new InspectorLine($"{Label("countdown")} {countdown} · {cooling}", waiting ? LineStyle.Bad : LineStyle.Good, 1));
        // Without a decision the method ends here, so a line wanted in both cases has to be added
        // above.
        if (pacing.LastDecision is not { } last)
        {
            lines.Add(new InspectorLine($"{Label("lastdecision")}: {Label("nodecision")}", LineStyle.Dim, 1));
            return;
        }
        var stores = last.StoredCountdown is { } value ? $" · {Label("stores")} {Number(value)}" : "";
        lines.Add(new InspectorLine(
            $"{Label("lastdecision")} {Clock(last.Time)}: {POMILocalization.getString("level")} {Number(last.Level)} → {Label("reason_" + last.Reason)}{stores}",
            last.Reason == PacingReason.Shown ? LineStyle.Good : LineStyle.Plain, 1));
    }

    private static void AddConsent(List<InspectorLine> lines, ConsentState consent, IReadOnlyList<NetworkStatus> networks)
    {
        lines.Add(new InspectorLine(Label("consent"), LineStyle.Section));
        lines.Add(new InspectorLine(Label("consent_" + consent), consent == ConsentState.Unknown ? LineStyle.Bad : LineStyle.Good, 1));
        // Each pair is marked requests over all requests: 2/5 means that two of five carried the
        // non-personalized mark.
        lines.Add(new InspectorLine(string.Join(" · ", networks.Select(n =>
            $"{n.Name} {Number(n.NonPersonalizedRequests)}/{Number(n.Requests)}")) + " " + Label("npa_of_requests"), LineStyle.Dim, 1));
    }

    /// <summary>What the next level ends will do with the level-end interstitial, and why.</summary>
    private static void AddTimeline(List<InspectorLine> lines, AdInspectorView view)
    {
        // A null or empty timeline drops the whole section, heading included; the check also
        // guards timeline[0] below.
        if (view.Timeline is not { Count: > 0 } timeline) return;
        lines.Add(new InspectorLine(Label("timeline"), LineStyle.Section));
        // The label is itself a format string: {0} takes the first level and {1} the spacing in
        // seconds, cut to a whole number. A translation that uses a higher index would throw.
        lines.Add(new InspectorLine(string.Format(CultureInfo.InvariantCulture, Label("timeline_from"),
            Number(timeline[0].Level), Number((long)view.TimelineSpacing.TotalSeconds)), LineStyle.Dim, 1));
        for (var i = 0; i < timeline.Count; i++)
        {
            var end = timeline[i];
            // Only Shown counts as an ad; any other reason is a skip and is added in brackets.
            var shows = end.Reason == PacingReason.Shown;
            var stores = end.StoredCountdown is { } value ? $" · {Label("stores")} {Number(value)}" : "";
            lines.Add(new InspectorLine(
                $"{Number(i + 1)}. {Clock(end.Time)} {POMILocalization.getString("level")} {Number(end.Level)}: {Label(shows ? "would_show" : "would_skip")}"
                + (shows ? "" : $" ({Label("reason_" + end.Reason)})") + stores,
                shows ? LineStyle.Good : LineStyle.Plain, 1));
        }
    }

    private static void AddRevenue(List<InspectorLine> lines, IReadOnlyList<RevenueSnapshot> revenue)
    {
        lines.Add(new InspectorLine(Label("revenue"), LineStyle.Section));
        if (revenue.Count == 0) lines.Add(new InspectorLine(Label("none"), LineStyle.Dim, 1));
        foreach (var row in revenue)
            lines.Add(new InspectorLine(
                $"{row.Network} · {row.Placement} · {row.UnitsText} {row.Currency} · {Label("impressions")} {Number(row.Impressions)}",
                LineStyle.Plain, 1));
        // Amounts in different currencies cannot be added, so each currency gets its own sum: rows
        // of 1,500,000 and 500,000 micros in one currency make 2,000,000. The AdValue is created
        // only for its UnitsText. No rows means no groups and no total.
        foreach (var total in revenue.GroupBy(r => r.Currency))
            lines.Add(new InspectorLine($"Σ {new AdValue(total.Sum(r => r.ValueMicros), total.Key, AdValuePrecision.Unknown).UnitsText} {total.Key}",
                LineStyle.Good, 1));
    }

    private static void AddNetworks(List<InspectorLine> lines, IReadOnlyList<VendorSnapshot> vendors, IReadOnlyList<NetworkStatus> networks, PresentedAd? onScreen)
    {
        lines.Add(new InspectorLine(Label("networks"), LineStyle.Section));
        if (onScreen is not null)
            lines.Add(new InspectorLine(
                $"{Label("onscreen")}: {onScreen.Network} {onScreen.Kind} · {onScreen.UnitId} · {onScreen.Elapsed.ToString("0", CultureInfo.InvariantCulture)} / {onScreen.Duration.ToString("0", CultureInfo.InvariantCulture)} s",
                LineStyle.Heading, 1));
        foreach (var network in networks)
        {
            // Vendors and networks are joined by name, case included. A network without a vendor
            // is marked as not registered; a vendor without a network is listed by the last loop.
            var vendor = vendors.FirstOrDefault(v => v.Source == network.Name);
            var facts = $"{network.Name} · {Label(network.Initialized ? "initialized" : "notinitialized")} · {ModeName(network)}";
            // The "or" belongs to the pattern, and && binds before ||. Fail therefore counts by
            // itself, AsConfigured and Slow only together with FailsAsSet, and the remaining modes
            // ignore the settings.
            var failing = network.Mode == SimulatedNetworkMode.Fail || network.Mode is SimulatedNetworkMode.AsConfigured or SimulatedNetworkMode.Slow && network.FailsAsSet;
            lines.Add(new InspectorLine(facts, network.Initialized && !failing ? LineStyle.Good : LineStyle.Bad, 1));
            lines.Add(new InspectorLine(vendor is null ? Label("notregistered") : "appid " + (vendor.MaskedAppId ?? "-"), LineStyle.Dim, 2));
        }
        foreach (var vendor in vendors.Where(v => !networks.Any(n => n.Name == v.Source)))
            lines.Add(new InspectorLine($"{vendor.Source} · appid {vendor.MaskedAppId ?? "-"}", LineStyle.Dim, 1));
    }

    private static void AddDocuments(List<InspectorLine> lines, IReadOnlyList<ConfigDocumentUse> documents)
    {
        lines.Add(new InspectorLine(Label("documents"), LineStyle.Section));
        if (documents.Count == 0) lines.Add(new InspectorLine(Label("none"), LineStyle.Dim, 1));
        for (var i = 0; i < documents.Count; i++)
        {
            var d = documents[i];
            // The last document of its kind is the one in use: with kinds A, B, A the first A is
            // dimmed, while B and the second A are marked. The list must therefore be in the order
            // of application.
            var inUse = !documents.Skip(i + 1).Any(later => later.Kind == d.Kind);
            lines.Add(new InspectorLine(
                $"{Label("doc_" + d.Kind)} · {Label("src_" + d.Source)} · {Clock(d.AppliedAt)}" + (inUse ? $" · {Label("inuse")}" : ""),
                inUse ? LineStyle.Plain : LineStyle.Dim, 1));
        }
    }

    private static void AddEvents(List<InspectorLine> lines, AdInspectorView view)
    {
        lines.Add(new InspectorLine(Label("events"), LineStyle.Section));
        if (view.LatestEvents.Count == 0) lines.Add(new InspectorLine(Label("none"), LineStyle.Dim, 1));
        foreach (var e in view.LatestEvents)
        {
            lines.Add(new InspectorLine($"{Clock(e.Time)} {e.Name}", LineStyle.Plain, 1));
            // Null parameters still add a line, which the overlay wraps to one blank row, so each
            // event keeps its second row.
            lines.Add(new InspectorLine(e.Params ?? "", LineStyle.Dim, 2));
        }
    }

    /// <summary>The network's mode; answering as set says what the settings make of it.</summary>
    public static string ModeName(NetworkStatus network)
    {
        // The overlay's network buttons show this text too. Only the two modes that follow the
        // settings get a suffix: a fill rate of 0.8 reads as 80%, unless the network is set to
        // fail, which hides the rate.
        var name = Label("mode_" + network.Mode);
        if (network.Mode is not (SimulatedNetworkMode.AsConfigured or SimulatedNetworkMode.Slow)) return name;
        var asSet = network.FailsAsSet ? Label("mode_Fail") : $"{Label("mode_Fill")} {(network.FillRate * 100).ToString("0", CultureInfo.InvariantCulture)}%";
        return $"{name} ({asSet})";
    }

    /// <summary>
    /// Any value without a case reads as Priority, so a new play model needs its own case to be
    /// told apart.
    /// </summary>
    private static string PlayModelName(int playModel) => playModel switch
    {
        AdvertPlacement.SHOWTYPE_ROTATE => "Rotate",
        AdvertPlacement.SHOWTYPE_RANDOM => "Random",
        _ => "Priority",
    };

    /// <summary>
    /// Idle is likewise the fallback for every state without a case.
    /// </summary>
    private static string StateName(int state) => state switch
    {
        AdvertBaseController.STATE_LOADING => Label("state_loading"),
        AdvertBaseController.STATE_LOADED => Label("state_loaded"),
        AdvertBaseController.STATE_ERROR => Label("state_error"),
        _ => Label("state_idle"),
    };

    /// <summary>
    /// Takes a long so that int arguments widen without a cast; the output has no group separators.
    /// </summary>
    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the time as given, with no zone conversion and no date, so the same hour on two days
    /// looks alike.
    /// </summary>
    private static string Clock(DateTime time) => time.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
}
