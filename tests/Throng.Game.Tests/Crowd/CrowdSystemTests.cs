/*
 * Runs large crowds along a straight road and checks that the system's figures agree with how the
 * runners really moved. Road builds the level with the runners already in their formation slots,
 * the Up key sets them running, and Movers lists them so that positions before and after can be
 * compared. One test looks closely at a single frame, the other at average and slowest speeds over
 * two seconds.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Crowd;

/// <summary>The crowd moved as one system: what each runner's one move finds, and a large crowd at the leader's speed.</summary>
public sealed class CrowdSystemTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A railed straight road long enough for a crowd of <paramref name="runners"/>, which stands in its
    /// formation's slots round its first runner, in the middle of the road.
    /// </summary>
    private static GameWorld Road(int runners, float run)
    {
        var allowed = TrackSegments.Width / 2f - CrowdRoad.EDGE_MARGIN;
        var reach = new CrowdSlots().ReachAlong(runners, allowed);
        // Holds the formation's reach behind and ahead of its centre, the distance to run, and 5
        // units spare at either end.
        var stretch = 2f * reach + run + 10f;
        var level = LevelCatalog.Build(new LevelPlan("Straight", new LevelHint("", null), Rails: true, [new BlankPlan(stretch)]), 0);
        return new GameWorld([new Template(level.Name, root =>
        {
            level.Build(root);
            var crowd = root.world.Find(ObjectNames.LivePlayer)!;
            var slots = crowd.GetComponent<Game.Crowd>()!.Slots;
            var centre = new Vector3(0f, 0f, reach + 5f);
            // The level already contains the first runner; it is moved to the centre as slot 0,
            // which is why the loop starts at 1.
            crowd.transform.GetChild(0).position = centre;
            for (var slot = 1; slot < runners; slot++)
            {
                var runner = crowd.CreateChild("Runner");
                var offset = slots.SlotOffset(slot, runners, allowed);
                // Slot offsets are two-dimensional: X goes across the road and Y becomes Z, along
                // it.
                runner.transform.position = centre + new Vector3(offset.X, 0f, offset.Y);
                Runner.Build(runner, captive: false);
            }
        })]);
    }

    /// <summary>
    /// Lists the movers in child order. The tests use the same index for the crowd system's own
    /// figures, so this order has to match.
    /// </summary>
    private static List<CharacterMover> Movers(GameWorld game)
    {
        var crowd = game.World.Find(ObjectNames.LivePlayer)!.transform;
        return Enumerable.Range(0, crowd.childCount).Select(i => crowd.GetChild(i).gameObject.GetComponent<CharacterMover>()!).ToList();
    }

    [Fact]
    public void Every_runner_of_a_running_crowd_is_grounded_and_its_velocity_is_what_its_one_move_covered()
    {
        var game = Road(300, 20f);
        var system = game.World.FindFirst<Game.Crowd>()!;
        game.Host.HoldKey(Key.Up, true);
        // The crowd gets up to speed first, because the next frame alone is measured.
        game.Host.RunSeconds(1.5f);
        var movers = Movers(game);
        var before = movers.Select(m => m.transform.position).ToArray();
        game.Host.RunFrames(1);

        Assert.Equal(300, system.Count);
        for (var i = 0; i < movers.Count; i++)
        {
            // Dividing one frame's displacement by the step gives the real speed; a runner moved
            // twice, or pushed after its move, would differ from its reported velocity.
            var covered = (movers[i].transform.position - before[i]) / game.Host.Step;
            Assert.True(Vector3.Distance(covered, movers[i].velocity) < 1e-3f, $"runner {i}: moved at {covered}, velocity {movers[i].velocity}");
            Assert.True(movers[i].isGrounded, $"runner {i} at {movers[i].transform.position} is not on the road");
            Assert.Equal(movers[i].velocity, system.VelocityOf(i));
            Assert.True(system.IsGrounded(i));
        }
        Assert.InRange(movers.Average(m => m.velocity.Z), 0.9f * Runner.SPEED, 1.1f * Runner.SPEED);
    }

    [Fact]
    public void A_crowd_of_five_thousand_keeps_the_leaders_speed_on_a_straight_road()
    {
        const int runners = 5_000;
        const float seconds = 2f;
        // The road allows for 3 s at full speed, while the test runs for 2.5 s, so the crowd does
        // not reach the end.
        var game = Road(runners, Runner.SPEED * (seconds + 1f));
        game.Host.HoldKey(Key.Up, true);
        game.Host.RunSeconds(0.5f);
        var movers = Movers(game);
        var before = movers.Select(m => m.transform.position.Z).ToArray();
        game.Host.RunSeconds(seconds);

        Assert.All(movers, m => Assert.False(m.isDestroyed));
        // Sorted from slowest to fastest, so index 5000 / 100 = 50 lets fifty stragglers fall
        // behind while all the others must keep above 80 % of the speed.
        var speeds = movers.Select((m, i) => (m.transform.position.Z - before[i]) / seconds).Order().ToArray();
        Assert.InRange(speeds.Average(), 0.95f * Runner.SPEED, 1.05f * Runner.SPEED);
        Assert.True(speeds[runners / 100] > 0.8f * Runner.SPEED, $"the slowest hundredth ran at {speeds[runners / 100]:0.00} m/s");
    }
}
