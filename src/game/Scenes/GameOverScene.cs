using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>The loss screen: why the level was lost, then Retry, a hint for a rewarded video, or back to the main menu.</summary>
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

        var panel = ScreenKit.Panel(canvas, "Panel", new Vector2(0f, -120f), new Vector2(880f, 1160f), ScreenKit.PanelFace);
        var reason = canvas.AddComponent<LossReasonView>();
        reason.label = ScreenKit.Label(panel, "LossReason", new Vector2(0f, 470f), new Vector2(820f, 170f), 70f, ScreenKit.Red, bold: true);
        menu.m_needmore = ScreenKit.Label(panel, "NeedMore", new Vector2(0f, 325f), new Vector2(820f, 130f), 44f, ScreenKit.Ink);
        var retry = ScreenKit.Button(panel, "RetryButton", new Vector2(0f, 160f), new Vector2(700f, 180f), ScreenKit.Orange, 80f, out var retryLabel);
        menu.m_retry = retryLabel;
        retry.onClick.AddListener(buttons.LoadLevel);
        var hint = ScreenKit.Button(panel, "HintButton", new Vector2(0f, -20f), new Vector2(700f, 140f), ScreenKit.Purple, 60f, out var hintLabel);
        hintLabel.text = POMILocalization.getString("gethint");
        hint.onClick.AddListener(hints.GetHint);
        hints.message = ScreenKit.Label(panel, "HintText", new Vector2(0f, -200f), new Vector2(820f, 220f), 46f, ScreenKit.Ink);
        var home = ScreenKit.Button(panel, "MainMenuButton", new Vector2(0f, -420f), new Vector2(700f, 140f), ScreenKit.Slate, 60f, out var homeLabel);
        menu.m_mainmenu = homeLabel;
        home.onClick.AddListener(buttons.MainMenu);
    }
}
