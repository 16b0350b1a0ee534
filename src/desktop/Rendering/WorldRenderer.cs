using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

using Throng.Game;
using Throng.Platform;
using Color = Raylib_cs.Color;

/// <summary>
/// Draws a world's 3D content: every enabled <see cref="MeshRenderer"/> at its object's transform,
/// a blob shadow under each shadow caster, the body and head of every <see cref="RunnerFigure"/>, the hat of every runner's <see cref="RunnerOutfit"/>, the live particles of every <see cref="ParticleBurst"/>,
/// seen from the first enabled <see cref="Camera"/> and lit by the first <see cref="DirectionalLight"/>.
/// Meshes the camera cannot show (outside its view, or beyond the fog's end, where they would be drawn in
/// the sky's colour over the sky) are left out, with their shadows; small on the screen, round shapes are
/// drawn with fewer sides (<see cref="FarDistancePerRadius"/>), and where the fog begins blob shadows end. Without a camera only the
/// background is cleared.
/// </summary>
public sealed class WorldRenderer(SceneRenderer scene)
{
    private static readonly Color NoCamera = new(24, 28, 40, 255);
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<ParticleBurst> _bursts = [];
    private readonly List<RunnerFigure> _figures = [];
    private readonly List<RunnerOutfit> _outfits = [];
    private ViewVolume _view;
    private Vector3 _eye;
    private float _shadowDistance;

    /// <summary>
    /// Beyond this many times its bounding radius a mesh is drawn with fewer sides: a runner's head (a radius of
    /// 0.78) from 31 m on, where it is some twelve pixels high in a phone's window and six sides look round.
    /// </summary>
    public const float FarDistancePerRadius = 40f;

    public void Draw(World world)
    {
        scene.Clear();
        var camera = FirstEnabled<Camera>(world);
        if (camera is null)
        {
            Raylib.ClearBackground(NoCamera);
            return;
        }
        var view = new CameraView(camera.transform.position, camera.transform.forward, camera.transform.up, camera.fieldOfView);
        var lighting = LightingOf(FirstEnabled<DirectionalLight>(world), camera);
        _eye = view.Position;
        _shadowDistance = lighting.FogStart;
        _view = new ViewVolume(view.Position, view.Forward, view.FieldOfView,
            Raylib.GetScreenWidth() / (float)Math.Max(Raylib.GetScreenHeight(), 1), lighting.FogEnd);
        world.FindAll(_renderers);
        foreach (var renderer in _renderers)
            if (renderer.isActiveAndEnabled) Add(renderer);
        world.FindAll(_figures);
        foreach (var figure in _figures)
            if (figure.isActiveAndEnabled) Add(figure);
        world.FindAll(_outfits);
        foreach (var outfit in _outfits)
            if (outfit.isActiveAndEnabled) Add(outfit);
        world.FindAll(_bursts);
        foreach (var burst in _bursts)
            if (burst.isActiveAndEnabled) Add(burst);
        scene.Draw(view, lighting);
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
        var world = renderer.transform.localToWorldMatrix;
        if (Add(renderer.shape, world, renderer.color) is not { } distance) return;
        if (renderer.castShadow && renderer.shape != MeshShape.Plane) AddShadow(world, distance);
    }

    /// <summary>A runner's body casts its blob shadow; the head above it needs none of its own.</summary>
    private void Add(RunnerFigure figure)
    {
        var runner = figure.transform.localToWorldMatrix;
        var body = RunnerFigure.BodyLocal * runner;
        if (Add(RunnerFigure.BODY_SHAPE, body, figure.color) is { } distance) AddShadow(body, distance);
        Add(figure.headShape, RunnerFigure.HeadLocal * runner, figure.color);
    }

    private void AddShadow(in Matrix4x4 world, float distance)
    {
        if (distance > _shadowDistance) return;
        if (BlobFootprint(world) is { } footprint)
            scene.AddShadow(world.Translation, footprint.Across, footprint.Along);
    }

    /// <summary>A hat's parts follow the runner's transform; they cast no shadow of their own, the body's blob covers them.</summary>
    private void Add(RunnerOutfit outfit)
    {
        var hat = outfit.skin.Hat;
        if (hat.Count == 0) return;
        var runner = outfit.transform.localToWorldMatrix;
        foreach (var part in hat)
            Add(part.Shape, part.Local * runner, part.Colour);
    }

    /// <summary>Adds one mesh unless the camera cannot show it; its distance from the eye when it was added.</summary>
    private float? Add(MeshShape shape, in Matrix4x4 world, Throng.Platform.Color color)
    {
        var radius = ViewVolume.Bound(world) * (shape == MeshShape.Plane ? MeshLibrary.PlaneHalfSize : 1f);
        if (!_view.MayShow(world.Translation, radius)) return null;
        var distance = Vector3.Distance(world.Translation, _eye);
        scene.AddMesh(distance > FarDistancePerRadius * radius ? FarShapeOf(shape) : ShapeOf(shape), world, Rgb(color));
        return distance;
    }

    /// <summary>
    /// The ground patch a blob shadow covers: the caster's own X and Z axes laid flat, a little wider
    /// than the unit shapes they scale, so a shadow follows the caster's size and turn. Casters wider
    /// than <see cref="LargestBlob"/> are scenery (roads, walls, gantries) that a blob would only smear.
    /// </summary>
    public static (Vector2 Across, Vector2 Along)? BlobFootprint(in Matrix4x4 world)
    {
        var across = new Vector2(world.M11, world.M13) * BlobSpread;
        var along = new Vector2(world.M31, world.M33) * BlobSpread;
        if (MathF.Max(across.Length(), along.Length()) > LargestBlob) return null;
        return (Widen(across, along), Widen(along, across));
    }

    private const float BlobSpread = 0.7f;
    private const float SmallestBlob = 0.15f;
    public const float LargestBlob = 1.6f;

    /// <summary>An axis seen end-on would give a shadow of no width; it borrows the other axis' turn at the smallest size.</summary>
    private static Vector2 Widen(Vector2 axis, Vector2 other)
    {
        var length = axis.Length();
        if (length >= SmallestBlob) return axis;
        var direction = length > 1e-5f ? axis / length
            : other.LengthSquared() > 1e-10f ? Vector2.Normalize(new Vector2(-other.Y, other.X)) : Vector2.UnitX;
        return direction * SmallestBlob;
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

    /// <summary>The shape to draw far away: fewer sides for the round ones.</summary>
    public static GpuShape FarShapeOf(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => GpuShape.SphereFar,
        MeshShape.Capsule => GpuShape.CapsuleFar,
        MeshShape.Cylinder => GpuShape.CylinderFar,
        _ => ShapeOf(shape),
    };

    private static T? FirstEnabled<T>(World world) where T : Behaviour
    {
        var first = world.FindFirst<T>();
        if (first is null || first.isActiveAndEnabled) return first;
        return world.FindAll<T>().FirstOrDefault(c => c.isActiveAndEnabled);
    }

    private static Vector3 Rgb(Throng.Platform.Color color) => new(color.r, color.g, color.b);
}
