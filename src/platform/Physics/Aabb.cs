/*
 * Tests boxes for overlap axis by axis, and grows or merges them into new values.
 */
using System.Numerics;

namespace Throng.Platform.Physics;

/// <summary>An axis-aligned box by its corners, the currency of the broadphase.</summary>
public readonly struct Aabb(Vector3 min, Vector3 max)
{
    /// <summary>
    /// Corners are stored unchecked, so callers must pass min &lt;= max per axis.
    /// </summary>
    public readonly Vector3 Min = min;
    public readonly Vector3 Max = max;

    /// <summary>
    /// Inclusive comparisons make touching faces overlap.
    /// </summary>
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>
    /// Each side grows by 2 * margin.
    /// </summary>
    public Aabb Inflated(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
