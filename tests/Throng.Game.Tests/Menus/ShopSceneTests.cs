/*
 * Plays the shop through clicks on named buttons and cards, then compares three things: the
 * wallet, the labels and the skin worn by the preview runner. Open prepares a world in the shop,
 * and tests pay coins straight into Wallet.Current while the shop is showing. Upgrades are bought
 * with one tap, while a skin not yet owned takes one tap to try and another to buy. Layout, the
 * back key and the Chinese texts are checked as well.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Menus;

/// <summary>The shop as a player meets it: taps on its buttons and cards, in both languages.</summary>
public sealed class ShopSceneTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The order is fixed: MenuWorld sets up the services and language, the scenes need its
    /// registry, and entering needs a registered shop.
    /// </summary>
    private static MenuWorld Open(SystemLanguage language = SystemLanguage.English)
    {
        var game = new MenuWorld(language);
        GameScenes.Register(game.Scenes);
        game.Enter(SceneNames.Shop);
        return game;
    }

    /// <summary>
    /// Searches direct children only and also returns hidden ones, which World.Find would skip; the
    /// parent itself has to be visible. A missing part throws with both names instead of returning
    /// null.
    /// </summary>
    private static GameObject Child(MenuWorld game, string parent, string part)
    {
        var holder = game.World.Find(parent)!.transform;
        for (var i = 0; i < holder.childCount; i++)
            if (holder.GetChild(i).gameObject.name == part) return holder.GetChild(i).gameObject;
        throw new InvalidOperationException("no " + part + " on " + parent);
    }

    private static string CardText(MenuWorld game, string skin, string part) => Child(game, "Skin_" + skin, part).GetComponent<Text>()!.text;

    [Fact]
    public void A_purchase_without_the_coins_says_so_and_one_with_them_raises_the_next_price()
    {
        var game = Open();
        Assert.Equal("0", game.TextOf("CoinBalance"));
        Assert.Equal("40", game.TextOf("BuyCrowd"));
        game.Click("BuyCrowd");
        Assert.StartsWith("Not enough coins", game.TextOf("ToastText"));
        Assert.Equal(0, Wallet.Current.LevelOf(Upgrade.Crowd));

        // Pays 100 into the empty wallet. The first level costs 40, which leaves the 60 checked
        // below, and the next price is 80.
        Wallet.Current.PayRun(new RunOutcome(true, 100, 0));
        game.Click("BuyCrowd");
        Assert.Equal(1, Wallet.Current.LevelOf(Upgrade.Crowd));
        Assert.Equal("60", game.TextOf("CoinBalance"));
        Assert.Equal("80", game.TextOf("BuyCrowd"));
        Assert.Equal("+1 runners at the start (max 10)", game.TextOf("Detail"));
    }

    [Fact]
    public void A_bought_out_upgrade_shows_Max_on_its_button_without_a_coin_and_a_tap_changes_nothing()
    {
        var game = Open();
        Wallet.Current.PayRun(new RunOutcome(true, 5000, 0));
        // One click per level; the 5000 coins have to cover them all, which the next assertion
        // confirms.
        for (var level = 0; level < Upgrades.MaxLevel(Upgrade.Crowd); level++) game.Click("BuyCrowd");
        Assert.Equal(Upgrades.MaxLevel(Upgrade.Crowd), Wallet.Current.LevelOf(Upgrade.Crowd));
        // Read after the last purchase, so that any charge made by the extra tap shows up as a
        // difference.
        var coins = Wallet.Current.Coins;

        game.Click("BuyCrowd");

        Assert.Equal("Max", game.TextOf("BuyCrowd"));
        Assert.False(Child(game, "BuyCrowd", "Coin").activeSelf);
        Assert.Equal(coins, Wallet.Current.Coins);
        Assert.True(Child(game, "BuyCoins", "Coin").activeSelf, "the coins upgrade, not bought out, keeps its coin");
    }

    [Fact]
    public void A_skin_is_tried_on_the_stand_bought_by_a_second_tap_and_a_card_owned_puts_it_on_again()
    {
        var game = Open();
        Wallet.Current.PayRun(new RunOutcome(true, 400, 0));
        // The first tap only dresses the stand: the balance stays at 400 and the wallet still has
        // Classic chosen.
        game.Click("Skin_ruby");
        Assert.Equal(RunnerSkins.ById("ruby"), game.World.Find(ShopScene.PREVIEW_NAME)!.GetComponent<RunnerOutfit>()!.skin);
        Assert.Equal(RunnerSkins.Classic, Wallet.Current.Chosen);
        Assert.Equal("400", game.TextOf("CoinBalance"));
        Assert.StartsWith("Top Hat on the stand: tap again", game.TextOf("ToastText"));

        // The second tap on the same card buys and wears the skin, taking 150 and leaving 250.
        game.Click("Skin_ruby");
        Assert.Equal(RunnerSkins.ById("ruby"), Wallet.Current.Chosen);
        Assert.Equal(RunnerSkins.ById("ruby"), game.World.Find(ShopScene.PREVIEW_NAME)!.GetComponent<RunnerOutfit>()!.skin);
        Assert.Equal("Worn ✓", CardText(game, "ruby", "Status"));
        Assert.Equal("250", game.TextOf("CoinBalance"));

        // An owned skin is put on by a single tap and costs nothing, so the balance stays at 250.
        game.Click("Skin_classic");
        Assert.Equal(RunnerSkins.Classic, Wallet.Current.Chosen);
        Assert.Equal("Wear", CardText(game, "ruby", "Status"));
        Assert.Equal("250", game.TextOf("CoinBalance"));

        // Tried, then refused: 250 coins do not cover this skin, and the failed purchase must
        // leave the chosen skin as it was.
        game.Click("Skin_viking");
        game.Click("Skin_viking");
        Assert.Equal(RunnerSkins.Classic, Wallet.Current.Chosen);
        Assert.False(Wallet.Current.Owns(RunnerSkins.ById("viking")));
        Assert.StartsWith("Not enough coins", game.TextOf("ToastText"));
    }

    [Fact]
    public void The_upgrade_rows_the_skin_cards_and_the_hint_lie_inside_the_panel_clear_of_each_other()
    {
        var game = Open();
        var panel = game.World.Find("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Names are built from the upgrade and skin lists, so a new entry is checked too, as long
        // as its object follows the same naming.
        var parts = Upgrades.All.Select(u => "Upgrade" + u).Concat(RunnerSkins.All.Select(s => "Skin_" + s.Id)).Append("SkinHint")
            .Select(name => (name, rect: game.World.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect())).ToList();

        foreach (var (name, rect) in parts)
            Assert.True(rect.X >= panel.X && rect.Right <= panel.Right && rect.Y >= panel.Y && rect.Bottom <= panel.Bottom, $"{name} {rect} leaves the panel {panel}");
        // Starting j after i compares each pair once and never a part with itself.
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].rect.Overlaps(parts[j].rect), $"{parts[i].name} {parts[i].rect} overlaps {parts[j].name} {parts[j].rect}");
    }

    [Fact]
    public void The_back_key_and_the_menu_button_lead_to_the_menu()
    {
        var game = Open();
        // The shop reacts to the release: it stays while the key is held for two frames and leaves
        // only after the key is let go. Menu screens, by contrast, quit on the first frame the key
        // is down.
        game.Host.HoldKey(Key.Escape, true);
        game.Host.RunFrames(2);
        Assert.Equal(SceneNames.Shop, game.Scenes.ActiveName);
        game.Host.HoldKey(Key.Escape, false);
        game.Host.RunFrames(2);
        Assert.Equal(SceneNames.Menu, game.Scenes.ActiveName);

        game.Click("ShopButton");
        Assert.Equal(SceneNames.Shop, game.Scenes.ActiveName);
        game.Host.RunFrames(1);
        game.Click("HomeButton");
        Assert.Equal(SceneNames.Menu, game.Scenes.ActiveName);
    }

    [Fact]
    public void In_Chinese_every_text_of_the_shop_is_Chinese()
    {
        var game = Open(SystemLanguage.ChineseSimplified);
        Assert.Equal("商店", game.TextOf("Title"));
        Assert.Equal("更大的队伍", game.TextOf("Name"));
        Assert.Equal("礼帽", CardText(game, "ruby", "Name"));
        // IsLetter is true for Chinese characters as well, so this drops only texts without
        // letters, such as bare prices.
        var texts = game.World.FindAll<Text>().Select(t => t.text).Where(t => t.Any(char.IsLetter)).ToList();
        Assert.NotEmpty(texts);
        // Runs of one or two Latin letters are allowed; three or more in a row count as
        // untranslated text.
        Assert.All(texts, t => Assert.DoesNotMatch("[A-Za-z]{3,}", t));
    }
}
