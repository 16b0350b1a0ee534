/*
 * Plays one run on a purpose-built level and samples the eye's distance at three crowd sizes: the
 * starting runner, a large crowd and a tiny one. CameraFollow supplies the reference pose and
 * CameraLens the distance, so the test can check both how far the eye is and that it lies straight
 * behind the follow.
 */
using Throng.Platform;

namespace Throng.Game.Tests.RunnerCamera;

/// <summary>The runner camera's eye backs away as the crowd grows long, comes back as it shrinks, and never moves the follow itself.</summary>
public sealed class CameraLensTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_eye_backs_away_for_a_long_crowd_and_comes_back_for_a_short_one()
    {
        // The gates take the crowd from 1 to 151 and then to 2, which is why the waits below look
        // for more than 100 and fewer than 5.
        var game = new GameWorld([LevelCatalog.Build(new LevelPlan("Lens test", new LevelHint("", null), Rails: true,
            [new BlankPlan(6f), new GatePlan([GateEffect.Plus(150)]), new BlankPlan(6f), new GatePlan([GateEffect.Minus(149)]), new BlankPlan(30f)]), 0)]);
        var lens = CameraLens.Of(game.World)!;
        var follow = game.World.FindFirst<CameraFollow>()!;
        game.Host.RunSeconds(0.5f);
        Assert.True(lens.Back < 0.1f, $"a single runner, and the eye is {lens.Back:0.0} m back");

        Assert.True(game.RunForwardUntil(() => game.Run.recount > 100, 6f));
        game.Host.RunSeconds(1f);
        var back = lens.Back;
        Assert.True(back > 3f, $"a crowd of {game.Run.recount}, and the eye is only {back:0.0} m back");
        // Turning the offset by the follow's rotation places the expected eye along the view, not
        // along the world's Z axis.
        var expected = follow.transform.position + System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0f, 0f, -back), follow.transform.rotation);
        Assert.True(System.Numerics.Vector3.Distance(expected, lens.transform.position) < 0.05f, $"the eye is at {lens.transform.position}, not {back:0.0} m back along the view from {follow.transform.position}");

        Assert.True(game.RunForwardUntil(() => game.Run.recount < 5, 6f));
        game.Host.RunSeconds(3f);
        Assert.True(lens.Back < back / 2f, $"back to a crowd of {game.Run.recount}, the eye stays {lens.Back:0.0} m back");
    }
}
