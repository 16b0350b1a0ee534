/*
 * Checks how RandomSource turns raw draws from a Random into float and int ranges, and that a seed
 * fixes the sequence. FixedDraws feeds chosen draws in and RecordingBounds notes the limits asked
 * for, so the float mapping is tested without chance. The integer tests use real seeded sources.
 */
namespace Throng.Platform.Tests.Services;

public sealed class RandomSourceTests
{
    /// <summary>Hands out the raw draws a test names, so the mapping onto a range is checked, not luck.</summary>
    private sealed class FixedDraws(params long[] draws) : Random
    {
        private int _next;
        public override long NextInt64(long minValue, long maxValue)
        {
            var draw = draws[_next++];
            // The upper limit of NextInt64 is exclusive, so a draw equal to maxValue would be one
            // a real Random cannot give.
            Assert.InRange(draw, minValue, maxValue - 1);
            return draw;
        }
    }

    /// <summary>
    /// A draw is a fraction of this: Steps / 2 on 2 to 5 gives 2 + 3 * 0.5 = 3.5, and Steps itself
    /// gives max.
    /// </summary>
    private const long Steps = 1L << 53;

    [Theory]
    [InlineData(0L, 2f, 5f, 2f)]
    [InlineData(Steps, 2f, 5f, 5f)]
    [InlineData(Steps / 2, 2f, 5f, 3.5f)]
    [InlineData(Steps, -1f, 1f, 1f)]
    [InlineData(0L, -1f, 1f, -1f)]
    [InlineData(Steps, 0f, 1f, 1f)]
    public void Float_draws_map_onto_the_range_with_both_ends_included(long draw, float min, float max, float expected) =>
        Assert.Equal(expected, new RandomSource(new FixedDraws(draw)).Range(min, max));

    [Fact]
    public void The_top_float_draw_is_reachable()
    {
        var drawn = new List<long>();
        var source = new RandomSource(new RecordingBounds(drawn));
        source.Range(0f, 1f);
        // The limit must be Steps + 1, as it is exclusive; with Steps, max could not be drawn.
        Assert.Equal([0L, Steps + 1], drawn);
    }

    private sealed class RecordingBounds(List<long> bounds) : Random
    {
        public override long NextInt64(long minValue, long maxValue)
        {
            bounds.AddRange([minValue, maxValue]);
            return maxValue - 1;
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_draws_cover_min_to_max_with_max_excluded(int min, int max)
    {
        var source = new RandomSource(7);
        // The fixed seed makes the 2000 draws repeatable. Comparing sets catches both a missing
        // value and one outside the range.
        var seen = Enumerable.Range(0, 2000).Select(_ => source.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 3)]
    public void An_empty_integer_range_gives_its_min(int min, int max) =>
        Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(1);
        b.Reseed(42);
        // Ints and floats are drawn in turn, so both kinds must advance the two sources alike.
        Assert.Equal(
            Enumerable.Range(0, 20).Select(_ => (a.Range(0, 100), a.Range(0f, 1f))),
            Enumerable.Range(0, 20).Select(_ => (b.Range(0, 100), b.Range(0f, 1f))));
    }
}
