using Xunit.Abstractions;

namespace Throng.Game.Tests.LevelRun;

/// <summary>
/// The autopilot wins every authored level and the first ten endless ones by pointer input alone;
/// on the way the crowd counter equals the live runners after every frame.
/// </summary>
public sealed class BotPlaythroughTests(ITestOutputHelper output) : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public const int EndlessLevelsPlayed = 10;

    public static TheoryData<int> Levels() => ShippedLevels.AuthoredAndEndless(EndlessLevelsPlayed);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level)
    {
        var run = new BotRun(level).Play();
        output.WriteLine(run.Row);

        Assert.Empty(run.CounterFaults);
        Assert.True(run.Won, $"level {level} lost: {run.Saved} of {run.Count} saved after {run.Seconds:0.0} s");
    }
}
