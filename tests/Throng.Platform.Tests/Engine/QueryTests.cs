/*
 * Checks how a world's lookups by tag, type, name and hierarchy answer while objects are
 * activated, retagged, renamed and removed. The tests change objects in the host's world and query
 * it straight after, mostly without running a frame, so an answer has to be current as soon as the
 * changing call returns. Two empty behaviours, one derived from the other, give the type lookups
 * something to match.
 */
namespace Throng.Platform.Tests.Engine;

public sealed class QueryTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly HeadlessHost _host = new();

    public void Dispose() => _scope.Dispose();

    private World World => _host.World;

    /// <summary>
    /// One instance adds two objects tagged Player, the root and its child, so the tag counts move
    /// in twos unless a single object is touched.
    /// </summary>
    private static readonly Template Runner = new("Runner", o =>
    {
        o.tag = "Player";
        o.CreateChild("Legs").tag = "Player";
    });

    [Fact]
    public void Tag_counts_follow_instantiation_deactivation_tag_changes_and_removal()
    {
        var crowd = World.CreateObject("Crowd");
        var first = World.Instantiate(Runner, crowd.transform);
        var second = World.Instantiate(Runner);
        var steps = new List<(string Step, int Count)> { ("instantiated", World.CountWithTag("Player")) };

        crowd.SetActive(false);
        steps.Add(("parent deactivated", World.CountWithTag("Player")));
        // The tag changes while the object is out of the count. On reactivation it has to be filed
        // under Enemy, so Player gains just its Legs: 2 + 1 = 3.
        first.tag = "Enemy";
        crowd.SetActive(true);
        steps.Add(("retagged while inactive, reactivated", World.CountWithTag("Player")));
        second.transform.GetChild(0).gameObject.tag = "Untagged";
        steps.Add(("child retagged", World.CountWithTag("Player")));
        // The child is already Untagged, so one object leaves the count, at once. The frame run
        // afterwards must not subtract it a second time.
        World.Destroy(second);
        steps.Add(("removed", World.CountWithTag("Player")));
        _host.RunFrames(1);
        steps.Add(("after the frame", World.CountWithTag("Player")));

        Assert.Equal(
            [("instantiated", 4), ("parent deactivated", 2), ("retagged while inactive, reactivated", 3), ("child retagged", 2), ("removed", 1), ("after the frame", 1)],
            steps);
        Assert.Same(first.transform.GetChild(0).gameObject, World.FindWithTag("Player"));
        Assert.Same(first, World.FindWithTag("Enemy"));
        Assert.Null(World.FindWithTag("Nobody"));
    }

    [Fact]
    public void First_of_type_follows_enabling_activation_removal_and_finds_derived_types()
    {
        var a = World.CreateObject("a").AddComponent<Walker>();
        var b = World.CreateObject("b").AddComponent<FastWalker>();
        var steps = new List<(string Step, Walker? First, int All)>();
        // Takes both answers at the same moment, so the first match and the full list cannot
        // disagree unnoticed.
        void Note(string step) => steps.Add((step, World.FindFirst<Walker>(), World.FindAll<Walker>().Count));

        Note("both");
        a.enabled = false;
        Note("a disabled");
        b.gameObject.SetActive(false);
        Note("b inactive");
        a.enabled = true;
        b.gameObject.SetActive(true);
        World.Destroy(a.gameObject);
        Note("a removed");
        // Removes the component and not its object, which the type lookups must notice just the
        // same.
        World.Destroy(b);
        Note("b's component removed");

        Assert.Equal([("both", a, 2), ("a disabled", b, 1), ("b inactive", null, 0), ("a removed", b, 1), ("b's component removed", null, 0)], steps);
        Assert.Null(World.FindFirst<FastWalker>());
    }

    [Fact]
    public void Find_by_name_sees_active_objects_under_their_current_name()
    {
        var gate = World.CreateObject("Gate");
        var hidden = World.CreateObject("Hidden");
        hidden.SetActive(false);
        gate.name = "Door";

        Assert.Null(World.Find("Gate"));
        Assert.Same(gate, World.Find("Door"));
        Assert.Null(World.Find("Hidden"));
        hidden.SetActive(true);
        Assert.Same(hidden, World.Find("Hidden"));
    }

    [Fact]
    public void Component_lookups_walk_children_and_parents_and_skip_inactive_ones_unless_asked()
    {
        var root = World.CreateObject("root");
        var middle = root.CreateChild("middle");
        var leaf = middle.CreateChild("leaf");
        var marker = leaf.AddComponent<Marker>();
        var walker = root.AddComponent<Walker>();
        middle.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        // The upward search starts at an inactive leaf and passes an inactive middle, yet still
        // reaches the walker on the active root.
        Assert.Same(walker, leaf.GetComponentInParent<Walker>());
        Assert.Equal([walker], root.GetComponents<Component>());
    }

    [Fact]
    public void Many_removals_keep_the_indexes_right()
    {
        var all = Enumerable.Range(0, 500).Select(i => World.Instantiate(Runner)).ToList();
        // Removing the even positions leaves 250 instances with two tagged objects each, hence
        // 500. The oldest survivor, all[1], must still be the first one found.
        for (var i = 0; i < all.Count; i += 2) World.Destroy(all[i]);
        _host.RunFrames(1);

        Assert.Equal(500, World.CountWithTag("Player"));
        Assert.Same(all[1], World.FindWithTag("Player"));
        Assert.Equal(250, World.Roots().Count);
    }

    private class Walker : Behaviour;

    private sealed class FastWalker : Walker;
}
