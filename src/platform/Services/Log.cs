namespace Throng.Platform;

/// <summary>The three severities of the platform log.</summary>
public enum Severity
{
    Info,
    Warning,
    Error,
}

/// <summary>A destination of log lines.</summary>
public interface ILogSink
{
    void Write(Severity severity, string line);
}

/// <summary>The platform log: every line goes to every installed sink, in order.</summary>
public sealed class Log
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public void Write(Severity severity, string line)
    {
        foreach (var sink in Volatile.Read(ref _sinks))
            sink.Write(severity, line);
    }

    public void Info(string line) => Write(Severity.Info, line);
    public void Warning(string line) => Write(Severity.Warning, line);
    public void Error(string line) => Write(Severity.Error, line);
}

/// <summary>Keeps every line in memory; tests assert on it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(Severity Severity, string Line)> _entries = [];

    public IReadOnlyList<(Severity Severity, string Line)> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_entries) return _entries.ConvertAll(e => e.Line); }
    }

    public void Write(Severity severity, string line)
    {
        lock (_entries) _entries.Add((severity, line));
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}

/// <summary>Writes lines to standard output (errors and warnings tagged).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(Severity severity, string line)
    {
        var prefix = severity switch
        {
            Severity.Error => "[error] ",
            Severity.Warning => "[warn] ",
            _ => "[info] ",
        };
        Console.Out.WriteLine(prefix + line);
    }
}
