/*
 * Proves that a fault in one component's hook or routine stays contained. Each theory case picks a
 * thrower by class name, adds it to an object inside a running crowd, and lets two frames pass
 * before the measured ones. A heartbeat on another object counts updates, while the log is
 * searched for the message the throwers share. The class name ties it together: it is the theory's
 * argument, the key that finds the adder, and the text expected in each matching error line.
 */
using System.Collections;
using System.Numerics;
using Throng.Platform;
using Xunit.Abstractions;

namespace Throng.Game.Tests.Reliability;

/// <summary>
/// A component that throws from one of its hooks, or from a routine, dropped into a crowded run of
/// the game: the frames go on, the rest of the scene keeps being updated, and the error line names
/// the component and its object.
/// </summary>
[Collection(ReliabilityRun.Collection)]
public sealed class ThrowingComponentTests(ITestOutputHelper output)
{
    private const string Culprit = "Culprit";
    private const int FramesAfter = 120;

    /// <summary>
    /// A new thrower is tested only once it has an entry here; the lambdas fix the type argument
    /// that AddComponent needs at compile time.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject, Thrower>> Adders = new()
    {
        [nameof(ThrowsInAwake)] = o => o.AddComponent<ThrowsInAwake>(),
        [nameof(ThrowsInOnEnable)] = o => o.AddComponent<ThrowsInOnEnable>(),
        [nameof(ThrowsInStart)] = o => o.AddComponent<ThrowsInStart>(),
        [nameof(ThrowsInUpdate)] = o => o.AddComponent<ThrowsInUpdate>(),
        [nameof(ThrowsInLateUpdate)] = o => o.AddComponent<ThrowsInLateUpdate>(),
        [nameof(ThrowsInFixedUpdate)] = o => o.AddComponent<ThrowsInFixedUpdate>(),
        [nameof(ThrowsInOnTriggerEnter)] = o => o.AddComponent<ThrowsInOnTriggerEnter>(),
        [nameof(ThrowsInOnDisable)] = o => o.AddComponent<ThrowsInOnDisable>(),
        [nameof(ThrowsInOnDestroy)] = o => o.AddComponent<ThrowsInOnDestroy>(),
        [nameof(ThrowsInRoutine)] = o => o.AddComponent<ThrowsInRoutine>(),
        [nameof(ThrowsInNestedRoutine)] = o => o.AddComponent<ThrowsInNestedRoutine>(),
    };

    public static TheoryData<string> Throwers => new(Adders.Keys);

    [Theory]
    [MemberData(nameof(Throwers))]
    public void A_throwing_component_is_logged_by_name_and_the_game_goes_on(string thrower)
    {
        using var game = new RunningGame();
        var world = game.Host.World;
        var heartbeat = world.CreateObject("Heartbeat").AddComponent<Heartbeat>();
        // Counted before the culprit exists, as the baseline for the check that no runner was
        // lost.
        var runners = world.CountWithTag(GameTags.Player);
        var culprit = world.CreateObject(Culprit);
        // Placed over the crowd, so the runners walk into it at the next fixed step.
        var trigger = culprit.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Wider than the crowd: 20 runners a side, 0.8 apart, span 19 * 0.8 = 15.2.
        trigger.size = new Vector3(40f, 4f, 40f);
        // No catch surrounds this call or the frames below, so a fault that escaped the platform
        // would fail the case.
        Adders[thrower](culprit);
        game.Host.RunFrames(2);
        // Unlike the other hooks, these two need a push: the object must be switched off or
        // destroyed after it has lived for a while.
        if (thrower == nameof(ThrowsInOnDisable)) culprit.SetActive(false);
        if (thrower == nameof(ThrowsInOnDestroy)) world.Destroy(culprit);
        // Read after the two settling frames, so the difference covers the measured frames alone.
        var beatsBefore = heartbeat.Beats;

        game.Host.RunFrames(FramesAfter);

        // Filtering on the shared message keeps unrelated errors of the game out of the checks.
        var errors = game.Log.Entries.Where(e => e.Severity == Severity.Error && e.Line.Contains(Thrower.Message, StringComparison.Ordinal)).ToList();
        // Written ahead of the assertions, so a failing case still reports its figures.
        output.WriteLine($"reliability: {thrower}: {errors.Count} error lines, {heartbeat.Beats - beatsBefore} of {FramesAfter} frames updated the rest of the scene, " +
                         $"{world.CountWithTag(GameTags.Player)} of {runners} runners; first line: {errors.FirstOrDefault().Line?.Split('\n')[0]}");
        // Assert.All passes on an empty list, so without this a fault that was never logged would
        // go unnoticed.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains(thrower, e.Line));
        Assert.All(errors, e => Assert.Contains($"\"{Culprit}\"", e.Line));
        // Exactly one beat per frame: 119 would mean a skipped update, 121 a doubled one.
        Assert.Equal(FramesAfter, heartbeat.Beats - beatsBefore);
        Assert.Equal(runners, world.CountWithTag(GameTags.Player));
        Assert.Equal(RunningGame.CrowdRunScene, world.Scenes.ActiveName);
    }
}

/// <summary>Counts the frames that reached it, so a test sees the scene still being updated.</summary>
internal sealed class Heartbeat : Behaviour
{
    public int Beats { get; private set; }

    protected override void Update() => Beats++;
}

internal abstract class Thrower : Behaviour
{
    public const string Message = "a component's own fault";

    /// <summary>
    /// Returns the exception instead of throwing it, so each hook's own body holds the throw.
    /// </summary>
    protected static Exception Fault() => new InvalidOperationException(Message);
}

internal sealed class ThrowsInAwake : Thrower
{
    protected override void Awake() => throw Fault();
}

internal sealed class ThrowsInOnEnable : Thrower
{
    protected override void OnEnable() => throw Fault();
}

internal sealed class ThrowsInStart : Thrower
{
    protected override void Start() => throw Fault();
}

internal sealed class ThrowsInUpdate : Thrower
{
    protected override void Update() => throw Fault();
}

internal sealed class ThrowsInLateUpdate : Thrower
{
    protected override void LateUpdate() => throw Fault();
}

internal sealed class ThrowsInFixedUpdate : Thrower
{
    protected override void FixedUpdate() => throw Fault();
}

/// <summary>
/// Depends on the trigger box the test sets up; with no runner overlapping it, nothing would be
/// thrown.
/// </summary>
internal sealed class ThrowsInOnTriggerEnter : Thrower
{
    protected override void OnTriggerEnter(Collider other) => throw Fault();
}

internal sealed class ThrowsInOnDisable : Thrower
{
    protected override void OnDisable() => throw Fault();
}

internal sealed class ThrowsInOnDestroy : Thrower
{
    protected override void OnDestroy() => throw Fault();
}

internal sealed class ThrowsInRoutine : Thrower
{
    protected override void Start() => StartRoutine(Fails());

    private static IEnumerator Fails()
    {
        // Suspends first, so the fault arises when the routine is resumed, not inside Start.
        yield return null;
        throw Fault();
    }
}

internal sealed class ThrowsInNestedRoutine : Thrower
{
    protected override void Start() => StartRoutine(Outer());

    private static IEnumerator Outer()
    {
        // The fault comes only after this wait, so the test's frames must cover more than 0.1 s of
        // game time.
        yield return Wait.Seconds(0.1f);
        // Hands over a second iterator, so the fault arises one level below the routine that Start
        // began.
        yield return Inner();
    }

    private static IEnumerator Inner()
    {
        yield return null;
        throw Fault();
    }
}
