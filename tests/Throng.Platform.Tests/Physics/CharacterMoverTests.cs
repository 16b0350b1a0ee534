/*
 * Tests CharacterMover.Move against box colliders in a bare World. No frames are run: each test
 * places boxes and a mover, calls Move with a displacement, and reads the position and isGrounded
 * straight afterwards. The expected ranges follow from the box faces and the mover's radius, with
 * a small allowance for the gap left at contact.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Physics;

public class CharacterMoverTests
{
    private readonly World world = new();

    /// <summary>
    /// The size is the full extent, so a box centred at z 2 with depth 1 has its near face at 1.5.
    /// </summary>
    private void Box(Vector3 center, Vector3 size, bool trigger = false)
    {
        var box = world.CreateObject("box").AddComponent<BoxCollider>();
        box.transform.position = center;
        box.size = size;
        box.isTrigger = trigger;
    }

    private CharacterMover Mover(Vector3 position)
    {
        var mover = world.CreateObject("runner").AddComponent<CharacterMover>();
        mover.transform.position = position;
        return mover;
    }

    [Fact]
    public void Slides_along_a_wall_it_runs_into_at_an_angle()
    {
        Box(new Vector3(0, 1, 2), new Vector3(10, 2, 1));
        var mover = Mover(new Vector3(0, 1, 0));

        mover.Move(new Vector3(1, 0, 3));

        var p = mover.transform.position;
        Assert.InRange(p.Z, 0.98f, 1.0f); // wall face at z 1.5, radius 0.5
        Assert.InRange(p.X, 0.9f, 1.01f);
    }

    [Fact]
    public void Stands_on_the_ground_under_gravity_and_falls_past_its_edge()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var mover = Mover(new Vector3(0, 1.2f, 0));

        // The moves ask for 3 m of fall, far more than the 0.2 m available, so the ground has to
        // stop the mover.
        for (var i = 0; i < 30; i++) mover.Move(new Vector3(0, -0.1f, 0));
        Assert.True(mover.isGrounded);
        Assert.InRange(mover.transform.position.Y, 1.0f, 1.02f);

        // The moves add 6 m in x. The ground ends at x 2, so past 2.5 the mover's 0.5 radius is
        // clear of the edge and it must fall.
        for (var i = 0; i < 30; i++) mover.Move(new Vector3(0.2f, -0.1f, 0));
        Assert.False(mover.isGrounded);
        Assert.True(mover.transform.position.X > 2.5f);
        Assert.True(mover.transform.position.Y < 0f);
    }

    [Fact]
    public void Passes_through_triggers_and_other_movers()
    {
        Box(new Vector3(0, 1, 2), new Vector3(10, 2, 1), trigger: true);
        // This second mover stands in the path, in front of the trigger, so one move tests both.
        Mover(new Vector3(0, 1, 1));
        var mover = Mover(new Vector3(0, 1, 0));

        mover.Move(new Vector3(0, 0, 3));

        Assert.Equal(3f, mover.transform.position.Z, 3);
    }

    [Fact]
    public void A_disabled_mover_ignores_move()
    {
        var mover = Mover(new Vector3(0, 1, 0));
        mover.enabled = false;

        mover.Move(new Vector3(5, 0, 0));

        Assert.Equal(new Vector3(0, 1, 0), mover.transform.position);
    }

    [Theory]
    [InlineData(0.3f, 0.35f, true)]
    [InlineData(0.34f, 0.35f, true)]
    [InlineData(0.3f, 0f, false)]
    [InlineData(0.5f, 0.35f, false)]
    public void Climbs_a_ledge_no_higher_than_its_step_offset(float ledge, float stepOffset, bool climbs)
    {
        // Thin enough that its round bottom cannot ride over these ledges by sliding alone.
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box(new Vector3(5, ledge * 0.5f, 0), new Vector3(8, ledge, 4));
        var mover = Mover(new Vector3(0, 1.02f, 0));
        mover.stepOffset = stepOffset;
        mover.radius = 0.2f;

        // The 20 moves ask for 4 m. The ledge's face is at x 1, so a mover that climbs gets to
        // about x 4, and one that cannot is held at 1 − 0.2 = 0.8 and stays at floor height.
        for (var frame = 0; frame < 20; frame++) mover.Move(new Vector3(0.2f, -0.1f, 0));

        var p = mover.transform.position;
        Assert.True(mover.isGrounded, $"at {p}");
        if (climbs)
        {
            Assert.InRange(p.X, 3f, 4.01f);
            Assert.InRange(p.Y, 1f + ledge, 1.02f + ledge);
        }
        else
        {
            Assert.InRange(p.X, 0.78f, 0.8f); // the ledge face at x 1, radius 0.2
            Assert.InRange(p.Y, 1f, 1.02f);
        }
    }
}
