using System.Diagnostics;
using System.Numerics;
using Throng.Platform;
using Throng.Platform.Navigation;

namespace Throng.Bench;

public static partial class Benchmarks
{
    public static Benchmark Navigation => new("nav", ["nav.query_us", "nav.query_us_searched", "nav.frame_ms_200"], report =>
    {
        var (all, searched) = MedianQueryMicroseconds();
        report.Figure("nav.query_us", all, "us");
        report.Figure("nav.query_us_searched", searched, "us");
        report.Figure("nav.frame_ms_200", NavigationBench.FrameMilliseconds(200), "ms");
    });

    /// <summary>
    /// A 60 m × 60 m surface at 0.5 m cells with 20 round carvers; random queries between points. Gives the median
    /// of all queries and the median of those whose ends do not see each other, so that a search had to run.
    /// </summary>
    private static (double All, double Searched) MedianQueryMicroseconds()
    {
        var grid = new NavGrid(Vector3.Zero, 120, 120, 0.5f);
        var random = new Random(7);
        for (var i = 0; i < 20; i++)
        {
            var centre = new Vector2(random.NextSingle() * 60f, random.NextSingle() * 60f);
            for (var cell = 0; cell < grid.CellCount; cell++)
            {
                var c = grid.CellCenter(cell);
                if (Vector2.Distance(new Vector2(c.X, c.Z), centre) <= 2.5f) grid.Carve(cell, add: true);
            }
        }
        var finder = new GridPathfinder(grid);
        var path = new NavPath();
        const int Queries = 4000;
        var samples = new double[Queries];
        var searched = new List<double>(Queries);
        for (var warm = 0; warm < 500; warm++) finder.FindPath(RandomPoint(random), RandomPoint(random), path);
        for (var q = 0; q < Queries; q++)
        {
            var from = RandomPoint(random);
            var to = RandomPoint(random);
            var started = Stopwatch.GetTimestamp();
            finder.FindPath(from, to, path);
            samples[q] = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            if (!finder.LineOfSight(from, to)) searched.Add(samples[q]);
        }
        Array.Sort(samples);
        searched.Sort();
        return (samples[Queries / 2], searched[searched.Count / 2]);

        static Vector3 RandomPoint(Random random) => new(random.NextSingle() * 60f, 0f, random.NextSingle() * 60f);
    }
}

/// <summary>200 agents on a carved 60 m surface, each setting a new destination (one path query) and walking, in one frame.</summary>
internal static class NavigationBench
{
    public static double FrameMilliseconds(int agents)
    {
        var host = new Throng.Platform.HeadlessHost(new Throng.Platform.World(new Throng.Platform.RandomSource(3)));
        var world = host.World;
        var surface = world.CreateObject("surface").AddComponent<Throng.Platform.NavSurface>();
        surface.size = new Vector3(60, 0, 60);
        surface.Build();
        var random = new Random(5);
        for (var i = 0; i < 20; i++)
        {
            var carver = world.CreateObject("carver").AddComponent<Throng.Platform.NavCarver>();
            carver.shape = Throng.Platform.NavCarverShape.Cylinder;
            carver.radius = 2.5f;
            carver.transform.position = new Vector3(random.NextSingle() * 56f - 28f, 0, random.NextSingle() * 56f - 28f);
        }
        var list = new List<Throng.Platform.NavAgent>();
        for (var i = 0; i < agents; i++)
        {
            var agent = world.CreateObject("agent").AddComponent<Throng.Platform.NavAgent>();
            agent.transform.position = new Vector3(random.NextSingle() * 56f - 28f, 0, random.NextSingle() * 56f - 28f);
            list.Add(agent);
        }
        var samples = new List<double>();
        for (var frame = 0; frame < 60; frame++)
        {
            var started = Stopwatch.GetTimestamp();
            foreach (var agent in list) agent.SetDestination(new Vector3(random.NextSingle() * 56f - 28f, 0, random.NextSingle() * 56f - 28f));
            host.RunFrames(1);
            samples.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }
}
