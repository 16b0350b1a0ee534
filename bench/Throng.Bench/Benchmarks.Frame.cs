using System.Diagnostics;
using Throng.Platform;

namespace Throng.Bench;

public static partial class Benchmarks
{
    private const int FrameObjects = 10_000;
    private const int FrameWarmUp = 200;
    private const int FrameRounds = 11;
    private const int FramesPerRound = 100;

    /// <summary>
    /// The per-frame cost of objects with an Update, the cost per frame that each of as many objects without
    /// hooks adds (measured side by side against the same world without them, rounds taking turns, the medians
    /// compared; noise may make it negative, and it is shown as it came), and the managed bytes a steady frame
    /// allocates with a thousand routines yielding null among them.
    /// </summary>
    public static Benchmark Frame => new("frame",
        ["frame.ns_per_updating_object", "frame.ns_idle_objects_added", "frame.bytes_per_frame"],
        report =>
        {
            InstallFreshServices();
            var updatingOnly = FrameHost(idle: false);
            var withIdle = FrameHost(idle: true);
            updatingOnly.RunFrames(FrameWarmUp);
            withIdle.RunFrames(FrameWarmUp);

            var updating = new double[FrameRounds];
            var idle = new double[FrameRounds];
            for (var round = 0; round < FrameRounds; round++)
            {
                updating[round] = NanosecondsPerFrame(updatingOnly);
                idle[round] = NanosecondsPerFrame(withIdle);
            }

            foreach (var ticker in withIdle.World.FindAll<Ticker>().Take(1000)) ticker.KeepYielding();
            withIdle.RunFrames(FrameWarmUp);
            var before = GC.GetAllocatedBytesForCurrentThread();
            withIdle.RunFrames(FramesPerRound);
            var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRound;

            report.Figure("frame.ns_per_updating_object", Median(updating) / FrameObjects, "ns");
            report.Figure("frame.ns_idle_objects_added", (Median(idle) - Median(updating)) / FrameObjects, "ns");
            report.Figure("frame.bytes_per_frame", bytesPerFrame, "B");
        });

    private static HeadlessHost FrameHost(bool idle)
    {
        var host = new HeadlessHost();
        var world = host.World;
        for (var i = 0; i < FrameObjects; i++) world.CreateObject("mover").AddComponent<Ticker>();
        if (idle)
            for (var i = 0; i < FrameObjects; i++) world.CreateObject("scenery").AddComponent<Scenery>();
        return host;
    }

    private static double NanosecondsPerFrame(HeadlessHost host)
    {
        var watch = Stopwatch.StartNew();
        host.RunFrames(FramesPerRound);
        return watch.Elapsed.TotalNanoseconds / FramesPerRound;
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks { get; private set; }

        protected override void Update() => Ticks++;

        public void KeepYielding() => StartRoutine(YieldForever());

        private static System.Collections.IEnumerator YieldForever()
        {
            while (true) yield return null;
        }
    }

    private sealed class Scenery : Behaviour;
}
