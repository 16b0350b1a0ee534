/*
 * Plays short made-up levels in which a gate sets the crowd's size, a clash or boss takes its toll
 * and a blank stretch follows. RunToTheEnd drives the crowd forward and compares the run's counter
 * with the live runners on each frame, so a miscount fails where it happens and not only in the
 * final total. The tests then read the losses from RunTally and the outcome from the scene and
 * RunResults. A second class checks the shipped plans for the same segments without playing them.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Track;

/// <summary>The clash with an enemy crowd and the boss before the finish, counted runner by runner.</summary>
public sealed class FinaleTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static GameWorld Play(params SegmentPlan[] segments) =>
        new([LevelCatalog.Build(new LevelPlan("Finale test", new LevelHint("", null), Rails: true, segments), 0)]);

    /// <summary>
    /// Skips children already destroyed, so a runner lost during the frame is not counted as alive.
    /// </summary>
    private static int Live(GameWorld game)
    {
        var crowd = game.World.Find(ObjectNames.LivePlayer)!.transform;
        return Enumerable.Range(0, crowd.childCount).Count(i => !crowd.GetChild(i).gameObject.isDestroyed);
    }

    /// <summary>Runs the crowd up the road to the end of the run, checking the counter against the live runners after every frame.</summary>
    private static void RunToTheEnd(GameWorld game, float limitSeconds)
    {
        game.Host.HoldKey(Key.Up, true);
        // The limit is in game time, adding one host step per frame. Running out of it leaves
        // GameEnd false, which the assertion after the loop reports.
        for (var t = 0f; t < limitSeconds && !game.Run.GameEnd; t += game.Host.Step)
        {
            game.Host.RunFrames(1);
            Assert.Equal(Live(game), game.Run.recount);
        }
        Assert.True(game.Run.GameEnd, "the run did not end");
    }

    /// <summary>
    /// The gate adds one less than the wanted size to the single starting runner. With 20 against
    /// 8, 12 runners remain and no enemy; with 5 against 9, all 5 are lost and 4 enemies are left.
    /// </summary>
    [Theory]
    [InlineData(20, 8, 12)]
    [InlineData(30, 1, 29)]
    [InlineData(5, 9, 0)]
    public void Each_enemy_takes_one_runner_with_it_and_the_counter_stays_true(int crowd, int enemies, int left)
    {
        var game = Play(new GatePlan([GateEffect.Plus(crowd - 1)]), new BlankPlan(4f), new ClashPlan(enemies), new BlankPlan(6f));

        RunToTheEnd(game, 20f);

        var tally = RunTally.Of(game.World)!;
        Assert.Equal(Math.Min(crowd, enemies), tally.LostTo(LossCause.Enemy));
        Assert.Equal(left, game.Run.recount);
        Assert.Equal(Math.Max(0, enemies - crowd), game.World.FindFirst<EnemyCrowd>()!.Left);
    }

    [Fact]
    public void A_boss_takes_its_number_of_runners_then_breaks_and_the_win_records_it()
    {
        var game = Play(new GatePlan([GateEffect.Plus(29)]), new BlankPlan(4f), new BossPlan(12), new BlankPlan(6f));

        RunToTheEnd(game, 25f);
        // The win scene is loaded only after a delay, so the test waits slightly past it.
        game.Host.RunSeconds(GameManager2.WIN_DELAY_SECONDS + 0.1f);

        // The boss may have gone with the level when the scene changed, so its absence is accepted
        // as well as a broken one.
        Assert.True(game.World.FindFirst<Boss>() is null || game.World.FindFirst<Boss>()!.Broken);
        Assert.Equal(GameManager2.WIN_SCENE, game.Scene);
        var win = RunResults.LastWin()!.Value;
        // 1 + 29 runners reach the boss and it takes 12, leaving 18.
        Assert.Equal(18, win.Saved);
        Assert.True(win.BossBeaten);
    }

    [Fact]
    public void A_boss_stronger_than_the_crowd_takes_every_runner_and_the_loss_names_it()
    {
        var game = Play(new GatePlan([GateEffect.Plus(9)]), new BlankPlan(4f), new BossPlan(30), new BlankPlan(6f));

        RunToTheEnd(game, 25f);
        // Both are fetched before the next frame, which switches to the loss scene; a lookup made
        // afterwards would search the new scene.
        var (tally, boss) = (RunTally.Of(game.World)!, game.World.FindFirst<Boss>()!);
        game.Host.RunFrames(1);

        Assert.Equal(10, tally.LostTo(LossCause.Boss));
        // Strength is counted down by each runner taken: 30 - 10 = 20.
        Assert.Equal(20, boss.strength);
        Assert.False(boss.Broken);
        Assert.Equal(GameManager2.LOSS_SCENE, game.Scene);
        Assert.Equal(LossCause.Boss, RunResults.LastLossCause());
    }
}

/// <summary>The shipped levels' finales: an enemy crowd before every finish, a boss on every fifth level.</summary>
public sealed class ShippedFinaleTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Every_shipped_level_ends_in_a_clash_and_every_fifth_in_a_boss()
    {
        var plans = ShippedLevels.Plans();

        for (var level = 0; level < plans.Count; level++)
        {
            var kinds = plans[level].Segments.Select(s => s.Kind).ToList();
            // Zero is a multiple of every number, so the first level has to be excluded by hand.
            var boss = level > 0 && level % BossSegment.EveryLevels == 0;
            Assert.True(kinds.Contains(ClashSegment.Kind), $"level {level} has no clash");
            Assert.Equal(boss, kinds.Contains(BossSegment.Kind));
            // The boss, where there is one, must come after the clash and close the level.
            Assert.Same(boss ? BossSegment.Kind : ClashSegment.Kind, kinds[^1]);
        }
    }
}
