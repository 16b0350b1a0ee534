using Xunit.Abstractions;

namespace Throng.Game.Tests.LevelRun;

/// <summary>
/// The autopilot wins every authored level and the first ten endless ones by pointer input alone;
/// on the way the crowd counter equals the live runners after every frame. The authored and the
/// endless levels are two classes, so that they run side by side.
/// </summary>
public abstract class BotPlaythroughTests(ITestOutputHelper output) : IDisposable
{
    public const int EndlessLevelsPlayed = 10;

    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    protected void Win(int level)
    {
        var run = new BotRun(level).Play();
        output.WriteLine(run.Row);

        Assert.Empty(run.CounterFaults);
        Assert.True(run.Won, $"level {level} lost: {run.Saved} of {run.Count} saved after {run.Seconds:0.0} s");
    }
}

public sealed class AuthoredLevelBotTests(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => ShippedLevels.AuthoredAndEndless(0);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_authored_level_by_pointer_alone(int level) => Win(level);
}

public sealed class EndlessLevelBotTests(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels()
    {
        var authored = ShippedLevels.AuthoredAndEndless(0).Count;
        return [.. Enumerable.Range(authored, EndlessLevelsPlayed)];
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_endless_level_by_pointer_alone(int level) => Win(level);
}
