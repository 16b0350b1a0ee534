using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>The win screen: the cheer, then Continue into the next level or back to the main menu.</summary>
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

        var panel = ScreenKit.Panel(canvas, "Panel", new Vector2(0f, -60f), new Vector2(880f, 1140f), ScreenKit.PanelFace);
        menu.m_awesome = ScreenKit.Label(panel, "Awesome", new Vector2(0f, 430f), new Vector2(820f, 180f), 130f, ScreenKit.Orange, bold: true);
        AddResult(panel);
        var next = ScreenKit.Button(panel, "ContinueButton", new Vector2(0f, -230f), new Vector2(700f, 180f), ScreenKit.Green, 80f, out var continueLabel);
        menu.m_continue = continueLabel;
        next.onClick.AddListener(buttons.Restart);
        var home = ScreenKit.Button(panel, "MainMenuButton", new Vector2(0f, -430f), new Vector2(700f, 140f), ScreenKit.Slate, 60f, out var homeLabel);
        menu.m_mainmenu = homeLabel;
        home.onClick.AddListener(buttons.Home);
    }

    /// <summary>The level, three stars, saved against needed and the best, filled by the view from the latest win.</summary>
    private static void AddResult(GameObject panel)
    {
        var result = RectTransform.Create(panel, "Result", new Vector2(0f, 110f), new Vector2(820f, 460f)).gameObject;
        var view = result.AddComponent<WinResultView>();
        view.levelText = ScreenKit.Label(result, "ResultLevel", new Vector2(0f, 170f), new Vector2(800f, 100f), 64f, ScreenKit.Ink, bold: true);
        view.stars = [.. Enumerable.Range(0, 3).Select(i =>
            ScreenKit.Label(result, "Star" + i, new Vector2((i - 1) * 220f, i == 1 ? 30f : 5f), new Vector2(240f, 240f), i == 1 ? 270f : 210f, WinResultView.MissedStar))];
        view.savedText = ScreenKit.Label(result, "ResultSaved", new Vector2(0f, -130f), new Vector2(800f, 90f), 58f, ScreenKit.Ink);
        view.bestText = ScreenKit.Label(result, "ResultBest", new Vector2(0f, -205f), new Vector2(800f, 80f), 50f, ScreenKit.Slate);
    }
}
