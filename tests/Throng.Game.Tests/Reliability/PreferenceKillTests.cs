using System.Diagnostics;
using Throng.Platform;
using Throng.PrefsWriter;
using Xunit.Abstractions;

namespace Throng.Game.Tests.Reliability;

/// <summary>
/// A writer process killed by SIGKILL while it writes preferences, again and again on one store
/// file: no write it acknowledged may be missing when the store is opened again. The store runs as
/// the game opens it.
/// </summary>
[Collection(ReliabilityRun.Collection)]
public sealed class PreferenceKillTests(ITestOutputHelper output)
{
    [Fact]
    public void No_acknowledged_write_is_lost_when_the_writer_is_killed_while_writing()
    {
        var kills = ReliabilityRun.Count(fast: 20, longRun: 200);
        var clock = Stopwatch.StartNew();

        var (acknowledged, lost) = KillTest.Run(SqliteSynchronous.Normal, kills, seed: 15);

        output.WriteLine($"reliability: preferences killed by SIGKILL {kills} times ({ReliabilityRun.Mode} run, synchronous=NORMAL): " +
                         $"{acknowledged} acknowledged writes, {lost} lost, in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(acknowledged >= kills, "the writer acknowledged fewer writes than it was killed");
        Assert.Equal(0, lost);
    }
}
