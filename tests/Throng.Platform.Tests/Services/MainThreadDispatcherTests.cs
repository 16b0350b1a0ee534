/*
 * Checks how MainThreadDispatcher queues actions from Post and runs them on the thread that calls
 * Pump, which returns how many it ran while Pending tells how many wait. The ordering and failure
 * tests share a dispatcher with an unlimited budget, so a pump is not cut short by time. The
 * budget tests build their own, two of them on SteppedTime, where the callbacks themselves move
 * the clock and the counts per frame are exact.
 */
namespace Throng.Platform.Tests.Services;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    // The budget has tests of its own on a fake time source; here a pump runs all it was given, however busy the machine.
    private readonly MainThreadDispatcher _dispatcher = new(TimeSpan.MaxValue, TimeProvider.System);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Posts_from_many_threads_all_run_on_the_pumping_thread_in_order_per_thread()
    {
        const int threads = 8, perThread = 1000;
        var pumpingThread = Environment.CurrentManagedThreadId;
        // A plain List is enough because the callbacks run on the pumping thread; run on the
        // posters, they would race on it.
        var ran = new List<(int Poster, int Sequence, int RanOn)>();
        var posters = Enumerable.Range(0, threads)
            .Select(t => new Thread(() =>
            {
                for (var i = 0; i < perThread; i++)
                {
                    // The loop variable is shared by all closures of the loop, so without this
                    // copy a late callback would record a later number.
                    var sequence = i;
                    _dispatcher.Post(() => ran.Add((t, sequence, Environment.CurrentManagedThreadId)));
                }
            }))
            .ToList();

        posters.ForEach(p => p.Start());
        while (posters.Any(p => p.IsAlive))
            _dispatcher.Pump();
        // Posts can arrive after the last pump in the loop and before the last thread ends; this
        // pump picks them up.
        _dispatcher.Pump();

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(pumpingThread, r.RanOn));
        // Order is checked per poster, since the interleaving between threads is up to the
        // scheduler.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.Poster == t).Select(r => r.Sequence));
        Assert.Equal(0, _dispatcher.Pending);
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_pump()
    {
        var order = new List<string>();
        _dispatcher.Post(() =>
        {
            order.Add("first");
            _dispatcher.Post(() => order.Add("posted by first"));
        });
        _dispatcher.Post(() => order.Add("second"));

        // The first callback posts a third action during this pump, yet the count stays 2.
        // Otherwise a callback that reposts itself could keep a pump from ending.
        Assert.Equal(2, _dispatcher.Pump());
        Assert.Equal(["first", "second"], order);
        Assert.Equal(1, _dispatcher.Pump());
        Assert.Equal(["first", "second", "posted by first"], order);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_still_run()
    {
        var ran = new List<int>();
        _dispatcher.Post(() => ran.Add(1));
        _dispatcher.Post(() => throw new InvalidOperationException("boom"));
        _dispatcher.Post(() => ran.Add(3));

        _dispatcher.Pump();

        Assert.Equal([1, 3], ran);
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("boom"));
    }

    [Fact]
    public void A_flood_runs_within_the_frame_budget_and_the_rest_follows_in_order_next_frames()
    {
        var time = new SteppedTime();
        var dispatcher = new MainThreadDispatcher(TimeSpan.FromMilliseconds(4), time);
        var ran = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            var sequence = i;
            dispatcher.Post(() =>
            {
                ran.Add(sequence);
                // Each action costs 1.5 ms of a 4 ms budget: after two, 3 ms are used and a third
                // may start; after three, 4.5 ms are used and the pump stops. Ten actions thus
                // split into 3, 3, 3 and 1.
                time.Advance(TimeSpan.FromMilliseconds(1.5));
            });
        }

        var perFrame = new List<int>();
        // The loop ends because a pump runs at least one action when any is waiting.
        while (dispatcher.Pending > 0)
            perFrame.Add(dispatcher.Pump());

        Assert.Equal([3, 3, 3, 1], perFrame);
        Assert.Equal(Enumerable.Range(0, 10), ran);
    }

    [Fact]
    public void An_action_longer_than_the_budget_still_runs_one_per_frame()
    {
        var time = new SteppedTime();
        var dispatcher = new MainThreadDispatcher(TimeSpan.FromMilliseconds(4), time);
        dispatcher.Post(() => time.Advance(TimeSpan.FromMilliseconds(50)));
        dispatcher.Post(() => time.Advance(TimeSpan.FromMilliseconds(50)));

        // One action takes 50 ms against a budget of 4, but the budget is checked between actions,
        // so it runs whole and the queue still moves.
        Assert.Equal(1, dispatcher.Pump());
        Assert.Equal(1, dispatcher.Pending);
        Assert.Equal(1, dispatcher.Pump());
        Assert.Equal(0, dispatcher.Pending);
    }

    [Fact]
    public void The_default_dispatcher_bounds_a_flood_of_slow_callbacks()
    {
        var dispatcher = new MainThreadDispatcher();
        for (var i = 0; i < 1000; i++)
            dispatcher.Post(() => Thread.SpinWait(20_000));

        var first = dispatcher.Pump();

        // This runs on real time, so just the bounds are fixed: at least one action ran and at
        // least one was left. The upper bound needs the 1000 spins to take longer than the default
        // budget.
        Assert.InRange(first, 1, 999);
        Assert.Equal(1000 - first, dispatcher.Pending);
    }

    /// <summary>Time that moves only when an action says it took some.</summary>
    private sealed class SteppedTime : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// With this frequency one timestamp unit equals one TimeSpan tick, so Advance can add
        /// ticks unconverted: 1.5 ms is 15,000 units.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
