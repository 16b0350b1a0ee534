using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// One uploaded mesh per <see cref="GpuShape"/>, generated once when the window opens. The round shapes are
/// indexed and sized for a phone: a runner near the camera (capsule body, sphere head, one blob shadow under
/// the body) stays within <see cref="RunnerTriangleBudget"/> triangles, so a mid-range phone draws a crowd of a
/// thousand at 60 fps; far away it is drawn with fewer sides and no shadow.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    public const int RunnerTriangleBudget = 130;

    /// <summary>The plane is ten units square; every other shape fits in a cube of side 2.</summary>
    public const float PlaneHalfSize = 5f;

    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<GpuShape>().Length];

    public MeshLibrary()
    {
        _meshes[(int)GpuShape.Cube] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)GpuShape.Sphere] = Upload(NearSphere());
        _meshes[(int)GpuShape.SphereFar] = Upload(RoundSolid(0.5f, 0f, 1, 6));
        _meshes[(int)GpuShape.Cylinder] = Upload(RoundSolid(0.5f, 1f, 0, 20));
        _meshes[(int)GpuShape.CylinderFar] = Upload(RoundSolid(0.5f, 1f, 0, 8));
        _meshes[(int)GpuShape.Capsule] = Upload(NearCapsule());
        _meshes[(int)GpuShape.CapsuleFar] = Upload(RoundSolid(0.5f, 0.5f, 1, 6));
        _meshes[(int)GpuShape.Plane] = Raylib.GenMeshPlane(2 * PlaneHalfSize, 2 * PlaneHalfSize, 1, 1);
        // The shadow fades to nothing at radius 1 in its shader, so a few sides make it round.
        _meshes[(int)GpuShape.ShadowDisc] = Upload(Disc(8));
    }

    public Mesh this[GpuShape shape] => _meshes[(int)shape];

    /// <summary>The sphere near the camera (a runner's head): ten sides and two rings a half are round under vertex lighting.</summary>
    internal static (List<Vector3> Positions, List<Vector3> Normals, List<ushort> Indices) NearSphere() => RoundSolid(0.5f, 0f, 2, 10);

    /// <summary>The capsule near the camera (a runner's body): the camera looks down on it, so the lower cap, facing the road, needs one ring.</summary>
    internal static (List<Vector3> Positions, List<Vector3> Normals, List<ushort> Indices) NearCapsule() => RoundSolid(0.5f, 0.5f, 2, 10, bottomRings: 1);

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }

    /// <summary>
    /// A solid of revolution around Y: a side of half-height <paramref name="halfSide"/>, closed by
    /// hemispheres of <paramref name="capRings"/> rings (a capsule; a sphere without a side) or by flat caps
    /// when it is 0 (a cylinder); the lower hemisphere has <paramref name="bottomRings"/> rings where it is
    /// given. A pole is a single vertex that the triangles of the ring below it meet at.
    /// </summary>
    internal static (List<Vector3> Positions, List<Vector3> Normals, List<ushort> Indices) RoundSolid(
        float radius, float halfSide, int capRings, int slices, int? bottomRings = null)
    {
        var lowerRings = bottomRings ?? capRings;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        var rings = new List<(float Y, float Radius, float NormalY)>();
        if (capRings == 0)
        {
            rings.Add((halfSide, radius, 0));
            rings.Add((-halfSide, radius, 0));
        }
        else
        {
            for (var i = 0; i <= capRings; i++)
            {
                var a = MathF.PI / 2 * (1 - i / (float)capRings);
                rings.Add((halfSide + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a)));
            }
            // Without a side the two hemispheres share the equator.
            for (var i = halfSide > 0 ? 0 : 1; i <= lowerRings; i++)
            {
                var a = MathF.PI / 2 * (i / (float)lowerRings);
                rings.Add((-halfSide - radius * MathF.Sin(a), radius * MathF.Cos(a), -MathF.Sin(a)));
            }
        }
        // A pole is one vertex; every other ring has a seam vertex twice, so each slice has its own pair.
        var starts = new List<ushort>();
        foreach (var ring in rings)
        {
            starts.Add((ushort)positions.Count);
            var planar = MathF.Sqrt(MathF.Max(0, 1 - ring.NormalY * ring.NormalY));
            for (var s = 0; s <= (IsPole(ring) ? 0 : slices); s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / slices);
                positions.Add(new Vector3(ring.Radius * cos, ring.Y, ring.Radius * sin));
                normals.Add(new Vector3(planar * cos, ring.NormalY, planar * sin));
            }
        }
        for (var r = 0; r < rings.Count - 1; r++)
            for (var s = 0; s < slices; s++)
            {
                var top = IsPole(rings[r]);
                var bottom = IsPole(rings[r + 1]);
                var a = (ushort)(starts[r] + (top ? 0 : s));
                var a1 = (ushort)(starts[r] + (top ? 0 : s + 1));
                var b = (ushort)(starts[r + 1] + (bottom ? 0 : s));
                var b1 = (ushort)(starts[r + 1] + (bottom ? 0 : s + 1));
                if (!top) indices.AddRange([a, a1, b]);
                if (!bottom) indices.AddRange([b, a1, b1]);
            }
        if (capRings == 0)
        {
            AddFlatCap(positions, normals, indices, halfSide, radius, slices, up: true);
            AddFlatCap(positions, normals, indices, -halfSide, radius, slices, up: false);
        }
        return (positions, normals, indices);
    }

    private static bool IsPole((float Y, float Radius, float NormalY) ring) => ring.Radius < 1e-6f;

    /// <summary>A flat disc of radius 1 in the XZ plane facing up, a fan of <paramref name="sides"/> triangles.</summary>
    internal static (List<Vector3> Positions, List<Vector3> Normals, List<ushort> Indices) Disc(int sides)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        AddFlatCap(positions, normals, indices, 0f, 1f, sides, up: true);
        return (positions, normals, indices);
    }

    private static void AddFlatCap(List<Vector3> positions, List<Vector3> normals, List<ushort> indices, float y, float radius, int slices, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = (ushort)positions.Count;
        positions.Add(new Vector3(0, y, 0));
        normals.Add(normal);
        for (var s = 0; s <= slices; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / slices);
            positions.Add(new Vector3(radius * cos, y, radius * sin));
            normals.Add(normal);
        }
        for (var s = 0; s < slices; s++)
        {
            var a = (ushort)(centre + 1 + s);
            var b = (ushort)(a + 1);
            if (up) indices.AddRange([centre, b, a]);
            else indices.AddRange([centre, a, b]);
        }
    }

    private static unsafe Mesh Upload((List<Vector3> Positions, List<Vector3> Normals, List<ushort> Indices) data)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        for (var i = 0; i < data.Indices.Count; i++) indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
