using System.Diagnostics;

namespace Throng.Desktop;

/// <summary>How long the last frame's own work took, from its start to the moment it hands over to the display.</summary>
public sealed class FrameWorkTimer
{
    private long _started;

    public double LastMilliseconds { get; private set; }

    public void Begin() => _started = Stopwatch.GetTimestamp();

    public void End() => LastMilliseconds = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
}
