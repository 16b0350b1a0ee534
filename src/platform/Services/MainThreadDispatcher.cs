using System.Collections.Concurrent;

namespace Throng.Platform;

/// <summary>
/// Carries work from any thread to the main thread. Posted actions run, in posting order, when the
/// main thread pumps the queue at the start of a frame. A pump stops once its time budget is spent
/// and leaves the rest, still in order, for the next frame, so a flood of callbacks from a network
/// client slows them down instead of stopping the game. An action that throws is logged and the
/// rest still run.
/// </summary>
public sealed class MainThreadDispatcher
{
    /// <summary>A quarter of a 60 Hz frame.</summary>
    public static readonly TimeSpan DefaultFrameBudget = TimeSpan.FromMilliseconds(4);

    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly TimeProvider _time;

    public MainThreadDispatcher() : this(DefaultFrameBudget, TimeProvider.System)
    {
    }

    /// <param name="frameBudget">How long one pump may run actions; the first action of a pump always runs.</param>
    /// <param name="time">Where the budget's time is read.</param>
    public MainThreadDispatcher(TimeSpan frameBudget, TimeProvider time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frameBudget, TimeSpan.Zero);
        FrameBudget = frameBudget;
        _time = time;
    }

    public TimeSpan FrameBudget { get; }

    public int Pending => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>
    /// Runs the actions queued before this call until the frame budget is spent; actions they post,
    /// and those the budget left, wait for the next pump.
    /// </summary>
    public int Pump()
    {
        var count = _queue.Count;
        var started = _time.GetTimestamp();
        var ran = 0;
        while (ran < count && (ran == 0 || _time.GetElapsedTime(started) < FrameBudget) && _queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Platform.Log.Error($"Main-thread callback failed: {e}");
            }
        }
        return ran;
    }
}
