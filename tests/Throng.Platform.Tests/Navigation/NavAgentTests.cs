/*
 * Tests NavAgent in a headless world with a 20 m navigation surface. The constructor builds that
 * surface for each test, since xUnit makes a new instance per test. Some tests ask for a path or a
 * status without moving anything; others set a destination and run frames until the agent has
 * moved or halted. Carvers and a wall change the surface in between, to show when agents notice.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Navigation;

public class NavAgentTests
{
    private readonly HeadlessHost host = new();
    private World World => host.World;

    public NavAgentTests()
    {
        var surface = World.CreateObject("surface").AddComponent<NavSurface>();
        surface.size = new Vector3(20, 0, 20);
        surface.Build();
    }

    private NavAgent Agent(Vector3 at)
    {
        var agent = World.CreateObject("enemy").AddComponent<NavAgent>();
        agent.transform.position = at;
        return agent;
    }

    [Fact]
    public void A_target_inside_an_active_carver_is_partial_until_the_carver_is_deactivated()
    {
        var carver = World.CreateObject("circle").AddComponent<NavCarver>();
        carver.shape = NavCarverShape.Cylinder;
        carver.radius = 2f;
        carver.transform.position = new Vector3(5, 0, 5);
        var agent = Agent(new Vector3(-5, 0, -5));
        var path = new NavPath();

        // No frame has run since the carver was set up, so it has to count by the time the path is
        // asked for. The same holds for its deactivation below.
        agent.CalculatePath(new Vector3(5, 0, 5), path);
        Assert.Equal(NavPathStatus.Partial, path.status);

        carver.gameObject.SetActive(false);
        agent.CalculatePath(new Vector3(5, 0, 5), path);
        Assert.Equal(NavPathStatus.Complete, path.status);

        carver.gameObject.SetActive(true);
        carver.transform.position = new Vector3(-5, 0, 5);
        // The carver was moved after being switched on again, and a frame runs before the queries.
        // Then its old place must be free and its new place blocked.
        host.RunFrames(1);
        agent.CalculatePath(new Vector3(5, 0, 5), path);
        Assert.Equal(NavPathStatus.Complete, path.status);
        agent.CalculatePath(new Vector3(-5, 0, 5), path);
        Assert.Equal(NavPathStatus.Partial, path.status);
    }

    [Fact]
    public void A_disabled_agent_gives_an_invalid_path()
    {
        var agent = Agent(Vector3.Zero);
        agent.enabled = false;
        var path = new NavPath();

        Assert.False(agent.CalculatePath(new Vector3(3, 0, 3), path));
        Assert.Equal(NavPathStatus.Invalid, path.status);
        Assert.False(agent.SetDestination(new Vector3(3, 0, 3)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_around_a_wall_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        var wall = World.CreateObject("wall").AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(0, 1, 0);
        wall.size = new Vector3(1, 2, 12);
        // The wall was added after the constructor built the surface, so the surface is built
        // again to take it in.
        World.FindFirst<NavSurface>()!.Build();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.stoppingDistance = stoppingDistance;
        agent.speed = 4f;

        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        // Velocity is also zero before the agent sets off, so the frame count keeps the wait from
        // ending at once.
        Assert.True(host.RunUntil(() => agent.velocity == Vector3.Zero && host.World.Time.frameCount > 2, 20f));

        var distance = Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0));
        // With a stopping distance of 1.5 the agent must end 1.2 to 1.55 m from the target. With 0
        // just the upper limit matters, as a distance cannot be negative.
        Assert.InRange(distance, stoppingDistance - 0.3f, stoppingDistance + 0.05f);
    }

    [Fact]
    public void Stopping_halts_the_agent_and_clearing_the_flag_resumes_it()
    {
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        host.RunSeconds(0.5f);
        var before = agent.transform.position;

        agent.isStopped = true;
        host.RunSeconds(1f);
        Assert.Equal(before, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);

        agent.isStopped = false;
        host.RunSeconds(1f);
        // No destination is set again after the stop, so moving on by more than a metre shows that
        // the old one was kept.
        Assert.True(agent.transform.position.X > before.X + 1f);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.12f, false)]
    [InlineData(0.2f, true)]
    [InlineData(3f, true)]
    public void A_destination_moved_by_less_than_a_quarter_cell_keeps_the_path_searched_before(float moved, bool searchedAgain)
    {
        var agent = Agent(new Vector3(-5, 0, -5));
        var first = new Vector3(5, 0, 5);
        agent.SetDestination(first);

        // The call reports success whether or not it searches. What tells the two apart is
        // agent.destination, which stays at the first target when the old path is kept. The rows
        // place the limit between 0.12 and 0.2 m.
        Assert.True(agent.SetDestination(first + new Vector3(moved, 0, 0)));

        Assert.Equal(searchedAgain ? first + new Vector3(moved, 0, 0) : first, agent.destination);
    }

    [Fact]
    public void Small_moves_of_the_destination_add_up_until_the_path_is_searched_again()
    {
        var agent = Agent(new Vector3(-5, 0, -5));
        var start = new Vector3(5, 0, 5);
        agent.SetDestination(start);

        // Each move is just 0.05 m, too little for a search if measured from the previous call.
        // Measured from the destination last searched, the offsets are 0.05, 0.10 and 0.15, and
        // the third one triggers the search.
        for (var step = 1; step <= 3; step++) agent.SetDestination(start + new Vector3(0.05f * step, 0, 0));

        Assert.Equal(start + new Vector3(0.15f, 0, 0), agent.destination);
    }

    [Fact]
    public void A_changed_surface_has_the_same_destination_searched_again()
    {
        var agent = Agent(new Vector3(-5, 0, -5));
        var target = new Vector3(5, 0, 5);
        agent.SetDestination(target);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        var carver = World.CreateObject("circle").AddComponent<NavCarver>();
        carver.shape = NavCarverShape.Cylinder;
        carver.radius = 2f;
        carver.transform.position = target;
        host.RunFrames(1);

        // A shift of 0.05 m would not cause a search by itself, so the partial status below must
        // come from the changed surface.
        agent.SetDestination(target + new Vector3(0.05f, 0, 0));

        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
    }

    [Theory]
    [InlineData(5f, 5f, NavPathStatus.Complete)]
    [InlineData(0f, 0f, NavPathStatus.Partial)]
    [InlineData(40f, 0f, NavPathStatus.Partial)]
    public void The_status_of_a_path_to_a_target_is_the_one_a_search_gives(float x, float z, NavPathStatus expected)
    {
        // The carver stays at the origin with radius 2. The target (0, 0) is therefore inside it,
        // (5, 5) is about 7 m away and free, and x 40 is off the surface.
        var carver = World.CreateObject("circle").AddComponent<NavCarver>();
        carver.shape = NavCarverShape.Cylinder;
        carver.radius = 2f;
        var agent = Agent(new Vector3(-5, 0, -5));
        var path = new NavPath();
        var target = new Vector3(x, 0, z);

        agent.CalculatePath(target, path);

        Assert.Equal(expected, path.status);
        // PathStatusTo must agree with the full search made just before, for the same agent and
        // target.
        Assert.Equal(expected, agent.PathStatusTo(target));
    }
}
