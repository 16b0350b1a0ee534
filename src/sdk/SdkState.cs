using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

/// <summary>
/// Everything the SDK keeps across a process, in one object that the static facades read. A new
/// instance is the state of a fresh process; a test installs one for its own duration.
/// </summary>
public sealed class SdkState
{
    private static readonly CurrentSlot<SdkState> Slot = new(() => new SdkState());

    public static SdkState Current => Slot.Value;

    /// <summary>Makes <paramref name="state"/> the SDK's state until the handle is disposed.</summary>
    public static IDisposable Install(SdkState state) => Slot.Install(state);

    // POMIManager: the global configuration.
    internal string? AppName = "";
    internal string? AppDesc = "";
    internal string? Channel = "";
    internal bool IfDebug;
    internal bool IfLocal;
    internal JsonObject? GlobalConfig;

    // POMIManager: advert parameters and level pacing.
    internal Dictionary<string, string?>? AdvertParam;
    internal Dictionary<string, long>? AdvertCoolingTimeTable;
    internal Dictionary<string, long>? LevelTimeDic;
    internal int LevelNum;
    internal Dictionary<string, PacingDecision>? LastPacingDecisions;

    // POMIManager: start-up.
    internal bool IfInit;
    internal AdvertManager? AdManager;
    internal List<ConfigDocumentUse> AppliedDocuments = [];

    // POMIConsent.
    internal IConsentProvider? ConsentProvider;
    internal ConsentState? ConsentForRun;
    internal List<Action> ConsentWaiting = [];

    // AdvertPlacement: what the impressions of this process earned.
    internal AdRevenueLedger Revenue = new();

    // AdvertManager.
    internal AdvertManager? AdvertManagerInstance;
    internal string? ConfigServerUrl;

    // POMILocalization.
    internal Dictionary<string, string[]>? StringData;
    internal int CurrentLanguageIndex = POMILocalization.STRING_DEFAULT;

    // Adcontrol and PomiAbout.
    internal Adcontrol? AdcontrolInstance;
    internal string FeedbackAddress = PomiAbout.DEFAULT_FEEDBACK_ADDRESS;
    internal string PrivacyAddress = PomiAbout.DEFAULT_PRIVACY_ADDRESS;
}
