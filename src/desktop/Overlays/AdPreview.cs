/*
 * Turns a kind's name into one ad, banner or notice with fixed sample content and hands it to the
 * simulated ad screen or to the desktop notices, which show it from then on.
 */
using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;

namespace Throng.Desktop.Overlays;

/// <summary>Puts one overlay on screen at start (--preview-ad), so each can be looked at without playing to it.</summary>
public static class AdPreview
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string BannerTop = "banner-top";
    public const string BannerBottom = "banner-bottom";
    public const string Notice = "notice";

    /// <summary>
    /// Has to list the same names as the cases in Show; a name added only here would be accepted as
    /// a kind but put nothing on screen.
    /// </summary>
    public static readonly string[] Kinds = [Interstitial, Rewarded, BannerTop, BannerBottom, Notice];

    /// <summary>
    /// The name must match exactly, case included. An unknown or null kind meets no case and
    /// returns without an error.
    /// </summary>
    public static void Show(string kind, SimulatedAdNetworks networks, DesktopNotices notices)
    {
        var screen = networks.Screen;
        switch (kind)
        {
            case Interstitial:
                // The events object is new and gets no handlers here, while the duration comes
                // from SecondsOf, as the kind's own setting.
                screen.Present(new PresentedAd(SimulatedAdKind.Interstitial, SimulatedAdNetworks.AdMobName, "preview",
                    SimulatedAdNetworks.SecondsOf(SimulatedAdKind.Interstitial), new PresentedAdEvents()));
                break;
            case Rewarded:
                screen.Present(new PresentedAd(SimulatedAdKind.RewardedVideo, SimulatedAdNetworks.UnityName, "preview",
                    SimulatedAdNetworks.SecondsOf(SimulatedAdKind.RewardedVideo), new PresentedAdEvents()));
                break;
            case BannerTop:
                // The top banner has a close button and the bottom one has none, so the two
                // previews show both forms.
                screen.PutBanner(new ShownBanner(SimulatedAdNetworks.TopOnName, "preview", SimulatedBannerPosition.Top, HasCloseButton: true));
                break;
            case BannerBottom:
                screen.PutBanner(new ShownBanner(SimulatedAdNetworks.AdMobName, "preview", SimulatedBannerPosition.Bottom, HasCloseButton: false));
                break;
            case Notice:
                notices.Raise(Throng.Sdk.POMILocalization.getString("sharecopied"));
                break;
        }
    }
}
