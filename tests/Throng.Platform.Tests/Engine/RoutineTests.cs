/*
 * Checks when routines resume, in what order, and what ends them. A test starts an iterator
 * through a runner component, advances the host frame by frame and reads either the runner's
 * counter or the journal, whose entries end in the frame number. The body runs up to its first
 * yield inside the starting call, so work before that yield belongs to the current frame and is
 * already done when the call returns. The small iterators near the end are the routine bodies the
 * tests share.
 */
using System.Collections;

namespace Throng.Platform.Tests.Engine;

public sealed class RoutineTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly Journal _journal = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The wait begins after frame 1, so resumption is expected in frame 1 + framesLater. With
    /// steps of 0.3, six frames give 1.8 seconds and the seventh 2.1, hence 7. Steps such as 1/60
    /// have no exact float value, yet must still resume on frame 120 and not one later.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 120)]
    [InlineData(0.02f, 100)]
    [InlineData(0.25f, 8)]
    [InlineData(0.3f, 7)]
    [InlineData(0.5f, 4)]
    public void Waiting_seconds_resumes_on_the_first_frame_at_which_that_much_game_time_has_passed(float step, int framesLater)
    {
        var host = new HeadlessHost(step: step);
        var runner = Runner(host.World);
        host.RunFrames(1);
        runner.Begin(Waits(runner, Wait.Seconds(2f)));

        host.RunFrames(framesLater - 1);
        Assert.DoesNotContain(_journal.Entries, e => e.StartsWith("r.resumed", StringComparison.Ordinal));
        host.RunFrames(1);

        Assert.Contains("r.resumed@" + (1 + framesLater), _journal.Entries);
    }

    [Fact]
    public void Routine_phases_sit_between_update_late_update_draw_and_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var runner = Runner(host.World);
        host.World.Draw = () => _journal.Add($"draw@{host.World.Time.frameCount}");
        host.RunFrames(1);
        // Started from inside Update of frame 2, the routine must not resume in that same frame:
        // its yield of null carries it to frame 3, after Update and before LateUpdate.
        runner.StartOnNextUpdate = NextFrameThenEnd(runner);
        _journal.Entries.Clear();
        host.RunFrames(2);

        Assert.Equal(
            ["r.Update@2", "r.LateUpdate@2", "draw@2", "r.Update@3", "r.next-frame@3", "r.LateUpdate@3", "draw@3", "r.end-of-frame@3"],
            _journal.Entries.Where(e => !e.Contains("Fixed")));
    }

    public enum Ending
    {
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        DestroyComponent,
    }

    [Theory]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyComponent)]
    public void A_routine_ends_for_good_when_its_owner_goes_away(Ending ending)
    {
        var host = new HeadlessHost();
        var parent = Spawn.Object(host.World, "parent", _ => { });
        var runner = Runner(host.World);
        runner.transform.SetParent(parent.transform);
        var routine = runner.Begin(Counting(runner));
        host.RunFrames(3);
        // One count from the starting call plus one for each of the three frames.
        Assert.Equal(4, runner.Count);

        // Each ending happens between frames, so the count must stay at 4 from here on.
        switch (ending)
        {
            case Ending.DeactivateObject: runner.gameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.DestroyObject: host.World.Destroy(runner.gameObject); break;
            case Ending.DestroyComponent: host.World.Destroy(runner); break;
        }
        host.RunFrames(3);
        // Reactivating must not revive the routine. These calls also run in the two destroy cases,
        // where they have to be harmless.
        runner.gameObject.SetActive(true);
        parent.SetActive(true);
        host.RunFrames(3);

        Assert.Equal(4, runner.Count);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_waiting_when_its_scene_is_replaced_never_runs_the_rest()
    {
        var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.Add("A", w => Runner(w, "a-runner"));
        world.Scenes.Add("B", _ => { });
        world.Scenes.Load("A");
        host.RunFrames(1);
        var runner = world.FindFirst<RoutineRunner>()!;
        // Neither wait can finish before the scene change: the load is requested before another
        // frame runs, and so before the next end of frame.
        runner.Begin(Waits(runner, Wait.Seconds(1f)));
        runner.Begin(Waits(runner, Wait.EndOfFrame));
        _journal.Entries.Clear();

        world.Scenes.Load("B");
        // Runs well past the one-second wait, so a surviving routine would have had time to
        // resume.
        host.RunSeconds(2f);

        Assert.DoesNotContain(_journal.Entries, e => e.Contains("resumed"));
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_resumes()
    {
        var host = new HeadlessHost(step: 0.5f);
        var runner = Runner(host.World);
        // Both start notes fall in frame 0, within this call. The inner wait of 1 second ends in
        // frame 2 at steps of 0.5, and the outer routine goes on in that same frame.
        runner.Begin(Outer(runner));
        host.RunFrames(6);

        Assert.Equal(["r.outer-start@0", "r.inner-start@0", "r.inner-end@2", "r.outer-end@2"], _journal.Entries.Where(e => e.Contains("outer") || e.Contains("inner")));
    }

    [Fact]
    public void A_routine_yielding_a_request_or_condition_resumes_the_frame_after_it_holds()
    {
        var host = new HeadlessHost();
        var runner = Runner(host.World);
        var request = new WebRequest("https://example.invalid/");
        var open = false;
        runner.Begin(Waits(runner, request, "request"));
        runner.Begin(Waits(runner, Wait.Until(() => open), "condition"));
        host.RunFrames(5);
        Assert.DoesNotContain(_journal.Entries, e => e.Contains("resumed"));

        // Both conditions become true between frames 5 and 6, so frame 6 is the first that can see
        // them. The request is completed by hand here.
        request.CompleteWithResponse(200, []);
        open = true;
        host.RunFrames(1);

        Assert.Contains("r.request-resumed@6", _journal.Entries);
        Assert.Contains("r.condition-resumed@6", _journal.Entries);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends_while_others_go_on()
    {
        var host = new HeadlessHost();
        var runner = Runner(host.World, "Runner");
        // Started before the counting routine, so the exception comes first in the frame and must
        // not keep the later one from running.
        var broken = runner.Begin(ThrowsAfterOneFrame());
        var counting = runner.Begin(Counting(runner));
        host.RunFrames(3);

        Assert.True(broken.IsDone);
        Assert.False(counting.IsDone);
        Assert.Equal(4, runner.Count);
        var error = Assert.Single(_scope.Log.Entries, e => e.Severity == Severity.Error);
        // The quotes matter: the bare word would also match inside the type name checked next.
        Assert.Contains("\"Runner\"", error.Line);
        Assert.Contains(nameof(RoutineRunner), error.Line);
        Assert.Contains("routine broke", error.Line);
    }

    [Fact]
    public void A_stopped_routine_runs_no_further()
    {
        var host = new HeadlessHost();
        var runner = Runner(host.World);
        var routine = runner.Begin(Counting(runner));
        host.RunFrames(2);
        host.World.Routines.Stop(routine);
        host.RunFrames(2);

        Assert.Equal(3, runner.Count);
    }

    private RoutineRunner Runner(World world, string name = "r")
    {
        var runner = Spawn.Object(world, name, o => o.AddComponent<RoutineRunner>()).GetComponent<RoutineRunner>()!;
        // Set after the object has woken, so Awake and OnEnable went to the probe's own default
        // journal and never appear in the shared one. Later hooks do.
        runner.Journal = _journal;
        runner.Label = "r";
        return runner;
    }

    private static IEnumerator Waits(RoutineRunner runner, object wait, string what = "")
    {
        yield return wait;
        runner.Note(what.Length == 0 ? "resumed" : what + "-resumed");
    }

    private static IEnumerator NextFrameThenEnd(RoutineRunner runner)
    {
        yield return null;
        runner.Note("next-frame");
        yield return Wait.EndOfFrame;
        runner.Note("end-of-frame");
    }

    /// <summary>
    /// Counts before yielding, so n frames after the start the counter reads n + 1. The loop has no
    /// exit and ends only when something outside stops it.
    /// </summary>
    private static IEnumerator Counting(RoutineRunner runner)
    {
        while (true)
        {
            runner.Count++;
            yield return null;
        }
    }

    private static IEnumerator Outer(RoutineRunner runner)
    {
        runner.Note("outer-start");
        // Yielding another iterator makes this one wait until that iterator has finished.
        yield return Inner(runner);
        runner.Note("outer-end");
    }

    private static IEnumerator Inner(RoutineRunner runner)
    {
        runner.Note("inner-start");
        yield return Wait.Seconds(1f);
        runner.Note("inner-end");
    }

    private static IEnumerator ThrowsAfterOneFrame()
    {
        // Without this yield the exception would come out during the starting call and not while a
        // frame resumes the routine.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    public sealed class RoutineRunner : Probe
    {
        public int Count { get; set; }

        /// <summary>A routine this component starts from inside its next Update.</summary>
        public IEnumerator? StartOnNextUpdate { get; set; }

        public Routine Begin(IEnumerator body) => StartRoutine(body);

        protected override void Update()
        {
            base.Update();
            if (StartOnNextUpdate is null) return;
            // Runs after the base call has noted Update, so the journal shows the hook before
            // anything the routine writes. Clearing the property afterwards starts it once.
            StartRoutine(StartOnNextUpdate);
            StartOnNextUpdate = null;
        }
    }
}
