using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

/// <summary>Whether the player allows personalised ads.</summary>
public enum ConsentState
{
    /// <summary>Not answered yet: no ad network may be started and no ad requested.</summary>
    Unknown,
    Granted,
    /// <summary>Ads are still served, each request marked non-personalised.</summary>
    Denied,
}

/// <summary>Where the player's consent comes from: the host's prompt. It answers through <see cref="POMIConsent.answer"/>.</summary>
public interface IConsentProvider
{
    /// <summary>Puts the question to the player in the world of <paramref name="host"/>.</summary>
    void ask(GameObject host);
}

/// <summary>
/// The player's consent to personalised ads. A host that asks for it installs a provider; the answer
/// is kept in the preference store and holds for every later start. While it is unknown the ad layer
/// waits: what start-up would do with the networks is queued and runs, in its order, once the player
/// has answered. A host without a provider (the SDK on its own) has nothing to wait for: it counts as
/// granted. A run may also be given an answer of its own, which is not stored.
/// </summary>
public static class POMIConsent
{
    public const string TAG = "POMIConsent";
    public const string CONSENT_GRANTED = "granted";
    public const string CONSENT_DENIED = "denied";

    public static IConsentProvider? provider => SdkState.Current.ConsentProvider;

    public static void installProvider(IConsentProvider? consentProvider) => SdkState.Current.ConsentProvider = consentProvider;

    /// <summary>The answer for this run only: start-up neither asks nor stores it.</summary>
    public static void setForRun(ConsentState state)
    {
        SdkState.Current.ConsentForRun = state;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "consent for this run " + textOf(state));
    }

    public static ConsentState state =>
        SdkState.Current.ConsentForRun ?? (provider is null ? ConsentState.Granted : storedState());

    /// <summary>The answer in the preference store; anything but the two answers counts as none.</summary>
    public static ConsentState storedState() => POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_CONSENT) switch
    {
        CONSENT_GRANTED => ConsentState.Granted,
        CONSENT_DENIED => ConsentState.Denied,
        _ => ConsentState.Unknown,
    };

    /// <summary>False once the player declined: every request then carries the non-personalised mark.</summary>
    public static bool personalizedAds => state != ConsentState.Denied;

    /// <summary>Asks the provider, when one is installed, to put the question to the player.</summary>
    public static void ask(GameObject host) => provider?.ask(host);

    /// <summary>
    /// Stores the player's answer, which also replaces an answer given for the run. A first answer lets
    /// the waiting start-up go on; a changed one reaches the networks that keep privacy metadata and
    /// marks every request from now on.
    /// </summary>
    public static void answer(bool granted)
    {
        var before = state;
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_CONSENT, granted ? CONSENT_GRANTED : CONSENT_DENIED);
        SdkState.Current.ConsentForRun = null;
        var now = state;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "consent answer " + textOf(now));
        if (before == ConsentState.Unknown)
            runWaiting();
        else if (before != now)
            AdvertManager.m_Instance?.consentChanged();
    }

    /// <summary>Runs <paramref name="action"/> now when the consent is known, otherwise once the player has answered, after what waits already.</summary>
    public static void whenDecided(Action action)
    {
        if (state != ConsentState.Unknown)
        {
            action();
            return;
        }
        SdkState.Current.ConsentWaiting.Add(action);
    }

    public static string textOf(ConsentState consent) => consent switch
    {
        ConsentState.Granted => CONSENT_GRANTED,
        ConsentState.Denied => CONSENT_DENIED,
        _ => "unknown",
    };

    private static void runWaiting()
    {
        var waiting = SdkState.Current.ConsentWaiting;
        while (waiting.Count > 0)
        {
            var next = waiting[0];
            waiting.RemoveAt(0);
            next();
        }
    }
}
