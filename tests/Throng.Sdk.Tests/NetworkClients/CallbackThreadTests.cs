/*
 * Checks that ad callbacks raised on foreign threads reach the controllers' listener only through
 * Platform.Dispatcher, on the thread that pumps it. Each test loads controllers with a shared
 * ControllerEventLog, raises or provokes callbacks, confirms where it matters that nothing has
 * been heard yet, then calls Pump and inspects the log. Fake clients must be installed in
 * Platform.Current.Ads before load, because that is when the controllers turn to them.
 */
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.NetworkClients;

using Platform = Throng.Platform.Platform;

public sealed class CallbackThreadTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private const int Threads = 8;
    private const int CallbacksPerThread = 250;

    private readonly ControllerEventLog _listener = new();

    public CallbackThreadTests()
    {
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The adid "video" is also the id the TopOn and Unity callbacks are raised with, so the two
    /// must stay equal for the controller to recognise its own events.
    /// </summary>
    private static JsonObject Entry(string source) =>
        new() { ["source"] = source, ["adid"] = "video", ["loadSecond"] = 0, ["showTimes"] = 0 };

    /// <summary>Builds a loaded controller of one network and returns what raises one callback and what its listener hears.</summary>
    private (Action Raise, string Heard) Family(string source)
    {
        switch (source)
        {
            case "Admob":
            {
                var client = new FakeAdMobClient();
                Platform.Current.Ads.AdMob = client;
                new AdvertAdmobInterstitialController(Entry(source), "app", "desc", false).load(null, _listener);
                // load has already made the controller create its ad, so index 0 exists. The
                // controller reports leaving the application as a click, hence "clicked".
                return (client.Interstitials[0].RaiseLeavingApplication, "clicked");
            }
            case "TopOn":
            {
                var client = new FakeTopOnClient();
                Platform.Current.Ads.TopOn = client;
                new AdvertTopOnRewardedVideoController(Entry(source), "app", "desc", false).load(null, _listener);
                // The listener is looked up on each raise; it is non-null because load registered
                // it with the client.
                return (() => client.RewardedVideoListener!.onReward("video", FakeTopOnClient.Info), "rewarded:onReward");
            }
            case "Unity":
            {
                var client = new FakeUnityAdsClient();
                Platform.Current.Ads.UnityAds = client;
                new AdvertUnityInterstitialController(Entry(source), "app", "desc", false).load(null, _listener);
                return (() => client.RaiseStart("video"), "showed");
            }
            default:
                throw TableRows.Unknown(source);
        }
    }

    [Theory]
    [InlineData("Admob")]
    [InlineData("TopOn")]
    [InlineData("Unity")]
    public void Callbacks_raised_at_once_from_eight_threads_are_all_handled_on_the_main_thread(string source)
    {
        var (raise, heard) = Family(source);
        // Taken on the test's own thread, the one that calls Pump below, so it is the id every
        // delivery must carry.
        var mainThread = Environment.CurrentManagedThreadId;

        OtherThreads.Run(Threads, _ =>
        {
            for (var i = 0; i < CallbacksPerThread; i++) raise();
        });
        // Run has joined its threads, so all callbacks have been raised by now; an empty log shows
        // they were queued and not handled on the raising threads.
        Assert.Empty(_listener.Events);
        Platform.Dispatcher.Pump();

        // 8 threads times 250 callbacks makes 2000 lines; a smaller count would mean that
        // callbacks were lost while queuing concurrently.
        Assert.Equal(Threads * CallbacksPerThread, _listener.Events.Count(e => e == heard));
        Assert.All(_listener.Threads, id => Assert.Equal(mainThread, id));
        Assert.Equal(0, Platform.Dispatcher.Pending);
    }

    [Fact]
    public void An_event_of_a_banner_destroyed_before_delivery_is_dropped()
    {
        var client = new FakeAdMobClient();
        Platform.Current.Ads.AdMob = client;
        var banner = new AdvertAdmobBannerController(Entry("Admob"), "app", "desc", false);
        banner.load(null, _listener);

        // Run returns only after the event was raised, so it is already waiting when close is
        // called. Closing first would test a different case.
        OtherThreads.Run(client.Banners[0].RaiseLoaded);
        banner.close();
        Platform.Dispatcher.Pump();

        Assert.Empty(_listener.Events);
    }

    [Fact]
    public void A_reset_leaves_clients_that_fail_every_load_on_the_main_thread()
    {
        // No fake is installed here, so the controllers meet the clients a fresh platform scope
        // provides, which fail each load.
        var interstitial = new AdvertTopOnInterstitialController(Entry("TopOn"), "app", "desc", false);
        var unityBanner = new AdvertUnityBannerController(Entry("Unity"), "app", "desc", false);
        var admob = new AdvertAdmobRewardedVideoController(Entry("Admob"), "app", "desc", false);

        foreach (var controller in new AdvertBaseController[] { interstitial, unityBanner, admob }) controller.load(null, _listener);
        Assert.Empty(_listener.Events);
        Platform.Dispatcher.Pump();

        // One error for each of the three controllers, with the same text for all three networks.
        Assert.Equal(Enumerable.Repeat("error:no ad network on this host", 3), _listener.Events);
    }
}
