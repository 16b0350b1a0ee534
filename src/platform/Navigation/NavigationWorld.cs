using System.Numerics;
using Throng.Platform.Navigation;

namespace Throng.Platform;

/// <summary>
/// The world's walkable surface, its carvers and the path queries on it. Carvers are brought up to
/// date before every query, so a carver switched on, off or moved counts at once.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavCarver> carvers = new();
    private GridPathfinder? pathfinder;

    public NavGrid? Grid { get; private set; }

    internal void UseGrid(NavGrid grid)
    {
        Grid = grid;
        pathfinder = new GridPathfinder(grid);
        foreach (var carver in carvers) carver.Forget();
    }

    internal void Add(NavCarver carver) => carvers.Add(carver);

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
        Refresh();
        return pathfinder.FindPath(from, to, path) != NavPathStatus.Invalid;
    }

    /// <summary>Re-carves every carver that moved since it last carved.</summary>
    public void Refresh()
    {
        if (Grid is null) return;
        foreach (var carver in carvers) carver.CarveIfMoved(Grid);
    }
}
