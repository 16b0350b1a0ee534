using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The first scene of the build: the SDK's boot component with the game's configuration refresh,
/// which live on for the whole run, and the splash screen with the product's name in both scripts
/// and the tagline, which moves on to the menu.
/// </summary>
public static class SplashScene
{
    public const string BootObjectName = "Adcontrol";

    private static readonly Color Backdrop = new(0.16f, 0.33f, 0.78f);
    private static readonly Color Glow = new(1f, 1f, 1f, 0.12f);
    private static readonly Color Subtle = new(1f, 1f, 1f, 0.8f);

    public static void Build(World world)
    {
        var boot = world.CreateObject(BootObjectName);
        boot.AddComponent<Adcontrol>();
        boot.AddComponent<RemoteConfigRefresh>();

        var canvas = ScreenKit.Canvas(world, "SplashCanvas");
        var backdrop = canvas.AddComponent<Image>();
        backdrop.color = Backdrop;
        var splash = canvas.AddComponent<Splash>();

        var badge = RectTransform.Create(canvas, "Badge", new Vector2(0f, 260f), new Vector2(560f, 560f)).gameObject;
        var glow = badge.AddComponent<Image>();
        glow.color = Glow;
        glow.sprite = Image.CircleSprite;
        ScreenKit.Label(canvas, "Name", new Vector2(0f, 330f), new Vector2(1000f, 220f), 190f, Color.White, bold: true).text = "Throng";
        ScreenKit.Label(canvas, "NameChinese", new Vector2(0f, 140f), new Vector2(1000f, 150f), 120f, ScreenKit.Gold, bold: true).text = "人潮";
        ScreenKit.Label(canvas, "Tagline", new Vector2(0f, -160f), new Vector2(960f, 120f), 56f, Subtle).text = POMILocalization.getString("tagline");

        var credit = ScreenKit.Button(canvas, "CreditButton", new Vector2(0f, -800f), new Vector2(520f, 96f), Glow, 40f, out var creditLabel);
        creditLabel.text = "throng.games";
        creditLabel.bold = false;
        credit.onClick.AddListener(splash.OpenQuillon);
    }
}
