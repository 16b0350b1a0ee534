/*
 * Checks the two stages of removal: a destroyed object or component reads as absent at once, while
 * its OnDisable and OnDestroy hooks run at the end of the frame. Probes write their hooks into a
 * shared journal, each with its frame number, and the tests compare those entries after running
 * frames by hand. A small behaviour destroys its target from inside Update, so one test can look
 * at the world in the middle of a frame.
 */
namespace Throng.Platform.Tests.Engine;

public sealed class RemovalTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly Journal _journal = new();
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void An_object_removed_during_update_reads_as_absent_at_once_and_goes_at_the_end_of_the_frame()
    {
        var killer = Spawn.Object(World, "killer", o => o.AddComponent<DestroyOnUpdate>()).GetComponent<DestroyOnUpdate>()!;
        // Created after the killer, so the killer's Update comes first and the victim must miss
        // its own Update in the frame of its removal.
        var victim = Spawn.Object(World, "victim", o =>
        {
            var first = o.AddComponent<Probe>();
            first.Journal = _journal;
            first.Label = "first";
            var second = o.AddComponent<Probe>();
            second.Journal = _journal;
            second.Label = "second";
            var child = o.CreateChild("child").AddComponent<Probe>();
            child.Journal = _journal;
            child.Label = "child";
        });
        // Gets the first-frame hooks out of the way, so that after the clear the journal holds
        // entries of frame 2 alone.
        _host.RunFrames(1);
        _journal.Entries.Clear();

        var child = victim.transform.GetChild(0).gameObject;
        killer.Target = victim;
        var seenRightAfter = new List<bool>();
        killer.Observed = () => seenRightAfter.AddRange(
            [Objects.Alive(victim), Objects.Alive(child), World.Find("victim") is not null, World.Find("child") is not null, World.FindFirst<Probe>() is not null]);
        _host.RunFrames(1);

        Assert.Equal([false, false, false, false, false], seenRightAfter);
        // The leading dot keeps FixedUpdate@2 from matching, since a fixed step may run before the
        // removal.
        Assert.DoesNotContain(_journal.Entries, e => e.Contains("LateUpdate") || e.Contains(".Update@2"));
        Assert.Equal(
            ["first.OnDisable@2", "first.OnDestroy@2", "second.OnDisable@2", "second.OnDestroy@2", "child.OnDisable@2", "child.OnDestroy@2"],
            _journal.Entries.Where(e => e.Contains("OnD")));
        Assert.Equal(1, World.ObjectCount);
        Assert.Equal(0, victim.transform.childCount);
    }

    /// <summary>
    /// The delay counts from time 0. With steps of 0.1 and a delay of 0.35, three frames reach 0.3
    /// and the fourth reaches 0.4, so removal falls in frame 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.0f, 2)]
    [InlineData(0.25f, 1.0f, 4)]
    [InlineData(0.1f, 0.35f, 4)]
    public void A_delayed_removal_happens_at_the_end_of_the_first_frame_at_which_the_delay_has_passed(float step, float delay, int removedAfterFrames)
    {
        var host = new HeadlessHost(step: step);
        var target = Spawn.Probe(host.World, _journal, "t").gameObject;
        host.World.Destroy(target, delay);

        host.RunFrames(removedAfterFrames - 1);
        Assert.True(Objects.Alive(target));
        Assert.NotNull(host.World.Find("t"));
        host.RunFrames(1);

        Assert.False(Objects.Alive(target));
        Assert.Null(host.World.Find("t"));
        Assert.Contains($"t.OnDestroy@{removedAfterFrames}", _journal.Entries);
    }

    [Fact]
    public void A_removed_component_gets_no_further_calls_while_its_object_lives_on()
    {
        var probe = Spawn.Probe(World, _journal, "p");
        _host.RunFrames(1);

        World.Destroy(probe);
        Assert.False(Objects.Alive(probe));
        Assert.True(Objects.Alive(probe.gameObject));
        Assert.Null(probe.gameObject.GetComponent<Probe>());
        _host.RunFrames(2);

        // The five skipped entries are Awake, OnEnable, Start, Update and LateUpdate from the
        // spawn and frame 1. The count holds as long as no fixed step falls in that frame.
        Assert.Equal(["p.OnDisable@2", "p.OnDestroy@2"], _journal.Entries.Skip(5).Where(e => !e.Contains("Fixed")));
        Assert.NotNull(World.Find("p"));
    }

    [Fact]
    public void Removing_twice_or_removing_a_child_of_a_removed_object_calls_on_destroy_once()
    {
        var root = Spawn.Object(World, "root", o =>
        {
            var p = o.CreateChild("child").AddComponent<Probe>();
            p.Journal = _journal;
        });
        // The first call already covers the child. The repeated, the nested and the delayed
        // request must each add nothing.
        World.Destroy(root);
        World.Destroy(root);
        World.Destroy(root.transform.GetChild(0).gameObject);
        World.Destroy(root, 0.01f);
        _host.RunFrames(3);

        Assert.Single(_journal.Entries, e => e.Contains("OnDestroy"));
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? Target { get; set; }
        public Action? Observed { get; set; }

        protected override void Update()
        {
            // Idle until a test sets a target. Clearing it after the removal makes this act once,
            // and the callback then runs within the same Update, before the end of the frame.
            if (Target is null) return;
            Destroy(Target);
            Target = null;
            Observed?.Invoke();
        }
    }
}
