using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The shop: the balance, a runner on show in the skin last picked, the upgrades with their prices,
/// and a card for every skin. Its Menu button and the back key lead to the main menu.
/// </summary>
public static class ShopScene
{
    public const string PREVIEW_NAME = "PreviewRunner";
    public const float PREVIEW_SCALE = 1.5f;
    /// <summary>On a stand above the road, where it shows between the title and the panel.</summary>
    private static readonly Vector3 PreviewAt = new(0f, 3.25f, 3f);
    private const float PREVIEW_TURN_DEGREES_PER_SECOND = 40f;

    private static readonly Color Sky = new(0.98f, 0.72f, 0.36f);
    private static readonly Color Shirt = new(0.16f, 0.45f, 0.95f);
    private static readonly Vector2 CardSize = new(220f, 270f);
    private const int Columns = 4;
    /// <summary>The panel's layout from its top down: upgrade rows, then the skin cards, then the hint line.</summary>
    private const float ROW_WIDTH = 940f;
    private static readonly Vector2 RowSize = new(ROW_WIDTH, 140f);
    private const float FIRST_ROW_Y = 430f;
    private const float GAP = 20f;
    /// <summary>Cards cast a shadow beneath them, so a card row keeps this much more room below it.</summary>
    private const float CARD_SHADOW = 20f;
    private static readonly Vector2 PanelAt = new(0f, -400f);
    private const float HINT_Y = -470f;
    private const float BUY_X = 320f;
    private const float BUY_WIDTH = 260f;
    private const float TEXT_WIDTH = ROW_WIDTH / 2f + BUY_X - BUY_WIDTH / 2f - 2f * GAP;

    public static void Build(World world)
    {
        ScreenKit.Backdrop(world, Sky, Shirt, runners: 0);
        AddStand(world);
        var preview = world.CreateObject(PREVIEW_NAME);
        preview.transform.position = PreviewAt;
        preview.transform.localScale = new Vector3(PREVIEW_SCALE);
        preview.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        RunnerLook.AddBody(preview, Wallet.Current.Chosen);
        preview.AddComponent<RotatorSpin>().degreesPerSecond = PREVIEW_TURN_DEGREES_PER_SECOND;

        var canvas = ScreenKit.Canvas(world, "ShopCanvas");
        var back = canvas.AddComponent<BackToMenu>();
        ScreenKit.HomeButton(canvas).onClick.AddListener(back.Home);
        var shop = canvas.AddComponent<Shop>();
        shop.preview = preview;
        shop.balance = ScreenKit.BalancePill(canvas);
        ScreenKit.Label(canvas, "Title", new Vector2(0f, 700f), new Vector2(900f, 160f), 120f, Color.White, bold: true).text = POMILocalization.getString("shop");

        var panel = ScreenKit.Panel(canvas, "Panel", PanelAt, new Vector2(1000f, 1080f), ScreenKit.PanelFace);
        for (var i = 0; i < Upgrades.All.Length; i++)
            shop.upgrades.Add(AddUpgradeRow(panel, shop, Upgrades.All[i], new Vector2(0f, FIRST_ROW_Y - i * (RowSize.Y + GAP))));
        var lastRowBottom = FIRST_ROW_Y - (Upgrades.All.Length - 1) * (RowSize.Y + GAP) - RowSize.Y / 2f;
        var firstCardY = lastRowBottom - GAP - CardSize.Y / 2f;
        for (var i = 0; i < RunnerSkins.All.Count; i++)
        {
            var column = i % Columns;
            var row = i / Columns;
            var inRow = Math.Min(Columns, RunnerSkins.All.Count - row * Columns);
            var x = (column - (inRow - 1) / 2f) * (CardSize.X + 20f);
            shop.skins.Add(AddSkinCard(panel, shop, RunnerSkins.All[i], new Vector2(x, firstCardY - row * (CardSize.Y + GAP + CARD_SHADOW))));
        }
        var hint = ScreenKit.Label(panel, "SkinHint", new Vector2(0f, HINT_Y), new Vector2(940f, 80f), 40f, ScreenKit.Slate);
        hint.text = POMILocalization.getString("skinhint");
        // Over the hint line, not the stand: the runner trying a skin on stays in view.
        ScreenKit.AddToast(canvas, PanelAt + new Vector2(0f, HINT_Y - 10f));
    }

    private static void AddStand(World world)
    {
        var stand = world.CreateObject("Stand");
        stand.transform.position = PreviewAt - new Vector3(0f, 0.08f, 0f);
        stand.transform.localScale = new Vector3(1.7f, 0.08f, 1.7f);
        var mesh = stand.AddComponent<MeshRenderer>();
        mesh.shape = MeshShape.Cylinder;
        mesh.color = ScreenKit.CoinGold;
        mesh.castShadow = false;
    }

    private static UpgradeRow AddUpgradeRow(GameObject panel, Shop shop, Upgrade upgrade, Vector2 at)
    {
        var row = ScreenKit.Panel(panel, "Upgrade" + upgrade, at, RowSize, Shop.CardFace);
        var name = ScreenKit.Label(row, "Name", TextAt(28f), new Vector2(TEXT_WIDTH, 70f), 50f, ScreenKit.Ink, bold: true);
        name.text = POMILocalization.getString(Upgrades.NameText(upgrade));
        name.alignment = TextAlignment.MiddleLeft;
        var detail = ScreenKit.Label(row, "Detail", TextAt(-32f), new Vector2(TEXT_WIDTH, 60f), 38f, ScreenKit.Slate);
        detail.alignment = TextAlignment.MiddleLeft;
        var buy = ScreenKit.Button(row, "Buy" + upgrade, new Vector2(BUY_X, 0f), new Vector2(BUY_WIDTH, 110f), Shop.BuyFace, 50f, out var price);
        var coin = ScreenKit.Coin(buy.gameObject, "Coin", new Vector2(-85f, 0f), 56f);
        buy.onClick.AddListener(() => shop.Buy(upgrade));
        return new UpgradeRow(upgrade, detail, price, buy.GetComponent<Image>()!, coin);
    }

    /// <summary>Where a row's name and detail sit: from the row's left margin to just short of its buy button.</summary>
    private static Vector2 TextAt(float y) => new(-ROW_WIDTH / 2f + GAP + TEXT_WIDTH / 2f, y);

    private static SkinCard AddSkinCard(GameObject panel, Shop shop, RunnerSkin skin, Vector2 at)
    {
        var card = ScreenKit.Panel(panel, "Skin_" + skin.Id, at, CardSize, Shop.CardFace);
        card.AddComponent<Button>().onClick.AddListener(() => shop.Pick(skin));
        var swatch = RectTransform.Create(card, "Swatch", new Vector2(0f, 50f), new Vector2(120f, 120f)).gameObject.AddComponent<Image>();
        swatch.sprite = skin.HeadShape == MeshShape.Cube ? Image.RoundedSprite : Image.CircleSprite;
        swatch.color = skin.Colour;
        swatch.raycastTarget = false;
        var name = ScreenKit.Label(card, "Name", new Vector2(0f, -47f), new Vector2(210f, 60f), 38f, ScreenKit.Ink, bold: true);
        name.text = POMILocalization.getString(skin.NameText);
        name.raycastTarget = false;
        var status = ScreenKit.Label(card, "Status", new Vector2(0f, -100f), new Vector2(210f, 50f), 36f, ScreenKit.Slate, bold: true);
        status.raycastTarget = false;
        return new SkinCard(skin, status, card.GetComponent<Image>()!);
    }
}
