namespace Throng.Platform;

/// <summary>The local wall clock in 100-nanosecond ticks.</summary>
public interface IClock
{
    long NowTicks { get; }
}

public sealed class SystemClock : IClock
{
    public long NowTicks => DateTime.Now.Ticks;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock(long startTicks = 0) : IClock
{
    public long NowTicks { get; set; } = startTicks;

    public void Advance(TimeSpan by) => NowTicks += by.Ticks;

    public void AdvanceSeconds(double seconds) => NowTicks += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
}
