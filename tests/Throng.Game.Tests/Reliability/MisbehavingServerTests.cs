using System.Diagnostics;
using Xunit.Abstractions;

namespace Throng.Game.Tests.Reliability;

/// <summary>
/// The configuration refresh against a server that misbehaves, while a crowded run of the game is
/// under way: every refresh ends, is logged as an error, and leaves the stored copies of both
/// documents as they were. What a request in flight costs the frames is a reliability figure, not a
/// verdict (a time says more about the machine's load than about the code): the main thread's work,
/// measured side by side in the same run, each round's longest frame while the refresh is
/// outstanding against the longest of as many frames right after it.
/// </summary>
[Collection(ReliabilityRun.Collection)]
public sealed class MisbehavingServerTests(ITestOutputHelper output)
{
    private static readonly TimeSpan RefreshLimit = TimeSpan.FromSeconds(20);

    public static TheoryData<string> Behaviours => new(MisbehavingServer.Behaviours);

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void Every_refresh_ends_in_an_error_and_the_stored_copies_stay_while_the_game_runs(string behaviour)
    {
        var rounds = ReliabilityRun.Count(fast: 3, longRun: 15);
        using var server = new MisbehavingServer(behaviour);
        using var game = new RunningGame();
        Refresh(game, server);
        FrameWork.Frames(game.Host, 300);

        var outstanding = new List<double>();
        var normal = new List<double>();
        var frames = new List<double>();
        var allNormal = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            // Every round meets the same stored copies, so what one answer costs is paid in each.
            RunningGame.StoreGoodCopies();
            var during = Refresh(game, server);
            Assert.Equal(SdkProcess.GoodGlobal, game.StoredGlobal);
            Assert.Equal(SdkProcess.GoodAd, game.StoredAd);
            var after = FrameWork.Frames(game.Host, during.Count);
            outstanding.Add(during.Max());
            normal.Add(after.Max());
            frames.Add(during.Count);
            allNormal.AddRange(after);
        }

        var longest = FrameWork.Median(outstanding);
        var reference = FrameWork.Median(normal);
        output.WriteLine($"reliability: server {behaviour}: longest frame while outstanding {longest:0} µs (worst round {outstanding.Max():0} µs), " +
                         $"longest normal frame {reference:0} µs, ratio {longest / reference:0.00}; normal frame median {FrameWork.Median(allNormal):0} µs; " +
                         $"{FrameWork.Median(frames):0} frames per refresh, {rounds} rounds, crowd {RunningGame.CrowdSize}, web timeout {RunningGame.WebTimeout.TotalSeconds:0.0} s");
        Assert.Contains(game.Log.Lines, l => l.Contains("get remote config", StringComparison.Ordinal) && l.Contains("error", StringComparison.Ordinal));
    }

    /// <summary>Runs frames from the start of a refresh until it has ended; returns each frame's work.</summary>
    private static List<double> Refresh(RunningGame game, MisbehavingServer server)
    {
        var probe = game.StartRefresh(server.Address);
        var frames = new List<double>();
        var limit = Stopwatch.StartNew();
        while (!probe.Ended)
        {
            Assert.True(limit.Elapsed < RefreshLimit, "the refresh never ended");
            frames.Add(FrameWork.Frame(game.Host));
        }
        return frames;
    }
}
