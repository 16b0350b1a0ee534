using System.Globalization;
using System.Numerics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// One upgrade's row of the shop: its name, its level, and the button that buys the next one, its
/// price beside a coin (no coin once the upgrade is at its top level).
/// </summary>
public sealed record UpgradeRow(Upgrade Upgrade, Text Detail, Text Price, Image Face, GameObject Coin);

/// <summary>One skin's card of the shop: the card is its button, the status line says its price, "Wear" or "Worn".</summary>
public sealed record SkinCard(RunnerSkin Skin, Text Status, Image Face);

/// <summary>
/// The shop: buys upgrade levels and skins with the wallet's coins (a skin tried on the stand first),
/// puts on a skin owned, and keeps its
/// rows, cards, balance and the preview runner in step with the wallet. A purchase without enough coins
/// says so and changes nothing.
/// </summary>
public sealed class Shop : Behaviour
{
    public const string NOT_ENOUGH_TEXT = "needcoins";
    public const string MAXED_TEXT = "maxed";
    public const string WEAR_TEXT = "wear";
    public const string WORN_TEXT = "worn";
    public const string BOUGHT_TEXT = "bought";
    public const string TRY_TEXT = "tryskin";

    public static readonly Color CardFace = new(0.9f, 0.92f, 0.97f);
    public static readonly Color WornFace = new(0.78f, 0.94f, 0.82f);
    public static readonly Color BuyFace = ScreenKit.Green;
    public static readonly Color DimFace = ScreenKit.Slate;
    /// <summary>How far a price moves right of its button's centre to clear the coin on its left.</summary>
    private const float PRICE_BESIDE_COIN = 30f;

    public CoinCounter? balance;
    public List<UpgradeRow> upgrades = [];
    public List<SkinCard> skins = [];
    /// <summary>The runner on show above the panel, wearing the skin last picked.</summary>
    public GameObject? preview;

    /// <summary>The skin last put on the stand.</summary>
    private RunnerSkin? tried;

    protected override void Start()
    {
        if (Alive(preview)) RunnerLook.Wear(preview, Wallet.Current.Chosen);
        Refresh();
    }

    public void Buy(Upgrade upgrade)
    {
        var result = Wallet.Current.Buy(upgrade);
        if (result == Purchase.Bought) Tell(Format(BOUGHT_TEXT, POMILocalization.getString(Upgrades.NameText(upgrade))));
        else if (result == Purchase.NotEnoughCoins) Tell(POMILocalization.getString(NOT_ENOUGH_TEXT));
        Refresh();
    }

    /// <summary>
    /// A skin owned is put on. One not owned goes on the stand first, with its price; a second tap on
    /// it buys it and puts it on when the coins suffice.
    /// </summary>
    public void Pick(RunnerSkin skin)
    {
        if (Alive(preview)) RunnerLook.Wear(preview, skin);
        var wallet = Wallet.Current;
        if (!wallet.Choose(skin))
        {
            if (tried != skin)
                Tell(Format(TRY_TEXT, POMILocalization.getString(skin.NameText), skin.Price));
            else if (wallet.Buy(skin) == Purchase.Bought)
                Tell(Format(BOUGHT_TEXT, POMILocalization.getString(skin.NameText)));
            else
                Tell(POMILocalization.getString(NOT_ENOUGH_TEXT));
        }
        tried = skin;
        Refresh();
    }

    private void Refresh()
    {
        var wallet = Wallet.Current;
        balance?.Set(wallet.Coins);
        foreach (var row in upgrades)
        {
            var level = wallet.LevelOf(row.Upgrade);
            row.Detail.text = DetailOf(row.Upgrade, level);
            var price = Upgrades.PriceOfNext(row.Upgrade, level);
            row.Price.text = price is { } p ? Decimal(p) : POMILocalization.getString(MAXED_TEXT);
            row.Coin.SetActive(price is not null);
            var priceRect = row.Price.GetComponent<RectTransform>()!;
            priceRect.anchoredPosition = new Vector2(price is null ? 0f : PRICE_BESIDE_COIN, 0f);
            priceRect.sizeDelta = new Vector2(price is null ? 0f : -2f * PRICE_BESIDE_COIN, 0f);
            row.Face.color = price is { } cost && cost <= wallet.Coins ? BuyFace : DimFace;
        }
        foreach (var card in skins)
        {
            var worn = wallet.Chosen == card.Skin;
            card.Status.text = worn ? POMILocalization.getString(WORN_TEXT)
                : wallet.Owns(card.Skin) ? POMILocalization.getString(WEAR_TEXT)
                : Decimal(card.Skin.Price);
            card.Face.color = worn ? WornFace : CardFace;
        }
    }

    /// <summary>What the upgrade gives at its level, against its top level.</summary>
    public static string DetailOf(Upgrade upgrade, int level) => upgrade == Upgrade.Crowd
        ? Format("up_crowd_detail", level, Upgrades.MaxLevel(upgrade))
        : Format("up_coins_detail", level * CoinRule.PERCENT_PER_COINS_LEVEL, Upgrades.MaxLevel(upgrade) * CoinRule.PERCENT_PER_COINS_LEVEL);

    private void Tell(string text) => Toast.Of(gameObject.world)?.Show(text);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Format(string textId, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, POMILocalization.getString(textId), values);
}
