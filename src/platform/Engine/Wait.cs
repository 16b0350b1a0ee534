namespace Throng.Platform;

/// <summary>What a routine can yield besides null (the next frame), a web request or another routine.</summary>
public static class Wait
{
    /// <summary>Resumes after the draw, at the end of the current frame.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes on the first frame at which <paramref name="seconds"/> of game time have passed.</summary>
    public static object Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resumes on the first later frame at which <paramref name="condition"/> holds.</summary>
    public static object Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class EndOfFrameWait;

    internal sealed class SecondsWait(float seconds)
    {
        public float Seconds { get; } = seconds;
    }

    internal sealed class UntilWait(Func<bool> condition)
    {
        public Func<bool> Condition { get; } = condition;
    }
}
