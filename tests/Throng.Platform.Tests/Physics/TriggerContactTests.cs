/*
 * Drives a headless world frame by frame and checks which colliders are told that a trigger
 * contact began. The helper methods build objects that carry a collider and a Recorder, which
 * keeps each collider passed to its OnTriggerEnter. A test places or moves objects, calls Step so
 * the world can find the contacts, then reads the Recorder lists. The cases cover which pairs
 * count (movers, kinematic bodies, agents, standing colliders), and that a lasting overlap is told
 * once.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// Keeps repeats and arrival order, so a contact told twice shows up as two entries and not as
    /// one.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<Collider> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    /// <summary>
    /// A frame lasts exactly one default fixed time step here, so Step moves the world on by that
    /// much each time.
    /// </summary>
    private readonly HeadlessHost host = new(step: GameTime.DefaultFixedDeltaTime);

    private World world => host.World;

    private void Step() => host.RunFrames(1);

    private (SphereCollider Trigger, Recorder Log) Trigger(Vector3 position)
    {
        var o = world.CreateObject("trigger");
        o.transform.position = position;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        return (trigger, o.AddComponent<Recorder>());
    }

    /// <summary>
    /// The mover is itself a collider: the trigger's Recorder receives this same component, which
    /// is why tests compare it after a cast to Collider.
    /// </summary>
    private (CharacterMover Mover, Recorder Log) Mover(Vector3 position)
    {
        var o = world.CreateObject("runner");
        o.transform.position = position;
        return (o.AddComponent<CharacterMover>(), o.AddComponent<Recorder>());
    }

    [Fact]
    public void Every_mover_of_a_crowd_strung_out_along_a_road_enters_the_triggers_it_crosses_once()
    {
        // Gates span x from -1 to 1 and lie 100 m apart, so a runner that covers 5 m can reach
        // only one of them.
        var gates = new[] { 5f, 105f, 205f }.Select(z => BoxTrigger(new Vector3(0, 1, z), new Vector3(2, 2, 1))).ToArray();
        // A trigger along the whole road, over more slices than a short one is listed in.
        var strip = BoxTrigger(new Vector3(10, 1, 150), new Vector3(1, 2, 302));
        // The crowd starts at z 0.1, 1.1 and so on to 299.1; the 0.1 keeps starts off the exact
        // edges of the gates. The last mover runs alone at x 10, inside the strip, whose near side
        // at x 9.5 is out of reach of the crowd at x 0.
        var movers = Enumerable.Range(0, 300).Select(i => Mover(new Vector3(0, 1, i + 0.1f)).Mover).Append(Mover(new Vector3(10, 1, 150)).Mover).ToArray();

        for (var frame = 0; frame < 20; frame++)
        {
            // 20 frames of 0.25 m make the 5 m run that the expected counts rest on; change either
            // number and the counts change too.
            foreach (var mover in movers) mover.Move(new Vector3(0, 0, 0.25f));
            Step();
        }

        // A mover of radius 0.5 that runs 5 m from depth z crosses a gate 1 m deep at c when z lies within (c - 6, c + 1).
        Assert.Equal([6, 7, 7], gates.Select(g => g.Entered.Count));
        // For the gate at 5 the range is (-1, 6), which holds starts 0.1 to 5.1, so 6 movers; at
        // 105 it is (99, 106), so 99.1 to 105.1, which is 7. Equal total and distinct counts then
        // show that no mover was told twice.
        Assert.All(gates, g => Assert.Equal(g.Entered.Count, g.Entered.Distinct().Count()));
        // The lone mover stays within the strip, z -1 to 301, for all 20 frames, yet must be
        // listed once.
        Assert.Equal([movers[^1]], strip.Entered);
    }

    private Recorder BoxTrigger(Vector3 position, Vector3 size)
    {
        var o = world.CreateObject("trigger");
        o.transform.position = position;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.size = size;
        trigger.isTrigger = true;
        return o.AddComponent<Recorder>();
    }

    [Fact]
    public void Fires_once_per_entry_on_both_objects_and_again_after_leaving()
    {
        var (trigger, triggerLog) = Trigger(new Vector3(0, 1, 0));
        var (mover, moverLog) = Mover(new Vector3(-3, 1, 0));

        // The mover goes from x -3 to the trigger's centre. The second step finds the same overlap
        // again and must add no entry.
        mover.Move(new Vector3(3, 0, 0));
        Step();
        Step();
        Assert.Equal([trigger], moverLog.Entered);
        Assert.Equal([mover], triggerLog.Entered.Cast<Collider>());

        // The step between the two moves lets the world see the pair apart at x 3; only then does
        // the return to x 0 count as a second entry.
        mover.Move(new Vector3(3, 0, 0));
        Step();
        mover.Move(new Vector3(-3, 0, 0));
        Step();
        Assert.Equal(2, moverLog.Entered.Count);
        Assert.Equal(2, triggerLog.Entered.Count);
    }

    /// <summary>
    /// Each string must match a condition in the test below exactly. A misspelt one would switch
    /// nothing off, and the overlapping pair would then be reported.
    /// </summary>
    public static TheoryData<string> Exclusions => new() { "disabled trigger", "inactive trigger object", "disabled mover" };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void Disabled_colliders_and_inactive_objects_take_no_part(string what)
    {
        // Both centres coincide, so distance can't be the reason that nothing is reported.
        var (trigger, triggerLog) = Trigger(new Vector3(0, 1, 0));
        var (mover, moverLog) = Mover(new Vector3(0, 1, 0));
        if (what == "disabled trigger") trigger.enabled = false;
        if (what == "inactive trigger object") trigger.gameObject.SetActive(false);
        if (what == "disabled mover") mover.enabled = false;

        Step();

        Assert.Empty(moverLog.Entered);
        Assert.Empty(triggerLog.Entered);
    }

    [Fact]
    public void Skips_disabled_behaviours_but_tells_the_enabled_ones()
    {
        var (_, triggerLog) = Trigger(new Vector3(0, 1, 0));
        var (_, moverLog) = Mover(new Vector3(0, 1, 0));
        // Only the Recorder is switched off. The mover's collider stays enabled, so the contact
        // still happens and the trigger's side is told.
        moverLog.enabled = false;

        Step();

        Assert.Empty(moverLog.Entered);
        Assert.Single(triggerLog.Entered);
    }

    [Fact]
    public void A_moving_kinematic_trigger_that_sweeps_onto_a_standing_mover_fires()
    {
        var (_, moverLog) = Mover(new Vector3(0, 1, 0));
        var hammer = world.CreateObject("hammer");
        hammer.transform.position = new Vector3(5, 1, 0);
        var box = hammer.AddComponent<BoxCollider>();
        box.isTrigger = true;
        hammer.AddComponent<KinematicBody>();
        var hammerLog = hammer.AddComponent<Recorder>();

        // This step settles the state with the two apart, so the later entry can only come from
        // the trigger's own movement.
        Step();
        Assert.Empty(moverLog.Entered);
        // With a mover of radius 0.5 at x 0, a centre at 0.9 overlaps as long as the box reaches
        // more than 0.4 from its centre.
        hammer.transform.position = new Vector3(0.9f, 1, 0);
        Step();

        Assert.Equal([box], moverLog.Entered.Cast<Collider>());
        Assert.Single(hammerLog.Entered);
    }

    /// <summary>
    /// Neither object has a mover, a kinematic body or an agent, so even a full overlap gives no
    /// contact.
    /// </summary>
    [Fact]
    public void A_standing_trigger_and_a_standing_solid_never_pair()
    {
        var (_, triggerLog) = Trigger(new Vector3(0, 1, 0));
        world.CreateObject("wall").AddComponent<BoxCollider>().transform.position = new Vector3(0, 1, 0);

        Step();

        Assert.Empty(triggerLog.Entered);
    }

    /// <summary>
    /// The KinematicBody is what lets this trigger pair with standing colliders and with other
    /// triggers, unlike one made by Trigger alone.
    /// </summary>
    private Recorder KinematicTrigger(Vector3 position)
    {
        var o = world.CreateObject("blade");
        o.transform.position = position;
        o.AddComponent<SphereCollider>().isTrigger = true;
        o.AddComponent<KinematicBody>();
        return o.AddComponent<Recorder>();
    }

    [Fact]
    public void Two_kinematic_triggers_meeting_fire_once_on_each()
    {
        var first = KinematicTrigger(new Vector3(0, 1, 0));
        var second = KinematicTrigger(new Vector3(0.5f, 1, 0));

        // The pair overlaps from the start; the second step checks that staying together is not
        // told again.
        Step();
        Step();

        Assert.Single(first.Entered);
        Assert.Single(second.Entered);
    }

    [Fact]
    public void A_kinematic_trigger_reaching_a_standing_wall_fires_on_both()
    {
        var blade = KinematicTrigger(new Vector3(5, 1, 0));
        var wall = world.CreateObject("wall");
        wall.transform.position = new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>();
        // The wall is solid and has no body of its own, yet its behaviours must hear of the
        // trigger that reaches it.
        var wallLog = wall.AddComponent<Recorder>();
        Step();

        blade.transform.position = new Vector3(0.8f, 1, 0);
        Step();

        Assert.Single(blade.Entered);
        Assert.Single(wallLog.Entered);
    }

    /// <summary>
    /// Adds a NavAgent to a plain trigger, with no KinematicBody, so that tests can tell the two
    /// kinds of carrier apart.
    /// </summary>
    private (SphereCollider Trigger, Recorder Log) AgentTrigger(Vector3 position)
    {
        var (trigger, log) = Trigger(position);
        trigger.gameObject.AddComponent<NavAgent>();
        return (trigger, log);
    }

    [Fact]
    public void An_agent_carried_trigger_moved_by_hand_onto_a_mover_fires_on_both_once()
    {
        var (mover, moverLog) = Mover(new Vector3(0, 1, 0));
        var (trigger, triggerLog) = AgentTrigger(new Vector3(-3, 1, 0));
        Step();

        // Writing the transform bypasses the agent's own movement; the contact must be found from
        // the new position all the same.
        trigger.transform.position = new Vector3(0, 1, 0);
        Step();
        Step();

        Assert.Equal([trigger], moverLog.Entered);
        Assert.Equal([mover], triggerLog.Entered.Cast<Collider>());
    }

    [Fact]
    public void Agent_carried_triggers_pair_with_kinematic_ones_and_not_with_each_other()
    {
        var (first, firstLog) = AgentTrigger(new Vector3(0, 1, 0));
        var (second, secondLog) = AgentTrigger(new Vector3(5, 1, 0));
        var (bullet, bulletLog) = Trigger(new Vector3(-5, 1, 0));
        bullet.gameObject.AddComponent<KinematicBody>();
        Step();

        // The agents end 0.2 apart while the bullet is 0.4 from the second one. As that wider pair
        // does meet, the missing contact between the agents comes from the pairing rule and not
        // from distance.
        second.transform.position = new Vector3(0.2f, 1, 0);
        bullet.transform.position = new Vector3(-0.2f, 1, 0);
        Step();

        Assert.Equal([bullet], firstLog.Entered);
        Assert.Equal([bullet], secondLog.Entered);
        // Sorting by x puts the first agent (0) before the second (0.2), so the test does not
        // depend on the order in which the bullet was told.
        Assert.Equal([first, second], bulletLog.Entered.OrderBy(c => c.transform.position.X).ToList());
    }
}
