namespace Throng.Game;

/// <summary>What the shop sells to make every later run better.</summary>
public enum Upgrade
{
    /// <summary>One more runner at the start of every run, up to <see cref="Upgrades.MaxLevel"/>.</summary>
    Crowd = 0,
    /// <summary>A quarter more coins for every runner saved, per level.</summary>
    Coins = 1,
}

/// <summary>The upgrades' levels and rising prices.</summary>
public static class Upgrades
{
    public static readonly Upgrade[] All = [Upgrade.Crowd, Upgrade.Coins];

    public static int MaxLevel(Upgrade upgrade) => upgrade == Upgrade.Crowd ? 10 : 5;

    /// <summary>The price of the next level after <paramref name="level"/>; a bought-out upgrade has none.</summary>
    public static int? PriceOfNext(Upgrade upgrade, int level)
    {
        if (level < 0 || level >= MaxLevel(upgrade)) return null;
        return upgrade == Upgrade.Crowd ? 40 + 40 * level : 150 << level;
    }

    /// <summary>The text id of the upgrade's name in the shop.</summary>
    public static string NameText(Upgrade upgrade) => upgrade == Upgrade.Crowd ? "up_crowd" : "up_coins";
}
