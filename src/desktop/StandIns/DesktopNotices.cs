namespace Throng.Desktop.StandIns;

using Platform = Throng.Platform.Platform;

/// <summary>A short message the window shows over the game until it expires.</summary>
public sealed record DesktopNotice(string Text, long ExpiresTicks);

/// <summary>The short messages the desktop raises for actions a phone would show a sheet for.</summary>
public sealed class DesktopNotices
{
    public static readonly TimeSpan DefaultDuration = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private readonly List<DesktopNotice> _notices = [];

    public void Raise(string text) => Raise(text, DefaultDuration);

    public void Raise(string text, TimeSpan duration)
    {
        var notice = new DesktopNotice(text, Platform.Clock.NowTicks + duration.Ticks);
        lock (_gate) _notices.Add(notice);
    }

    /// <summary>The notices that have not expired, oldest first; expired ones are forgotten.</summary>
    public IReadOnlyList<DesktopNotice> Active
    {
        get
        {
            var now = Platform.Clock.NowTicks;
            lock (_gate)
            {
                _notices.RemoveAll(n => n.ExpiresTicks <= now);
                return _notices.ToArray();
            }
        }
    }
}
