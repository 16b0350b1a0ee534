using System.Diagnostics;
using Throng.Platform;
using Xunit.Abstractions;

namespace Throng.Game.Tests.Reliability;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Eight threads flood the main-thread dispatcher with callbacks, as network clients do, during a
/// crowded run of the game: first while frames run, then as a burst queued in full between two
/// frames. Every callback runs on the main thread, none is lost, each thread's callbacks run in the
/// order it posted them, and the burst is spread over frames by the dispatcher's frame budget
/// instead of holding one frame until the queue is empty.
/// </summary>
[Collection(ReliabilityRun.Collection)]
public sealed class DispatcherFloodTests(ITestOutputHelper output)
{
    private const int Threads = 8;
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(60);

    private readonly List<int>[] _delivered = [.. Enumerable.Range(0, Threads).Select(_ => new List<int>())];
    private int _offMain;

    private int Delivered => _delivered.Sum(d => d.Count);

    [Fact]
    public void Callbacks_from_eight_threads_all_run_on_the_main_thread_in_order_and_none_is_lost()
    {
        var whileRunning = ReliabilityRun.Count(fast: 12_500, longRun: 125_000);
        // Large enough that even trivial callbacks outlast one frame's budget on a fast machine.
        var burst = ReliabilityRun.Count(fast: 100_000, longRun: 250_000);
        using var game = new RunningGame();
        var mainThread = Environment.CurrentManagedThreadId;
        var normal = FrameWork.Median(FrameWork.Frames(game.Host, 120));
        var clock = Stopwatch.StartNew();

        var posting = Post(mainThread, 0, whileRunning);
        var runningFrames = RunUntilDelivered(game, Threads * whileRunning, () => posting.All(p => !p.IsAlive));
        Post(mainThread, whileRunning, whileRunning + burst).ForEach(p => p.Join());
        var burstFrames = RunUntilDelivered(game, Threads * (whileRunning + burst), () => true);

        var expected = Threads * (whileRunning + burst);
        output.WriteLine($"reliability: dispatcher {Threads} threads, {expected} callbacks ({ReliabilityRun.Mode} run): {Delivered} delivered, " +
                         $"{expected - Delivered} lost, {_offMain} off the main thread, {_delivered.Count(d => !InOrder(d))} threads out of order; " +
                         $"{Threads * whileRunning} posted while frames ran: {runningFrames.Count} frames, longest {runningFrames.Max():0} µs; " +
                         $"burst of {Threads * burst} queued between frames: {burstFrames.Count} frames, longest {burstFrames.Max():0} µs " +
                         $"(frame budget {MainThreadDispatcher.DefaultFrameBudget.TotalMilliseconds:0} ms, normal frame median {normal:0} µs); {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.Equal(expected, Delivered);
        Assert.Equal(0, _offMain);
        Assert.All(_delivered, d => Assert.True(InOrder(d), "a thread's callbacks ran out of order"));
        Assert.True(burstFrames.Count > 1, "the whole burst ran in one frame");
        Assert.Equal(RunningGame.CrowdRunScene, game.Host.World.Scenes.ActiveName);
    }

    /// <summary>Starts the threads, each posting its callbacks numbered <paramref name="from"/> up to <paramref name="to"/>.</summary>
    private List<Thread> Post(int mainThread, int from, int to)
    {
        var posters = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (var i = from; i < to; i++)
            {
                var sequence = i;
                Platform.Dispatcher.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread) _offMain++;
                    _delivered[t].Add(sequence);
                });
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        return posters;
    }

    /// <summary>Runs frames until <paramref name="count"/> callbacks have run and the posting is over; each frame's work.</summary>
    private List<double> RunUntilDelivered(RunningGame game, int count, Func<bool> postingOver)
    {
        var frames = new List<double>();
        var limit = Stopwatch.StartNew();
        while ((Delivered < count || !postingOver()) && limit.Elapsed < DrainLimit)
            frames.Add(FrameWork.Frame(game.Host));
        return frames;
    }

    private static bool InOrder(List<int> sequence)
    {
        for (var i = 0; i < sequence.Count; i++)
            if (sequence[i] != i) return false;
        return true;
    }
}
