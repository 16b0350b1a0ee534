using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>How a purchase in the shop ended.</summary>
public enum Purchase
{
    Bought,
    NotEnoughCoins,
    /// <summary>The skin is owned already, or the upgrade is at its top level.</summary>
    NothingToBuy,
}

/// <summary>
/// The player's coins and what they bought: upgrade levels, skins owned and the one worn, the day of
/// the latest daily reward, a start boost won by a video, and what the latest run paid.
/// All of it is one record under one preference key, written whole after every change, so a kill
/// between two writes can never leave coins spent without the thing bought, or a daily reward paid
/// without its day noted. The record in memory is the truth for the process: a store that refuses a
/// write leaves every coin shown as earned spendable until the game quits.
/// </summary>
public sealed class Wallet
{
    public const string PREFERENCE_KEY = "Wallet";
    /// <summary>Where an unreadable record is kept before the wallet starts afresh, so nobody's coins vanish without trace.</summary>
    public const string UNREADABLE_KEY = "WalletUnreadable";
    public const int MostCoins = 999_999_999;
    public const int DAILY_COINS = 50;
    public const int BOOST_RUNNERS = 5;
    public const int TRIPLE = 3;

    private int _coins;
    private readonly int[] _levels = new int[Upgrades.All.Length];
    private readonly List<string> _owned = [RunnerSkins.DEFAULT_ID];
    private string _chosen = RunnerSkins.DEFAULT_ID;
    private int? _dailyDay;
    private int _boost;
    private int _run;
    private int _runCoins;
    private int _tripledRun;

    /// <summary>The wallet of this process, read from the preference store on first use.</summary>
    public static Wallet Current => GameState.Current.Wallet ??= Load();

    public int Coins => _coins;

    public int LevelOf(Upgrade upgrade) => _levels[(int)upgrade];

    public bool Owns(RunnerSkin skin) => _owned.Contains(skin.Id);

    public RunnerSkin Chosen => RunnerSkins.ById(_chosen);

    /// <summary>Runners every run starts with beyond the first: the crowd upgrade's level.</summary>
    public int StartingRunners => LevelOf(Upgrade.Crowd);

    /// <summary>Runners the next run gets from a watched video, on top of <see cref="StartingRunners"/>.</summary>
    public int PendingBoost => _boost;

    /// <summary>What the latest run paid (after a tripling, what it paid before).</summary>
    public int LastRunCoins => _runCoins;

    /// <summary>True while the latest run's coins may still be tripled by a video: once a run, and only if it paid anything.</summary>
    public bool CanTriple => _run > 0 && _tripledRun != _run && _runCoins > 0;

    /// <summary>Pays a finished run by the coin rule and the coins upgrade; the amount paid.</summary>
    public int PayRun(RunOutcome outcome)
    {
        var paid = CoinRule.CoinsFor(outcome, LevelOf(Upgrade.Coins));
        _coins = Add(_coins, paid);
        _run++;
        _runCoins = paid;
        Save();
        Paid("the run", paid);
        return paid;
    }

    /// <summary>After a watched video: the latest run pays twice more, so three times in all. The coins added, 0 when not allowed.</summary>
    public int TripleLastRun()
    {
        if (!CanTriple) return 0;
        var extra = (int)Math.Min((long)_runCoins * (TRIPLE - 1), MostCoins);
        _coins = Add(_coins, extra);
        _tripledRun = _run;
        Save();
        Paid("a video tripling the run", extra);
        return extra;
    }

    public Purchase Buy(Upgrade upgrade)
    {
        if (Upgrades.PriceOfNext(upgrade, LevelOf(upgrade)) is not { } price) return Purchase.NothingToBuy;
        if (_coins < price) return Purchase.NotEnoughCoins;
        _coins -= price;
        _levels[(int)upgrade]++;
        Save();
        return Purchase.Bought;
    }

    /// <summary>Buys the skin and puts it on.</summary>
    public Purchase Buy(RunnerSkin skin)
    {
        if (Owns(skin)) return Purchase.NothingToBuy;
        if (_coins < skin.Price) return Purchase.NotEnoughCoins;
        _coins -= skin.Price;
        _owned.Add(skin.Id);
        _chosen = skin.Id;
        Save();
        return Purchase.Bought;
    }

    /// <summary>Puts on a skin the player owns; false for one not bought.</summary>
    public bool Choose(RunnerSkin skin)
    {
        if (!Owns(skin)) return false;
        if (_chosen == skin.Id) return true;
        _chosen = skin.Id;
        Save();
        return true;
    }

    /// <summary>
    /// True when <paramref name="today"/> (a calendar day number) is later than the day of the latest
    /// daily reward. A fresh install notes its first day and starts the rewards on the next one; a
    /// clock set back to an earlier day finds nothing due until it is past the noted day again.
    /// </summary>
    public bool DailyDue(int today)
    {
        if (_dailyDay is { } last) return today > last;
        _dailyDay = today;
        Save();
        return false;
    }

    /// <summary>Pays the daily reward, doubled after a watched video; 0 when it is not due.</summary>
    public int ClaimDaily(int today, bool doubled)
    {
        if (!DailyDue(today)) return 0;
        var paid = doubled ? 2 * DAILY_COINS : DAILY_COINS;
        _coins = Add(_coins, paid);
        _dailyDay = today;
        Save();
        Paid(doubled ? "the daily reward, doubled by a video" : "the daily reward", paid);
        return paid;
    }

    /// <summary>The local calendar day of the wall clock, as a day number.</summary>
    public static int Today()
    {
        var ticks = Math.Clamp(Platform.Clock.NowTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return DateOnly.FromDateTime(new DateTime(ticks)).DayNumber;
    }

    /// <summary>After a watched video the next run starts with <see cref="BOOST_RUNNERS"/> more; a boost not yet used is not stacked.</summary>
    public bool GrantBoost()
    {
        if (_boost > 0) return false;
        _boost = BOOST_RUNNERS;
        Save();
        return true;
    }

    /// <summary>The boost for the run that starts now, used up by it.</summary>
    public int TakeBoost()
    {
        var boost = _boost;
        if (boost == 0) return 0;
        _boost = 0;
        Save();
        return boost;
    }

    /// <summary>One line for every payment, after its write, so the log says what the store holds.</summary>
    private void Paid(string what, int amount) =>
        Platform.Log.Info($"coins: {what} paid {amount}, balance {_coins}");

    private static int Add(int coins, int more) => (int)Math.Min((long)coins + Math.Max(0, more), MostCoins);

    private void Save()
    {
        try
        {
            Platform.Preferences.SetString(PREFERENCE_KEY, ToJson());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Platform.Log.Error($"Wallet: the preference store refused the write ({e.Message}); the coins stay in this run's memory");
        }
    }

    private string ToJson()
    {
        var upgrades = new JsonObject();
        foreach (var upgrade in Upgrades.All) upgrades[Name(upgrade)] = LevelOf(upgrade);
        var record = new JsonObject
        {
            ["coins"] = _coins,
            ["upgrades"] = upgrades,
            ["skins"] = new JsonArray([.. _owned.Select(id => (JsonNode)id)]),
            ["skin"] = _chosen,
            ["boost"] = _boost,
            ["run"] = _run,
            ["runCoins"] = _runCoins,
            ["tripledRun"] = _tripledRun,
        };
        if (_dailyDay is { } day) record["dailyDay"] = day;
        return record.ToJsonString();
    }

    private static string Name(Upgrade upgrade) => upgrade.ToString().ToLowerInvariant();

    /// <summary>The stored record, or a fresh wallet when there is none; an unreadable one is kept aside and said so.</summary>
    public static Wallet Load()
    {
        var wallet = new Wallet();
        var text = Platform.Preferences.GetString(PREFERENCE_KEY);
        if (text is null) return wallet;
        try
        {
            wallet.Read(StrictJson.ParseObject(text));
            return wallet;
        }
        catch (Exception e) when (e is StrictJsonException or InvalidOperationException or FormatException)
        {
            Platform.Log.Error($"Wallet: the stored record cannot be read ({e.Message}); it is kept under {UNREADABLE_KEY} and the wallet starts afresh");
            try
            {
                Platform.Preferences.SetString(UNREADABLE_KEY, text);
            }
            catch (Exception refused) when (refused is not OutOfMemoryException)
            {
                Platform.Log.Error($"Wallet: the unreadable record could not be kept aside ({refused.Message})");
            }
            return new Wallet();
        }
    }

    private void Read(JsonObject record)
    {
        _coins = Math.Clamp(Int(record, "coins") ?? 0, 0, MostCoins);
        if (record["upgrades"] is JsonObject upgrades)
            foreach (var upgrade in Upgrades.All)
                _levels[(int)upgrade] = Math.Clamp(Int(upgrades, Name(upgrade)) ?? 0, 0, Upgrades.MaxLevel(upgrade));
        if (record["skins"] is JsonArray skins)
            foreach (var id in skins.Select(s => s?.GetValue<string>()))
                if (id is not null && RunnerSkins.All.Any(s => s.Id == id) && !_owned.Contains(id)) _owned.Add(id);
        var chosen = record["skin"]?.GetValue<string>();
        if (chosen is not null && _owned.Contains(chosen)) _chosen = chosen;
        _dailyDay = Int(record, "dailyDay");
        _boost = Math.Clamp(Int(record, "boost") ?? 0, 0, BOOST_RUNNERS);
        _run = Math.Max(0, Int(record, "run") ?? 0);
        _runCoins = Math.Clamp(Int(record, "runCoins") ?? 0, 0, MostCoins);
        _tripledRun = Int(record, "tripledRun") ?? 0;
    }

    private static int? Int(JsonObject record, string key) => record[key]?.GetValue<int>();
}
