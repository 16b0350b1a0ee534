/*
 * Starts the real level catalogue, not a trial level, and checks the state in which a run begins.
 * GameWorld loads the scene and runs one frame, and each test advances the host a little further
 * before it looks.
 */
using Throng.Platform;

namespace Throng.Game.Tests.LevelRun;

public sealed class GameSceneTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Catalogue_level_starts_with_a_followed_crowd_and_no_early_end(int storedLevel)
    {
        var game = new GameWorld(LevelCatalog.Levels, storedLevel: storedLevel);
        // Half a second past the lead-in, so the enter event has been sent by the time it is
        // counted.
        game.Host.RunSeconds(GameManager2.LEAD_IN_SECONDS + 0.5f);

        Assert.Equal(GameScene.NAME, game.Scene);
        Assert.False(game.Run.GameEnd);
        // Captives carry the player tag as well, so they are part of the count.
        Assert.Equal(game.World.CountWithTag(GameTags.Player), game.Run.count);
        Assert.True(game.Run.count > 1);
        Assert.NotNull(game.World.FindFirst<CameraFollow>()!.camTarget);
        Assert.Equal(1, game.Bridge.Count("level" + storedLevel + "_enter"));
    }

    [Fact]
    public void A_run_starts_with_the_camera_on_the_first_runner_without_losing_its_target()
    {
        var game = new GameWorld(LevelCatalog.Levels);
        game.Host.RunFrames(3);

        var crowd = game.World.Find(ObjectNames.LivePlayer)!.transform;
        // The crowd's first child is the first runner; the log check below also catches a target
        // lost for a moment and found again.
        Assert.Same(crowd.GetChild(0), game.World.FindFirst<CameraFollow>()!.camTarget);
        Assert.DoesNotContain(CameraFollow.LOST_TARGET, game.Log.Lines);
    }
}
