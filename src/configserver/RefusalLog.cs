using Microsoft.Extensions.Logging;

namespace Throng.ConfigServer;

/// <summary>
/// One line for each device request or connection the server refuses, and no more than
/// <see cref="LinesPerMinute"/> a minute: anyone can send malformed requests without a token, and a
/// flood of them must not become a flood of log. The first line after a quiet spell says how many
/// refusals went unlogged.
/// </summary>
public sealed class RefusalLog(ILogger log, TimeProvider time)
{
    public const int LinesPerMinute = 10;

    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly Lock _lock = new();
    private DateTimeOffset _windowStart = DateTimeOffset.MinValue;
    private int _linesInWindow;
    private long _unlogged;

    public void Refused(string refusal)
    {
        long unlogged;
        lock (_lock)
        {
            var now = time.GetUtcNow();
            if (now - _windowStart >= Window)
                (_windowStart, _linesInWindow) = (now, 0);
            if (_linesInWindow == LinesPerMinute)
            {
                _unlogged++;
                return;
            }
            _linesInWindow++;
            (unlogged, _unlogged) = (_unlogged, 0);
        }
        if (unlogged == 0)
            log.LogInformation("{Refusal}", refusal);
        else
            log.LogInformation("{Refusal} ({Unlogged} more refused before it, not logged)", refusal, unlogged);
    }
}
