namespace Throng.Platform;

/// <summary>
/// Frames of one fixed step, as fast as they can run. Each frame moves the wall clock it is given by
/// exactly that step, so the SDK's wall-clock timings (level durations, ad expiry) agree with game time.
/// </summary>
public sealed class SteppedClock : IFrameClock
{
    private readonly Func<ManualClock?> _wall;

    /// <param name="wall">The wall clock the frames move; none leaves wall time alone.</param>
    public SteppedClock(float step, ManualClock? wall) : this(step, () => wall)
    {
    }

    /// <param name="wall">Asked at every frame for the wall clock that frame moves; none leaves wall time alone.</param>
    public SteppedClock(float step, Func<ManualClock?> wall)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), "The frame step must be positive.");
        Step = step;
        _wall = wall;
    }

    public float Step { get; }

    public float NextFrame()
    {
        _wall()?.AdvanceSeconds(Step);
        return Step;
    }
}
