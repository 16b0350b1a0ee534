using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Throng.Desktop;
using Throng.Desktop.Rendering;

namespace Throng.Bench;

/// <summary>
/// The renderer against bare Raylib, side by side in one window: a thousand runners (capsule body,
/// sphere head, blob shadow). Ours walks the crowd each frame, builds every transform and batches
/// it; the bare loop draws the same meshes with the same shaders from transforms prepared once.
/// Rounds alternate between the two so that a slow moment of the machine hits both.
/// </summary>
public static partial class Benchmarks
{
    private const int Runners = 1000;
    private const int FramesPerRound = 40;
    private const int Rounds = 6;

    public static Benchmark Render => new("render",
        ["render.ratio_vs_bare_1000", "render.frame_ms_1000", "render.bare_frame_ms_1000"],
        report =>
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("bench: render skipped: no display (run under xvfb-run -a)");
                return;
            }
            using var window = new DesktopWindow(new DesktopSettings(), [], vsync: false);
            var renderer = new SceneRenderer(window);
            var positions = CrowdPositions();
            var (bodies, heads, shadows) = BareTransforms(positions);
            var camera = new CameraView(new Vector3(0, 14, -14), Vector3.Normalize(new Vector3(0, -0.7f, 1)), Vector3.UnitY, 55);
            var lighting = SceneLighting.Default;
            var rawCamera = new Camera3D(new Vector3(0, 14, 14), new Vector3(0, 14 - 0.7f, 13), Vector3.UnitY, 55, CameraProjection.Perspective);

            double ours = 0, bare = 0;
            var time = 0f;
            for (var round = 0; round <= Rounds; round++)
            {
                var oursRound = Measure(() =>
                {
                    time += 1f / 60;
                    renderer.Clear();
                    for (var i = 0; i < positions.Length; i++)
                    {
                        var bob = MathF.Abs(MathF.Sin(time * 11 + i)) * 0.08f;
                        var at = positions[i];
                        renderer.AddMesh(MeshShape.Capsule, Matrix4x4.CreateScale(0.5f, 0.3f, 0.42f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.78f + bob, 0)), new Vector3(0.2f, 0.45f, 0.95f));
                        renderer.AddMesh(MeshShape.Sphere, Matrix4x4.CreateScale(0.36f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 1.27f + bob, 0)), new Vector3(1f, 0.8f, 0.62f));
                        renderer.AddShadow(at, 0.42f);
                    }
                    renderer.Draw(camera, lighting);
                });
                var bareRound = Measure(() =>
                {
                    Raylib.ClearBackground(new Color(184, 214, 245, 255));
                    Raylib.BeginMode3D(rawCamera);
                    window.Lit.SetScene(lighting with { Direction = lighting.Direction * new Vector3(1, 1, -1) }, rawCamera.Position);
                    Rlgl.SetCullFace(0);
                    Raylib.DrawMeshInstanced(window.Meshes[MeshShape.Capsule], window.Lit.Material, bodies, bodies.Length);
                    Raylib.DrawMeshInstanced(window.Meshes[MeshShape.Sphere], window.Lit.Material, heads, heads.Length);
                    Rlgl.SetCullFace(1);
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMeshInstanced(window.Meshes[MeshShape.ShadowDisc], window.Shadow.Material, shadows, shadows.Length);
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableDepthMask();
                    Raylib.EndMode3D();
                });
                if (round == 0) continue;
                ours += oursRound;
                bare += bareRound;
            }
            ours /= Rounds;
            bare /= Rounds;
            report.Figure("render.frame_ms_1000", ours, "ms");
            report.Figure("render.bare_frame_ms_1000", bare, "ms");
            report.Figure("render.ratio_vs_bare_1000", ours / bare, "x");
        });

    /// <summary>Mean milliseconds of one presented frame drawn by <paramref name="draw"/>.</summary>
    private static double Measure(Action draw)
    {
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < FramesPerRound; f++)
        {
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
        }
        return clock.Elapsed.TotalMilliseconds / FramesPerRound;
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
