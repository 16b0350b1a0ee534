/*
 * Checks what runners do when steered, at rest, freed from a cage, hit by an obstacle or killed.
 * Most tests build a JoystickWorld, add runners and call Drag, which leaves the pointer held, so
 * the steer lasts through the frames that follow. Tests with a system argument run the same checks
 * with and without a Game.Crowd component on the crowd, so both ways of moving runners must give
 * the same result. World state is shared through w.Crowd, the parent of live runners, and
 * w.Run.recount, the count of them.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Player;

public sealed class PlayerControllerTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    private static readonly Vector2 Press = new(500f, 1000f);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A drag of 60 gives a unit direction whatever its length; sideways speed is then 0.8 of
    /// Runner.SPEED and forward speed the whole of it. Dragging up the screen, with a negative dy,
    /// moves runners along positive Z.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 0.8f, 0f, false)]
    [InlineData(0f, -60f, 0f, 1f, false)]
    [InlineData(-60f, 0f, -0.8f, 0f, false)]
    [InlineData(60f, 0f, 0.8f, 0f, true)]
    [InlineData(0f, -60f, 0f, 1f, true)]
    public void Every_live_runner_moves_with_the_joystick_and_faces_its_way(float dx, float dy, float perSpeedX, float perSpeedZ, bool system)
    {
        var w = new JoystickWorld(system: system);
        var runners = new[] { w.AddRunner(Vector3.Zero), w.AddRunner(new Vector3(2f, 0f, 0f)) };
        w.Drag(Press, Press + new Vector2(dx, dy));
        // Positions are taken after Drag, whose second frame already steers the runners, so that
        // only the 30 frames below are measured.
        var before = runners.Select(r => r.transform.position).ToArray();
        const int frames = 30;
        w.Host.RunFrames(frames);

        var seconds = frames * w.Host.Step;
        for (var i = 0; i < runners.Length; i++)
        {
            var moved = runners[i].transform.position - before[i];
            Assert.Equal(perSpeedX * Runner.SPEED * seconds, moved.X, 2);
            Assert.Equal(perSpeedZ * Runner.SPEED * seconds, moved.Z, 2);
            var facing = Vector3.Normalize(new Vector3(perSpeedX, 0f, perSpeedZ));
            Assert.True(Vector3.Distance(facing, runners[i].transform.forward) < 1e-3f);
            Assert.True(runners[i].GetComponent<Animator>()!.GetBool(PlayerController.MOVING));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_rest_a_runner_keeps_its_facing_and_only_sinks_by_gravity_times_the_step_squared(bool system)
    {
        // Without ground nothing stops the fall, so the sinking can be measured.
        var w = new JoystickWorld(ground: false, system: system);
        var runner = w.AddRunner(new Vector3(0f, 10f, 0f));
        var turned = VectorMath.LookRotation(Vector3.UnitX);
        runner.transform.rotation = turned;
        w.Host.RunFrames(1);
        var start = runner.transform.position;
        w.Host.RunFrames(10);

        var dt = w.Host.Step;
        // Each frame sinks by GRAVITY × dt², so ten frames give 10 times that. If falling speed
        // built up from frame to frame, the sum would be 1 + 2 + … + 10 = 55 times.
        Assert.Equal(start.Y - 10 * Runner.GRAVITY * dt * dt, runner.transform.position.Y, 4);
        Assert.Equal(start.X, runner.transform.position.X);
        Assert.Equal(start.Z, runner.transform.position.Z);
        Assert.Equal(turned, runner.transform.rotation);
        Assert.False(runner.GetComponent<Animator>()!.GetBool(PlayerController.MOVING));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runner_turned_aside_while_steered_faces_the_steer_again_on_the_next_frame(bool system)
    {
        var w = new JoystickWorld(system: system);
        var runner = w.AddRunner(Vector3.Zero);
        w.Drag(Press, Press + new Vector2(60f, 0f));
        // The pointer is still held to the right, so one frame has to undo this turn completely.
        runner.transform.rotation = VectorMath.LookRotation(-Vector3.UnitZ);
        w.Host.RunFrames(1);

        Assert.True(Vector3.Distance(Vector3.UnitX, runner.transform.forward) < 1e-3f, runner.transform.forward.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touching_a_cage_frees_its_captive_into_the_crowd_which_then_moves_with_it(bool system)
    {
        var w = new JoystickWorld(system: system);
        w.AddRunner(Vector3.Zero);
        var captive = TrialLevel.AddCaptive(w.World.CreateObject("Track"), "Captive", new Vector3(0f, 0f, 3f));
        // The cage is the captive's last child. It is fetched before the drag because the touch
        // destroys it.
        var cage = captive.transform.GetChild(captive.transform.childCount - 1).gameObject;
        var controller = captive.GetComponent<PlayerController>()!;
        w.Drag(Press, Press + new Vector2(0f, -60f));
        // The count starts at 1 and reaches 2 when the runner at z 0, steered forward, touches the
        // cage at z 3.
        Assert.True(w.Host.RunUntil(() => w.Run.recount == 2, 3f));

        Assert.Same(w.Crowd.transform, captive.transform.parent);
        Assert.Same(captive.transform, w.Crowd.transform.GetChild(w.Crowd.transform.childCount - 1));
        Assert.True(controller.enabled);
        Assert.True(captive.GetComponent<CharacterMover>()!.enabled);
        Assert.True(cage.isDestroyed);
        Assert.Equal(RunnerLook.CrowdColour, captive.GetComponent<RunnerFigure>()!.color);
        var freedAt = captive.transform.position;
        w.Host.RunFrames(10);
        // The drag is still held, so the freed captive must now advance with the steer.
        Assert.True(captive.transform.position.Z > freedAt.Z + 0.5f);
        // Ten more frames leave the count at 2, so one cage adds one runner.
        Assert.Equal(2, w.Run.recount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_captive_stays_put_and_ignores_obstacles_until_freed(bool system)
    {
        var w = new JoystickWorld(system: system);
        var captive = TrialLevel.AddCaptive(w.World.CreateObject("Track"), "Captive", new Vector3(0f, 0f, 3f));
        var spike = w.World.CreateObject("Spike");
        spike.tag = GameTags.Obstacle;
        // The spike stands at the captive's own x and z, so the two share a place from the first
        // frame.
        spike.transform.position = new Vector3(0f, 1f, 3f);
        spike.AddComponent<BoxCollider>().isTrigger = true;
        // Steering forward for over 20 frames would carry the captive away from z 3 if it obeyed
        // the joystick.
        w.Drag(Press, Press + new Vector2(0f, -60f));
        w.Host.RunFrames(20);

        Assert.False(captive.isDestroyed);
        Assert.Equal(new Vector3(0f, 0f, 3f), captive.transform.position);
        Assert.Equal(1, w.Run.recount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cage_whose_captive_has_no_controller_or_mover_is_still_consumed(bool system)
    {
        var w = new JoystickWorld(system: system);
        w.AddRunner(Vector3.Zero);
        // The prisoner has neither PlayerController nor CharacterMover. Freeing it must still
        // change its parent, raise the count and destroy the cage.
        var prisoner = w.World.CreateObject("Prisoner");
        prisoner.transform.position = new Vector3(0f, 0f, 3f);
        var cage = prisoner.CreateChild("Cage");
        cage.tag = GameTags.Cage;
        var trigger = cage.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        w.Drag(Press, Press + new Vector2(0f, -60f));
        Assert.True(w.Host.RunUntil(() => w.Run.recount == 2, 3f));

        Assert.Same(w.Crowd.transform, prisoner.transform.parent);
        // Joining the crowd keeps its world position, and with no mover it stays there despite the
        // held steer.
        Assert.Equal(new Vector3(0f, 0f, 3f), prisoner.transform.position);
        Assert.True(cage.isDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runner_that_touches_an_obstacle_leaves_its_death_burst_lowers_the_count_and_is_removed(bool system)
    {
        var w = new JoystickWorld(system: system);
        var runner = w.AddRunner(Vector3.Zero);
        w.AddRunner(new Vector3(2f, 0f, 0f));
        var spike = w.World.CreateObject("Spike");
        spike.tag = GameTags.Obstacle;
        spike.transform.position = new Vector3(0f, 1f, 2f);
        spike.AddComponent<BoxCollider>().isTrigger = true;
        w.Drag(Press, Press + new Vector2(0f, -60f));
        // The count is set by hand to match the two runners added, so that one death brings it to
        // 1.
        w.Run.recount = 2;
        Assert.True(w.Host.RunUntil(() => runner.isDestroyed, 2f));

        Assert.Equal(1, w.Run.recount);
        // The burst is looked for among the root objects: it must not be a child of the runner, or
        // it would go with it.
        var burst = Assert.Single(w.World.Roots(), o => o.name == Runner.DeathFx.Name);
        // The runner comes from z 0 towards a spike centred at z 2, so it dies on the near side.
        Assert.InRange(burst.transform.position.Z, 1f, 2f);
        // The child count is read one frame after the runner is marked destroyed.
        w.Host.RunFrames(1);
        Assert.Equal(1, w.Crowd.transform.childCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Safe_state_hides_the_target_indicator(bool safe, bool indicatorShown)
    {
        var w = new JoystickWorld();
        var runner = w.AddRunner(Vector3.Zero);
        var controller = runner.GetComponent<PlayerController>()!;
        controller.targetIndicator = runner.CreateChild("Indicator").transform;
        // The indicator starts in the opposite state to the expected one, so the check cannot pass
        // unless SwitchSafeState changes it.
        controller.targetIndicator.gameObject.SetActive(!indicatorShown);
        controller.SwitchSafeState(safe);

        Assert.Equal(safe, controller.safe);
        Assert.Equal(indicatorShown, controller.targetIndicator.gameObject.activeSelf);
    }

    [Fact]
    public void Bullets_come_back_in_the_order_they_were_returned_and_an_empty_store_gives_none()
    {
        var w = new JoystickWorld();
        var controller = w.AddRunner(Vector3.Zero).GetComponent<PlayerController>()!;
        var bullets = Enumerable.Range(0, 3).Select(i => w.World.CreateObject("Bullet" + i)).ToArray();
        // DisableBullet hides a bullet and stores it; recycleBullet hands out the one stored
        // longest and shows it again. Stored as 0, 1, 2, they come back as 0, 1, 2, and a fourth
        // call gives null.
        foreach (var bullet in bullets) controller.DisableBullet(bullet);
        Assert.All(bullets, b => Assert.False(b.activeSelf));

        Assert.Equal(bullets, [controller.recycleBullet()!, controller.recycleBullet()!, controller.recycleBullet()!]);
        Assert.All(bullets, b => Assert.True(b.activeSelf));
        Assert.Null(controller.recycleBullet());
    }

    [Fact]
    public void Die_leaves_the_blood_effect_above_the_character_and_removes_it()
    {
        var w = new JoystickWorld();
        var runner = w.AddRunner(new Vector3(1f, 0f, 2f));
        var controller = runner.GetComponent<PlayerController>()!;
        controller.bloodEffect = new Template("Blood", _ => { });
        controller.Die();

        Assert.True(runner.isDestroyed);
        // The runner stood at y 0, so the effect's height is BLOOD_HEIGHT itself; x and z are the
        // runner's own.
        Assert.Equal(new Vector3(1f, PlayerController.BLOOD_HEIGHT, 2f), w.World.Find("Blood")!.transform.position);
    }
}
