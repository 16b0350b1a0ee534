using System.Collections.Concurrent;

namespace Throng.Platform;

/// <summary>
/// Carries work from any thread to the main thread. Posted actions run, in posting order, when the
/// main thread pumps the queue at the start of a frame. An action that throws is logged and the
/// rest still run.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Runs the actions queued before this call; actions they post wait for the next pump.</summary>
    public int Pump()
    {
        var count = _queue.Count;
        var ran = 0;
        while (ran < count && _queue.TryDequeue(out var action))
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
