using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The win screen: the cheer, the level's result and coins with the offer to triple them, then Continue into the next level or back to the main menu.</summary>
public static class GameWinScene
{
    private static readonly Color Sky = new(1f, 0.78f, 0.42f);
    private static readonly Color Shirt = new(0.16f, 0.45f, 0.95f);

    public static void Build(World world)
    {
        ScreenKit.Backdrop(world, Sky, Shirt, runners: 30);
        var canvas = ScreenKit.Canvas(world, "GameWinCanvas");
        var menu = canvas.AddComponent<MenuManager>();
        var buttons = canvas.AddComponent<UIManager>();

        var panel = ScreenKit.Panel(canvas, "Panel", new Vector2(0f, -110f), new Vector2(880f, 1400f), ScreenKit.PanelFace);
        menu.m_awesome = ScreenKit.Label(panel, "Awesome", new Vector2(0f, 570f), new Vector2(820f, 180f), 130f, ScreenKit.Orange, bold: true);
        AddResult(panel);
        AddCoins(canvas, panel);
        var next = ScreenKit.Button(panel, "ContinueButton", new Vector2(0f, -400f), new Vector2(700f, 170f), ScreenKit.Green, 80f, out var continueLabel);
        menu.m_continue = continueLabel;
        next.onClick.AddListener(buttons.Restart);
        var home = ScreenKit.Button(panel, "MainMenuButton", new Vector2(0f, -580f), new Vector2(700f, 130f), ScreenKit.Slate, 60f, out var homeLabel);
        menu.m_mainmenu = homeLabel;
        home.onClick.AddListener(buttons.Home);
    }

    /// <summary>
    /// The level's coins counting up beside a coin, the balance counting up with them, and the "×3 coins"
    /// video that shows once one is loaded and the coins may still be tripled.
    /// </summary>
    private static void AddCoins(GameObject canvas, GameObject panel)
    {
        var wallet = Wallet.Current;
        var balance = ScreenKit.BalancePill(canvas, from: Math.Max(0, wallet.Coins - wallet.LastRunCoins));
        if (wallet.LastRunCoins == 0) return;
        ScreenKit.Coin(panel, "RunCoin", new Vector2(-110f, -40f), 100f);
        var earned = panel.AddComponent<CoinCounter>();
        earned.label = ScreenKit.Label(panel, "RunCoins", new Vector2(90f, -40f), new Vector2(300f, 110f), 84f, ScreenKit.Ink, bold: true);
        earned.label.alignment = TextAlignment.MiddleLeft;
        earned.prefix = "+";
        earned.target = wallet.LastRunCoins;

        var offer = canvas.AddComponent<TripleCoinsOffer>();
        offer.counter = earned;
        offer.balance = balance;
        var triple = ScreenKit.Button(panel, "TripleButton", new Vector2(0f, -200f), new Vector2(700f, 140f), ScreenKit.Purple, 64f, out var tripleLabel);
        tripleLabel.text = POMILocalization.getString(TripleCoinsOffer.BUTTON_TEXT);
        triple.onClick.AddListener(offer.Watch);
        offer.button = triple.gameObject;
        offer.result = ScreenKit.Label(panel, "TripleText", new Vector2(0f, -200f), new Vector2(820f, 120f), 46f, ScreenKit.Ink);
        ScreenKit.AddToast(canvas);
    }

    /// <summary>The level, three stars, saved against needed and the best, filled by the view from the latest win.</summary>
    private static void AddResult(GameObject panel)
    {
        var result = RectTransform.Create(panel, "Result", new Vector2(0f, 250f), new Vector2(820f, 460f)).gameObject;
        var view = result.AddComponent<WinResultView>();
        view.levelText = ScreenKit.Label(result, "ResultLevel", new Vector2(0f, 170f), new Vector2(800f, 100f), 64f, ScreenKit.Ink, bold: true);
        view.stars = [.. Enumerable.Range(0, 3).Select(i =>
            ScreenKit.Label(result, "Star" + i, new Vector2((i - 1) * 220f, i == 1 ? 30f : 5f), new Vector2(240f, 240f), i == 1 ? 270f : 210f, WinResultView.MissedStar))];
        view.savedText = ScreenKit.Label(result, "ResultSaved", new Vector2(0f, -130f), new Vector2(800f, 90f), 58f, ScreenKit.Ink);
        view.bestText = ScreenKit.Label(result, "ResultBest", new Vector2(0f, -205f), new Vector2(800f, 80f), 50f, ScreenKit.Slate);
    }
}
