using System.Collections;

namespace Throng.Platform;

/// <summary>
/// A routine started by a component: a handle to stop it or to wait on it (another routine may
/// yield it). Done when it ran to its end, was stopped, threw, or its owner went away.
/// </summary>
public sealed class Routine : IRoutineWait
{
    internal Routine(IEnumerator body, Component? owner)
    {
        Body = body;
        Owner = owner;
    }

    public bool IsDone { get; internal set; }

    internal IEnumerator Body { get; }
    internal Component? Owner { get; }
    internal RoutineWaitKind Kind;
    internal int YieldFrame;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal IRoutineWait? Awaited;
}

internal enum RoutineWaitKind
{
    NextFrame,
    Seconds,
    Until,
    Awaited,
    EndOfFrame,
}
