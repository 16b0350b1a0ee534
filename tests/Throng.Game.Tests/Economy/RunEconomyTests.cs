/*
 * Plays short trial levels in a GameWorld and checks the wallet before and after. Upgrades, boost
 * and skin are bought first, because the run takes them up as it starts; the coins come back only
 * when the run's end is settled. Wallet.Current is the state shared between test and game, and
 * each test gets a fresh PlatformScope, so no coins leak from one test to the next.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Economy;

/// <summary>What a run takes from the wallet (upgrades, a boost, the skin) and what it pays back.</summary>
public sealed class RunEconomyTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Gives the current wallet 10,000 coins through an ordinary win: no stars and no coins
    /// upgrade, so one coin a runner.
    /// </summary>
    private static Wallet Rich()
    {
        var wallet = Wallet.Current;
        wallet.PayRun(new RunOutcome(true, 10_000, 0));
        return wallet;
    }

    [Fact]
    public void A_won_run_pays_its_coins_once_the_win_is_kept()
    {
        var game = new GameWorld([new TrialLevel { CaptivesOnLane = 3 }.Template]);
        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd));
        // The finish alone pays nothing, since a loss can still replace the win during the wait
        // before the win scene.
        Assert.Equal(0, Wallet.Current.Coins);
        var saved = game.Run.recount;

        Assert.True(game.Host.RunUntil(() => game.Scene == GameManager2.WIN_SCENE, 2));
        // The 4 is the starting crowd: one runner and three captives on the lane.
        var expected = CoinRule.CoinsFor(new RunOutcome(true, saved, RunResults.Stars(saved, 4)), 0);
        Assert.Equal(expected, Wallet.Current.Coins);
        Assert.Equal(expected, Wallet.Current.LastRunCoins);
        Assert.True(expected > CoinRule.LOSS_COINS);
    }

    [Fact]
    public void A_win_that_broke_the_boss_pays_the_boss_bonus()
    {
        var game = new GameWorld([new TrialLevel { CaptivesOnLane = 3 }.Template]);
        // Set by hand, so that the test needs no boss fight; the payout reads the tally's flag.
        game.World.FindFirst<RunTally>()!.BossBeaten = true;
        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd));
        var saved = game.Run.recount;
        Assert.True(game.Host.RunUntil(() => game.Scene == GameManager2.WIN_SCENE, 2));
        Assert.Equal(CoinRule.CoinsFor(new RunOutcome(true, saved, RunResults.Stars(saved, 4), Boss: true), 0), Wallet.Current.Coins);
        // The comparison with the same run without a boss keeps the check above from passing on a
        // bonus of nothing.
        Assert.True(Wallet.Current.Coins > CoinRule.CoinsFor(new RunOutcome(true, saved, RunResults.Stars(saved, 4)), 0));
    }

    [Fact]
    public void A_loss_requested_on_every_frame_pays_a_little_once()
    {
        var game = new GameWorld([new TrialLevel { Finish = false }.Template], withEndScenes: false);
        // An empty crowd asks for the loss frame after frame, and the direct GameOver call asks
        // once more; exactly LOSS_COINS means that one request was paid.
        game.Run.recount = 0;
        game.Host.RunFrames(5);
        game.Run.GameOver();
        Assert.Equal(CoinRule.LOSS_COINS, Wallet.Current.Coins);
    }

    [Fact]
    public void A_loss_within_the_wins_wait_pays_as_a_loss()
    {
        var game = new GameWorld([new TrialLevel { CaptivesOnLane = 2 }.Template]);
        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd));
        game.Run.GameOver();
        // Runs past the moment when the win would have been kept, so a win paid on top of the loss
        // would show in the coins.
        game.Host.RunSeconds(GameManager2.WIN_DELAY_SECONDS + 0.2f);
        Assert.Equal(GameManager2.LOSS_SCENE, game.Scene);
        Assert.Equal(CoinRule.LOSS_COINS, Wallet.Current.Coins);
    }

    [Fact]
    public void The_crowd_upgrade_and_a_boost_add_runners_at_the_start_without_raising_the_number_needed()
    {
        var wallet = Rich();
        for (var i = 0; i < 3; i++) wallet.Buy(Upgrade.Crowd);
        wallet.GrantBoost();

        var game = new GameWorld([new TrialLevel { CaptivesAside = 4, Finish = false }.Template]);
        game.Host.RunFrames(1);
        // One runner and four captives make 5. The bought runners count in recount but not in
        // count, so they don't raise the number needed.
        Assert.Equal(5, game.Run.count);
        Assert.Equal(1 + 3 + Wallet.BOOST_RUNNERS, game.Run.recount);
        Assert.Equal(1 + 3 + Wallet.BOOST_RUNNERS, game.World.Find(ObjectNames.LivePlayer)!.transform.childCount);
        Assert.Equal(0, wallet.PendingBoost);
        // The classic skin is worn here, and it adds no outfit component.
        Assert.Empty(game.World.FindAll<RunnerOutfit>());

        // The upgrade lasts, but the first run used up the boost, so the second starts with 4.
        var next = new GameWorld([new TrialLevel { Finish = false }.Template]);
        next.Host.RunFrames(1);
        Assert.Equal(1 + 3, next.Run.recount);
    }

    [Fact]
    public void The_run_dresses_its_crowd_and_every_freed_captive_in_the_chosen_skin()
    {
        var robot = RunnerSkins.ById("robot");
        // Buying a skin also puts it on, so no Choose call is needed.
        Assert.Equal(Purchase.Bought, Rich().Buy(robot));
        var game = new GameWorld([new TrialLevel { CaptivesOnLane = 2, CaptivesAside = 1, Finish = false }.Template]);
        var aside = game.World.Find("SideCaptive0")!;
        Assert.Null(aside.GetComponent<RunnerOutfit>());
        Assert.Equal(RunnerLook.CaptiveColour, aside.GetComponent<RunnerFigure>()!.color);

        // The first runner and the two lane captives make 3; the one aside is never reached.
        Assert.True(game.RunForwardUntil(() => game.Run.recount == 3));
        var crowd = game.World.Find(ObjectNames.LivePlayer)!.transform;
        Assert.Equal(3, crowd.childCount);
        for (var i = 0; i < crowd.childCount; i++)
        {
            var runner = crowd.GetChild(i).gameObject;
            Assert.Same(robot, runner.GetComponent<RunnerOutfit>()!.skin);
            var figure = runner.GetComponent<RunnerFigure>()!;
            Assert.Equal(robot.Colour, figure.color);
            Assert.Equal(MeshShape.Cube, figure.headShape);
        }
    }
}
