/*
 * Pins down the order in which the world calls component hooks, and what enabling, activation,
 * late creation and exceptions do to that order. Probes write their calls to a shared Journal as
 * "name.Hook@frame", and the tests compare those entries after running frames. The number is the
 * count of frames run so far, so a hook called between frames carries the number of the last one.
 * Small behaviours at the end of the class cover what a probe cannot show.
 */
namespace Throng.Platform.Tests.Engine;

public sealed class LifecycleTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly Journal _journal = new();
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Hooks_run_awake_and_enable_at_creation_then_start_before_the_first_update()
    {
        Spawn.Probe(World, _journal, "p");
        _host.RunFrames(2);

        // Creation happens before any frame and so is marked 0. The first fixed step falls in
        // frame 2, once enough time has built up, and comes before that frame's Update.
        Assert.Equal(
            ["p.Awake@0", "p.OnEnable@0", "p.Start@1", "p.Update@1", "p.LateUpdate@1", "p.FixedUpdate@2", "p.Update@2", "p.LateUpdate@2"],
            _journal.Entries);
    }

    [Fact]
    public void Every_late_update_of_a_frame_follows_every_update()
    {
        Spawn.Probe(World, _journal, "a");
        Spawn.Probe(World, _journal, "b");
        _host.RunFrames(3);

        foreach (var frame in new[] { 1, 2, 3 })
        {
            var calls = _journal.Entries.Where(e => e.EndsWith($"@{frame}", StringComparison.Ordinal) && !e.Contains("Fixed")).ToList();
            var lastUpdate = calls.FindLastIndex(e => e.Contains(".Update@"));
            var firstLate = calls.FindIndex(e => e.Contains(".LateUpdate@"));
            // "Update@" matches both Update and LateUpdate, so two probes give four entries. The
            // leading dot in the searches above is what keeps LateUpdate out of the Update search.
            Assert.Equal(4, calls.Count(e => e.Contains("Update@")));
            Assert.True(lastUpdate < firstLate, string.Join(", ", calls));
        }
    }

    /// <summary>
    /// Fixed steps are 0.02 long and unused time carries over: 0.05 per frame is 2.5 steps, so four
    /// frames give 10. A frame of 0.25 would hold 12 steps but is cut to five.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.25f, 1, 5)]
    [InlineData(0.25f, 2, 10)]
    public void Fixed_steps_follow_game_time_at_most_five_per_frame(float step, int frames, int expectedSteps)
    {
        var host = new HeadlessHost(step: step);
        Spawn.Probe(host.World, _journal, "p");
        host.RunFrames(frames);

        Assert.Equal(expectedSteps, _journal.Of("p").Count(e => e.Contains("FixedUpdate")));
    }

    [Fact]
    public void A_component_enabled_later_starts_when_first_enabled_and_only_once()
    {
        var probe = Spawn.Object(World, "late", o =>
        {
            var p = o.AddComponent<Probe>();
            p.Journal = _journal;
            // Disabling it inside the builder still lets Awake run, but holds back OnEnable and
            // Start until it is enabled.
            p.enabled = false;
        }).GetComponent<Probe>()!;
        _host.RunFrames(3);
        Assert.Equal(["p.Awake@0"], _journal.Entries);

        probe.enabled = true;
        _host.RunFrames(1);
        // Switching off and on between frames calls both hooks at once, still marked 4, and must
        // not bring a second Start.
        probe.enabled = false;
        probe.enabled = true;
        _host.RunFrames(1);

        // Take(7) cuts the list before the updates of frame 5, which are not of interest here.
        Assert.Equal(
            ["p.Awake@0", "p.OnEnable@3", "p.Start@4", "p.Update@4", "p.LateUpdate@4", "p.OnDisable@4", "p.OnEnable@4"],
            _journal.Entries.Where(e => !e.Contains("Fixed")).Take(7));
        Assert.Single(_journal.Entries, e => e.Contains("Start"));
    }

    [Fact]
    public void Activation_of_an_ancestor_enables_and_disables_components_below_it()
    {
        var root = Spawn.Object(World, "root", o =>
        {
            var child = o.CreateChild("child");
            var p = child.AddComponent<Probe>();
            p.Journal = _journal;
        });
        _host.RunFrames(1);
        _journal.Entries.Clear();

        var child = root.transform.GetChild(0).gameObject;
        root.SetActive(false);
        // The child keeps its own flag when an ancestor is switched off; only its state in the
        // hierarchy changes.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        _host.RunFrames(2);
        root.SetActive(true);
        _host.RunFrames(1);

        // Frames 2 and 3 leave no entries because the root is inactive. After reactivation Update
        // comes without another Start, since the probe had started in frame 1.
        Assert.Equal(["p.OnDisable@1", "p.OnEnable@3", "p.Update@4", "p.LateUpdate@4"], _journal.Entries.Where(e => !e.Contains("Fixed")));
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void An_object_built_inactive_wakes_at_its_first_activation()
    {
        var o = Spawn.Object(World, "hidden", o =>
        {
            var p = o.AddComponent<Probe>();
            p.Journal = _journal;
            o.SetActive(false);
        });
        _host.RunFrames(1);
        Assert.Empty(_journal.Entries);

        // Activation wakes the component immediately, without waiting for a frame, which is why
        // both entries are marked 1.
        o.SetActive(true);

        Assert.Equal(["p.Awake@1", "p.OnEnable@1"], _journal.Entries);
    }

    [Fact]
    public void Awake_sees_the_whole_tree_of_its_template()
    {
        var seeker = Spawn.Object(World, "root", o =>
        {
            // The seeker is added before the marker exists, so it can find the marker only if
            // Awake waits until the builder has finished.
            o.AddComponent<ChildSeeker>();
            o.CreateChild("a").CreateChild("b").AddComponent<Marker>();
        }).GetComponent<ChildSeeker>()!;

        Assert.NotNull(seeker.FoundInAwake);
    }

    [Fact]
    public void A_component_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var spawner = Spawn.Object(World, "spawner", o => o.AddComponent<SpawnOnFirstUpdate>()).GetComponent<SpawnOnFirstUpdate>()!;
        // The journal is handed over after creation but before the first frame, so the spawner's
        // first Update already finds it.
        spawner.Journal = _journal;
        _host.RunFrames(2);

        Assert.Equal(["s.Awake@1", "s.OnEnable@1", "s.Start@2", "s.Update@2", "s.LateUpdate@2"], _journal.Entries.Where(e => !e.Contains("Fixed")));
    }

    [Fact]
    public void An_exception_in_update_is_logged_with_object_and_component_and_the_game_goes_on()
    {
        Spawn.Object(World, "Bad", o => o.AddComponent<ThrowsInUpdate>());
        Spawn.Probe(World, _journal, "good");
        _host.RunFrames(2);

        var errors = _scope.Log.Entries.Where(e => e.Severity == Severity.Error).Select(e => e.Line).ToList();
        // Two frames give two errors, so a component that throws is not switched off and is called
        // again in the next frame.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, line =>
        {
            Assert.Contains("\"Bad\"", line);
            Assert.Contains(nameof(ThrowsInUpdate), line);
            Assert.Contains("boom", line);
        });
        Assert.Equal(2, _journal.Entries.Count(e => e.Contains(".Update@")));
    }

    [Fact]
    public void Trigger_contacts_reach_only_enabled_components_of_both_objects()
    {
        var a = Spawn.Probe(World, _journal, "a");
        var b = Spawn.Probe(World, _journal, "b");
        var colliderA = a.gameObject.AddComponent<SphereCollider>();
        var colliderB = b.gameObject.AddComponent<SphereCollider>();
        _host.RunFrames(1);
        // Clearing the journal leaves only the two deliveries below to be counted. The first
        // reaches both probes, the second only a, because b is disabled by then.
        _journal.Entries.Clear();

        World.DeliverTriggerEnter(colliderA, colliderB);
        b.enabled = false;
        World.DeliverTriggerEnter(colliderA, colliderB);

        Assert.Equal(2, _journal.Of("a").Count(e => e.Contains("OnTriggerEnter")));
        Assert.Single(_journal.Of("b"), e => e.Contains("OnTriggerEnter"));
    }

    private sealed class ChildSeeker : Behaviour
    {
        public Marker? FoundInAwake { get; private set; }

        protected override void Awake() => FoundInAwake = GetComponentInChildren<Marker>();
    }

    private sealed class SpawnOnFirstUpdate : Behaviour
    {
        public Journal? Journal { get; set; }

        protected override void Update()
        {
            if (Journal is null) return;
            var journal = Journal;
            // Dropping the reference makes later updates return early, so just one probe is
            // spawned.
            Journal = null;
            Spawn.Probe(gameObject.world, journal, "s");
        }
    }

    private sealed class ThrowsInUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
