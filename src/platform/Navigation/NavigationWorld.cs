using System.Numerics;
using Throng.Platform.Navigation;

namespace Throng.Platform;

/// <summary>
/// The world's walkable surface, its carvers and the path queries on it. A carver switched on or off
/// counts from the next query; one that moves re-carves itself at the end of the frame it moved in.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavCarver> carvers = new();
    private GridPathfinder? pathfinder;
    private bool carversPending;

    public NavGrid? Grid { get; private set; }

    internal void UseGrid(NavGrid grid)
    {
        Grid = grid;
        pathfinder = new GridPathfinder(grid);
        foreach (var carver in carvers) carver.Forget();
        carversPending = true;
    }

    internal void Add(NavCarver carver)
    {
        carvers.Add(carver);
        carversPending = true;
    }

    internal void Remove(NavCarver carver)
    {
        carvers.Remove(carver);
        if (Grid is not null) carver.Uncarve(Grid);
    }

    /// <summary>Finds a path; Invalid while there is no surface. True unless Invalid.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Grid is null || pathfinder is null)
        {
            path.ClearCorners();
            return false;
        }
        if (carversPending) CarveAll();
        return pathfinder.FindPath(from, to, path) != NavPathStatus.Invalid;
    }

    /// <summary>The status <see cref="CalculatePath"/> would give, without searching; Invalid while there is no surface.</summary>
    public NavPathStatus PathStatus(Vector3 from, Vector3 to)
    {
        if (Grid is null || pathfinder is null) return NavPathStatus.Invalid;
        if (carversPending) CarveAll();
        return pathfinder.StatusOf(from, to);
    }

    private void CarveAll()
    {
        foreach (var carver in carvers) carver.CarveIfMoved(Grid!);
        carversPending = false;
    }
}
