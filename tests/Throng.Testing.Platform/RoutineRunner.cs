using System.Collections;
using System.Diagnostics;
using Throng.Platform;

namespace Throng.Testing;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Steps a routine outside any world, the way the frame loop would: a yielded routine runs to its
/// end first, a yielded wait (a web request) holds it until done, and the main-thread queue, where
/// web answers are published, is pumped while waiting and after every step.
/// </summary>
public static class RoutineRunner
{
    public static readonly TimeSpan NetworkLimit = TimeSpan.FromSeconds(20);

    public static void RunToEnd(IEnumerator routine) => RunToEnd(routine, Stopwatch.StartNew());

    private static void RunToEnd(IEnumerator routine, Stopwatch watch)
    {
        while (routine.MoveNext())
        {
            switch (routine.Current)
            {
                case IEnumerator nested:
                    RunToEnd(nested, watch);
                    break;
                case IRoutineWait wait:
                    while (!wait.IsDone)
                    {
                        if (watch.Elapsed > NetworkLimit)
                            throw new TimeoutException("the routine's request never completed");
                        if (Platform.Dispatcher.Pump() == 0)
                            Thread.Yield();
                    }
                    break;
            }
            Platform.Dispatcher.Pump();
        }
    }
}
