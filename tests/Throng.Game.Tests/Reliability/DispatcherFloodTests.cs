using System.Diagnostics;
using Throng.Platform;
using Xunit.Abstractions;

namespace Throng.Game.Tests.Reliability;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Eight threads flood the main-thread dispatcher with callbacks, as network clients do, while a
/// crowded run of the game goes on. Every callback runs on the main thread, none is lost, each
/// thread's callbacks run in the order it posted them, and the flood is spread over frames by the
/// dispatcher's frame budget instead of stopping one frame until it is drained.
/// </summary>
[Collection("Platform")]
public sealed class DispatcherFloodTests(ITestOutputHelper output)
{
    private const int Threads = 8;
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Callbacks_from_eight_threads_all_run_on_the_main_thread_in_order_and_none_is_lost()
    {
        var perThread = ReliabilityRun.Count(fast: 25_000, longRun: 250_000);
        using var game = new RunningGame();
        var mainThread = Environment.CurrentManagedThreadId;
        var delivered = new List<int>[Threads];
        for (var t = 0; t < Threads; t++) delivered[t] = new List<int>(perThread);
        var offMain = 0;
        using var start = new Barrier(Threads);
        var posters = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                var sequence = i;
                Platform.Dispatcher.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread) offMain++;
                    delivered[t].Add(sequence);
                });
            }
        })).ToList();
        var normal = FrameWork.Median(FrameWork.Frames(game.Host, 120));

        var clock = Stopwatch.StartNew();
        posters.ForEach(p => p.Start());
        var frames = new List<double>();
        while (delivered.Sum(d => d.Count) < Threads * perThread && clock.Elapsed < DrainLimit)
            frames.Add(FrameWork.Frame(game.Host));
        posters.ForEach(p => p.Join());

        var total = delivered.Sum(d => d.Count);
        output.WriteLine($"reliability: dispatcher {Threads} threads x {perThread} callbacks ({ReliabilityRun.Mode} run): {total} delivered, " +
                         $"{Threads * perThread - total} lost, {offMain} off the main thread, {delivered.Count(d => !InOrder(d))} threads out of order; " +
                         $"{frames.Count} frames, longest {frames.Max():0} µs (frame budget {MainThreadDispatcher.DefaultFrameBudget.TotalMilliseconds:0} ms, " +
                         $"normal frame median {normal:0} µs), {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.Equal(Threads * perThread, total);
        Assert.Equal(0, offMain);
        Assert.All(delivered, d => Assert.True(InOrder(d), "a thread's callbacks ran out of order"));
        Assert.True(frames.Count > 1, "the whole flood ran in one frame");
        Assert.Equal(RunningGame.CrowdRunScene, game.Host.World.Scenes.ActiveName);
    }

    private static bool InOrder(List<int> sequence)
    {
        for (var i = 0; i < sequence.Count; i++)
            if (sequence[i] != i) return false;
        return true;
    }
}
