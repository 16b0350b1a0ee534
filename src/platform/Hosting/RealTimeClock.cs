using System.Diagnostics;

namespace Throng.Platform;

/// <summary>
/// Frames on real time: each step is the time measured since the previous frame, clamped so a stall
/// (a dragged window, a paused debugger) does not make the game jump. With a frame rate it also
/// paces the frames itself, for a host that has no display to wait for; the wall clock is the system's.
/// </summary>
public sealed class RealTimeClock : IFrameClock
{
    /// <summary>The longest step a frame may take.</summary>
    public const float MaxStep = 0.1f;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly long _frameTicks;
    private long _previous;
    private long _due;

    /// <param name="framesPerSecond">The rate to pace frames at; 0 when something else (vsync) paces them.</param>
    public RealTimeClock(double framesPerSecond = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(framesPerSecond);
        _frameTicks = framesPerSecond > 0 ? (long)(Stopwatch.Frequency / framesPerSecond) : 0;
        _due = _frameTicks;
    }

    public static float ClampStep(double seconds) => double.IsFinite(seconds) ? (float)Math.Clamp(seconds, 0, MaxStep) : 0f;

    public float NextFrame()
    {
        if (_frameTicks > 0) Pace();
        var now = _watch.ElapsedTicks;
        var step = (double)(now - _previous) / Stopwatch.Frequency;
        _previous = now;
        return ClampStep(step);
    }

    private void Pace()
    {
        var wait = _due - _watch.ElapsedTicks;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
        _due += _frameTicks;
        // A host that fell more than a frame behind starts its pace again from now rather than rushing to catch up.
        var now = _watch.ElapsedTicks;
        if (_due < now) _due = now + _frameTicks;
    }
}
