/*
 * Pauses a run through real taps and key presses and checks what stands still, what resumes and
 * where each way out leads. Click and ReleaseBack act as the player would and run the frames
 * needed for the game to react; the tests then read PauseMenu, the time scale and the active
 * scene. The time scale belongs to the world, so each way out has to set it back to 1.
 */
using Throng.Platform;

namespace Throng.Game.Tests.LevelRun;

using Platform = Throng.Platform.Platform;

/// <summary>The ways out of a run: the pause button and the back key, and the panel's three choices.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Without a finish the run stays undecided, and an undecided run can be paused.
    /// </summary>
    private static GameWorld Start() => new([new TrialLevel { Finish = false }.Template]);

    private static PauseMenu Pause(GameWorld game) => game.World.FindFirst<PauseMenu>()!;

    /// <summary>
    /// Taps the middle of the button's screen rectangle, so the button must be present in the scene
    /// at that moment.
    /// </summary>
    private static void Click(GameWorld game, string buttonName)
    {
        var centre = game.World.Find(buttonName)!.GetComponent<Button>()!.GetScreenRect().Center;
        game.Host.Tap(centre.X, centre.Y);
        game.Host.RunFrames(1);
    }

    /// <summary>
    /// The panel reacts to letting go of the key, so the key is held for two frames and then
    /// released for one.
    /// </summary>
    private static void ReleaseBack(GameWorld game)
    {
        game.Host.HoldKey(Key.Escape, true);
        game.Host.RunFrames(2);
        game.Host.HoldKey(Key.Escape, false);
        game.Host.RunFrames(1);
    }

    private static float RunnerZ(GameWorld game) => game.World.Find("Runner0")!.transform.position.Z;

    [Fact]
    public void The_pause_button_stops_the_run_and_resume_lets_it_go_on()
    {
        var game = Start();
        Click(game, "PauseButton");
        Assert.True(Pause(game).IsPaused);
        Assert.Null(game.World.Find("PauseButton"));

        var z = RunnerZ(game);
        game.Host.HoldKey(Key.Up, true);
        // Waits longer than the lead-in with the key held: an unchanged position shows that
        // steering is stopped, and Ready still being false shows that the lead-in clock is stopped
        // too.
        game.Host.RunSeconds(GameManager2.LEAD_IN_SECONDS + 1f);
        Assert.Equal(z, RunnerZ(game), 4);
        Assert.False(game.Run.Ready);
        Assert.Equal(0, game.Bridge.Count("level0_enter"));

        Click(game, "ResumeButton");
        Assert.False(Pause(game).IsPaused);
        // The key is still down from before, so the crowd moves on without a new press, and the
        // lead-in gets its full time again.
        game.Host.RunSeconds(GameManager2.LEAD_IN_SECONDS + 0.1f);
        game.Host.HoldKey(Key.Up, false);
        Assert.True(RunnerZ(game) > z + 1f);
        Assert.True(game.Run.Ready);
        Assert.NotNull(game.World.Find("PauseButton"));
    }

    [Fact]
    public void The_back_key_opens_the_panel_when_let_go_and_closes_it_the_next_time()
    {
        var game = Start();
        game.Host.HoldKey(Key.Escape, true);
        game.Host.RunFrames(2);
        // Holding the key alone opens nothing.
        Assert.False(Pause(game).IsPaused);

        game.Host.HoldKey(Key.Escape, false);
        game.Host.RunFrames(1);
        Assert.True(Pause(game).IsPaused);
        Assert.Equal(0f, game.World.Time.timeScale);

        ReleaseBack(game);
        Assert.False(Pause(game).IsPaused);
        Assert.Equal(1f, game.World.Time.timeScale);
    }

    [Theory]
    [InlineData("RestartButton", GameScene.NAME)]
    [InlineData("PauseHomeButton", "Menu")]
    public void The_panel_restarts_the_level_or_goes_home_and_time_runs_again(string button, string scene)
    {
        var game = Start();
        game.Host.RunSeconds(0.5f);
        ReleaseBack(game);
        Click(game, button);
        // One more frame for the requested scene to become active.
        game.Host.RunFrames(1);

        Assert.Equal(scene, game.Scene);
        Assert.Equal(1f, game.World.Time.timeScale);
        Assert.False(Platform.IsQuitRequested);
        // Looked up only in the game scene, where the reloaded level brings its own pause menu.
        if (scene == GameScene.NAME) Assert.False(Pause(game).IsPaused);
    }

    [Fact]
    public void A_decided_run_does_not_pause()
    {
        // Start would not do here: its track has no finish, so the run would not be decided.
        var game = new GameWorld([new TrialLevel().Template]);
        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd));
        ReleaseBack(game);
        Assert.False(Pause(game).IsPaused);
    }
}
