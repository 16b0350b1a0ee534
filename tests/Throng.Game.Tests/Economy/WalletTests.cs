/*
 * Covers the wallet's purchases, payouts and storage. Most tests fill it through WithCoins, act on
 * it, and check coins, levels and skins after each step. The storage tests put another preference
 * store into Platform.Current and read the record back with Wallet.Load, which stands for a
 * restart. RecordingStore keeps each wallet record written and RefusingStore throws on writes, so
 * both sides of saving can be seen.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Economy;

using Platform = Throng.Platform.Platform;

public sealed class WalletTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so each
    /// test has its own clock, log and preferences.
    /// </summary>
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Adds to what the current wallet already holds and does not reset it. The sum is exact only
    /// while the coins upgrade is at level 0, since each level raises the pay per runner.
    /// </summary>
    private static Wallet WithCoins(int coins)
    {
        var wallet = Wallet.Current;
        // A win with no stars pays one coin a runner.
        wallet.PayRun(new RunOutcome(Won: true, coins, Stars: 0));
        return wallet;
    }

    [Fact]
    public void Upgrade_prices_rise_with_every_level_and_stop_at_the_top()
    {
        foreach (var upgrade in Upgrades.All)
        {
            // PriceOfNext takes the level already held, so a top level of 10 gives the prices for
            // levels 0 to 9.
            var prices = Enumerable.Range(0, Upgrades.MaxLevel(upgrade)).Select(level => Upgrades.PriceOfNext(upgrade, level)!.Value).ToList();
            // Zipping the list with itself shifted by one pairs each price with the next, so equal
            // neighbours fail as well as falling ones.
            Assert.All(prices.Zip(prices.Skip(1)), pair => Assert.True(pair.Second > pair.First, $"{upgrade}: {pair.First} then {pair.Second}"));
            // Null means that there is no next level to sell, which is why the levels above stop
            // one short of the top.
            Assert.Null(Upgrades.PriceOfNext(upgrade, Upgrades.MaxLevel(upgrade)));
        }
        Assert.Equal(10, Upgrades.MaxLevel(Upgrade.Crowd));
    }

    [Fact]
    public void An_upgrade_costs_its_price_refuses_without_the_coins_and_stops_at_its_top_level()
    {
        var wallet = WithCoins(100);
        Assert.Equal(Purchase.Bought, wallet.Buy(Upgrade.Crowd));
        // The first crowd level costs 40, and the second costs more than the 60 left, so the next
        // purchase is refused and must change neither coins nor level.
        Assert.Equal(60, wallet.Coins);
        Assert.Equal(1, wallet.StartingRunners);
        Assert.Equal(Purchase.NotEnoughCoins, wallet.Buy(Upgrade.Crowd));
        Assert.Equal(60, wallet.Coins);
        Assert.Equal(1, wallet.LevelOf(Upgrade.Crowd));

        WithCoins(1_000_000);
        // Ends at the first answer other than Bought. The million coins make sure that this is the
        // top level and not an empty purse.
        while (wallet.Buy(Upgrade.Crowd) == Purchase.Bought) { }
        Assert.Equal(10, wallet.StartingRunners);
        var coins = wallet.Coins;
        Assert.Equal(Purchase.NothingToBuy, wallet.Buy(Upgrade.Crowd));
        Assert.Equal(coins, wallet.Coins);
    }

    [Fact]
    public void The_coins_upgrade_raises_what_every_later_run_pays()
    {
        // 150 is exactly the price of the first coins level, so a price equal to the purse must be
        // accepted.
        var wallet = WithCoins(150);
        Assert.Equal(Purchase.Bought, wallet.Buy(Upgrade.Coins));
        Assert.Equal(CoinRule.CoinsFor(new RunOutcome(true, 40, 2), 1), wallet.PayRun(new RunOutcome(true, 40, 2)));
        // 40 runners at level 1 pay 50, and two stars add 20.
        Assert.Equal(70, wallet.LastRunCoins);
    }

    [Fact]
    public void A_skin_is_bought_once_put_on_and_chosen_again_for_nothing()
    {
        var wallet = WithCoins(400);
        var ruby = RunnerSkins.ById("ruby");
        var sunny = RunnerSkins.ById("sunny");
        Assert.Equal(RunnerSkins.Classic, wallet.Chosen);
        // Choosing a skin that isn't owned is refused and leaves the present one on.
        Assert.False(wallet.Choose(ruby));
        Assert.Equal(RunnerSkins.Classic, wallet.Chosen);

        Assert.Equal(Purchase.Bought, wallet.Buy(ruby));
        Assert.Equal(400 - ruby.Price, wallet.Coins);
        Assert.Equal(ruby, wallet.Chosen);
        // A second purchase of an owned skin answers NothingToBuy and takes no coins.
        Assert.Equal(Purchase.NothingToBuy, wallet.Buy(ruby));
        Assert.Equal(400 - ruby.Price, wallet.Coins);

        // Ruby costs 150, which leaves 250, too little for sunny.
        Assert.Equal(Purchase.NotEnoughCoins, wallet.Buy(sunny));
        Assert.False(wallet.Owns(sunny));
        Assert.True(wallet.Choose(RunnerSkins.Classic));
        Assert.True(wallet.Choose(ruby));
        Assert.Equal(ruby, wallet.Chosen);
        Assert.Equal(400 - ruby.Price, wallet.Coins);
    }

    [Fact]
    public void The_shop_offers_at_least_six_skins_with_distinct_looks_and_the_first_is_free()
    {
        Assert.True(RunnerSkins.All.Count >= 6);
        Assert.Equal(0, RunnerSkins.All[0].Price);
        Assert.Equal(RunnerSkins.All.Count, RunnerSkins.All.Select(s => s.Id).Distinct().Count());
        Assert.Equal(RunnerSkins.All.Count, RunnerSkins.All.Select(s => s.Colour).Distinct().Count());
        // A freed captive changes into the skin: no skin may pass for a captive's grey.
        Assert.All(RunnerSkins.All, s => Assert.True(
            MathF.Abs(s.Colour.r - RunnerLook.CaptiveColour.r) + MathF.Abs(s.Colour.g - RunnerLook.CaptiveColour.g) + MathF.Abs(s.Colour.b - RunnerLook.CaptiveColour.b) > 0.3f,
            s.Id + " looks like a captive"));
        // Skins after the first need a hat or a head that isn't a sphere, so that they differ by
        // shape as well as by colour.
        Assert.All(RunnerSkins.All.Skip(1), s => Assert.True(s.Hat.Count > 0 || s.HeadShape != MeshShape.Sphere, s.Id + " has only a colour"));
    }

    [Fact]
    public void Tripling_pays_the_latest_run_twice_more_once()
    {
        var wallet = Wallet.Current;
        // With no run paid yet there is nothing to triple, and the call pays 0 instead of failing.
        Assert.False(wallet.CanTriple);
        Assert.Equal(0, wallet.TripleLastRun());
        wallet.PayRun(new RunOutcome(true, 20, 1));
        Assert.True(wallet.CanTriple);
        // The run paid 20 + 10 for its star = 30. Tripling adds twice that, 60, which brings the
        // purse to 90.
        Assert.Equal(60, wallet.TripleLastRun());
        Assert.Equal(90, wallet.Coins);
        Assert.False(wallet.CanTriple);
        Assert.Equal(0, wallet.TripleLastRun());
        // A newly paid run, even a lost one, makes tripling possible again.
        wallet.PayRun(new RunOutcome(false, 0, 0));
        Assert.True(wallet.CanTriple);
    }

    [Fact]
    public void A_boost_is_granted_once_and_used_up_by_the_next_run()
    {
        var wallet = Wallet.Current;
        Assert.True(wallet.GrantBoost());
        // Boosts do not stack: a second grant is refused while one is waiting.
        Assert.False(wallet.GrantBoost());
        Assert.Equal(Wallet.BOOST_RUNNERS, wallet.TakeBoost());
        // TakeBoost empties the pending boost as it returns it, so a second run gets none.
        Assert.Equal(0, wallet.TakeBoost());
    }

    [Fact]
    public void After_a_restart_the_store_holds_the_wallet_under_its_key_and_gives_every_value_back()
    {
        var path = Path.Combine(_scope.Data.Path, "prefs.db");
        // The block closes the first store before the file is opened again, so the values below
        // can only come from disk.
        using (var store = new SqlitePreferenceStore(path))
        {
            Platform.Current.Preferences = store;
            var wallet = WithCoins(1000);
            wallet.Buy(Upgrade.Crowd);
            wallet.Buy(Upgrade.Coins);
            wallet.Buy(RunnerSkins.ById("lime"));
            // Buying lime put it on; going back to classic shows that owned and chosen skins are
            // stored separately.
            wallet.Choose(RunnerSkins.Classic);
            wallet.GrantBoost();
            // The first call notes day 700, which makes day 701 claimable; without it the claim
            // would have no earlier day to follow.
            wallet.DailyDue(700);
            wallet.ClaimDaily(701, doubled: true);
        }
        using var reopened = new SqlitePreferenceStore(path);
        Assert.True(reopened.HasKey(Wallet.PREFERENCE_KEY));
        Platform.Current.Preferences = reopened;
        var back = Wallet.Load();
        // Crowd costs 40, coins 150 and lime 250, so 560 are left before the doubled daily reward.
        Assert.Equal(1000 - 40 - 150 - 250 + 2 * Wallet.DAILY_COINS, back.Coins);
        Assert.Equal(1, back.LevelOf(Upgrade.Crowd));
        Assert.Equal(1, back.LevelOf(Upgrade.Coins));
        Assert.True(back.Owns(RunnerSkins.ById("lime")));
        Assert.False(back.Owns(RunnerSkins.ById("ruby")));
        Assert.Equal(RunnerSkins.Classic, back.Chosen);
        Assert.Equal(Wallet.BOOST_RUNNERS, back.PendingBoost);
        // The claimed day comes back as well: 701 stays paid and 702 is due.
        Assert.False(back.DailyDue(701));
        Assert.True(back.DailyDue(702));
        Assert.Equal(1000, back.LastRunCoins);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"coins\":\"many\"}")]
    [InlineData("[1,2]")]
    public void An_unreadable_record_is_kept_aside_and_the_wallet_starts_afresh(string record)
    {
        // The three records fail in different ways: text that isn't JSON, a coin count of the
        // wrong type, and an array where an object belongs.
        Platform.Preferences.SetString(Wallet.PREFERENCE_KEY, record);
        var wallet = Wallet.Load();
        Assert.Equal(0, wallet.Coins);
        // The old text is kept unchanged under a second key, so that starting afresh does not
        // destroy it.
        Assert.Equal(record, Platform.Preferences.GetString(Wallet.UNREADABLE_KEY));
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.StartsWith("Wallet: the stored record cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_with_values_out_of_range_or_unknown_skins_is_read_within_bounds()
    {
        Platform.Preferences.SetString(Wallet.PREFERENCE_KEY,
            "{\"coins\":-5,\"upgrades\":{\"crowd\":99},\"skins\":[\"ruby\",\"gone\"],\"skin\":\"gone\",\"boost\":40}");
        // Each bad value is mended by itself: -5 coins become 0, level 99 becomes the top level,
        // the unknown skin is dropped while ruby stays, and a boost of 40 becomes BOOST_RUNNERS.
        var wallet = Wallet.Load();
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(Upgrades.MaxLevel(Upgrade.Crowd), wallet.StartingRunners);
        Assert.True(wallet.Owns(RunnerSkins.ById("ruby")));
        Assert.Equal(RunnerSkins.Classic, wallet.Chosen);
        Assert.Equal(Wallet.BOOST_RUNNERS, wallet.PendingBoost);
    }

    [Fact]
    public void A_store_that_refuses_writes_keeps_every_coin_shown_as_earned_spendable_for_the_run()
    {
        // The store is replaced before the wallet is first used, so the payout already meets a
        // failing write.
        Platform.Current.Preferences = new RefusingStore();
        var wallet = WithCoins(300);
        Assert.Equal(300, wallet.Coins);
        Assert.Equal(Purchase.Bought, wallet.Buy(RunnerSkins.ById("ruby")));
        // The store never returns a record, so these 150 coins can only come from the wallet held
        // in memory.
        Assert.Equal(150, Wallet.Current.Coins);
        Assert.Equal(RunnerSkins.ById("ruby"), Wallet.Current.Chosen);
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.StartsWith("Wallet: the preference store refused the write", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every write is the whole wallet, so whatever write a kill leaves as the last one is a wallet whose
    /// coins and purchases agree: what it owns plus what it holds is what it had earned by then. (That a
    /// write which returned survives SIGKILL is the store's own promise, tested by the kill tests.)
    /// </summary>
    [Fact]
    public void Every_record_written_is_a_whole_wallet_so_a_kill_after_any_write_loses_nothing_earned()
    {
        var recording = new RecordingStore();
        Platform.Current.Preferences = recording;
        _scope.Clock.NowTicks = new DateTime(2026, 3, 1).Ticks;
        var wallet = Wallet.Current;
        // Runs parallel to recording.Records: entry i is the total earned when record i was
        // written.
        var earnedAfter = new List<int>();
        var earned = 0;
        // Gives every record since the last call the present total. It has to run before the next
        // payout, or an earlier record would be matched with coins earned after it.
        void Note() { while (earnedAfter.Count < recording.Records.Count) earnedAfter.Add(earned); }

        earned += wallet.PayRun(new RunOutcome(true, 300, 3));
        Note();
        wallet.Buy(Upgrade.Crowd);
        Note();
        wallet.Buy(RunnerSkins.ById("lime"));
        Note();
        earned += wallet.TripleLastRun();
        Note();
        wallet.Buy(Upgrade.Coins);
        wallet.Buy(Upgrade.Crowd);
        Note();
        // Notes the first day; the clock then moves on by one day so that the claim pays.
        wallet.DailyDue(Wallet.Today());
        Note();
        _scope.Clock.Advance(TimeSpan.FromDays(1));
        earned += wallet.ClaimDaily(Wallet.Today(), doubled: true);
        Note();
        wallet.Buy(RunnerSkins.ById("sunny"));
        wallet.Choose(RunnerSkins.ById("lime"));
        Note();

        // Guards against a loop that passes because hardly anything was written.
        Assert.True(recording.Records.Count >= 9);
        for (var i = 0; i < recording.Records.Count; i++)
        {
            // Each record is loaded from a store of its own, as if the game had been killed right
            // after that write.
            var memory = new MemoryPreferenceStore();
            memory.SetString(Wallet.PREFERENCE_KEY, recording.Records[i]);
            Platform.Current.Preferences = memory;
            var killedHere = Wallet.Load();
            // After the first win and the first crowd level, for example, 290 coins held and 40
            // spent match the 330 earned.
            Assert.Equal(earnedAfter[i], killedHere.Coins + Spent(killedHere));
        }
    }

    /// <summary>
    /// Works the spending out from what is owned: a crowd level of 2 adds the prices asked at
    /// levels 0 and 1, and a free skin adds nothing.
    /// </summary>
    private static int Spent(Wallet wallet) =>
        Upgrades.All.Sum(u => Enumerable.Range(0, wallet.LevelOf(u)).Sum(level => Upgrades.PriceOfNext(u, level)!.Value))
        + RunnerSkins.All.Where(wallet.Owns).Sum(s => s.Price);

    private sealed class RecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _values = new();
        public List<string> Records { get; } = [];
        public bool HasKey(string key) => _values.HasKey(key);
        public int GetInt(string key, int defaultValue) => _values.GetInt(key, defaultValue);
        public string? GetString(string key) => _values.GetString(key);
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public void Delete(string key) => _values.Delete(key);

        public void SetString(string key, string value)
        {
            // Other keys are stored but not recorded, so that the list holds wallet records only.
            if (key == Wallet.PREFERENCE_KEY) Records.Add(value);
            _values.SetString(key, value);
        }
    }

    /// <summary>A store whose disk has gone: reads work, every write throws.</summary>
    private sealed class RefusingStore : IPreferenceStore
    {
        /// <summary>
        /// Reads answer like an empty store, so a wallet loaded from it starts without a record.
        /// </summary>
        public bool HasKey(string key) => false;
        public int GetInt(string key, int defaultValue) => defaultValue;
        public string? GetString(string key) => null;
        public void SetInt(string key, int value) => throw new IOException("disk full");
        public void SetString(string key, string value) => throw new IOException("disk full");
        public void Delete(string key) => throw new IOException("disk full");
    }
}
