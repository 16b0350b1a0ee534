using System.Numerics;

namespace Throng.Game.Tests.Player;

/// <summary>The grid's close pairs are exactly those a walk over every pair finds, in the same order.</summary>
public sealed class CloseNeighboursTests
{
    private const float Distance = 0.6f;

    /// <summary>Every pair i &lt; j closer than the distance on the ground, by i then j.</summary>
    private static List<(int, int)> EveryPair(Vector3[] points)
    {
        var pairs = new List<(int, int)>();
        for (var i = 0; i < points.Length; i++)
            for (var j = i + 1; j < points.Length; j++)
            {
                var dx = points[i].X - points[j].X;
                var dz = points[i].Z - points[j].Z;
                if (dx * dx + dz * dz < Distance * Distance) pairs.Add((i, j));
            }
        return pairs;
    }

    private static List<(int, int)> GridPairs(Vector3[] points)
    {
        var close = new CloseNeighbours();
        close.Index(points, points.Length, Distance);
        var pairs = new List<(int, int)>();
        for (var i = 0; i < points.Length; i++)
            foreach (var j in close.LaterThan(i)) pairs.Add((i, j));
        return pairs;
    }

    /// <summary>A crowd packed on a road (the crowd's own case), a sparse field, and a crowd with one runner far off, which widens the cells.</summary>
    [Theory]
    [InlineData(2_000, 5f, 150f, 0f)]
    [InlineData(500, 200f, 200f, 0f)]
    [InlineData(800, 5f, 60f, 1e6f)]
    public void The_pairs_are_those_of_a_walk_over_every_pair_in_its_order(int count, float width, float length, float straggler)
    {
        var random = new Random(count);
        var points = Enumerable.Range(0, count)
            .Select(_ => new Vector3(random.NextSingle() * width, random.NextSingle(), random.NextSingle() * length))
            .ToArray();
        points[^1] += new Vector3(0f, 0f, straggler);

        var expected = EveryPair(points);

        Assert.NotEmpty(expected);
        Assert.Equal(expected, GridPairs(points));
    }

    [Fact]
    public void Points_on_one_spot_pair_and_a_point_off_the_plane_pairs_with_none()
    {
        Vector3[] points = [new(1f, 0f, 1f), new(float.NaN, 0f, 1f), new(1f, 2f, 1f), new(1f, 0f, 1.59f), new(1f, 0f, float.PositiveInfinity)];

        Assert.Equal([(0, 2), (0, 3), (2, 3)], GridPairs(points));
    }

    [Fact]
    public void Indexing_fewer_points_than_before_forgets_the_rest()
    {
        var close = new CloseNeighbours();
        Vector3[] points = [new(0f, 0f, 0f), new(0.1f, 0f, 0f), new(0.2f, 0f, 0f)];
        close.Index(points, 3, Distance);
        close.Index(points, 2, Distance);

        Assert.Equal([1], close.LaterThan(0).ToArray());
        Assert.Empty(close.LaterThan(1).ToArray());
    }
}
