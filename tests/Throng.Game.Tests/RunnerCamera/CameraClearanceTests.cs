using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.RunnerCamera;

/// <summary>
/// The runner camera trails the crowd at a fixed height and distance: over every shipped level, and
/// the first endless ones, no scenery comes within a metre of any place that path can take it,
/// wherever across the road the followed runner is and wherever the moving hazards are.
/// </summary>
public sealed class CameraClearanceTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public const float Clearance = 1f;
    private const int EndlessLevelsChecked = 10;

    public static TheoryData<int> Levels() => ShippedLevels.AuthoredAndEndless(EndlessLevelsChecked);

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_scenery_comes_near_the_camera_path(int level)
    {
        var host = ShippedLevels.StartGame(level);
        var camera = host.World.FindFirst<CameraFollow>()!;
        var finish = host.World.FindFirst<Checker>()!.transform.position.Z;
        var path = CameraPath(camera, finish).ToList();

        // The moving hazards in several poses over their cycles; the fixed scenery does not move.
        for (var sample = 0; sample < 8; sample++)
        {
            foreach (var mesh in host.World.FindAll<MeshRenderer>())
            {
                if (mesh.shape == MeshShape.Plane || IsRunner(mesh.transform)) continue;
                var box = Bounds(mesh);
                if (box.Max.Y < camera.height - Clearance) continue;
                foreach (var point in path)
                    Assert.True(Distance(box, point) >= Clearance,
                        $"level {level}: {mesh.gameObject.name} of {mesh.transform.root.gameObject.name} comes {Distance(box, point):0.00} m from the camera at {point}");
            }
            host.RunSeconds(0.37f);
        }
    }

    [Fact]
    public void The_test_sees_a_beam_that_would_sit_in_the_camera_path()
    {
        var host = new HeadlessHost();
        var beam = host.World.CreateObject("Beam");
        beam.transform.position = new Vector3(0f, 6.4f, 5f);
        beam.transform.localScale = new Vector3(7f, 0.4f, 0.4f);
        var mesh = beam.AddComponent<MeshRenderer>();
        var camera = host.World.CreateObject("Camera").AddComponent<CameraFollow>();
        camera.height = 6.5f;
        camera.distance = 7.5f;

        Assert.Contains(CameraPath(camera, 20f), p => Distance(Bounds(mesh), p) < Clearance);
    }

    /// <summary>Where the camera's goal lies for a runner anywhere on the road from the start to the finish line.</summary>
    private static IEnumerable<Vector3> CameraPath(CameraFollow camera, float finishZ)
    {
        for (var z = -TrackSegments.StartLength; z <= finishZ + 1f; z += 0.5f)
            for (var x = -TrackSegments.Width / 2f; x <= TrackSegments.Width / 2f + 1e-3f; x += TrackSegments.Width / 6f)
                yield return new Vector3(x, camera.height, z - camera.distance);
    }

    private static bool IsRunner(Transform part)
    {
        for (var t = part; t is not null; t = t.parent)
            if (t.gameObject.tag == GameTags.Player) return true;
        return false;
    }

    /// <summary>The world box around a unit shape under its transform.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer mesh)
    {
        var half = mesh.shape is MeshShape.Cylinder or MeshShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
        var m = mesh.transform.localToWorldMatrix;
        var centre = m.Translation;
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (centre - extent, centre + extent);
    }

    private static float Distance((Vector3 Min, Vector3 Max) box, Vector3 point) =>
        Vector3.Distance(Vector3.Clamp(point, box.Min, box.Max), point);
}
