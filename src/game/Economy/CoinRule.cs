namespace Throng.Game;

/// <summary>What a finished run reports to the coin rule: won or lost, runners saved, stars, and whether a boss ended it.</summary>
public readonly record struct RunOutcome(bool Won, int Saved, int Stars, bool Boss = false);

/// <summary>
/// How many coins a run pays. A win pays for every runner saved (more with the coins upgrade) and
/// for every star; a boss level pays half as much again. A loss pays a little, whatever happened.
/// </summary>
public static class CoinRule
{
    public const int LOSS_COINS = 5;
    public const int STAR_COINS = 10;
    /// <summary>Each level of the coins upgrade adds this share, in percent, to what a runner pays.</summary>
    public const int PERCENT_PER_COINS_LEVEL = 25;
    public const int BOSS_PERCENT = 50;

    public static int CoinsFor(RunOutcome run, int coinsLevel)
    {
        if (!run.Won) return LOSS_COINS;
        var perRunnerPercent = 100 + PERCENT_PER_COINS_LEVEL * Math.Max(0, coinsLevel);
        var coins = (long)Math.Max(0, run.Saved) * perRunnerPercent / 100 + STAR_COINS * Math.Clamp(run.Stars, 0, 3);
        if (run.Boss) coins += coins * BOSS_PERCENT / 100;
        return (int)Math.Min(coins, Wallet.MostCoins);
    }
}
