/*
 * Builds the same scene twice, in two hosts, and takes the same steps in both: one calls Move on
 * each mover, the other hands all movers to a MoverBatch. Index i names the same mover in both,
 * because Scene creates them in a fixed order, and afterwards the results are compared pair by
 * pair. The batch works on an array of positions, which the test copies to the transforms after
 * each step.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Physics;

/// <summary>Movers moved together by a batch end where each would end moved alone, with the same velocity and ground.</summary>
public class MoverBatchTests : IDisposable
{
    /// <summary>
    /// Running a host's frames moves the platform clock, so the test gets services of its own.
    /// </summary>
    private readonly ServicesScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A long floor with a ledge and a wall on it, a rail and a trigger, and movers spread along 80 m of it.</summary>
    private static (HeadlessHost Host, CharacterMover[] Movers) Scene()
    {
        var host = new HeadlessHost();
        var world = host.World;
        void Box(Vector3 center, Vector3 size, bool trigger = false, Quaternion? rotation = null)
        {
            var box = world.CreateObject("box").AddComponent<BoxCollider>();
            box.transform.position = center;
            box.transform.rotation = rotation ?? Quaternion.Identity;
            box.size = size;
            box.isTrigger = trigger;
        }
        // Longer than the slices a solid is listed in: the floor is on the list every capsule checks.
        Box(new Vector3(0, -0.5f, 30), new Vector3(8, 1, 200));
        Box(new Vector3(0, 0.1f, 10), new Vector3(8, 0.2f, 2));
        Box(new Vector3(1, 1, 20), new Vector3(2, 2, 1), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        Box(new Vector3(3.5f, 0.5f, 30), new Vector3(0.3f, 1f, 60));
        Box(new Vector3(0, 1, 40), new Vector3(8, 2, 1), trigger: true);
        var movers = new List<CharacterMover>();
        // Rows every 0.7 m with five movers each, at x −3, −1.6, −0.2, 1.2 and 2.6: 115 rows, 575
        // movers.
        for (var z = 0f; z < 80f; z += 0.7f)
            for (var x = -3f; x <= 3.2f; x += 1.6f)
            {
                var mover = world.CreateObject("runner").AddComponent<CharacterMover>();
                mover.center = new Vector3(0, 0.8f, 0);
                mover.radius = 0.3f;
                mover.height = 1.6f;
                // The capsule's centre is half its height above the position, so y is the height
                // of its foot. Some movers start half a metre up and the rest just above the
                // floor.
                mover.transform.position = new Vector3(x, z % 3f < 1f ? 0.5f : 0.02f, z);
                movers.Add(mover);
            }
        // Runs a frame before handing the scene out; the test reads this world's deltaTime and
        // needs it above zero.
        host.RunFrames(1);
        return (host, movers.ToArray());
    }

    /// <summary>
    /// A repeatable motion that differs by mover and step: up to 0.3 m sideways, 0.05 m down, and
    /// 0.05 to 0.45 m forward.
    /// </summary>
    private static Vector3 Motion(int i) => new Vector3(MathF.Sin(i) * 0.3f, -0.05f, 0.25f + MathF.Cos(i * 0.7f) * 0.2f);

    [Fact]
    public void Every_mover_ends_where_its_own_move_takes_it_and_finds_the_same_velocity_and_ground()
    {
        var (alone, lone) = Scene();
        var (together, grouped) = Scene();
        var batch = new MoverBatch(together.World.Physics);
        var positions = grouped.Select(m => m.transform.position).ToArray();
        var dt = together.World.Time.deltaTime;
        Assert.True(dt > 0f);

        for (var step = 0; step < 12; step++)
        {
            for (var i = 0; i < lone.Length; i++) lone[i].Move(Motion(i + step));
            batch.Move(grouped, positions, grouped.Select((_, i) => Motion(i + step)).ToArray(), dt);
            // The batch's results reach the transforms here, as a lone Move changes its own
            // transform.
            for (var i = 0; i < grouped.Length; i++) grouped[i].transform.position = positions[i];
        }

        var grounded = 0;
        for (var i = 0; i < lone.Length; i++)
        {
            Assert.True(Vector3.Distance(lone[i].transform.position, positions[i]) < 1e-4f, $"mover {i}: alone at {lone[i].transform.position}, in the batch at {positions[i]}");
            Assert.True(Vector3.Distance(lone[i].velocity, grouped[i].velocity) < 1e-2f, $"mover {i}: velocity {lone[i].velocity} alone, {grouped[i].velocity} in the batch");
            Assert.Equal(lone[i].isGrounded, grouped[i].isGrounded);
            if (grouped[i].isGrounded) grounded++;
        }
        // With none or all of them on the ground, the comparison of isGrounded would prove little,
        // so both outcomes have to occur.
        Assert.InRange(grounded, 1, lone.Length - 1);
    }
}
