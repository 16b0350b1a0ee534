/*
 * Checks what CoinRule.CoinsFor pays for won and lost runs at several levels of the coins upgrade,
 * and that the pay stops at Wallet.MostCoins.
 */
namespace Throng.Game.Tests.Economy;

public sealed class CoinRuleTests
{
    /// <summary>Runs as the game reports them, with the coins upgrade's level, and what each pays.</summary>
    [Theory]
    [InlineData(true, 10, 1, false, 0, 20)]
    [InlineData(true, 31, 3, false, 0, 61)]
    [InlineData(true, 31, 3, false, 4, 92)]
    [InlineData(true, 3, 2, false, 1, 23)]
    [InlineData(true, 200, 3, true, 0, 345)]
    [InlineData(true, 200, 3, true, 5, 720)]
    [InlineData(true, 0, 0, false, 0, 0)]
    [InlineData(false, 40, 0, false, 5, CoinRule.LOSS_COINS)]
    [InlineData(false, 0, 0, true, 0, CoinRule.LOSS_COINS)]
    public void A_run_pays_for_its_runners_and_stars_a_boss_half_as_much_again_and_a_loss_a_little(
        bool won, int saved, int stars, bool boss, int coinsLevel, int coins)
    {
        // The rows fit one coin a runner plus a quarter per upgrade level, rounded down, then ten
        // a star, then the boss's half: 200 runners, 3 stars and level 5 give (450 + 30) * 1.5 =
        // 720.
        Assert.Equal(coins, CoinRule.CoinsFor(new RunOutcome(won, saved, stars, boss), coinsLevel));
    }

    [Fact]
    public void A_huge_crowd_cannot_overflow_the_purse()
    {
        Assert.Equal(Wallet.MostCoins, CoinRule.CoinsFor(new RunOutcome(true, int.MaxValue, 3, Boss: true), Upgrades.MaxLevel(Upgrade.Coins)));
    }
}
