using System.Globalization;
using System.Text;

namespace Throng.Platform;

/// <summary>
/// Appends each line, with a timestamp and its severity, to a log file. Every line is flushed as it
/// is written so that the file tells the story up to a crash. A log that cannot be written (a full
/// disk) never stops the game: the first failed write says so once on standard error, and the file
/// is left alone for the rest of the run while the other sinks go on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly StreamWriter _writer;
    private readonly string _path;
    private bool _failed;

    public FileLogSink(string path, IClock? clock = null)
    {
        _clock = clock ?? new SystemClock();
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(Severity severity, string line)
    {
        var stamp = new DateTime(_clock.NowTicks).ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var text = $"{stamp} {Tag(severity)} {line}";
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                _writer.WriteLine(text);
            }
            catch (IOException e)
            {
                _failed = true;
                Console.Error.WriteLine($"[error] Log file {_path} could not be written ({e.Message}); the rest of this run is not logged to it");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // The last buffered line could not reach a full disk; the failure was reported when it first happened.
            }
        }
    }

    private static string Tag(Severity severity) => severity switch
    {
        Severity.Error => "[error]",
        Severity.Warning => "[warn]",
        _ => "[info]",
    };
}
