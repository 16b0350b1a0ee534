using System.Diagnostics;

namespace Throng.Bench;

/// <summary>
/// The real run scene's frame per runner (<see cref="RunScene"/>): a crowd of 1,000 and one of 5,000 take
/// turns over nine rounds of the same runner-frames after a warm-up, and each figure is the median
/// round; the bytes are what a frame of the large crowd allocates, the median of five windows. The heap per
/// runner is the live heap the large scene holds once built and run (its track and hazards included), per runner.
/// </summary>
public static partial class Benchmarks
{
    private const int RunnerFramesPerRound = 200_000;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1.5);

    public static Benchmark Crowd => new("crowd",
        ["crowd.ns_per_runner_1k", "crowd.ns_per_runner_5k", "crowd.scaling_5k_over_1k", "crowd.bytes_per_frame", "crowd.heap_bytes_per_runner"], report =>
    {
        var small = new RunScene(1_000);
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var large = new RunScene(5_000);
        var (perRunner, bytes) = CrowdNanosecondsPerRunner(small, large);
        var heapPerRunner = (GC.GetTotalMemory(forceFullCollection: true) - heapBefore) / (double)large.LiveRunners;
        GC.KeepAlive(small);
        GC.KeepAlive(large);
        report.Figure("crowd.ns_per_runner_1k", perRunner[0], "ns");
        report.Figure("crowd.ns_per_runner_5k", perRunner[1], "ns");
        report.Figure("crowd.scaling_5k_over_1k", perRunner[1] / perRunner[0], "x");
        report.Figure("crowd.bytes_per_frame", bytes, "B");
        report.Figure("crowd.heap_bytes_per_runner", heapPerRunner, "B");
    });

    /// <summary>
    /// The median nanoseconds per runner and frame of each scene, taking turns round by round, and the
    /// managed bytes a frame of the last scene allocates once warm.
    /// </summary>
    internal static (double[] PerRunner, double BytesPerFrame) CrowdNanosecondsPerRunner(params RunScene[] scenes)
    {
        var warming = Stopwatch.GetTimestamp();
        for (var i = 0; i < 20 || Stopwatch.GetElapsedTime(warming) < WarmUp; i++)
            foreach (var scene in scenes) scene.RunFrames(1);
        var rounds = scenes.Select(_ => new double[Rounds]).ToArray();
        for (var round = 0; round < Rounds; round++)
            for (var s = 0; s < scenes.Length; s++)
            {
                var frames = Math.Max(1, RunnerFramesPerRound / scenes[s].LiveRunners);
                var started = Stopwatch.GetTimestamp();
                scenes[s].RunFrames(frames);
                rounds[s][round] = Stopwatch.GetElapsedTime(started).TotalNanoseconds / (frames * (double)scenes[s].LiveRunners);
            }
        foreach (var scene in scenes) scene.CheckCrowd();
        // The median of five windows: an array that grows once to a new largest size (as a grid's
        // index may when the swinging hazards reach a new widest spread) is not what a steady frame allocates.
        var last = scenes[^1];
        const int Frames = 20;
        var windows = new double[5];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            last.RunFrames(Frames);
            windows[w] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        }
        return (rounds.Select(Median).ToArray(), Median(windows));
    }
}
