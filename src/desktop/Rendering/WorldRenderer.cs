using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

using Throng.Platform;
using Color = Raylib_cs.Color;

/// <summary>
/// Draws a world's 3D content: every enabled <see cref="MeshRenderer"/> at its object's transform,
/// a blob shadow under each shadow caster, the live particles of every <see cref="ParticleBurst"/>,
/// seen from the first enabled <see cref="Camera"/> and lit by the first <see cref="DirectionalLight"/>.
/// Without a camera only the background is cleared.
/// </summary>
public sealed class WorldRenderer(SceneRenderer scene)
{
    private static readonly Color NoCamera = new(24, 28, 40, 255);
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<ParticleBurst> _bursts = [];

    public void Draw(World world)
    {
        scene.Clear();
        var camera = FirstEnabled<Camera>(world);
        if (camera is null)
        {
            Raylib.ClearBackground(NoCamera);
            return;
        }
        world.FindAll(_renderers);
        foreach (var renderer in _renderers)
            if (renderer.isActiveAndEnabled) Add(renderer);
        world.FindAll(_bursts);
        foreach (var burst in _bursts)
            if (burst.isActiveAndEnabled) Add(burst);
        var view = new CameraView(camera.transform.position, camera.transform.forward, camera.transform.up, camera.fieldOfView);
        scene.Draw(view, LightingOf(FirstEnabled<DirectionalLight>(world), camera));
    }

    /// <summary>The scene's light, or a plain daylight when there is none; the fog fades into the camera's background.</summary>
    public static SceneLighting LightingOf(DirectionalLight? light, Camera camera)
    {
        var fallback = SceneLighting.Default;
        var sky = Rgb(camera.backgroundColor);
        var distance = MathF.Min(camera.farClipPlane, 120f);
        if (light is null)
            return fallback with { FogColor = sky, FogStart = distance * 0.35f, FogEnd = distance };
        var ambient = Rgb(light.ambient);
        return new SceneLighting(light.direction, Rgb(light.color), light.intensity,
            ambient * 1.15f, ambient * 0.7f, sky, distance * 0.35f, distance);
    }

    private void Add(MeshRenderer renderer)
    {
        var transform = renderer.transform;
        scene.AddMesh(ShapeOf(renderer.shape), transform.localToWorldMatrix, Rgb(renderer.color));
        if (!renderer.castShadow || renderer.shape == MeshShape.Plane) return;
        var scale = transform.localToWorldMatrix;
        var footprint = MathF.Max(new Vector3(scale.M11, scale.M12, scale.M13).Length(), new Vector3(scale.M31, scale.M32, scale.M33).Length());
        scene.AddShadow(transform.position, MathF.Max(0.2f, footprint * 0.85f));
    }

    private void Add(ParticleBurst burst)
    {
        var color = Rgb(burst.color);
        foreach (ref readonly var particle in burst.particles)
            scene.AddParticle(particle.Position, burst.size * (1 - particle.Progress), color);
    }

    public static GpuShape ShapeOf(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => GpuShape.Sphere,
        MeshShape.Cylinder => GpuShape.Cylinder,
        MeshShape.Capsule => GpuShape.Capsule,
        MeshShape.Plane => GpuShape.Plane,
        _ => GpuShape.Cube,
    };

    private static T? FirstEnabled<T>(World world) where T : Behaviour
    {
        var first = world.FindFirst<T>();
        if (first is null || first.isActiveAndEnabled) return first;
        return world.FindAll<T>().FirstOrDefault(c => c.isActiveAndEnabled);
    }

    private static Vector3 Rgb(Throng.Platform.Color color) => new(color.r, color.g, color.b);
}
