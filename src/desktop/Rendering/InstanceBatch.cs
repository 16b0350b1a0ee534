using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// The transforms of one frame, one growing buffer per mesh shape: filled while the scene is walked,
/// drawn with one instanced call per shape, cleared for the next frame without freeing anything.
/// </summary>
public sealed class InstanceBatch
{
    private readonly Matrix4x4[][] _transforms;
    private readonly int[] _counts;
    private float[] _keys = new float[256];

    public InstanceBatch(int initialCapacity = 256)
    {
        var shapes = Enum.GetValues<GpuShape>().Length;
        _transforms = new Matrix4x4[shapes][];
        _counts = new int[shapes];
        for (var i = 0; i < shapes; i++) _transforms[i] = new Matrix4x4[initialCapacity];
    }

    public int Count(GpuShape shape) => _counts[(int)shape];

    public void Add(GpuShape shape, in Matrix4x4 transform)
    {
        var i = (int)shape;
        if (_counts[i] == _transforms[i].Length) Array.Resize(ref _transforms[i], _transforms[i].Length * 2);
        _transforms[i][_counts[i]++] = transform;
    }

    public void Clear() => Array.Clear(_counts);

    /// <summary>
    /// Orders every shape's instances nearest first, so that the depth test turns away the hidden parts of a
    /// crowd before they are shaded. Reads the translation where <see cref="LitShader.WithColor"/> puts it.
    /// </summary>
    public void SortNearFirst(Vector3 eye)
    {
        for (var i = 0; i < _counts.Length; i++)
        {
            var count = _counts[i];
            if (count < 2) continue;
            if (_keys.Length < count) _keys = new float[Math.Max(count, _keys.Length * 2)];
            var transforms = _transforms[i];
            for (var k = 0; k < count; k++)
                _keys[k] = Vector3.DistanceSquared(new Vector3(transforms[k].M14, transforms[k].M24, transforms[k].M34), eye);
            Array.Sort(_keys, transforms, 0, count);
        }
    }

    /// <summary>
    /// Draws every shape that has instances with <paramref name="material"/>, the round ones (<see cref="GpuShapes.IsRound"/>)
    /// with <paramref name="roundMaterial"/> when there is one.
    /// </summary>
    public void Draw(MeshLibrary meshes, Material material, Material? roundMaterial = null)
    {
        for (var i = 0; i < _counts.Length; i++)
            if (_counts[i] > 0)
                Raylib.DrawMeshInstanced(meshes[(GpuShape)i],
                    roundMaterial is { } round && GpuShapes.IsRound((GpuShape)i) ? round : material, _transforms[i], _counts[i]);
    }
}
