/*
 * Checks the daily reward against a clock that the tests set by hand. DailyDue compares today with
 * the day the wallet has noted, and ClaimDaily pays once for a later day. The noted day is stored
 * with the wallet, so it outlives a restart.
 */
namespace Throng.Game.Tests.Economy;

public sealed class DailyRewardTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private void At(int year, int month, int day, int hour = 9) => _scope.Clock.NowTicks = new DateTime(year, month, day, hour, 0, 0).Ticks;

    [Fact]
    public void The_first_start_of_each_new_day_pays_once_and_a_clock_set_back_pays_nothing_twice()
    {
        var wallet = Wallet.Current;
        At(2026, 3, 1);
        Assert.False(wallet.DailyDue(Wallet.Today()));

        At(2026, 3, 2, hour: 0);
        Assert.True(wallet.DailyDue(Wallet.Today()));
        Assert.Equal(Wallet.DAILY_COINS, wallet.ClaimDaily(Wallet.Today(), doubled: false));
        At(2026, 3, 2, hour: 23);
        Assert.False(wallet.DailyDue(Wallet.Today()));
        Assert.Equal(0, wallet.ClaimDaily(Wallet.Today(), doubled: true));

        // A clock set back must not lower the noted day, or 2 March would be due again below.
        At(2026, 2, 27);
        Assert.False(wallet.DailyDue(Wallet.Today()));
        Assert.Equal(0, wallet.ClaimDaily(Wallet.Today(), doubled: false));
        At(2026, 3, 2, hour: 12);
        Assert.False(wallet.DailyDue(Wallet.Today()));

        // The skipped days add nothing: one plain reward and this doubled one make three.
        At(2026, 3, 5);
        Assert.Equal(2 * Wallet.DAILY_COINS, wallet.ClaimDaily(Wallet.Today(), doubled: true));
        Assert.Equal(3 * Wallet.DAILY_COINS, wallet.Coins);
    }

    [Fact]
    public void A_day_noted_before_a_restart_is_not_paid_again_after_it()
    {
        At(2026, 3, 1);
        // Called for its side effect: a new wallet's first DailyDue pays nothing but notes the
        // day.
        Wallet.Current.DailyDue(Wallet.Today());
        At(2026, 3, 2);
        Wallet.Current.ClaimDaily(Wallet.Today(), doubled: false);

        var restarted = Wallet.Load();
        Assert.False(restarted.DailyDue(Wallet.Today()));
        Assert.Equal(Wallet.DAILY_COINS, restarted.Coins);
    }
}
