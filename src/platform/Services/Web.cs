namespace Throng.Platform;

/// <summary>Something a routine can yield and wait on until it reports done.</summary>
public interface IRoutineWait
{
    bool IsDone { get; }
}

/// <summary>HTTP requests. Results are published on the main thread.</summary>
public interface IWeb
{
    WebRequest Get(string url);
    /// <summary>POST of a URL-encoded UTF-8 form, fields in the given order.</summary>
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
}

/// <summary>
/// One HTTP request in flight. Its fields change only on the main thread, all at once, when the
/// request completes; a routine yields it to resume after completion.
/// </summary>
public sealed class WebRequest : IRoutineWait
{
    private readonly object _gate = new();
    private readonly TaskCompletionSource _arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action? _unpublished;

    public WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>The request never got an answer: refused, unreachable, timed out, or refused before sending.</summary>
    public bool IsNetworkError { get; private set; }
    /// <summary>The server answered with a status of 300 or above: a redirect is never followed.</summary>
    public bool IsHttpError { get; private set; }
    public string? Error { get; private set; }
    public long ResponseCode { get; private set; }
    public byte[] Bytes { get; private set; } = [];
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>Publishes an answer; call on the main thread.</summary>
    public void CompleteWithResponse(long responseCode, byte[] body)
    {
        ResponseCode = responseCode;
        Bytes = body;
        IsHttpError = responseCode >= 300;
        Error = IsHttpError ? $"HTTP/1.1 {responseCode}" : null;
        IsDone = true;
        _arrived.TrySetResult();
    }

    /// <summary>Publishes a failure to get an answer; call on the main thread.</summary>
    public void CompleteWithNetworkError(string error)
    {
        IsNetworkError = true;
        Error = error;
        IsDone = true;
        _arrived.TrySetResult();
    }

    /// <summary>
    /// Blocks the main thread until the request completes or <paramref name="timeout"/> passes, and
    /// publishes the outcome on the spot; true when it is done. Only for the rare caller that cannot
    /// wait across frames: it needs no pump of the dispatcher, so it cannot wait on itself.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        if (!IsDone && _arrived.Task.Wait(timeout))
            PublishArrived();
        return IsDone;
    }

    /// <summary>
    /// Hands over an outcome from a worker thread: it is published on the main thread by the next pump
    /// of <paramref name="dispatcher"/>, or earlier by <see cref="Wait"/>, whichever comes first.
    /// </summary>
    internal void Arrive(Action publish, MainThreadDispatcher dispatcher)
    {
        lock (_gate) _unpublished = publish;
        _arrived.TrySetResult();
        dispatcher.Post(PublishArrived);
    }

    private void PublishArrived()
    {
        Action? publish;
        lock (_gate)
        {
            publish = _unpublished;
            _unpublished = null;
        }
        publish?.Invoke();
    }
}
