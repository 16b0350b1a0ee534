using Throng.Platform;

namespace Throng.Sdk;

/// <summary>
/// The SDK's boot component. The first one placed lives for the whole process: it starts the SDK
/// and asks for the game's three placements, once the player has answered the consent prompt
/// that it puts up when the answer is not known yet. A refresh from the configuration server is the host's
/// to start. A boot component in a later scene removes its own object.
/// </summary>
public class Adcontrol : Behaviour
{
    public const string BANNER_PLACEMENT = "banner_position";
    public const string INTERSTITIAL_PLACEMENT = "levelend_it";
    public const string REWARDVIDEO_PLACEMENT = "gethint_rv";

    public static Adcontrol? instance
    {
        get => SdkState.Current.AdcontrolInstance;
        private set => SdkState.Current.AdcontrolInstance = value;
    }

    protected override void Awake()
    {
        if (instance is null || !Alive(instance))
            instance = this;
        else if (instance != this)
            Destroy(gameObject);
    }

    /// <summary>A second boot component still starts once before its removal takes effect; it does nothing then.</summary>
    protected override void Start()
    {
        if (instance != this)
            return;
        KeepAcrossLoads(gameObject);
        POMIManager.init();
        POMIConsent.whenDecided(requestPlacements);
        if (POMIConsent.state == ConsentState.Unknown)
            POMIConsent.ask(gameObject);
    }

    private void requestPlacements()
    {
        RequestInterstitial();
        RequestBanner();
        RequestRewardBasedVideo();
    }

    public void RequestInterstitial() => POMIManager.loadAdvertmentIfNot(INTERSTITIAL_PLACEMENT, gameObject, null);

    public void RequestBanner() => POMIManager.loadAdvertmentIfNot(BANNER_PLACEMENT, gameObject, null);

    public void RequestRewardBasedVideo() => POMIManager.loadAdvertmentIfNot(REWARDVIDEO_PLACEMENT, gameObject, null);

    /// <summary>Shows go through the facade's placement operations; kept for hosts that call it.</summary>
    public void ShowInterstitial() { }

    /// <summary>Shows go through the facade's placement operations; kept for hosts that call it.</summary>
    public void ShowRewardBasedVideo() { }
}
