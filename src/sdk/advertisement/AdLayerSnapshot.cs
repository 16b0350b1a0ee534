namespace Throng.Sdk.Advertisement;

/// <summary>
/// One controller as it stands: its unit, load state, the age of its ad against "loadSecond", its
/// shows against "showTimes", the latest error its network reported, and whether the placement's
/// play model would pick it for the next show.
/// </summary>
public sealed record ControllerSnapshot(
    string Name, string Source, string? UnitId, int State,
    long? AgeSeconds, int LoadSeconds, bool ExpiredByAge,
    int Shows, int ShowTimes, bool SpentByShows,
    string? LastError, bool Loaded, bool IsNext);

/// <summary>One placement as it stands, with its controllers in list order.</summary>
public sealed record PlacementSnapshot(
    string Name, int Type, int PlayModel, int LaunchGate, bool LaunchGatePasses, bool Switch,
    bool Loaded, IReadOnlyList<ControllerSnapshot> Controllers)
{
    /// <summary>The controller the next show would start with; none when nothing is loaded or the pick is drawn at random.</summary>
    public ControllerSnapshot? Next => Controllers.FirstOrDefault(c => c.IsNext);
}

/// <summary>Why a level-end decision came out as it did.</summary>
public enum PacingReason
{
    BelowLowestLevel,
    CountdownRunning,
    Cooling,
    NothingLoaded,
    ShowRefused,
    Shown,
}

/// <summary>One level-end decision: when, for which level, why, and the countdown it stored (none when it stored nothing).</summary>
public sealed record PacingDecision(DateTime Time, int Level, PacingReason Reason, int? StoredCountdown);

/// <summary>
/// The level-end pacing of one placement: its three advert parameters (and whether they are already
/// fixed for the process), the countdown in the preference store (none when absent), the cooling
/// time still to wait (none when the placement has no cooling), and the latest decision.
/// </summary>
public sealed record PacingSnapshot(
    string Placement, int LowestLevel, int LevelInterval, int CoolingSeconds, bool ParametersFixed,
    int? StoredCountdown, TimeSpan? CoolingLeft, PacingDecision? LastDecision);

/// <summary>One vendor of the registry; the application key part of an id is masked.</summary>
public sealed record VendorSnapshot(string Source, string? MaskedAppId);

public enum ConfigDocumentKind
{
    Global,
    Ad,
}

public enum ConfigDocumentSource
{
    Shipped,
    Stored,
    Server,
}

/// <summary>A configuration document that was applied: which one, where it came from and when.</summary>
public sealed record ConfigDocumentUse(ConfigDocumentKind Kind, ConfigDocumentSource Source, DateTime AppliedAt);

/// <summary>
/// The whole ad layer as it stands, read without changing anything: no log line, no load, no
/// random draw, no preference written. Empty before start-up has created the ad manager, as it
/// stays while the player has not answered the consent prompt. The revenue is the sums of every
/// paid event since the process started.
/// </summary>
public sealed record AdLayerSnapshot(
    DateTime Taken, int AppRunCount,
    IReadOnlyList<PlacementSnapshot> Placements, IReadOnlyList<PlacementSnapshot> Superseded,
    PacingSnapshot Pacing, IReadOnlyList<VendorSnapshot> Vendors, IReadOnlyList<ConfigDocumentUse> Documents,
    ConsentState Consent, IReadOnlyList<RevenueSnapshot> Revenue)
{
    public static AdLayerSnapshot Take()
    {
        var now = new DateTime(Platform.Platform.Clock.NowTicks);
        var manager = AdvertManager.m_Instance;
        return new AdLayerSnapshot(
            now, POMIUtil.AppRunCount,
            manager?.placementSnapshots(now, superseded: false) ?? [],
            manager?.placementSnapshots(now, superseded: true) ?? [],
            POMIManager.pacingSnapshot(POMIManager.AD_LEVELEND_INTERTISITIAL, now),
            manager?.vendorSnapshots() ?? [],
            ConfigDocuments.Applied,
            POMIConsent.state,
            AdvertPlacement.revenueSinceStart);
    }
}
