using System.Numerics;
using Raylib_cs;
using Throng.Desktop.Rendering;
namespace Throng.Desktop;
using Throng.Platform;
public static class Program
{
    public static int Main(string[] args)
    {
        Platform.Log.AddSink(new ConsoleLogSink());
        using var w = new DesktopWindow(new DesktopSettings(), ["你好世界 中文"]);
        var batch = new InstanceBatch(); var shadows = new InstanceBatch();
        var cam = new Camera3D(new Vector3(0, 9, -12), new Vector3(0, 0, 4), Vector3.UnitY, 50, CameraProjection.Perspective);
        for (int frame = 0; frame < 30; frame++)
        {
            batch.Clear(); shadows.Clear();
            batch.Add(MeshShape.Plane, LitShader.WithColor(Matrix4x4.CreateScale(3), new Vector3(0.5f, 0.8f, 0.5f)));
            for (int i = 0; i < 100; i++)
            {
                var p = new Vector3((i % 10) - 4.5f, 0, (i / 10) * 1.2f);
                batch.Add(MeshShape.Capsule, LitShader.WithColor(Matrix4x4.CreateScale(0.5f, 0.4f, 0.5f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 0.5f, 0)), new Vector3(0.2f, 0.5f, 1f)));
                batch.Add(MeshShape.Sphere, LitShader.WithColor(Matrix4x4.CreateScale(0.4f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 1.1f, 0)), new Vector3(1f, 0.8f, 0.6f)));
                shadows.Add(MeshShape.ShadowDisc, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(p + new Vector3(0, 0.02f, 0))));
            }
            batch.Add(MeshShape.Cube, LitShader.WithColor(Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(3, 0.5f, 14), new Vector3(1, 0.3f, 0.2f)));
            batch.Add(MeshShape.Cylinder, LitShader.WithColor(Matrix4x4.CreateTranslation(-3, 1, 14), new Vector3(0.9f, 0.7f, 0.1f)));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(184, 214, 245, 255));
            Raylib.BeginMode3D(cam);
            w.Lit.SetScene(SceneLighting.Default, cam.Position);
            batch.Draw(w.Meshes, w.Lit.Material);
            Rlgl.DisableDepthMask(); Rlgl.DisableBackfaceCulling();
            shadows.Draw(w.Meshes, w.Shadow.Material);
            Rlgl.EnableDepthMask(); Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.DrawTextEx(w.Font.Font, "Throng 你好世界", new Vector2(20, 20), 48, 1, Color.Black);
            Raylib.DrawRectangle(20, 100, 100, 50, new Color(255,0,0,128));
            Raylib.DrawText("default font", 20, 200, 30, Color.Black);
            Raylib.DrawTexture(w.Font.Font.Texture, 0, 300, Color.White);
            if (frame == 29) ScreenCapture.Save("/tmp/proto.png");
            Raylib.EndDrawing();
        }
        return 0;
    }
}
