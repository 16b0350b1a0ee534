using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>
/// Draws one frame of the 3D scene. The scene's meshes, blob shadows and particles are collected
/// into per-shape instance buffers while the scene is walked, then drawn in three instanced passes:
/// lit meshes (nearest first, so hidden parts fail the depth test before shading), shadows (blended,
/// not writing depth) and particles. Nothing is allocated per frame
/// once the buffers have grown to the scene's size.
/// The game's world is left-handed (+X right, +Y up, +Z forward) and Raylib's is right-handed, so
/// everything passes through a Z mirror on its way to the GPU.
/// </summary>
public sealed class SceneRenderer
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    private const float ShadowLift = 0.015f;

    private readonly DesktopWindow _window;
    private readonly InstanceBatch _lit = new();
    private readonly InstanceBatch _shadows = new();
    private readonly InstanceBatch _particles = new(64);

    public SceneRenderer(DesktopWindow window) => _window = window;

    public int MeshCount { get; private set; }

    public void Clear()
    {
        _lit.Clear();
        _shadows.Clear();
        _particles.Clear();
        MeshCount = 0;
    }

    /// <summary>A mesh at <paramref name="world"/> (System.Numerics layout, game coordinates).</summary>
    public void AddMesh(GpuShape shape, in Matrix4x4 world, Vector3 color)
    {
        _lit.Add(shape, LitShader.WithColor(world * Mirror, color));
        MeshCount++;
    }

    /// <summary>
    /// A soft shadow on the ground at <paramref name="groundY"/> under <paramref name="position"/>, its
    /// disc stretched along the ground vectors <paramref name="across"/> (the disc's X) and <paramref name="along"/> (its Z).
    /// </summary>
    public void AddShadow(Vector3 position, Vector2 across, Vector2 along, float groundY = 0)
    {
        var place = new Matrix4x4(
            across.X, 0, across.Y, 0,
            0, 1, 0, 0,
            along.X, 0, along.Y, 0,
            position.X, groundY + ShadowLift, position.Z, 1);
        _shadows.Add(GpuShape.ShadowDisc, Matrix4x4.Transpose(place * Mirror));
    }

    public void AddParticle(Vector3 position, float size, Vector3 color)
    {
        var place = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position);
        _particles.Add(GpuShape.Cube, LitShader.WithColor(place * Mirror, color));
    }

    /// <summary>Clears the window to the sky and draws everything collected, seen from <paramref name="camera"/>.</summary>
    public void Draw(in CameraView camera, in SceneLighting lighting)
    {
        var sky = lighting.FogColor;
        Raylib.ClearBackground(new Color((byte)(sky.X * 255), (byte)(sky.Y * 255), (byte)(sky.Z * 255), (byte)255));
        var view = new Camera3D(Flip(camera.Position), Flip(camera.Position + camera.Forward), Flip(camera.Up), camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        var mirrored = lighting with { Direction = Flip(lighting.Direction) };
        _window.Lit.SetScene(mirrored, view.Position);
        _window.RoundLit.SetScene(mirrored, view.Position);
        // The mirror turns every triangle's winding round, so the faces to cull are the front ones.
        Rlgl.SetCullFace(0);
        _lit.SortNearFirst(view.Position);
        _lit.Draw(_window.Meshes, _window.Lit.Material, _window.RoundLit.Material);
        _particles.Draw(_window.Meshes, _window.Lit.Material);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _shadows.Draw(_window.Meshes, _window.Shadow.Material);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
}

/// <summary>Where the scene is seen from, in game coordinates; field of view vertical, in degrees.</summary>
public readonly record struct CameraView(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView);
