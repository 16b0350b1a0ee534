/*
 * Turns listener callbacks into plain text lines, so a test can compare a whole sequence, order
 * included, with one list of strings. Each callback formats its line and passes it to Add, which
 * puts the listener's name in front and appends it to Heard. AdMob ads report through events
 * instead, so tests write those lines into Heard themselves.
 */
using Throng.Platform;

namespace Throng.Desktop.Tests.SimulatedAds;

/// <summary>Hears every TopOn and Unity Ads callback and keeps them, in order, as "name unit" lines.</summary>
internal sealed class RecordingNetworkListener(string name = "")
    : ITopOnBannerListener, ITopOnInterstitialListener, ITopOnRewardedVideoListener, IUnityAdsListener
{
    /// <summary>
    /// The live list, not a copy: tests clear it between phases and add lines of their own.
    /// </summary>
    public List<string> Heard { get; } = [];

    /// <summary>
    /// No separator is put after the name, so a caller who wants one includes it: "first " gives
    /// "first onAdLoad b".
    /// </summary>
    private void Add(string line) => Heard.Add(name + line);

    public void onAdLoad(string unitId) => Add("onAdLoad " + unitId);
    /// <summary>
    /// The message is kept so that tests can tell why a load failed; the code is left out.
    /// </summary>
    public void onAdLoadFail(string unitId, string code, string message) => Add("onAdLoadFail " + unitId + " " + message);
    public void onAdImpress(string unitId, TopOnCallbackInfo info) => Add("onAdImpress " + unitId);
    public void onAdClick(string unitId, TopOnCallbackInfo info) => Add("onAdClick " + unitId);
    public void onAdAutoRefresh(string unitId, TopOnCallbackInfo info) => Add("onAdAutoRefresh " + unitId);
    /// <summary>
    /// Unlike the load failure, this line ends at the unit: neither code nor message is recorded.
    /// </summary>
    public void onAdAutoRefreshFail(string unitId, string code, string message) => Add("onAdAutoRefreshFail " + unitId);
    public void onAdClose(string unitId) => Add("onAdClose " + unitId);
    public void onAdCloseButtonTapped(string unitId, TopOnCallbackInfo info) => Add("onAdCloseButtonTapped " + unitId);

    public void onInterstitialAdLoad(string unitId) => Add("onInterstitialAdLoad " + unitId);
    public void onInterstitialAdLoadFail(string unitId, string code, string message) => Add("onInterstitialAdLoadFail " + unitId + " " + message);
    public void onInterstitialAdShow(string unitId, TopOnCallbackInfo info) => Add("onInterstitialAdShow " + unitId);
    public void onInterstitialAdFailedToShow(string unitId) => Add("onInterstitialAdFailedToShow " + unitId);
    public void onInterstitialAdClose(string unitId, TopOnCallbackInfo info) => Add("onInterstitialAdClose " + unitId);
    public void onInterstitialAdClick(string unitId, TopOnCallbackInfo info) => Add("onInterstitialAdClick " + unitId);
    public void onInterstitialAdStartPlayingVideo(string unitId, TopOnCallbackInfo info) => Add("onInterstitialAdStartPlayingVideo " + unitId);
    public void onInterstitialAdEndPlayingVideo(string unitId, TopOnCallbackInfo info) => Add("onInterstitialAdEndPlayingVideo " + unitId);
    /// <summary>
    /// Records the unit alone, so a test can't tell one playback failure from another by this line.
    /// </summary>
    public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) => Add("onInterstitialAdFailedToPlayVideo " + unitId);

    public void onRewardedVideoAdLoaded(string unitId) => Add("onRewardedVideoAdLoaded " + unitId);
    public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => Add("onRewardedVideoAdLoadFail " + unitId + " " + message);
    public void onRewardedVideoAdPlayStart(string unitId, TopOnCallbackInfo info) => Add("onRewardedVideoAdPlayStart " + unitId);
    public void onRewardedVideoAdPlayEnd(string unitId, TopOnCallbackInfo info) => Add("onRewardedVideoAdPlayEnd " + unitId);
    public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => Add("onRewardedVideoAdPlayFail " + unitId);
    /// <summary>
    /// The flag is written as "True" or "False", which lets a test tell a rewarded close from a
    /// skipped one.
    /// </summary>
    public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, TopOnCallbackInfo info) => Add("onRewardedVideoAdPlayClosed " + unitId + " " + isReward);
    public void onRewardedVideoAdPlayClicked(string unitId, TopOnCallbackInfo info) => Add("onRewardedVideoAdPlayClicked " + unitId);
    public void onReward(string unitId, TopOnCallbackInfo info) => Add("onReward " + unitId);

    /// <summary>
    /// The Unity lines drop the "OnUnityAds" and "Did" parts of the method names, so expected text
    /// reads "Ready video".
    /// </summary>
    public void OnUnityAdsReady(string placementId) => Add("Ready " + placementId);
    /// <summary>
    /// Unity's error callback carries no placement, so the message follows directly.
    /// </summary>
    public void OnUnityAdsDidError(string message) => Add("Error " + message);
    public void OnUnityAdsDidStart(string placementId) => Add("Start " + placementId);
    /// <summary>
    /// The result is written by its enum name, as in "Finish video Skipped".
    /// </summary>
    public void OnUnityAdsDidFinish(string placementId, UnityShowResult result) => Add("Finish " + placementId + " " + result);
}
