/*
 * Builds the menu's objects in one pass and wires them to components on a shared canvas.
 * MenuManager receives the title, level and Play texts through its fields and handles most clicks,
 * while Arena and Shop load their scenes directly. The other captions are looked up here by text
 * id, except the sound button's, whose label goes to SoundSwitch. The coin counter made for the
 * balance is passed on to the daily reward's panel.
 */
using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The main menu over a crowd waiting on the track: the title and the stored level, the coins, Play,
/// Arena and Shop, the Rate, More games, Share and About buttons, the sound switch, and the daily
/// reward when one is due. The Arena and Shop buttons show only when the build has their scenes.
/// </summary>
public static class MenuScene
{
    private static readonly Color Sky = new(0.3f, 0.56f, 0.92f);
    private static readonly Color Shirt = new(0.16f, 0.45f, 0.95f);

    public static void Build(World world)
    {
        ScreenKit.Backdrop(world, Sky, Shirt, runners: 14);
        var canvas = ScreenKit.Canvas(world, "MenuCanvas");
        var menu = canvas.AddComponent<MenuManager>();

        // No text is set here: the label reaches MenuManager through its field, as the level and
        // Play labels do below.
        menu.m_title = ScreenKit.Label(canvas, "Title", new Vector2(0f, 680f), new Vector2(1000f, 220f), 180f, Color.White, bold: true);
        var pill = ScreenKit.Panel(canvas, "LevelPill", new Vector2(0f, 500f), new Vector2(480f, 110f), ScreenKit.Pill);
        menu.CurrentLevelText = ScreenKit.Label(pill, "LevelLabel", Vector2.Zero, new Vector2(480f, 110f), 62f, Color.White, bold: true);

        var panel = ScreenKit.Panel(canvas, "Panel", new Vector2(0f, -330f), new Vector2(880f, 1020f), ScreenKit.PanelFace);
        var play = ScreenKit.Button(panel, "PlayButton", new Vector2(0f, 350f), new Vector2(720f, 190f), ScreenKit.Orange, 86f, out var playLabel);
        menu.m_play = playLabel;
        play.onClick.AddListener(menu.LoadLevel);

        // Half-width pair under Play: centres at -185 and 185 with width 350 span -360 to -10 and
        // 10 to 360, which matches Play's 720 and leaves a gap of 20.
        var arena = ScreenKit.Button(panel, "ArenaButton", new Vector2(-185f, 140f), new Vector2(350f, 150f), ScreenKit.Blue, 64f, out var arenaLabel);
        arenaLabel.text = POMILocalization.getString("arena");
        arena.onClick.AddListener(() => world.Scenes.Load(SceneNames.Arena));
        // A negative index means the scene is not registered, so the button is hidden and cannot
        // ask for a scene that does not exist.
        arena.gameObject.SetActive(world.Scenes.IndexOf(SceneNames.Arena) >= 0);
        var shop = ScreenKit.Button(panel, "ShopButton", new Vector2(185f, 140f), new Vector2(350f, 150f), ScreenKit.Gold, 64f, out var shopLabel);
        shopLabel.text = POMILocalization.getString("shop");
        shop.onClick.AddListener(() => world.Scenes.Load(SceneNames.Shop));
        shop.gameObject.SetActive(world.Scenes.IndexOf(SceneNames.Shop) >= 0);

        var rate = SmallButton(panel, "RateButton", new Vector2(-185f, -45f), ScreenKit.Green, "rate");
        rate.onClick.AddListener(menu.RateUs);
        var more = SmallButton(panel, "MoreGamesButton", new Vector2(185f, -45f), ScreenKit.Purple, "moregames");
        more.onClick.AddListener(menu.MoreGames);
        var share = SmallButton(panel, "ShareButton", new Vector2(-185f, -215f), ScreenKit.Teal, "share");
        share.onClick.AddListener(menu.OnAndroidTextSharingClick);
        var about = SmallButton(panel, "AboutButton", new Vector2(185f, -215f), ScreenKit.Slate, "About");
        about.onClick.AddListener(AboutOpener(world, menu));

        var sound = ScreenKit.Button(panel, "SoundButton", new Vector2(0f, -390f), new Vector2(720f, 120f), ScreenKit.Navy, 50f, out var soundLabel);
        var soundSwitch = canvas.AddComponent<SoundSwitch>();
        soundSwitch.label = soundLabel;
        sound.onClick.AddListener(soundSwitch.Toggle);
        var balance = ScreenKit.BalancePill(canvas);
        ScreenKit.AddToast(canvas);
        // Added after the other canvas children, because its full-screen cover has to lie over the
        // buttons it dims and blocks. It needs the counter from BalancePill, so that call must
        // come first.
        DailyRewardPanel.Add(canvas, balance);
    }

    private static Button SmallButton(GameObject panel, string name, Vector2 position, Color face, string textId)
    {
        var button = ScreenKit.Button(panel, name, position, new Vector2(350f, 130f), face, 50f, out var label);
        label.text = POMILocalization.getString(textId);
        return button;
    }

    /// <summary>The first click places the SDK's about panel; later clicks show it again after its Close hid it.</summary>
    private static Action AboutOpener(World world, MenuManager menu)
    {
        // Captured by the returned action, so clicks on the same button share one panel; building
        // the menu again starts from null.
        GameObject? panel = null;
        return () =>
        {
            // Fails for null on the first click and also for a destroyed panel, which is then
            // created afresh. The share text and link are read at that moment, not while the menu
            // is built.
            if (Objects.Alive(panel))
                panel.SetActive(true);
            else
                panel = world.Instantiate(PomiAboutPanel.Create(menu.ShareText, menu.ShareLink));
        };
    }
}
