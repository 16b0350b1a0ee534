using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Game;

/// <summary>
/// A button that pays something for a rewarded video, through the SDK facade like every other ad:
/// the video is loaded as the screen opens; the reward comes only from a video watched to its end,
/// and one closed early pays nothing and says so. After each video, watched or not, a fresh one is
/// loaded for the next tap. An offer with a <see cref="button"/> shows it only while a video is ready
/// and the offer stands, so a video that fails to load takes its button away.
/// </summary>
public abstract class RewardedVideoOffer : Behaviour, AdvertListener
{
    public const string NO_VIDEO_TEXT = "novideo";

    /// <summary>Where the offer says what happened; without one it says it on the screen's toast.</summary>
    public Text? message;

    /// <summary>The offer's button, shown only while a video is ready; without one the screen's own button stays.</summary>
    public GameObject? button;

    private bool rewarded;

    /// <summary>The placement of the ad configuration document that serves this offer's videos.</summary>
    protected abstract string Placement { get; }

    /// <summary>What the message says when a video was closed before its reward.</summary>
    protected abstract string ClosedEarlyText { get; }

    protected override void Start()
    {
        Available(POMIManager.loadAdvertmentIfNot(Placement, gameObject, this));
    }

    /// <summary>The button's action: shows a loaded video, or starts a load and says there is none yet.</summary>
    public void Watch()
    {
        rewarded = false;
        if (POMIManager.showOrLoadAdvertment(Placement, gameObject, this)) return;
        Available(false);
        NoVideo();
    }

    /// <summary>The video was watched to its end.</summary>
    protected abstract void Reward();

    /// <summary>False once the offer has been used up; its button then stays hidden.</summary>
    protected virtual bool Stands => true;

    /// <summary>Whether a video is ready for the button; called at the start and whenever that may have changed.</summary>
    protected void Available(bool loaded)
    {
        if (Alive(button)) button.SetActive(loaded && Stands);
    }

    /// <summary>A tap found no video ready.</summary>
    protected virtual void NoVideo() => Say(NO_VIDEO_TEXT);

    protected void Say(string textId) => SayText(POMILocalization.getString(textId));

    /// <summary>On the offer's own label, or else on the screen's toast.</summary>
    protected void SayText(string text)
    {
        if (message is not null)
            message.text = text;
        else
            Toast.Of(gameObject.world)?.Show(text);
    }

    /// <summary>
    /// The placement keeps the latest listener it was given, which may be the offer of a screen already
    /// left (two screens share a placement); such an offer ignores what it hears.
    /// </summary>
    public void onAdLoaded(int type, string position)
    {
        if (!isDestroyed) Available(true);
    }

    public void onAdShowed(int type, string position) { }

    public void onAdClicked(int type, string position) { }

    public void onAdRewarded(int type, string position)
    {
        if (isDestroyed) return;
        rewarded = true;
        Reward();
    }

    /// <summary>A failed load leaves the offer without a video unless another unit of the placement has one.</summary>
    public void onAdError(int type, string position, string? error)
    {
        if (!isDestroyed && !POMIManager.isLoadAdvertment(Placement)) Available(false);
    }

    public void onAdFinished(int type, string position)
    {
        if (isDestroyed) return;
        if (!rewarded) Say(ClosedEarlyText);
        Available(POMIManager.loadAdvertmentIfNot(Placement, gameObject, this));
    }
}
