using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The loss screen: why the level was lost and the little it paid, then Retry, a hint or five more
/// runners for the next run for a rewarded video, or back to the main menu.
/// </summary>
public static class GameOverScene
{
    private static readonly Color Sky = new(0.36f, 0.38f, 0.52f);
    private static readonly Color Shirt = new(0.6f, 0.6f, 0.64f);

    public static void Build(World world)
    {
        ScreenKit.Backdrop(world, Sky, Shirt, runners: 4);
        var canvas = ScreenKit.Canvas(world, "GameOverCanvas");
        var menu = canvas.AddComponent<MenuManager>();
        var buttons = canvas.AddComponent<GameOverMenu>();

        var hints = canvas.AddComponent<HintOffer>();
        hints.hint = LevelCatalog.HintFor(Throng.Platform.Platform.Preferences.GetInt(GameManager2.LEVEL_KEY, 0));
        hints.reason = RunResults.LastLoss();
        hints.mostLost = RunResults.LastLossCause();

        var panel = ScreenKit.Panel(canvas, "Panel", new Vector2(0f, -140f), new Vector2(880f, 1240f), ScreenKit.PanelFace);
        var reason = canvas.AddComponent<LossReasonView>();
        reason.label = ScreenKit.Label(panel, "LossReason", new Vector2(0f, 505f), new Vector2(820f, 150f), 70f, ScreenKit.Red, bold: true);
        menu.m_needmore = ScreenKit.Label(panel, "NeedMore", new Vector2(0f, 385f), new Vector2(820f, 110f), 44f, ScreenKit.Ink);
        AddCoins(canvas, panel);
        var retry = ScreenKit.Button(panel, "RetryButton", new Vector2(0f, 130f), new Vector2(700f, 180f), ScreenKit.Orange, 80f, out var retryLabel);
        menu.m_retry = retryLabel;
        retry.onClick.AddListener(buttons.LoadLevel);
        var videos = RectTransform.Create(panel, "VideoRow", new Vector2(0f, -50f), new Vector2(700f, 150f)).gameObject;
        videos.AddComponent<ButtonRow>();
        var hint = ScreenKit.Button(videos, "HintButton", new Vector2(-180f, 0f), new Vector2(340f, 150f), ScreenKit.Purple, 52f, out var hintLabel);
        hintLabel.text = POMILocalization.getString("gethint");
        hint.onClick.AddListener(hints.GetHint);
        AddBoost(canvas, videos);
        hints.message = ScreenKit.Label(panel, "HintText", new Vector2(0f, -250f), new Vector2(820f, 220f), 46f, ScreenKit.Ink);
        var home = ScreenKit.Button(panel, "MainMenuButton", new Vector2(0f, -490f), new Vector2(700f, 140f), ScreenKit.Slate, 60f, out var homeLabel);
        menu.m_mainmenu = homeLabel;
        home.onClick.AddListener(buttons.MainMenu);
        ScreenKit.AddToast(canvas);
    }

    /// <summary>The little the loss paid (nothing on a screen opened without a run), and the balance.</summary>
    private static void AddCoins(GameObject canvas, GameObject panel)
    {
        ScreenKit.BalancePill(canvas);
        var paid = Wallet.Current.LastRunCoins;
        if (paid == 0) return;
        ScreenKit.Coin(panel, "RunCoin", new Vector2(-60f, 272f), 60f);
        var label = ScreenKit.Label(panel, "RunCoins", new Vector2(70f, 272f), new Vector2(200f, 70f), 50f, ScreenKit.Ink, bold: true);
        label.alignment = TextAlignment.MiddleLeft;
        label.text = "+" + paid.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "Start with +5 runners" beside the hint: shown once a video is loaded, until the boost is won; it
    /// speaks on the toast. Hidden, it leaves the hint the whole row.
    /// </summary>
    private static void AddBoost(GameObject canvas, GameObject row)
    {
        var offer = canvas.AddComponent<BoostOffer>();
        var boost = ScreenKit.Button(row, "BoostButton", new Vector2(180f, 0f), new Vector2(340f, 150f), ScreenKit.Teal, 44f, out var boostLabel);
        boostLabel.text = POMILocalization.getString(BoostOffer.BUTTON_TEXT);
        boost.onClick.AddListener(offer.Watch);
        offer.button = boost.gameObject;
    }
}
