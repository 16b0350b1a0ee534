using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The rectangle the arena is played in, axis-aligned in world x and z around <see cref="center"/>; it
/// does not follow its own object's transform, and the height of <see cref="size"/> is ignored.
/// </summary>
public sealed class MoveArea : Behaviour
{
    /// <summary>How the area is outlined for a person laying out a scene: cyan at half opacity.</summary>
    public static readonly Color OutlineColor = new(0f, 1f, 1f, 0.5f);

    public Vector3 center;
    public Vector3 size;

    public Vector3 RandomPosition()
    {
        var x = Random.Range(center.X - size.X / 2f, center.X + size.X / 2f);
        var z = Random.Range(center.Z - size.Z / 2f, center.Z + size.Z / 2f);
        return new Vector3(x, 0f, z);
    }

    /// <summary>Whether a point lies inside the rectangle or on its border; its height is ignored.</summary>
    public bool Contains(Vector3 p) =>
        center.X - size.X * 0.5f <= p.X && p.X <= center.X + size.X * 0.5f &&
        center.Z - size.Z * 0.5f <= p.Z && p.Z <= center.Z + size.Z * 0.5f;
}
