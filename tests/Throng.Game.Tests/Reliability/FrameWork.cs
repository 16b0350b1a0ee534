using System.Runtime.InteropServices;
using Throng.Platform;

namespace Throng.Game.Tests.Reliability;

/// <summary>
/// The main thread's own work in a frame: CPU time of the calling thread, so the time other
/// processes on a shared machine take from it, and the web client's worker threads, do not count.
/// </summary>
internal static class FrameWork
{
    private const int ThreadCpuClock = 3;

    /// <summary>Runs one frame of the host and returns the microseconds of work it cost this thread.</summary>
    public static double Frame(HeadlessHost host)
    {
        var before = ThreadMicroseconds();
        host.RunFrames(1);
        return ThreadMicroseconds() - before;
    }

    /// <summary>The per-frame work of <paramref name="frames"/> frames.</summary>
    public static List<double> Frames(HeadlessHost host, int frames)
    {
        var work = new List<double>(frames);
        for (var i = 0; i < frames; i++)
            work.Add(Frame(host));
        return work;
    }

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(share * sorted.Length))];
    }

    private static double ThreadMicroseconds()
    {
        if (clock_gettime(ThreadCpuClock, out var now) != 0)
            throw new InvalidOperationException("the thread's CPU clock cannot be read");
        return now.Seconds * 1e6 + now.Nanoseconds / 1e3;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
