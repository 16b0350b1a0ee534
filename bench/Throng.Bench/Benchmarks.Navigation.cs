using System.Diagnostics;
using System.Numerics;
using Throng.Platform;
using Throng.Platform.Navigation;

namespace Throng.Bench;

public static partial class Benchmarks
{
    private const int PathPairs = 10_000;

    public static Benchmark Navigation => new("nav",
        ["nav.query_us_searched", "nav.query_us_shortcut", "nav.path_valid_share", "nav.path_length_vs_astar_p99", "nav.frame_ms_200"], report =>
    {
        var (searched, shortcut) = MedianQueryMicroseconds();
        report.Figure("nav.query_us_searched", searched, "us");
        report.Figure("nav.query_us_shortcut", shortcut, "us");
        var (valid, lengthP99) = PathQuality();
        report.Figure("nav.path_valid_share", valid, "");
        report.Figure("nav.path_length_vs_astar_p99", lengthP99, "x");
        report.Figure("nav.frame_ms_200", NavigationBench.FrameMilliseconds(200), "ms");
    });

    /// <summary>
    /// A 60 m × 60 m surface at 0.5 m cells with 20 round carvers; random queries between points. Gives the median
    /// of the queries whose ends do not see each other, so that a search had to run, and apart from them the
    /// median of those answered by the straight line.
    /// </summary>
    private static (double Searched, double Shortcut) MedianQueryMicroseconds()
    {
        var grid = new NavGrid(Vector3.Zero, 120, 120, 0.5f);
        var random = new Random(7);
        for (var i = 0; i < 20; i++) CarveDisc(grid, new Vector2(random.NextSingle() * 60f, random.NextSingle() * 60f), 2.5f);
        var finder = new GridPathfinder(grid);
        var path = new NavPath();
        const int Queries = 8000;
        var searched = new List<double>(Queries);
        var shortcut = new List<double>(Queries);
        for (var warm = 0; warm < 500; warm++) finder.FindPath(RandomPoint(random, 60f), RandomPoint(random, 60f), path);
        for (var q = 0; q < Queries; q++)
        {
            var from = RandomPoint(random, 60f);
            var to = RandomPoint(random, 60f);
            var started = Stopwatch.GetTimestamp();
            finder.FindPath(from, to, path);
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            (finder.LineOfSight(from, to) ? shortcut : searched).Add(elapsed);
        }
        return (Median([.. searched]), Median([.. shortcut]));
    }

    /// <summary>
    /// Random pairs on a surface crossed by walls with doorways and dotted with round carvers. The share of
    /// paths none of whose legs crosses an unwalkable cell (each leg walked in steps of a twentieth of a cell),
    /// and the 99th percentile of a complete path's length over the length of plain A* on the same grid with
    /// the same smoothing (<see cref="AStarReference"/>).
    /// </summary>
    private static (double ValidShare, double LengthP99) PathQuality()
    {
        var grid = WalledGrid();
        var finder = new GridPathfinder(grid);
        var reference = new AStarReference(grid, finder);
        var random = new Random(17);
        var path = new NavPath();
        var valid = 0;
        var answered = 0;
        var ratios = new List<double>(PathPairs);
        while (answered < PathPairs)
        {
            var from = RandomPoint(random, 60f);
            var to = RandomPoint(random, 60f);
            if (finder.FindPath(from, to, path) == NavPathStatus.Invalid) continue;
            answered++;
            if (Walkable(grid, path)) valid++;
            if (path.status == NavPathStatus.Complete && reference.Length(from, to) is { } plain && plain > 0.01f)
                ratios.Add(path.length / plain);
        }
        ratios.Sort();
        return (valid / (double)answered, ratios[(int)Math.Ceiling(ratios.Count * 0.99) - 1]);
    }

    /// <summary>Walls across the surface every 10 m with a doorway or two each, and 30 round carvers between them.</summary>
    private static NavGrid WalledGrid()
    {
        var grid = new NavGrid(Vector3.Zero, 120, 120, 0.5f);
        var random = new Random(23);
        for (var line = 20; line < 120; line += 20)
        {
            var door = random.Next(10, 100);
            var second = random.Next(10, 100);
            for (var i = 0; i < 120; i++)
            {
                if (Math.Abs(i - door) <= 2 || Math.Abs(i - second) <= 1) continue;
                grid.SetBlocked(line % 40 == 0 ? line * 120 + i : i * 120 + line, true);
            }
        }
        for (var i = 0; i < 30; i++) CarveDisc(grid, new Vector2(random.NextSingle() * 60f, random.NextSingle() * 60f), 0.6f + random.NextSingle() * 2f);
        return grid;
    }

    private static void CarveDisc(NavGrid grid, Vector2 centre, float radius)
    {
        for (var cell = 0; cell < grid.CellCount; cell++)
        {
            var c = grid.CellCenter(cell);
            if (Vector2.Distance(new Vector2(c.X, c.Z), centre) <= radius) grid.Carve(cell, add: true);
        }
    }

    private static bool Walkable(NavGrid grid, NavPath path)
    {
        for (var i = 1; i < path.cornerCount; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            var steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / (grid.CellSize / 20f)) + 1;
            for (var s = 0; s <= steps; s++)
            {
                var cell = grid.CellAt(Vector3.Lerp(a, b, s / (float)steps));
                if (cell < 0 || !grid.IsWalkable(cell)) return false;
            }
        }
        return true;
    }

    private static Vector3 RandomPoint(Random random, float size) => new(random.NextSingle() * size, 0f, random.NextSingle() * size);
}

/// <summary>
/// Plain A* for reference: eight neighbours (a diagonal step only past two free cells), octile costs,
/// every cell on the way kept; then the same pulling tight by line of sight as the game's paths: over the
/// cells from the exact start point to the exact goal point and back, the shorter kept, then every corner
/// dropped from which the corner before sees the one after.
/// </summary>
internal sealed class AStarReference(NavGrid grid, GridPathfinder sight)
{
    private readonly float[] cost = new float[grid.CellCount];
    private readonly int[] parent = new int[grid.CellCount];
    private readonly bool[] closed = new bool[grid.CellCount];
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> cells = [];

    /// <summary>The pulled path's length between two points on walkable cells of one region; null otherwise.</summary>
    public float? Length(Vector3 from, Vector3 to)
    {
        int start = grid.CellAt(from), goal = grid.CellAt(to);
        if (start < 0 || goal < 0 || !grid.IsWalkable(start) || !grid.IsWalkable(goal) || grid.Region(start) != grid.Region(goal)) return null;
        if (!Search(start, goal)) return null;
        var backward = cells.AsEnumerable().Reverse().ToList();
        return MathF.Min(Pulled(cells, from, to), Pulled(backward, to, from));
    }

    /// <summary>
    /// The length of a cell path pulled tight from its first cell's point to its last cell's point, and then
    /// rid of every corner from which the corner before sees the one after.
    /// </summary>
    private float Pulled(List<int> path, Vector3 first, Vector3 last)
    {
        var corners = new List<Vector3> { first };
        var at = 0;
        while (at < path.Count - 1)
        {
            if (sight.LineOfSight(corners[^1], last)) break;
            var best = at + 1;
            for (int k = at + 1, misses = 0; k < path.Count && misses <= 6; k++)
            {
                if (sight.LineOfSight(corners[^1], k == path.Count - 1 ? last : grid.CellCenter(path[k])))
                {
                    best = k;
                    misses = 0;
                }
                else misses++;
            }
            if (best < path.Count - 1) corners.Add(grid.CellCenter(path[best]));
            at = best;
        }
        corners.Add(last);
        for (var i = 1; i < corners.Count - 1;)
        {
            if (sight.LineOfSight(corners[i - 1], corners[i + 1])) corners.RemoveAt(i);
            else i++;
        }
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    private bool Search(int start, int goal)
    {
        Array.Fill(cost, float.MaxValue);
        Array.Clear(closed);
        open.Clear();
        cost[start] = 0f;
        parent[start] = -1;
        open.Enqueue(start, 0f);
        while (open.TryDequeue(out var cell, out _))
        {
            if (closed[cell]) continue;
            closed[cell] = true;
            if (cell == goal) break;
            int x = grid.X(cell), z = grid.Z(cell);
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if ((dx | dz) == 0 || !grid.CanStep(x, z, dx, dz)) continue;
                var next = (z + dz) * grid.Width + x + dx;
                var g = cost[cell] + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                if (closed[next] || g >= cost[next]) continue;
                cost[next] = g;
                parent[next] = cell;
                open.Enqueue(next, g + Octile(grid.X(next) - grid.X(goal), grid.Z(next) - grid.Z(goal)));
            }
        }
        if (!closed[goal]) return false;
        cells.Clear();
        for (var cell = goal; cell >= 0; cell = parent[cell]) cells.Add(cell);
        cells.Reverse();
        return true;
    }

    private static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return Math.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * Math.Min(dx, dz);
    }
}

/// <summary>
/// 200 agents on a carved 60 m surface, each setting a new destination (one path query) and walking, in one frame;
/// after a warm-up, the median of nine rounds of twenty frames.
/// </summary>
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
        void Frame()
        {
            foreach (var agent in list) agent.SetDestination(new Vector3(random.NextSingle() * 56f - 28f, 0, random.NextSingle() * 56f - 28f));
            host.RunFrames(1);
        }
        var warming = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warming) < TimeSpan.FromSeconds(1.5)) Frame();
        const int FramesPerRound = 20;
        var samples = new double[Benchmarks.Rounds];
        for (var round = 0; round < samples.Length; round++)
        {
            var started = Stopwatch.GetTimestamp();
            for (var frame = 0; frame < FramesPerRound; frame++) Frame();
            samples[round] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / FramesPerRound;
        }
        return Benchmarks.Median(samples);
    }
}
