namespace Throng.Desktop.SimulatedAds;

/// <summary>Simulated time: actions run when the host has advanced it past their due time, in due order.</summary>
public sealed class AdTimeline
{
    private readonly List<(double Due, long Order, Action Action)> _pending = [];
    private long _order;

    public double Now { get; private set; }

    public int Pending => _pending.Count;

    public void After(double seconds, Action action) => _pending.Add((Now + Math.Max(0, seconds), _order++, action));

    /// <summary>Moves time on and runs what fell due, including what those actions schedule within the step.</summary>
    public void Advance(double seconds)
    {
        var end = Now + Math.Max(0, seconds);
        while (NextDue(end) is { } next)
        {
            _pending.Remove(next);
            Now = Math.Max(Now, next.Due);
            next.Action();
        }
        Now = end;
    }

    private (double Due, long Order, Action Action)? NextDue(double end)
    {
        (double Due, long Order, Action Action)? best = null;
        foreach (var item in _pending)
            if (item.Due <= end && (best is null || (item.Due, item.Order).CompareTo((best.Value.Due, best.Value.Order)) < 0))
                best = item;
        return best;
    }
}
