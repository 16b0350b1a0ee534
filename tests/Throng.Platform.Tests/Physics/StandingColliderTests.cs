/*
 * Checks that physics answers follow a collider that changes after it has already been through a
 * step. Each test builds its scene with the helpers on one shared host, runs a step so the
 * colliders are taken in as they stand, then changes or adds one and looks at where a mover stops
 * or how often a trigger fires. The first step must come before the change, or the test would only
 * cover a newly built scene.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Physics;

/// <summary>Standing colliders are indexed once: every way of changing one must still reach the next step.</summary>
public class StandingColliderTests
{
    private sealed class Recorder : Behaviour
    {
        public int Entries;
        protected override void OnTriggerEnter(Collider other) => Entries++;
    }

    /// <summary>
    /// The frame step equals the fixed timestep, so that one frame in Step carries one physics
    /// step.
    /// </summary>
    private readonly HeadlessHost host = new(step: GameTime.DefaultFixedDeltaTime);

    private World world => host.World;

    private void Step() => host.RunFrames(1);

    private BoxCollider Wall(Vector3 center)
    {
        var wall = world.CreateObject("wall").AddComponent<BoxCollider>();
        wall.transform.position = center;
        wall.size = new Vector3(10, 2, 1);
        return wall;
    }

    private CharacterMover Mover(Vector3 position)
    {
        var mover = world.CreateObject("runner").AddComponent<CharacterMover>();
        mover.transform.position = position;
        return mover;
    }

    public static TheoryData<string> Changes => new() { "moved", "resized", "made a trigger", "disabled", "parent moved" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_wall_changed_after_a_step_blocks_where_it_now_stands(string change)
    {
        var holder = world.CreateObject("holder");
        // The near face is at z 2 - 0.5 = 1.5. The holder is still at the origin, so parenting
        // leaves the wall there.
        var wall = Wall(new Vector3(0, 1, 2));
        wall.transform.SetParent(holder.transform);
        var mover = Mover(new Vector3(0, 1, 0));
        Step();

        switch (change)
        {
            case "moved": wall.transform.position = new Vector3(0, 1, 4); break;
            case "resized": wall.size = new Vector3(10, 2, 3); break;
            case "made a trigger": wall.isTrigger = true; break;
            case "disabled": wall.enabled = false; break;
            // Only the parent is touched: the wall's local z of 2 now gives world z 4, with its
            // face at 3.5.
            case "parent moved": holder.transform.position = new Vector3(0, 0, 2); break;
            default: throw TableRows.Unknown(change);
        }
        Step();
        mover.Move(new Vector3(0, 0, 5));

        // The mover's front is 0.5 ahead of its centre, so a face at 3.5 stops it at 3; with
        // nothing blocking it travels the full 5.
        var expected = change switch
        {
            "moved" => 3f,          // face at z 3.5
            "resized" => 0f,        // face at z 0.5 already touches the mover
            "parent moved" => 3f,
            "made a trigger" or "disabled" => 5f,
            _ => throw TableRows.Unknown(change),
        };
        // The mover may stop slightly short of the face but hardly past it.
        Assert.InRange(mover.transform.position.Z, expected - 0.02f, expected + 0.001f);
    }

    [Fact]
    public void A_trigger_moved_onto_a_standing_mover_fires_once()
    {
        var mover = Mover(new Vector3(0, 1, 0));
        var log = mover.gameObject.AddComponent<Recorder>();
        var trigger = world.CreateObject("coin").AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.transform.position = new Vector3(5, 1, 0);
        Step();

        trigger.transform.position = new Vector3(0.5f, 1, 0);
        Step();
        // The overlap continues through a second step, which must not count as another entry.
        Step();

        Assert.Equal(1, log.Entries);
    }

    [Fact]
    public void A_wall_added_after_a_step_blocks_at_once()
    {
        var mover = Mover(new Vector3(0, 1, 0));
        Step();

        Wall(new Vector3(0, 1, 2));
        // No step runs after the wall is added, so the move itself has to find it: face at 1.5,
        // stop at 1.
        mover.Move(new Vector3(0, 0, 5));

        Assert.InRange(mover.transform.position.Z, 0.98f, 1.0f);
    }
}
