using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>One uploaded mesh per <see cref="GpuShape"/>, generated once when the window opens.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<GpuShape>().Length];

    public MeshLibrary()
    {
        _meshes[(int)GpuShape.Cube] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)GpuShape.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 18);
        _meshes[(int)GpuShape.Cylinder] = Upload(RoundSolid(0.5f, 1f, 0, 20));
        _meshes[(int)GpuShape.Capsule] = Upload(RoundSolid(0.5f, 0.5f, 6, 16));
        _meshes[(int)GpuShape.Plane] = Raylib.GenMeshPlane(10, 10, 1, 1);
        _meshes[(int)GpuShape.ShadowDisc] = Raylib.GenMeshPoly(20, 1);
    }

    public Mesh this[GpuShape shape] => _meshes[(int)shape];

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }

    /// <summary>
    /// A solid of revolution around Y: a side of half-height <paramref name="halfSide"/>, closed by
    /// hemispheres of <paramref name="capRings"/> rings (a capsule) or by flat caps when it is 0 (a cylinder).
    /// </summary>
    internal static (List<Vector3> Positions, List<Vector3> Normals, List<ushort> Indices) RoundSolid(
        float radius, float halfSide, int capRings, int slices)
    {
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
            for (var i = 0; i <= capRings; i++)
            {
                var a = MathF.PI / 2 * (i / (float)capRings);
                rings.Add((-halfSide - radius * MathF.Sin(a), radius * MathF.Cos(a), -MathF.Sin(a)));
            }
        }
        foreach (var ring in rings)
        {
            var planar = MathF.Sqrt(MathF.Max(0, 1 - ring.NormalY * ring.NormalY));
            for (var s = 0; s <= slices; s++)
            {
                var t = MathF.Tau * s / slices;
                var (sin, cos) = MathF.SinCos(t);
                positions.Add(new Vector3(ring.Radius * cos, ring.Y, ring.Radius * sin));
                normals.Add(new Vector3(planar * cos, ring.NormalY, planar * sin));
            }
        }
        var stride = slices + 1;
        for (var r = 0; r < rings.Count - 1; r++)
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)(r * stride + s);
                var b = (ushort)(a + stride);
                indices.AddRange([a, (ushort)(a + 1), b, b, (ushort)(a + 1), (ushort)(b + 1)]);
            }
        if (capRings == 0)
        {
            AddFlatCap(positions, normals, indices, halfSide, radius, slices, up: true);
            AddFlatCap(positions, normals, indices, -halfSide, radius, slices, up: false);
        }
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
