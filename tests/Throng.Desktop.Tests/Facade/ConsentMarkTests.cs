/*
 * Follows the consent answer into the requests that the simulated networks record. Each test boots
 * the SDK, sets consent before stepping any frame, lets adverts load, and then shows one to cause
 * further requests. The first test keeps one answer throughout; the second changes it midway and
 * compares the requests on either side.
 */
using Throng.Desktop.SimulatedAds;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop.Tests.Facade;

/// <summary>The non-personalised mark as the simulated networks receive it.</summary>
public sealed class ConsentMarkTests
{
    [Theory]
    [InlineData(ConsentState.Denied, true)]
    [InlineData(ConsentState.Granted, false)]
    public void Every_request_of_every_network_carries_the_mark_exactly_when_consent_is_denied(ConsentState consent, bool marked)
    {
        using var sdk = new BootedSdk(new SimulatedAdSettings { LatencySeconds = 0.5, UnityPlacements = ["Interstitial_Android", "Rewarded_Android"] });
        // Consent is set before the first Run, so no frame passes without an answer.
        POMIConsent.setForRun(consent);
        sdk.Run(2);
        POMIManager.showAdvertment("levelend_it", null, null);
        sdk.Run(1);
        // Skipping ends the interstitial, and the two seconds that follow leave time for a reload
        // at 0.5 seconds of latency.
        sdk.Networks.Screen.Skip();
        sdk.Run(2);

        var requests = sdk.Networks.Requests;
        // All three networks must appear, or the check on every request could pass with one of
        // them missing.
        Assert.Equal(["Admob", "TopOn", "Unity"], requests.Select(r => r.Network).Distinct().Order());
        Assert.All(requests, r => Assert.Equal(marked, r.NonPersonalized));
        Assert.True(requests.Count(r => r.Network == "Admob" && r.Kind == SimulatedAdKind.Interstitial) >= 2, "the reload after the show is marked too");
        // Unity takes the answer as a setting with the opposite sense: denied consent means
        // PersonalizedAds is false.
        Assert.Equal(!marked, sdk.Networks.UnityAds.PersonalizedAds);
    }

    [Fact]
    public void A_changed_answer_marks_the_requests_from_then_on()
    {
        using var sdk = new BootedSdk(new SimulatedAdSettings { LatencySeconds = 0.5, UnityPlacements = ["Interstitial_Android", "Rewarded_Android"] });
        POMIConsent.installProvider(new SilentProvider());
        POMIConsent.setForRun(ConsentState.Granted);
        sdk.Run(2);
        // The count splits the request list at the moment of the change: earlier entries must stay
        // unmarked, later ones must carry the mark.
        var before = sdk.Networks.Requests.Count;

        POMIConsent.answer(false);
        POMIManager.showAdvertment("levelend_it", null, null);
        sdk.Run(1);

        Assert.All(sdk.Networks.Requests.Take(before), r => Assert.False(r.NonPersonalized));
        var after = sdk.Networks.Requests.Skip(before).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, r => Assert.True(r.NonPersonalized));
        Assert.False(sdk.Networks.UnityAds.PersonalizedAds);
    }

    /// <summary>A consent provider that never asks, so the answers come from the test alone.</summary>
    private sealed class SilentProvider : IConsentProvider
    {
        public void ask(GameObject host)
        {
        }
    }
}
