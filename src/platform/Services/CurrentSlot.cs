namespace Throng.Platform;

/// <summary>
/// Where one kind of process state is found: the instance installed in this flow of execution (the
/// installing thread and every task and thread it starts afterwards), else a default made on first
/// use. Installing hands back a handle that puts the previous instance back, so a test runs on
/// fresh state of its own while other tests run beside it.
/// </summary>
public sealed class CurrentSlot<T>(Func<T> createDefault) where T : class
{
    private readonly AsyncLocal<T?> _installed = new();
    private readonly Lazy<T> _default = new(createDefault);

    public T Value => _installed.Value ?? _default.Value;

    /// <summary>
    /// Makes <paramref name="value"/> the current instance until the handle is disposed, which puts
    /// back the instance that was current when it was installed.
    /// </summary>
    public IDisposable Install(T value)
    {
        var previous = _installed.Value;
        _installed.Value = value;
        return new Installation(this, previous);
    }

    private sealed class Installation(CurrentSlot<T> slot, T? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            slot._installed.Value = previous;
        }
    }
}
