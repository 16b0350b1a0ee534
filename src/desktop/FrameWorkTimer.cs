using System.Diagnostics;
using Throng.Platform;

namespace Throng.Desktop;

/// <summary>
/// The window's frame clock, measuring as well how long each frame's own work takes: from the moment
/// the frame has its step to <see cref="End"/>, which the window calls before it waits for the display.
/// </summary>
public sealed class FrameWorkTimer(IFrameClock clock) : IFrameClock
{
    private long _started;

    public double LastMilliseconds { get; private set; }

    public float NextFrame()
    {
        var step = clock.NextFrame();
        _started = Stopwatch.GetTimestamp();
        return step;
    }

    public void End() => LastMilliseconds = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
}
