using System.Globalization;
using System.Text;

namespace Throng.Platform;

/// <summary>
/// Appends each line, with a timestamp and its severity, to a log file. Every line is flushed as it
/// is written so that the file tells the story up to a crash.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly StreamWriter _writer;

    public FileLogSink(string path, IClock? clock = null)
    {
        _clock = clock ?? new SystemClock();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(Severity severity, string line)
    {
        var stamp = new DateTime(_clock.NowTicks).ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var text = $"{stamp} {Tag(severity)} {line}";
        lock (_gate) _writer.WriteLine(text);
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }

    private static string Tag(Severity severity) => severity switch
    {
        Severity.Error => "[error]",
        Severity.Warning => "[warn]",
        _ => "[info]",
    };
}
