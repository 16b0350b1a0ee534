/*
 * Tests GridPathfinder on small grids whose blocked cells are set by hand. Most tests block part
 * of a grid, ask FindPath to fill a NavPath, then check its status, its end corners and that each
 * leg has a clear line of sight. The random test also compares path lengths with ShortestCellWalk,
 * a separate plain search over the same grid, so the pathfinder is not judged by its own results.
 */
using System.Numerics;
using Throng.Platform.Navigation;

namespace Throng.Platform.Tests.Navigation;

public class GridPathfinderTests
{
    // 20 m × 20 m at 0.5 m cells, origin at (0, 0, 0).
    private static NavGrid OpenField() => new(Vector3.Zero, 40, 40, 0.5f);

    /// <summary>
    /// Blocks the cells whose centres lie in the rectangle, edges included. On the open field
    /// centres sit at 0.25, 0.75 and so on, so x 9.5 to 10.5 takes the columns at 9.75 and 10.25.
    /// Calls add up, as nothing is unblocked.
    /// </summary>
    private static void Block(NavGrid grid, float minX, float minZ, float maxX, float maxZ)
    {
        for (var cell = 0; cell < grid.CellCount; cell++)
        {
            var c = grid.CellCenter(cell);
            if (c.X >= minX && c.X <= maxX && c.Z >= minZ && c.Z <= maxZ) grid.SetBlocked(cell, true);
        }
    }

    /// <summary>
    /// Checks each pair of neighbouring corners. A path with fewer than two corners passes
    /// untested, so callers check the status or the end corner as well.
    /// </summary>
    private static void AssertWalkableThroughout(NavGrid grid, GridPathfinder finder, NavPath path)
    {
        for (var i = 1; i < path.cornerCount; i++)
            Assert.True(finder.LineOfSight(path.GetCorner(i - 1), path.GetCorner(i)), $"leg {i} crosses a blocked cell");
    }

    [Fact]
    public void A_path_around_a_wall_is_complete_and_shorter_than_the_cell_by_cell_walk()
    {
        var grid = OpenField();
        Block(grid, 9.5f, 0f, 10.5f, 15f);
        var finder = new GridPathfinder(grid);
        var path = new NavPath();

        var status = finder.FindPath(new Vector3(5, 0, 5), new Vector3(15, 0, 5), path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(15, 0, 5), path.GetCorner(path.cornerCount - 1));
        AssertWalkableThroughout(grid, finder, path);
        // Walking cell by cell around the wall's end (z ≈ 15.25) costs two legs of dx 5, dz 10.25 with
        // eight neighbours: 2 × (10.25 − 5 + 5√2) ≈ 24.6 m. Straight legs via the corner are ≈ 22.9 m.
        var cellWalk = 2f * (10.25f - 5f + 5f * MathF.Sqrt(2f));
        // The lower bound catches a path that cuts through the wall; the upper one demands at
        // least half a metre saved over the cell walk.
        Assert.InRange(path.length, 22.5f, cellWalk - 0.5f);
        Assert.InRange(path.cornerCount, 3, 5);
    }

    [Fact]
    public void A_clear_line_gives_just_the_two_ends()
    {
        var finder = new GridPathfinder(OpenField());
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, finder.FindPath(new Vector3(1, 3, 1), new Vector3(18, 3, 12), path));

        Assert.Equal(2, path.cornerCount);
        // The query points are at height 3, but the corners come back at the grid's height, 0.
        Assert.Equal(new Vector3(1, 0, 1), path.GetCorner(0));
        Assert.Equal(new Vector3(18, 0, 12), path.GetCorner(1));
    }

    public static TheoryData<string, Vector3, Vector3> UnreachableTargets => new()
    {
        // A blocked square 8..12 × 8..12; its nearest free cell centre to (10, 10.4) lies just past x 12 or z 12.
        { "inside a blocked square", new Vector3(10, 0, 10.4f), new Vector3(10.25f, 0, 12.25f) },
        // A pocket walled off in the corner 0..3 × 0..3 (walls 3..4); the nearest outside cell is at 4.25.
        { "in a walled-off pocket", new Vector3(1, 0, 1), new Vector3(4.25f, 0, 4.25f) },
        { "off the surface", new Vector3(30, 0, 5), new Vector3(19.75f, 0, 5.25f) },
    };

    [Theory]
    [MemberData(nameof(UnreachableTargets))]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_cell(string name, Vector3 target, Vector3 expectedEnd)
    {
        var grid = OpenField();
        Block(grid, 8f, 8f, 12f, 12f);
        Block(grid, 3f, 0f, 4f, 4f);
        Block(grid, 0f, 3f, 4f, 4f);
        var finder = new GridPathfinder(grid);
        var path = new NavPath();

        var status = finder.FindPath(new Vector3(16, 0, 16), target, path);

        Assert.True(NavPathStatus.Partial == status, name);
        var end = path.GetCorner(path.cornerCount - 1);
        // Cells can tie for nearest: for the target at z 5 off the surface, the centres at z 4.75
        // and 5.25 are equally far. So an end elsewhere also passes if it is no farther from the
        // target than the expected one.
        Assert.True(Vector3.Distance(expectedEnd, end) < 0.01f || Vector3.Distance(target, end) <= Vector3.Distance(target, expectedEnd) + 1e-3f,
            $"{name}: ended at {end}");
        Assert.True(grid.IsWalkable(grid.CellAt(end)), name);
        AssertWalkableThroughout(grid, finder, path);
    }

    [Fact]
    public void Carving_a_cell_and_removing_the_carve_switches_between_partial_and_complete()
    {
        var grid = OpenField();
        var finder = new GridPathfinder(grid);
        var path = new NavPath();
        var target = new Vector3(10.2f, 0, 10.2f);
        var cell = grid.CellAt(target);

        // Carves on a cell are counted. Two adds need two removals, so the path is still partial
        // after the first removal and complete after the second.
        grid.Carve(cell, add: true);
        grid.Carve(cell, add: true);
        Assert.Equal(NavPathStatus.Partial, finder.FindPath(new Vector3(2, 0, 2), target, path));

        grid.Carve(cell, add: false);
        Assert.Equal(NavPathStatus.Partial, finder.FindPath(new Vector3(2, 0, 2), target, path));

        grid.Carve(cell, add: false);
        Assert.Equal(NavPathStatus.Complete, finder.FindPath(new Vector3(2, 0, 2), target, path));
    }

    [Fact]
    public void A_start_on_a_blocked_cell_begins_at_the_nearest_walkable_cell()
    {
        var grid = OpenField();
        Block(grid, 4f, 4f, 6f, 6f);
        var finder = new GridPathfinder(grid);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, finder.FindPath(new Vector3(5.9f, 0, 5), new Vector3(15, 0, 5), path));

        Assert.True(grid.IsWalkable(grid.CellAt(path.GetCorner(0))));
        // The start at x 5.9 lies in the blocked column centred on 5.75. The nearest free column
        // spans 6 to 6.5.
        Assert.InRange(path.GetCorner(0).X, 6f, 6.5f);
    }

    [Fact]
    public void Diagonal_steps_never_squeeze_between_two_blocked_corners()
    {
        // Indices are z * 4 + x. The blocked cells cut off the two-by-two corner at the start,
        // leaving just the diagonal from (1, 1) to (2, 2) as a link. That step passes between
        // blocked (2, 1) and (1, 2), so it must be refused and the path stays partial.
        var grid = new NavGrid(Vector3.Zero, 4, 4, 1f);
        grid.SetBlocked(1 * 4 + 2, true);
        grid.SetBlocked(2 * 4 + 1, true);
        grid.SetBlocked(0 * 4 + 3, true);
        grid.SetBlocked(3 * 4 + 0, true);
        grid.SetBlocked(0 * 4 + 2, true);
        grid.SetBlocked(2 * 4 + 0, true);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Partial, new GridPathfinder(grid).FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 3.5f), path));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Paths_through_scattered_blocks_are_walkable_and_no_longer_than_the_shortest_cell_walk(int seed)
    {
        var grid = OpenField();
        var random = new Random(seed);
        for (var i = 0; i < 25; i++)
        {
            float x = random.Next(0, 38) * 0.5f, z = random.Next(0, 38) * 0.5f;
            // Sides run from 0 to 2.5 m. A side of 0 blocks nothing, because no cell centre lies
            // on a multiple of 0.5.
            Block(grid, x, z, x + random.Next(0, 6) * 0.5f, z + random.Next(0, 6) * 0.5f);
        }
        var finder = new GridPathfinder(grid);
        var path = new NavPath();

        for (var query = 0; query < 40; query++)
        {
            var from = grid.CellCenter(RandomWalkableCell());
            var to = grid.CellCenter(RandomWalkableCell());
            // Both ends are cell centres, so the path and the cell walk cover the same trip.
            // Straightening may shorten the walk but must not lengthen it.
            var shortest = ShortestCellWalk(grid, grid.CellAt(from), grid.CellAt(to));

            var status = finder.FindPath(from, to, path);

            Assert.Equal(shortest < float.MaxValue ? NavPathStatus.Complete : NavPathStatus.Partial, status);
            AssertWalkableThroughout(grid, finder, path);
            if (status == NavPathStatus.Complete) Assert.True(path.length <= shortest + 1e-3f, $"seed {seed} query {query}: {path.length} > {shortest}");
        }

        // Draws until it hits a walkable cell, so it would not return on a fully blocked grid.
        // Here 25 blocks of at most 5 × 5 cells cover no more than 625 of the 1600.
        int RandomWalkableCell()
        {
            while (true)
            {
                var cell = random.Next(grid.CellCount);
                if (grid.IsWalkable(cell)) return cell;
            }
        }
    }

    [Fact]
    public void The_last_leg_to_a_goal_off_its_cell_centre_goes_round_a_blocked_cell_rather_than_through_it()
    {
        // The cells run diagonally from (3, 4) to (5, 5) past blocked (5, 4); the line between the exact
        // end points cuts through that cell, the line between the cell centres does not.
        var grid = new NavGrid(Vector3.Zero, 6, 6, 1f);
        foreach (var (x, z) in new[] { (2, 5), (4, 3), (5, 4) }) grid.SetBlocked(z * 6 + x, true);
        var finder = new GridPathfinder(grid);
        var path = new NavPath();
        var from = new Vector3(3.35f, 0f, 4.05f);
        var to = new Vector3(5.45f, 0f, 5.05f);

        Assert.Equal(NavPathStatus.Complete, finder.FindPath(from, to, path));

        // Confirms that the set-up is the intended one: where the straight line reaches x 5 it is
        // at z ≈ 4.84, still inside blocked cell (5, 4).
        Assert.False(finder.LineOfSight(from, to));
        Assert.Equal(to, path.GetCorner(path.cornerCount - 1));
        AssertWalkableThroughout(grid, finder, path);
    }

    /// <summary>Dijkstra over every cell with the same moves as agents: the length of the best unsmoothed walk.</summary>
    private static float ShortestCellWalk(NavGrid grid, int from, int to)
    {
        var best = new float[grid.CellCount];
        Array.Fill(best, float.MaxValue);
        best[from] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out var cell, out var distance))
        {
            // A cell is queued again whenever a shorter way to it is found, since the queue cannot
            // lower a priority. Older, longer entries are skipped here.
            if (distance > best[cell]) continue;
            // Steps have positive cost and the queue yields the shortest distance first, so the
            // first time the target comes out its distance is final.
            if (cell == to) return distance * grid.CellSize;
            int x = grid.X(cell), z = grid.Z(cell);
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                // The "or" of the two offsets is zero just when both are, which skips the cell
                // itself. CanStep applies the grid's own rule for edges, blocked cells and
                // diagonals.
                if ((dx | dz) == 0 || !grid.CanStep(x, z, dx, dz)) continue;
                var next = cell + dz * grid.Width + dx;
                var d = distance + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                if (d >= best[next]) continue;
                best[next] = d;
                queue.Enqueue(next, d);
            }
        }
        return float.MaxValue;
    }
}
