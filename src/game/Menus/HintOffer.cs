using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Game;

/// <summary>
/// The loss screen's "Get a hint": a rewarded video that, once watched, shows how to win the level.
/// The video is loaded as the screen opens so that the first tap usually finds one ready; a tap with
/// none ready says so and asks for another.
/// </summary>
public sealed class HintOffer : Behaviour, AdvertListener
{
    public const string PROMPT_TEXT = "hintprompt";
    public const string HINT_TEXT = "hint";
    public const string NO_VIDEO_TEXT = "novideo";

    public Text? message;

    protected override void Start()
    {
        Say(PROMPT_TEXT);
        POMIManager.loadAdvertmentIfNot(Adcontrol.REWARDVIDEO_PLACEMENT, gameObject, this);
    }

    public void GetHint()
    {
        if (!POMIManager.showOrLoadAdvertment(Adcontrol.REWARDVIDEO_PLACEMENT, gameObject, this))
            Say(NO_VIDEO_TEXT);
    }

    public void onAdRewarded(int type, string position) => Say(HINT_TEXT);

    public void onAdLoaded(int type, string position) { }

    public void onAdShowed(int type, string position) { }

    public void onAdClicked(int type, string position) { }

    public void onAdError(int type, string position, string? error) { }

    public void onAdFinished(int type, string position) { }

    private void Say(string textId)
    {
        if (message is not null) message.text = POMILocalization.getString(textId);
    }
}
