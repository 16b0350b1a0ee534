using System.Collections;
using System.Diagnostics;
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Steps a routine the way the frame loop does: a yielded wait holds it until done, and the
/// main-thread queue is pumped once per step, which is where web answers are published.
/// </summary>
internal static class RoutineRunner
{
    private static readonly TimeSpan NetworkLimit = TimeSpan.FromSeconds(20);

    public static void RunToEnd(IEnumerator routine)
    {
        var watch = Stopwatch.StartNew();
        while (routine.MoveNext())
        {
            if (routine.Current is not IRoutineWait wait)
                continue;
            while (!wait.IsDone)
            {
                if (watch.Elapsed > NetworkLimit)
                    throw new TimeoutException("the routine's request never completed");
                if (Platform.Dispatcher.Pump() == 0)
                    Thread.Yield();
            }
        }
    }
}
