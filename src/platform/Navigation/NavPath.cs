using System.Numerics;

namespace Throng.Platform;

public enum NavPathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,
    /// <summary>The target cannot be reached; the path ends at the reachable cell closest to it.</summary>
    Partial,
    /// <summary>No path: no surface, a disabled agent, or a start off every walkable cell.</summary>
    Invalid,
}

/// <summary>The result of a path query: a status and the corners to walk through, start first. Reused across queries.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> cornerList = new(16);

    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    public int cornerCount => cornerList.Count;

    public Vector3 GetCorner(int index) => cornerList[index];

    /// <summary>The length of the polyline through the corners.</summary>
    public float length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < cornerList.Count; i++) total += Vector3.Distance(cornerList[i - 1], cornerList[i]);
            return total;
        }
    }

    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavPathStatus.Invalid;
    }

    internal void AddCorner(Vector3 corner) => cornerList.Add(corner);

    internal void RemoveCorner(int index) => cornerList.RemoveAt(index);

    internal void CopyFrom(NavPath other)
    {
        cornerList.Clear();
        cornerList.AddRange(other.cornerList);
        status = other.status;
    }
}
