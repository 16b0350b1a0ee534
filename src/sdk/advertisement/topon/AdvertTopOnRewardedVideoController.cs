/*
 * Drives one rewarded unit through the TopOn client, with load and show as separate requests and
 * the results arriving by callback. Showing, closing and rewarding are three separate events:
 * onRewardedVideoAdPlayStart reports the show and the payment, onRewardedVideoAdPlayClosed ends
 * the ad, and onReward passes the reward to the base. The m_state field ties the requests
 * together, as it holds back a second load and decides whether the network counts as ready.
 */
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// A TopOn rewarded-video unit; the client's one rewarded-video listener until another is built.
/// Only the reward callback grants a reward, whatever the closed callback's flag says.
/// </summary>
public class AdvertTopOnRewardedVideoController : AdvertBaseController, ITopOnRewardedVideoListener
{
    private new const string TAG = "TopOnRewaredController adver";

    public AdvertTopOnRewardedVideoController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
        : base(cfgObj, appName, appDesc, ifDebug)
    {
        m_type = AdvertManager.ADTYPE_REWARDVIDEO;
        m_source = AdvertManager.ADSOURCE_TOPON;
        m_controllerName = TAG;
        AdNetworks.TopOn.SetRewardedVideoListener(this);
    }

    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        base.load(hostObject, listener);
        // While a request is in flight the call still reaches the base and returns true, but the
        // client is not asked again.
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        AdNetworks.TopOn.LoadRewardedVideo(ID ?? "", AdRequestPrivacy.topOnExtras());
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "POMITopOnRewardVideoController load with " + ID);
        baseOnRequest();
        return true;
    }

    /// <summary>
    /// Adds a log line with the id and current state to each query; the answer itself is the
    /// base's.
    /// </summary>
    public override bool Loaded
    {
        get
        {
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG,
                "POMITopOnRewardVideoController ID " + ID + " isLoaded called state " + POMIUtil.DecimalText(m_state));
            return base.Loaded;
        }
    }

    /// <summary>
    /// Compares state numbers, so it holds only while the states that follow a load are numbered
    /// above STATE_LOADING.
    /// </summary>
    protected internal override bool networkReady => m_state > STATE_LOADING;

    public override bool show(object? hostObject, AdvertControllerListener? listener)
    {
        // A refusal by the base ends here with false, before the client is touched. True says the
        // show was requested, not that the video has started.
        if (!base.show(hostObject, listener)) return false;
        AdNetworks.TopOn.ShowRewardedVideo(ID ?? "");
        return true;
    }

    public virtual void onRewardedVideoAdLoaded(string unitId)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "RewardVideo onInteractionAdLoad " + unitId);
        baseOnLoaded();
    }

    public virtual void onRewardedVideoAdLoadFail(string unitId, string code, string message)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "RewardVideo onError message " + message);
        baseOnError(message);
    }

    public virtual void onRewardedVideoAdPlayStart(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdShow " + unitId);
        baseOnShowed();
        paidBy(info);
    }

    /// <summary>
    /// The end of playback is logged only: neither the reward nor the finish hangs on it, as each
    /// has its own callback.
    /// </summary>
    public virtual void onRewardedVideoAdPlayEnd(string unitId, TopOnCallbackInfo info) =>
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Developer onRewardedVideoAdPlayEnd------ " + unitId);

    /// <summary>
    /// A playback failure takes the same path as a failed load, baseOnError, so the base receives
    /// only the message; the code is dropped.
    /// </summary>
    public virtual void onRewardedVideoAdPlayFail(string unitId, string code, string message)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "Rewardvideo onErrorShow message " + message);
        baseOnError(message);
    }

    /// <summary>
    /// Ends the ad whether or not a reward was earned, and isReward is not read. Granting here as
    /// well would reward twice for a view that also raises onReward.
    /// </summary>
    public virtual void onRewardedVideoAdPlayClosed(string unitId, bool isReward, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClosed " + unitId);
        baseOnFinish("onRewardedVideoAdPlayClosed");
    }

    public virtual void onRewardedVideoAdPlayClicked(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdClicked " + unitId);
        baseOnClicked();
    }

    /// <summary>
    /// The one place in this controller that calls baseOnRewarded. It does not check whether the ad
    /// has closed, so the reward counts on either side of the close callback.
    /// </summary>
    public virtual void onReward(string unitId, TopOnCallbackInfo info)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "Rewardvideo onAdReward " + unitId);
        baseOnRewarded("onReward");
    }
}
