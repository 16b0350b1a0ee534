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

        var panel = ScreenKit.Panel(canvas, "Panel", new Vector2(0f, -80f), new Vector2(880f, 760f), ScreenKit.PanelFace);
        menu.m_awesome = ScreenKit.Label(panel, "Awesome", new Vector2(0f, 220f), new Vector2(820f, 200f), 130f, ScreenKit.Orange, bold: true);
        var next = ScreenKit.Button(panel, "ContinueButton", new Vector2(0f, -10f), new Vector2(700f, 180f), ScreenKit.Green, 80f, out var continueLabel);
        menu.m_continue = continueLabel;
        next.onClick.AddListener(buttons.Restart);
        var home = ScreenKit.Button(panel, "MainMenuButton", new Vector2(0f, -210f), new Vector2(700f, 140f), ScreenKit.Slate, 60f, out var homeLabel);
        menu.m_mainmenu = homeLabel;
        home.onClick.AddListener(buttons.Home);
    }
}
