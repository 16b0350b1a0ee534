namespace Throng.Sdk.Tests.Fakes;

/// <summary>The calls a fake received, in order, as readable lines; safe to write from any thread.</summary>
public sealed class CallLog
{
    private readonly List<string> _calls = [];

    public void Add(string call)
    {
        lock (_calls) _calls.Add(call);
    }

    public IReadOnlyList<string> All
    {
        get { lock (_calls) return [.. _calls]; }
    }

    public int Count(string call)
    {
        lock (_calls) return _calls.Count(c => c == call);
    }

    public void Clear()
    {
        lock (_calls) _calls.Clear();
    }
}

/// <summary>Runs work on threads other than the test's, all released at once, and waits for them.</summary>
public static class OtherThreads
{
    public static void Run(int threads, Action<int> work)
    {
        using var start = new ManualResetEventSlim();
        var running = Enumerable.Range(0, threads)
            .Select(i => new Thread(() => { start.Wait(); work(i); }) { IsBackground = true })
            .ToList();
        running.ForEach(t => t.Start());
        start.Set();
        running.ForEach(t => t.Join());
    }

    public static void Run(Action work) => Run(1, _ => work());
}
