using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>The loss screen: why the level was lost, then Retry or back to the main menu.</summary>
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

        var panel = ScreenKit.Panel(canvas, "Panel", new Vector2(0f, -80f), new Vector2(880f, 780f), ScreenKit.PanelFace);
        menu.m_needmore = ScreenKit.Label(panel, "NeedMore", new Vector2(0f, 200f), new Vector2(820f, 260f), 62f, ScreenKit.Red, bold: true);
        var retry = ScreenKit.Button(panel, "RetryButton", new Vector2(0f, -30f), new Vector2(700f, 180f), ScreenKit.Orange, 80f, out var retryLabel);
        menu.m_retry = retryLabel;
        retry.onClick.AddListener(buttons.LoadLevel);
        var home = ScreenKit.Button(panel, "MainMenuButton", new Vector2(0f, -230f), new Vector2(700f, 140f), ScreenKit.Slate, 60f, out var homeLabel);
        menu.m_mainmenu = homeLabel;
        home.onClick.AddListener(buttons.MainMenu);
    }
}
