/*
 * Plays whole levels with the autopilot and fails on a lost level or a wrong crowd counter. The
 * abstract base holds the logic, and each sealed class below adds only its part number. LevelsOf
 * turns that number into the theory data of the class, xUnit makes one test case of each level,
 * and Win plays it through BotRun and checks the outcome. The part numbers have to cover 0 to
 * Classes - 1, or some levels would not be played.
 */
using Xunit.Abstractions;

namespace Throng.Game.Tests.LevelRun;

/// <summary>
/// The autopilot wins every authored level and the first endless ones by pointer input alone; on
/// the way the crowd counter equals the live runners after every frame. The levels are dealt round
/// the classes below, so that the playthroughs run side by side; the long run
/// (<c>THRONG_RELIABILITY=long</c>) plays endless levels up to the top tier.
/// </summary>
public abstract class BotPlaythroughTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Equals the number of sealed classes below. Raising it without adding a class leaves the
    /// levels with the new remainder unplayed; adding a class without raising it gives that class
    /// no levels.
    /// </summary>
    public const int Classes = 12;

    /// <summary>The endless levels played after the authored ones: the first three tiers, or every tier in the long run.</summary>
    public static int EndlessLevelsPlayed => ReliabilityRun.Count(10, (EndlessTrack.TopTier + 1) * EndlessTrack.LevelsPerTier);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each level gets its own
    /// scope, released by Dispose.
    /// </summary>
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>The levels that the class numbered <paramref name="part"/> plays.</summary>
    protected static TheoryData<int> LevelsOf(int part)
    {
        // A theory without data fails in xUnit, so each part needs at least one level.
        var data = new TheoryData<int>();
        // The remainder deals the levels out in turn: with 12 classes, level 14 goes to part 2, as
        // does level 2. Neighbouring levels therefore land in different classes.
        foreach (int level in ShippedLevels.AuthoredAndEndless(EndlessLevelsPlayed))
            if (level % Classes == part) data.Add(level);
        return data;
    }

    /// <summary>
    /// Plays the level to its end and then judges it, so a counter fault in the middle does not cut
    /// the run short.
    /// </summary>
    protected void Win(int level)
    {
        var run = new BotRun(level).Play();
        // Written before the assertions, so that a failed level still leaves its row in the test
        // output.
        output.WriteLine(run.Row);

        // The counter is checked first, since the saved number in the message below is read from
        // that same counter.
        Assert.Empty(run.CounterFaults);
        Assert.True(run.Won, $"level {level} lost: {run.Saved} of {run.Count} saved after {run.Seconds:0.0} s");
    }
}

public sealed class BotPlaythroughs0(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    /// <summary>
    /// MemberData reads a static member, and the data is chosen per class, so each class declares
    /// its own Levels instead of inheriting one.
    /// </summary>
    public static TheoryData<int> Levels() => LevelsOf(0);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs1(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(1);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs2(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(2);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs3(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(3);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs4(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(4);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs5(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(5);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs6(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(6);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs7(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(7);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs8(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(8);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs9(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(9);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs10(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    public static TheoryData<int> Levels() => LevelsOf(10);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}

public sealed class BotPlaythroughs11(ITestOutputHelper output) : BotPlaythroughTests(output)
{
    /// <summary>
    /// The highest part, Classes - 1: a level such as 11 or 23 leaves the remainder 11.
    /// </summary>
    public static TheoryData<int> Levels() => LevelsOf(11);

    [Theory, MemberData(nameof(Levels))]
    public void The_autopilot_wins_the_level_by_pointer_alone(int level) => Win(level);
}
