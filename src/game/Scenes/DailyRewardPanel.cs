using System.Globalization;
using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The daily reward's panel over the menu: a dimmed screen, the amount, Collect and the video's ×2.</summary>
public static class DailyRewardPanel
{
    public const string NAME = "DailyReward";
    private static readonly Color Dim = new(0.05f, 0.06f, 0.12f, 0.6f);
    /// <summary>Opaque, unlike the screens' own panels: the menu's buttons showed through where the ×2 button is missing.</summary>
    private static readonly Color CardFace = ScreenKit.PanelFace with { a = 1f };

    public static DailyRewardOffer Add(GameObject canvas, CoinCounter balance)
    {
        var cover = canvas.CreateChild(NAME);
        cover.AddComponent<RectTransform>().Stretch();
        // Catches the pointer, so nothing on the menu beneath is pressed while the panel is up.
        cover.AddComponent<Image>().color = Dim;
        var card = ScreenKit.Panel(cover, "DailyCard", new Vector2(0f, 40f), new Vector2(860f, 900f), CardFace);
        ScreenKit.Label(card, "DailyTitle", new Vector2(0f, 340f), new Vector2(800f, 140f), 90f, ScreenKit.Orange, bold: true).text =
            POMILocalization.getString(DailyRewardOffer.TITLE_TEXT);
        ScreenKit.Coin(card, "DailyCoin", new Vector2(0f, 170f), 180f);
        ScreenKit.Label(card, "DailyAmount", new Vector2(0f, 30f), new Vector2(800f, 110f), 64f, ScreenKit.Ink, bold: true).text =
            string.Format(CultureInfo.InvariantCulture, POMILocalization.getString(DailyRewardOffer.AMOUNT_TEXT), Wallet.DAILY_COINS);

        var offer = canvas.AddComponent<DailyRewardOffer>();
        offer.panel = cover;
        offer.balance = balance;
        var video = ScreenKit.Button(card, "DailyDoubleButton", new Vector2(0f, -170f), new Vector2(700f, 150f), ScreenKit.Purple, 60f, out var videoLabel);
        videoLabel.text = POMILocalization.getString(DailyRewardOffer.DOUBLE_TEXT);
        video.onClick.AddListener(offer.Watch);
        offer.button = video.gameObject;
        var collect = ScreenKit.Button(card, "DailyCollectButton", new Vector2(0f, -340f), new Vector2(700f, 140f), ScreenKit.Green, 60f, out var collectLabel);
        collectLabel.text = POMILocalization.getString(DailyRewardOffer.COLLECT_TEXT);
        collect.onClick.AddListener(offer.Collect);
        offer.message = ScreenKit.Label(card, "DailyMessage", new Vector2(0f, -60f), new Vector2(800f, 60f), 40f, ScreenKit.Slate);
        return offer;
    }
}
