using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Throng.Desktop;
using Throng.Desktop.Rendering;
using Throng.Platform;
using Color = Raylib_cs.Color;

namespace Throng.Bench;

/// <summary>
/// The renderer against bare Raylib, side by side in one window: a thousand runners (capsule body,
/// sphere head, blob shadow). Ours is a world of runner objects whose bodies bob every frame, drawn
/// through the world's renderers (finding them, reading their transforms, batching); the bare loop
/// draws the same meshes with the same shaders from transforms prepared once.
/// Rounds alternate between the two so that a slow moment of the machine hits both.
/// </summary>
public static partial class Benchmarks
{
    private const int Runners = 1000;
    private const int RenderFramesPerRound = 40;
    private const int RenderRounds = 6;

    public static Benchmark Render => new("render",
        ["render.ratio_vs_bare_1000", "render.frame_ms_1000", "render.bare_frame_ms_1000",
            "render.crowd_frame_ms_1000", "render.empty_frame_ms", "render.crowd_vs_empty_1000", "render.triangles_per_runner"],
        report =>
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("bench: render skipped: no display (run under xvfb-run -a)");
                return;
            }
            using var window = new DesktopWindow(new DesktopSettings(), [], vsync: false);
            var renderer = new WorldRenderer(new SceneRenderer(window));
            var positions = CrowdPositions();
            var world = CrowdWorld(positions);
            var host = new HeadlessHost(world);
            host.RunFrames(1);
            var (bodies, heads, shadows) = BareTransforms(positions);
            var lighting = WorldRenderer.LightingOf(world.FindFirst<DirectionalLight>(), world.FindFirst<Camera>()!);
            var rawCamera = new Camera3D(new Vector3(0, 14, 14), new Vector3(0, 14 - 0.7f, 13), Vector3.UnitY, 55, CameraProjection.Perspective);

            double ours = 0, bare = 0;
            for (var round = 0; round <= RenderRounds; round++)
            {
                var oursRound = Measure(() =>
                {
                    host.RunFrames(1);
                    renderer.Draw(world);
                });
                var bareRound = Measure(() =>
                {
                    Raylib.ClearBackground(new Color(184, 214, 245, 255));
                    Raylib.BeginMode3D(rawCamera);
                    window.RoundLit.SetScene(lighting with { Direction = lighting.Direction * new Vector3(1, 1, -1) }, rawCamera.Position);
                    Rlgl.SetCullFace(0);
                    Raylib.DrawMeshInstanced(window.Meshes[GpuShape.Capsule], window.RoundLit.Material, bodies, bodies.Length);
                    Raylib.DrawMeshInstanced(window.Meshes[GpuShape.Sphere], window.RoundLit.Material, heads, heads.Length);
                    Rlgl.SetCullFace(1);
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMeshInstanced(window.Meshes[GpuShape.ShadowDisc], window.Shadow.Material, shadows, shadows.Length);
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableDepthMask();
                    Raylib.EndMode3D();
                });
                if (round == 0) continue;
                ours += oursRound;
                bare += bareRound;
            }
            ours /= RenderRounds;
            bare /= RenderRounds;
            report.Figure("render.frame_ms_1000", ours, "ms");
            report.Figure("render.bare_frame_ms_1000", bare, "ms");
            report.Figure("render.ratio_vs_bare_1000", ours / bare, "x");
            MeasureRunScene(report, window);
        });

    /// <summary>
    /// The game's run scene with 1,000 runners (<see cref="RunScene"/>) as the window draws it, every frame
    /// simulated and drawn with its canvas, against an empty window cleared and presented, frames taking
    /// turns, the median frame of each; and the triangles a runner near the camera sends to the GPU, its
    /// shadows included.
    /// </summary>
    private static void MeasureRunScene(Report report, DesktopWindow window)
    {
        var run = new RunScene(Runners);
        var world = run.World;
        world.ScreenWidth = window.Width;
        world.ScreenHeight = window.Height;
        var worldRenderer = new WorldRenderer(new SceneRenderer(window));
        var canvases = new CanvasPainter(new UiPainter(window.Font));
        world.Draw = () =>
        {
            worldRenderer.Draw(world);
            canvases.Draw(world);
        };
        // Frame by frame in turn, so that a moment of load from outside falls on both alike.
        const int Frames = Benchmarks.Rounds * RenderFramesPerRound;
        var crowd = new double[Frames];
        var empty = new double[Frames];
        for (var frame = -RenderFramesPerRound; frame < Frames; frame++)
        {
            var crowdFrame = Presented(() => run.RunFrames(1));
            var emptyFrame = Presented(() => Raylib.ClearBackground(new Color(184, 214, 245, 255)));
            if (frame < 0) continue;
            crowd[frame] = crowdFrame;
            empty[frame] = emptyFrame;
        }
        run.CheckCrowd();
        var crowdMs = Median(crowd);
        var emptyMs = Median(empty);
        report.Figure("render.crowd_frame_ms_1000", crowdMs, "ms");
        report.Figure("render.empty_frame_ms", emptyMs, "ms");
        report.Figure("render.crowd_vs_empty_1000", crowdMs / emptyMs, "x");
        report.Figure("render.triangles_per_runner", TrianglesPerRunner(world, window.Meshes), "");
    }

    /// <summary>The triangles of a live runner's figure (body and head) and of the blob shadow under its body.</summary>
    private static int TrianglesPerRunner(World world, MeshLibrary meshes)
    {
        var runner = world.Find(Throng.Game.ObjectNames.LivePlayer)!.transform.GetChild(0);
        var figure = runner.gameObject.GetComponent<Throng.Game.RunnerFigure>()!;
        var triangles = meshes[WorldRenderer.ShapeOf(Throng.Game.RunnerFigure.BODY_SHAPE)].TriangleCount
            + meshes[WorldRenderer.ShapeOf(figure.headShape)].TriangleCount;
        if (WorldRenderer.BlobFootprint(Throng.Game.RunnerFigure.BodyLocal * runner.localToWorldMatrix) is not null)
            triangles += meshes[GpuShape.ShadowDisc].TriangleCount;
        return triangles;
    }

    /// <summary>Milliseconds of one presented frame drawn by <paramref name="draw"/>.</summary>
    private static double Presented(Action draw)
    {
        var started = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>Mean milliseconds of one presented frame drawn by <paramref name="draw"/>.</summary>
    private static double Measure(Action draw)
    {
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < RenderFramesPerRound; f++)
        {
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
        }
        return clock.Elapsed.TotalMilliseconds / RenderFramesPerRound;
    }

    /// <summary>A world of runners (capsule body that bobs, sphere head), a camera and a sun.</summary>
    private static World CrowdWorld(Vector3[] positions)
    {
        var world = new World(new RandomSource(1));
        world.Scenes.Add("Crowd", w =>
        {
            var camera = w.CreateObject("Camera");
            camera.transform.position = new Vector3(0, 14, -14);
            camera.transform.LookAt(new Vector3(0, 14 - 0.7f, -13));
            camera.AddComponent<Camera>().fieldOfView = 55;
            w.CreateObject("Sun").AddComponent<DirectionalLight>();
            foreach (var at in positions)
            {
                var runner = w.CreateObject("Runner");
                runner.transform.position = at;
                runner.AddComponent<Bob>();
                Part(runner, MeshShape.Capsule, new Vector3(0, 0.8f, 0), new Vector3(0.5f, 0.3f, 0.42f), new Throng.Platform.Color(0.2f, 0.45f, 0.95f), true);
                Part(runner, MeshShape.Sphere, new Vector3(0, 1.3f, 0), new Vector3(0.36f), new Throng.Platform.Color(1f, 0.8f, 0.62f), false);
            }
        });
        world.Scenes.Load(0);
        return world;
    }

    private static void Part(GameObject runner, MeshShape shape, Vector3 at, Vector3 scale, Throng.Platform.Color color, bool shadow)
    {
        var part = runner.CreateChild(shape.ToString());
        part.transform.localPosition = at;
        part.transform.localScale = scale;
        var mesh = part.AddComponent<MeshRenderer>();
        mesh.shape = shape;
        mesh.color = color;
        mesh.castShadow = shadow;
    }

    /// <summary>Moves a runner up and down so that every transform changes every frame.</summary>
    private sealed class Bob : Behaviour
    {
        private Vector3 _home;

        protected override void Start() => _home = transform.localPosition;

        protected override void Update() =>
            transform.localPosition = _home + new Vector3(0, MathF.Abs(MathF.Sin(Time.time * 11 + _home.X)) * 0.08f, 0);
    }

    private static Vector3[] CrowdPositions()
    {
        var positions = new Vector3[Runners];
        for (var i = 0; i < Runners; i++)
            positions[i] = new Vector3((i % 40 - 19.5f) * 0.7f, 0, (i / 40) * 0.7f);
        return positions;
    }

    /// <summary>The same crowd as instance transforms in Raylib's own layout and handedness, computed once.</summary>
    private static (Matrix4x4[] Bodies, Matrix4x4[] Heads, Matrix4x4[] Shadows) BareTransforms(Vector3[] positions)
    {
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        var bodies = new Matrix4x4[positions.Length];
        var heads = new Matrix4x4[positions.Length];
        var shadows = new Matrix4x4[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var at = positions[i];
            bodies[i] = LitShader.WithColor(Matrix4x4.CreateScale(0.5f, 0.3f, 0.42f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.8f, 0)) * mirror, new Vector3(0.2f, 0.45f, 0.95f));
            heads[i] = LitShader.WithColor(Matrix4x4.CreateScale(0.36f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 1.3f, 0)) * mirror, new Vector3(1f, 0.8f, 0.62f));
            shadows[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.42f, 1, 0.42f) * Matrix4x4.CreateTranslation(at.X, 0.015f, at.Z) * mirror);
        }
        return (bodies, heads, shadows);
    }
}
