using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Game;

/// <summary>
/// The loss screen's "Get a hint": a rewarded video that, once watched to the end, shows the level's
/// own hint. The video is loaded as the screen opens so that the first tap usually finds one ready;
/// a tap with none ready says so and asks for another, and a video closed before its reward says that
/// the whole video must be watched.
/// </summary>
public sealed class HintOffer : Behaviour, AdvertListener
{
    public const string PROMPT_TEXT = "hintprompt";
    public const string HINT_TEXT = "hint";
    public const string NO_VIDEO_TEXT = "novideo";
    public const string WATCH_WHOLE_TEXT = "watchwhole";

    public Text? message;
    /// <summary>The hint of the level that was lost; without one the general hint is shown.</summary>
    public string? hint;
    private bool rewarded;

    protected override void Start()
    {
        Say(PROMPT_TEXT);
        POMIManager.loadAdvertmentIfNot(Adcontrol.REWARDVIDEO_PLACEMENT, gameObject, this);
    }

    public void GetHint()
    {
        rewarded = false;
        if (!POMIManager.showOrLoadAdvertment(Adcontrol.REWARDVIDEO_PLACEMENT, gameObject, this))
            Say(NO_VIDEO_TEXT);
    }

    public void onAdRewarded(int type, string position)
    {
        rewarded = true;
        if (message is not null) message.text = hint ?? POMILocalization.getString(HINT_TEXT);
    }

    public void onAdLoaded(int type, string position) { }

    public void onAdShowed(int type, string position) { }

    public void onAdClicked(int type, string position) { }

    public void onAdError(int type, string position, string? error) { }

    public void onAdFinished(int type, string position)
    {
        if (!rewarded) Say(WATCH_WHOLE_TEXT);
    }

    private void Say(string textId)
    {
        if (message is not null) message.text = POMILocalization.getString(textId);
    }
}
