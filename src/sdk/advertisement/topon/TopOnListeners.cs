/*
 * Routes the TopOn client's callbacks to the right controller when several units share an ad kind.
 * A register call finds the relay set kept for the current client, adds the controller to the
 * relay of its kind and sets that relay as the client's listener. When a callback arrives, the
 * relay looks up the controller by unit id through the indexer in Units and calls the same-named
 * method on it. The relays hold no ad state of their own, only the list of controllers.
 */
using System.Runtime.CompilerServices;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// The TopOn client keeps one listener per ad kind, yet a document may give several units of one kind.
/// These stand in as the client's listeners and hand each callback to the controller of its kind built
/// last for the unit id the callback names, so one unit's load never lands on another. A callback that
/// names a unit no controller serves goes to the controller of its kind built last.
/// </summary>
internal sealed class TopOnListeners
{
    /// <summary>
    /// Keyed by client instance, so a replaced client starts with empty relays and its callbacks
    /// cannot reach controllers registered with the former one. The table holds its keys weakly, so
    /// an entry does not keep a client alive.
    /// </summary>
    private static readonly ConditionalWeakTable<ITopOnClient, TopOnListeners> s_byClient = new();

    private readonly BannerRelay m_banners = new();
    private readonly InterstitialRelay m_interstitials = new();
    private readonly RewardedVideoRelay m_rewardedVideos = new();

    /// <summary>
    /// The overload is chosen by the controller's type, which fixes both the relay and the listener
    /// slot it fills.
    /// </summary>
    public static void register(AdvertTopOnBannerController controller)
    {
        // Read once into a local, so that the relay and the listener slot belong to the same
        // client even if AdNetworks.TopOn is replaced meanwhile.
        var client = AdNetworks.TopOn;
        var relay = of(client).m_banners;
        // Added before the relay is handed to the client, because a callback that met an empty
        // list would throw in the indexer.
        relay.add(controller);
        client.SetBannerListener(relay);
    }

    public static void register(AdvertTopOnInterstitialController controller)
    {
        var client = AdNetworks.TopOn;
        var relay = of(client).m_interstitials;
        relay.add(controller);
        // Later registrations set the same relay again, so the client keeps one listener while the
        // list behind it grows.
        client.SetInterstitialListener(relay);
    }

    public static void register(AdvertTopOnRewardedVideoController controller)
    {
        var client = AdNetworks.TopOn;
        var relay = of(client).m_rewardedVideos;
        relay.add(controller);
        client.SetRewardedVideoListener(relay);
    }

    /// <summary>
    /// Creates the set on the first registration for a client and returns that same set afterwards,
    /// which is what lets units registered at different times share a relay.
    /// </summary>
    private static TopOnListeners of(ITopOnClient client) => s_byClient.GetValue(client, _ => new TopOnListeners());

    /// <summary>The controllers of one kind, in the order they were built.</summary>
    private abstract class Units<T> where T : AdvertBaseController
    {
        /// <summary>
        /// Order matters: the last entry is the newest, and the indexer relies on that. A
        /// controller stays listed for as long as its relay lives.
        /// </summary>
        private readonly List<T> m_built = [];

        public void add(T controller) => m_built.Add(controller);

        /// <summary>
        /// Finds the controller for a callback. With units built in the order A for "x", B for "y"
        /// and C for "x", the id "x" gives C, "y" gives B, and an unknown "z" gives C as the last
        /// built.
        /// </summary>
        protected T this[string unitId]
        {
            get
            {
                // Runs from newest to oldest, so the first match is the latest controller for that
                // id. The comparison is ordinal, so ids that differ in case are different units.
                for (var i = m_built.Count - 1; i >= 0; i--)
                    if (string.Equals(m_built[i].ID, unitId, StringComparison.Ordinal)) return m_built[i];
                // Needs at least one controller: on an empty list this index throws. The register
                // methods keep to that by adding before they set the listener.
                return m_built[^1];
            }
        }
    }

    /// <summary>
    /// Looks the controller up afresh for each callback. If a second controller for the same id is
    /// built between a load and its answer, the answer goes to the newer one.
    /// </summary>
    private sealed class BannerRelay : Units<AdvertTopOnBannerController>, ITopOnBannerListener
    {
        public void onAdLoad(string unitId) => this[unitId].onAdLoad(unitId);
        public void onAdLoadFail(string unitId, string code, string message) => this[unitId].onAdLoadFail(unitId, code, message);
        public void onAdImpress(string unitId, TopOnCallbackInfo info) => this[unitId].onAdImpress(unitId, info);
        public void onAdClick(string unitId, TopOnCallbackInfo info) => this[unitId].onAdClick(unitId, info);
        public void onAdAutoRefresh(string unitId, TopOnCallbackInfo info) => this[unitId].onAdAutoRefresh(unitId, info);
        public void onAdAutoRefreshFail(string unitId, string code, string message) => this[unitId].onAdAutoRefreshFail(unitId, code, message);
        public void onAdClose(string unitId) => this[unitId].onAdClose(unitId);
        public void onAdCloseButtonTapped(string unitId, TopOnCallbackInfo info) => this[unitId].onAdCloseButtonTapped(unitId, info);
    }

    /// <summary>
    /// A callback added to the interface needs a forwarding line here too, with the unit id passed
    /// on unchanged, since the controllers log it.
    /// </summary>
    private sealed class InterstitialRelay : Units<AdvertTopOnInterstitialController>, ITopOnInterstitialListener
    {
        public void onInterstitialAdLoad(string unitId) => this[unitId].onInterstitialAdLoad(unitId);
        public void onInterstitialAdLoadFail(string unitId, string code, string message) => this[unitId].onInterstitialAdLoadFail(unitId, code, message);
        public void onInterstitialAdShow(string unitId, TopOnCallbackInfo info) => this[unitId].onInterstitialAdShow(unitId, info);
        public void onInterstitialAdFailedToShow(string unitId) => this[unitId].onInterstitialAdFailedToShow(unitId);
        public void onInterstitialAdClose(string unitId, TopOnCallbackInfo info) => this[unitId].onInterstitialAdClose(unitId, info);
        public void onInterstitialAdClick(string unitId, TopOnCallbackInfo info) => this[unitId].onInterstitialAdClick(unitId, info);
        public void onInterstitialAdStartPlayingVideo(string unitId, TopOnCallbackInfo info) => this[unitId].onInterstitialAdStartPlayingVideo(unitId, info);
        public void onInterstitialAdEndPlayingVideo(string unitId, TopOnCallbackInfo info) => this[unitId].onInterstitialAdEndPlayingVideo(unitId, info);
        public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) => this[unitId].onInterstitialAdFailedToPlayVideo(unitId, code, message);
    }

    /// <summary>
    /// Forwards isReward as received; what it means for the reward is left to the controller.
    /// </summary>
    private sealed class RewardedVideoRelay : Units<AdvertTopOnRewardedVideoController>, ITopOnRewardedVideoListener
    {
        public void onRewardedVideoAdLoaded(string unitId) => this[unitId].onRewardedVideoAdLoaded(unitId);
        public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => this[unitId].onRewardedVideoAdLoadFail(unitId, code, message);
        public void onRewardedVideoAdPlayStart(string unitId, TopOnCallbackInfo info) => this[unitId].onRewardedVideoAdPlayStart(unitId, info);
        public void onRewardedVideoAdPlayEnd(string unitId, TopOnCallbackInfo info) => this[unitId].onRewardedVideoAdPlayEnd(unitId, info);
        public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => this[unitId].onRewardedVideoAdPlayFail(unitId, code, message);
        public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, TopOnCallbackInfo info) => this[unitId].onRewardedVideoAdPlayClosed(unitId, isReward, info);
        public void onRewardedVideoAdPlayClicked(string unitId, TopOnCallbackInfo info) => this[unitId].onRewardedVideoAdPlayClicked(unitId, info);
        public void onReward(string unitId, TopOnCallbackInfo info) => this[unitId].onReward(unitId, info);
    }
}
