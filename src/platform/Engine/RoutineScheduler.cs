/*
 * Advances iterators one yield at a time. Start and the two phase methods call Step, which runs
 * the body to its next yield; Schedule then records what it waits for and puts it in the waiting
 * or the end-of-frame list. Each phase swaps its list with an empty one before walking it, so
 * routines that yield meanwhile land in the other list. Finish leaves a routine in these lists,
 * and the next walk skips it.
 */
using System.Collections;

namespace Throng.Platform;

/// <summary>
/// Runs the routines of one world. A routine runs up to its first yield when started, then resumes
/// in the frame's routine phase (after Update) or, for <see cref="Wait.EndOfFrame"/>, after the draw.
/// </summary>
public sealed class RoutineScheduler
{
    // Time comparisons allow for the rounding of summed frame steps.
    private const double TimeTolerance = 1e-6;

    private readonly World _world;
    private List<Routine> _waiting = [];
    private List<Routine> _resuming = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameResuming = [];

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines that have not finished.</summary>
    public int Count { get; private set; }

    /// <summary>Starts <paramref name="body"/>, owned by <paramref name="owner"/>, which must be active.</summary>
    public Routine Start(IEnumerator body, Component? owner)
    {
        var routine = new Routine(body, owner);
        if (owner is not null && (owner.isDestroyed || !owner.gameObject.activeInHierarchy))
        {
            Platform.Log.Error($"Routine not started: \"{owner.gameObject.name}\" ({owner.GetType().Name}) is inactive or removed");
            // A handle that is already done lets a routine that yields it go on at a later check
            // instead of waiting forever.
            routine.IsDone = true;
            return routine;
        }
        // Counted and listed before the first step, because that step may already finish the
        // routine and undo both.
        Count++;
        if (owner is not null) (owner.Routines ??= []).Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone) return;
        Finish(routine);
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines is not { Count: > 0 } routines) return;
        // Backwards, because Finish removes each routine from this same list.
        for (var i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) Stop(routines[i]);
    }

    internal void RunFrameWaits()
    {
        (_resuming, _waiting) = (_waiting, _resuming);
        foreach (var routine in _resuming)
        {
            if (routine.IsDone) continue;
            if (IsReady(routine)) Step(routine);
            else _waiting.Add(routine);
        }
        _resuming.Clear();
    }

    internal void RunEndOfFrame()
    {
        (_endOfFrameResuming, _endOfFrame) = (_endOfFrame, _endOfFrameResuming);
        foreach (var routine in _endOfFrameResuming)
            if (!routine.IsDone) Step(routine);
        _endOfFrameResuming.Clear();
    }

    private bool IsReady(Routine routine)
    {
        // A routine that yields in frame 10 resumes from the waiting list in frame 11 at the
        // earliest, even after a wait of zero seconds.
        if (_world.Time.frameCount <= routine.YieldFrame) return false;
        return routine.Kind switch
        {
            RoutineWaitKind.Seconds => _world.Time.timeAsDouble + TimeTolerance >= routine.ResumeAt,
            RoutineWaitKind.Until => Evaluate(routine),
            RoutineWaitKind.Awaited => routine.Awaited!.IsDone,
            _ => true,
        };
    }

    private bool Evaluate(Routine routine)
    {
        try
        {
            return routine.Condition!();
        }
        catch (Exception e)
        {
            // Returning false puts the failed routine back in the waiting list, where the next
            // walk drops it because it is done.
            Fail(routine, e);
            return false;
        }
    }

    private void Step(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            Fail(routine, e);
            return;
        }
        if (!more)
        {
            Finish(routine);
            return;
        }
        // The body may have stopped its own routine while running, which must then not be
        // scheduled again.
        if (routine.IsDone) return;
        Schedule(routine, routine.Body.Current);
    }

    private void Schedule(Routine routine, object? yielded)
    {
        routine.YieldFrame = _world.Time.frameCount;
        switch (yielded)
        {
            case Wait.SecondsWait seconds:
                routine.Kind = RoutineWaitKind.Seconds;
                routine.ResumeAt = _world.Time.timeAsDouble + seconds.Seconds;
                break;
            case Wait.UntilWait until:
                routine.Kind = RoutineWaitKind.Until;
                routine.Condition = until.Condition;
                break;
            case Wait.EndOfFrameWait:
                routine.Kind = RoutineWaitKind.EndOfFrame;
                _endOfFrame.Add(routine);
                // Skips the waiting list, or the frame phase would resume the routine as well.
                return;
            case IEnumerator nested:
                routine.Kind = RoutineWaitKind.Awaited;
                // Start runs the nested body to its first yield before the outer routine is
                // listed. In the waiting list the nested one is thus walked first, and the outer
                // can go on in the same walk that ends it.
                routine.Awaited = Start(nested, routine.Owner);
                break;
            case IRoutineWait awaited:
                routine.Kind = RoutineWaitKind.Awaited;
                routine.Awaited = awaited;
                break;
            default:
                routine.Kind = RoutineWaitKind.NextFrame;
                break;
        }
        _waiting.Add(routine);
    }

    private void Fail(Routine routine, Exception e)
    {
        var where = routine.Owner is { } owner ? $"\"{owner.gameObject.name}\" ({owner.GetType().Name})" : "a world routine";
        Platform.Log.Error($"Routine of {where} failed and ended: {e}");
        Finish(routine);
    }

    private void Finish(Routine routine)
    {
        routine.IsDone = true;
        // Drops the references, so a kept handle does not hold on to the condition or the awaited
        // routine.
        routine.Condition = null;
        routine.Awaited = null;
        routine.Owner?.Routines?.Remove(routine);
        Count--;
    }
}
