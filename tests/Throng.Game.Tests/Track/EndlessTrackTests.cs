/*
 * Checks the generated levels from two sides. Some tests start the whole game through
 * ShippedLevels.StartGame and read the track, the gates and the finale out of the running world;
 * others instantiate EndlessTrack's templates in a bare World and inspect them tier by tier. Level
 * numbers are taken relative to the count of authored levels, so most tests read that count first,
 * which also installs the shipped text in the current scope.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Track;

/// <summary>The levels past the authored ones: laid by the level maker, seeded by the level number, harder by tier.</summary>
public sealed class EndlessTrackTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The seed feeds the world's own random numbers; the level number is passed separately, so a
    /// test can vary one and hold the other.
    /// </summary>
    private static World Scene(int level, int worldSeed) => ShippedLevels.StartGame(level, new RandomSource(worldSeed)).World;

    /// <summary>The segments the maker laid, in order, by name and where they begin.</summary>
    private static List<string> Track(World world) =>
        world.Roots().Where(o => o.transform.parent is null && (o.name == "Finish" || EndlessTrack.ChunksOf(EndlessTrack.TopTier).Concat(EndlessTrack.ChunksOf(0)).Any(t => t.Name == o.name)))
            .Select(o => $"{o.name}@{o.transform.position.Z:0.0}").ToList();

    [Fact]
    public void The_same_level_is_the_same_track_whatever_the_games_own_random_numbers()
    {
        var authored = ShippedLevelsCount();
        for (var level = authored; level < authored + 12; level++)
        {
            var first = Track(Scene(level, worldSeed: 1));
            var second = Track(Scene(level, worldSeed: 987654));
            Assert.Equal(first, second);
            // The list ends with the finish, which is not one of the drawn segments, so it is
            // taken off before the count is compared with the maker's limits.
            Assert.InRange(first.Count - 1, LevelMaker.FewestSegments, LevelMaker.MostSegments);
            Assert.StartsWith("Finish@", first[^1]);
        }
    }

    [Fact]
    public void Neighbouring_levels_lay_different_tracks()
    {
        var authored = ShippedLevelsCount();
        var tracks = Enumerable.Range(authored, 10).Select(level => string.Join(" ", Track(Scene(level, 1)))).ToList();

        // Two of the ten tracks may coincide, since separate draws can land on the same layout by
        // chance.
        Assert.True(tracks.Distinct().Count() >= 9, string.Join("\n", tracks));
    }

    [Fact]
    public void Past_the_authored_levels_the_run_never_goes_back_to_them()
    {
        var authored = ShippedLevelsCount();
        foreach (var level in new[] { authored, authored + 1, authored + 57 })
        {
            var world = Scene(level, 1);
            Assert.NotNull(world.Find(EndlessTrack.MAKER_NAME));
            Assert.DoesNotContain(world.Roots(), o => o.name.StartsWith("Level ", StringComparison.Ordinal));
            Assert.Contains(world.Roots(), o => o.name == EndlessTrack.Start.Name);
            var run = world.FindFirst<GameManager2>()!;
            Assert.True(run.count > 1, "the laid track's captives are counted when the run starts");
            // Captives carry the Player tag while still caged, so the tag count and the run's
            // starting count must agree.
            Assert.Equal(world.CountWithTag(GameTags.Player), run.count);
        }
    }

    [Fact]
    public void Higher_tiers_draw_from_harder_chunks()
    {
        // What a chunk asks of the crowd: faster hammers, longer laser bursts, faster bars and narrow passages weigh more.
        float Difficulty(Template chunk)
        {
            // A fresh world for each chunk keeps the hazards of one out of the sum of the next. A
            // hammer with a period of 1.6 s adds 3.2 / 1.6 = 2, and a rotator adds the same
            // whichever way it turns.
            var world = new World();
            world.Instantiate(chunk);
            return world.FindAll<HammerSwing>().Sum(h => 3.2f / h.period)
                + world.FindAll<LaserBlink>().Sum(l => l.onSeconds / l.offSeconds)
                + world.FindAll<RotatorSpin>().Sum(r => MathF.Abs(r.degreesPerSecond) / 50f)
                + world.FindAll<RoadSpan>().Count(r => r.halfWidth < TrackSegments.Width / 2f) * 0.5f;
        }
        // Past the tier where every chunk kind is in the draw, the same chunks keep getting harder.
        var averages = Enumerable.Range(0, 3 * EndlessTrack.TopTier).Select(t => EndlessTrack.ChunksOf(t).Average(Difficulty)).ToList();

        for (var t = 1; t < averages.Count; t++) Assert.True(averages[t] > averages[t - 1], $"tier {t}: {string.Join(", ", averages)}");
        // The strict rise above would accept tiny steps, so these two checks also demand a real
        // gain: half as much again by the top tier, and a further 15 percent by the last tier
        // sampled.
        Assert.True(averages[EndlessTrack.TopTier] > averages[0] * 1.5);
        Assert.True(averages[^1] > averages[EndlessTrack.TopTier] * 1.15, $"tier {averages.Count - 1}: {averages[^1]:0.00} against {averages[EndlessTrack.TopTier]:0.00} at tier {EndlessTrack.TopTier}");
        // The first level past the authored ones is tier 0, and the tier keeps growing with
        // distance, not stopping at the top tier.
        Assert.Equal(0, EndlessTrack.TierOf(ShippedLevelsCount(), ShippedLevelsCount()));
        Assert.Equal(10_000 / EndlessTrack.LevelsPerTier, EndlessTrack.TierOf(10_000 + ShippedLevelsCount(), ShippedLevelsCount()));
    }

    [Fact]
    public void Every_endless_chunk_on_every_tier_carries_a_hazard_and_every_track_ends_in_the_finale()
    {
        for (var tier = 0; tier < 3 * EndlessTrack.TopTier; tier++)
            foreach (var chunk in EndlessTrack.ChunksOf(tier))
            {
                var world = new World();
                world.Instantiate(chunk);
                Assert.True(world.CountWithTag(GameTags.Obstacle) > 0, $"tier {tier}: the {chunk.Name} chunk has no hazard");
            }
        // The tier is worked out as if 25 levels were authored. With a boss on every fifth level,
        // 30 and 95 must hold one while 26 and 61 must not.
        foreach (var level in new[] { 26, 30, 61, 95 })
        {
            var world = new World();
            world.Instantiate(EndlessTrack.FinishOf(level, EndlessTrack.TierOf(level, 25)));
            Assert.NotNull(world.FindFirst<EnemyCrowd>());
            Assert.NotNull(world.FindFirst<Checker>());
            Assert.Equal(level % BossSegment.EveryLevels == 0, world.FindFirst<Boss>() is not null);
        }
    }

    [Fact]
    public void Every_endless_boss_finale_fits_in_half_the_crowd_its_drawn_track_can_give()
    {
        var authored = ShippedLevelsCount();
        var keptTheirTier = 0;
        // Starts at the first boss level strictly after the authored count: with 27 authored and a
        // boss every 5 levels, 27 - 2 + 5 = 30. Each level visited therefore has a boss, which the
        // lookups below depend on.
        for (var level = authored - authored % BossSegment.EveryLevels + BossSegment.EveryLevels; level <= authored + 16 * EndlessTrack.LevelsPerTier; level += BossSegment.EveryLevels)
        {
            var host = ShippedLevels.StartGame(level);
            host.RunFrames(2);
            var world = host.World;
            var run = world.FindFirst<GameManager2>()!;
            // No crowd can beat every runner and captive gaining the best addition of every gate row
            // and then the best multiplier of every row.
            var rows = world.FindAll<CrowdGate>().GroupBy(g => MathF.Round(g.transform.position.Z)).ToList();
            // An upper bound, not a forecast. With 10 runners and captives, one row offering at
            // best +20 and another at best x2, it gives (10 + 20) * 2 = 60; a row without a gate
            // of the wanted kind adds 0 or multiplies by 1.
            var most = (run.count + rows.Sum(r => r.Max(g => g.effect.Kind == GateKind.Plus ? g.effect.Value : 0)))
                * rows.Aggregate(1, (product, r) => product * r.Max(g => g.effect.Kind == GateKind.Times ? g.effect.Value : 1));
            var finale = world.FindFirst<EnemyCrowd>()!.Left + world.FindFirst<Boss>()!.strength;

            // Enemies and boss strength both cost runners one for one, so they are summed, and
            // half the starting count is added as runners that should be left over.
            Assert.True(finale + run.count / 2 <= most * FinaleFit.Share, $"level {level}: enemies and boss {finale}, need {run.count / 2}, best crowd at most {most}");
            // Counts the bosses still at full tier strength, so that a fit which weakened each
            // boss could not pass unnoticed.
            if (world.FindFirst<Boss>()!.strength == BossSegment.Kind.AtTier(EndlessTrack.TierOf(level, authored)).Strength) keptTheirTier++;
        }
        Assert.True(keptTheirTier > 0, "the fit should leave the tier's boss wherever the track gives crowd enough");
    }

    /// <summary>
    /// The install has to come first, because AuthoredCount reads the plans through whatever text
    /// the current scope holds.
    /// </summary>
    private static int ShippedLevelsCount()
    {
        ShippedLevels.Install();
        return ShippedLevels.AuthoredCount;
    }
}
