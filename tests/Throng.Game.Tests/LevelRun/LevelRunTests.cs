/*
 * Checks the rules of a run on small trial levels: the lead-in, the crowd count, the win and loss
 * decisions, and the single run controller. A test describes its track with a TrialLevel, starts
 * it through GameWorld, steers forward or calls the controller directly, and then reads the scene,
 * the stored level and the events the bridge recorded. The win takes effect only after a delay
 * while the loss is immediate, so many tests advance the clock by exact amounts around that delay.
 * Tests that must watch the controller after a loss leave the end scenes out, because loading one
 * would remove it.
 */
using Throng.Platform;

namespace Throng.Game.Tests.LevelRun;

public sealed class LevelRunTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The list holds a single template, and a stored level past the last one plays the last, so
    /// this track is played whatever level is stored.
    /// </summary>
    private static GameWorld Start(TrialLevel level, bool withEndScenes = true, int? storedLevel = null) => new([level.Template], withEndScenes, storedLevel);

    private static bool Arrived(GameWorld game) => game.Run.GameEnd;

    [Theory]
    [InlineData(null, "0")]
    [InlineData(5, "5")]
    public void Lead_in_reports_the_start_after_two_seconds_and_shows_go(int? stored, string level)
    {
        // With nothing stored the label and the events use level 0. The missing finish keeps the
        // run from being decided during the wait.
        var game = Start(new TrialLevel { Finish = false }, storedLevel: stored);
        var go = game.Run.Go!;
        Assert.Equal("Level " + level, game.Run.CurrentLevelText!.text);

        // One look 0.1 s before the lead-in ends and one 0.1 s after it pin the moment down from
        // both sides.
        game.Host.RunSeconds(GameManager2.LEAD_IN_SECONDS - 0.1f);
        Assert.DoesNotContain("level" + level + "_enter", game.Bridge.EventNames);
        Assert.False(game.Run.Ready);
        Assert.False(go.activeSelf);

        game.Host.RunSeconds(0.2f);
        Assert.Equal(["um_plus_game_level", "level" + level + "_enter"], game.Bridge.EventNames);
        Assert.Contains("level," + level, game.Bridge.Events[0].Params);
        Assert.True(game.Run.Ready);
        Assert.True(go.activeSelf);
    }

    /// <summary>
    /// The stored number is a zero-based index into the templates: 1 picks the second. 3 and 4 lie
    /// past the end and also give the second, yet the label goes on showing the stored number.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Stored_level_picks_its_template_and_past_the_last_plays_the_last_again(int stored)
    {
        var game = new GameWorld([new TrialLevel { Name = "First" }.Template, new TrialLevel { Name = "Second" }.Template], storedLevel: stored);
        Assert.NotNull(game.World.Find("Second"));
        Assert.Null(game.World.Find("First"));
        Assert.Equal("Level " + stored, game.Run.CurrentLevelText!.text);
    }

    /// <summary>
    /// The label shows the live crowd against half the count, rounded down: 1 + 4 + 4 gives 9, so 4
    /// are needed, while a lone runner needs 0. The crowd starts at 1 even with three runners on
    /// the track.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, "Crowd 1/0")]
    [InlineData(1, 2, 0, 3, "Crowd 1/1")]
    [InlineData(1, 4, 4, 9, "Crowd 1/4")]
    [InlineData(3, 0, 0, 3, "Crowd 1/1")]
    public void Count_is_every_player_tagged_object_of_the_level_and_the_crowd_starts_at_one(
        int runners, int onLane, int aside, int expectedCount, string label)
    {
        var game = Start(new TrialLevel { Runners = runners, CaptivesOnLane = onLane, CaptivesAside = aside, Finish = false });
        Assert.Equal(expectedCount, game.Run.count);
        Assert.Equal(1, game.Run.recount);
        Assert.Equal(label, game.Run.HunterInfo!.text);
    }

    [Fact]
    public void The_crowd_label_keeps_its_string_while_the_numbers_stand_and_follows_them_when_they_change()
    {
        var game = Start(new TrialLevel { Runners = 1, CaptivesOnLane = 4, Finish = false });
        var shown = game.Run.HunterInfo!.text;
        game.Host.RunFrames(3);
        // Same compares references, so a label rebuilt each frame with equal text would fail here.
        Assert.Same(shown, game.Run.HunterInfo.text);

        game.Run.AddScore();
        game.Host.RunFrames(1);

        // One runner and four captives count 5, so 2 are needed; AddScore raises the crowd from 1
        // to 2.
        Assert.Equal("Crowd 2/2", game.Run.HunterInfo.text);
    }

    /// <summary>
    /// The starting count is 1 + freed + left behind, and half of it is rounded down. With 0 freed
    /// and 3 left the count is 4, and 1 runner is short of 2. With 3 freed and 5 left the count is
    /// 9, and 4 runners just reach 4. With 0 and 2 the count is 3, and 1 runner is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 2, true)]
    [InlineData(0, 3, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 6, false)]
    [InlineData(3, 5, true)]
    public void Arrival_wins_when_the_live_crowd_reaches_half_the_starting_count(int freed, int leftBehind, bool wins)
    {
        var game = Start(new TrialLevel { CaptivesOnLane = freed, CaptivesAside = leftBehind });
        Assert.True(game.RunForwardUntil(() => Arrived(game)));
        Assert.Equal(1 + freed, game.Run.recount);

        game.Host.RunSeconds(GameManager2.WIN_DELAY_SECONDS + 0.1f);
        if (wins)
        {
            Assert.Equal(GameManager2.WIN_SCENE, game.Scene);
            // Nothing was stored at the start, and the first win stores 2.
            Assert.Equal(2, GameWorld.StoredLevel());
            Assert.Equal(1, game.Bridge.Count("level2_success"));
            Assert.Equal(1, game.Bridge.Count("iner_arrive"));
        }
        else
        {
            Assert.Equal(GameManager2.LOSS_SCENE, game.Scene);
            // A loss leaves the store untouched, and its event carries the level that was played,
            // not the next one.
            Assert.Null(GameWorld.StoredLevel());
            Assert.Equal(1, game.Bridge.Count("level0_fail"));
            Assert.Equal(0, game.Bridge.Count("iner_arrive"));
        }
    }

    /// <summary>
    /// Winning with nothing stored leads to 2, just as winning with 1 stored does; 4 leads to 5.
    /// The success event carries the number after the advance.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    public void Win_waits_a_second_then_advances_the_stored_level_and_reports_the_new_number(int? stored, int expected)
    {
        var game = Start(new TrialLevel(), storedLevel: stored);
        Assert.True(game.RunForwardUntil(() => Arrived(game)));

        game.Host.RunSeconds(GameManager2.WIN_DELAY_SECONDS - 0.1f);
        Assert.Equal(GameScene.NAME, game.Scene);
        // The store changes together with the scene at the end of the delay, not on arrival.
        Assert.Equal(stored, GameWorld.StoredLevel());

        game.Host.RunSeconds(0.2f);
        Assert.Equal(expected, GameWorld.StoredLevel());
        Assert.Equal(1, game.Bridge.Count("level" + expected + "_success"));
        Assert.Equal(GameManager2.WIN_SCENE, game.Scene);
    }

    [Fact]
    public void Runners_arriving_after_a_win_change_nothing()
    {
        // Two freed captives make a crowd of three with a count of 3, so 1 runner decides the win
        // and the others arrive after it.
        var game = Start(new TrialLevel { CaptivesOnLane = 2 });
        Assert.True(game.RunForwardUntil(() => Arrived(game)));
        // The crowd keeps running during the delay; the outcome of this wait is judged by the
        // scene below.
        game.RunForwardUntil(() => game.Scene != GameScene.NAME, 2f);

        Assert.Equal(GameManager2.WIN_SCENE, game.Scene);
        Assert.Equal(2, GameWorld.StoredLevel());
        Assert.Equal(1, game.Bridge.Count("level2_success"));
        Assert.Equal(0, game.Bridge.Count("level0_fail"));
    }

    [Fact]
    public void Loss_during_the_win_delay_replaces_the_win()
    {
        var game = Start(new TrialLevel());
        Assert.True(game.RunForwardUntil(() => Arrived(game)));
        game.Host.RunSeconds(0.5f);
        // The crowd consists of one runner, so this empties it half a second into the win delay.
        game.Run.SubtractScore();

        game.Host.RunSeconds(GameManager2.WIN_DELAY_SECONDS);
        Assert.Equal(GameManager2.LOSS_SCENE, game.Scene);
        Assert.Null(GameWorld.StoredLevel());
        Assert.Equal(1, game.Bridge.Count("level0_fail"));
        Assert.Equal(0, game.Bridge.Count("level2_success"));
    }

    [Fact]
    public void Arrival_after_a_loss_request_does_not_win()
    {
        // Without a loss scene to load, the game scene stays and the runner can still reach the
        // finish.
        var game = Start(new TrialLevel(), withEndScenes: false);
        game.Run.GameOver();
        Assert.True(game.Run.GameEnd);
        // The position proves that the runner did cross the line alive, so the missing win is not
        // due to a run that stopped short.
        Assert.True(game.RunForwardUntil(() => game.Run.recount == 1 && game.World.Find("Runner0")!.transform.position.Z > TrialLevel.FinishZ));
        game.Host.RunSeconds(GameManager2.WIN_DELAY_SECONDS + 0.1f);

        Assert.Null(GameWorld.StoredLevel());
        Assert.Equal(0, game.Bridge.Count("level2_success"));
    }

    [Fact]
    public void An_empty_crowd_reports_the_loss_once_however_often_it_is_requested()
    {
        var game = Start(new TrialLevel { Finish = false }, withEndScenes: false);
        // Emptying the crowd requests the loss by itself; the explicit GameOver below is the
        // repeated request.
        game.Run.SubtractScore();
        game.Host.RunFrames(3);
        game.Run.GameOver();

        Assert.Equal(1, game.Bridge.Count("level0_fail"));
        Assert.Single(game.Bridge.Events, e => e.Name == "um_plus_game_level" && e.Params?.Contains("game_status,-1") == true);
        // One failed load in the log shows that the scene, too, was requested only once.
        Assert.Single(game.Log.Lines, line => line.Contains("\"GameOver\" cannot be loaded"));
        Assert.True(game.Run.GameEnd);
        Assert.Equal("Crowd 0/0", game.Run.HunterInfo!.text);
    }

    /// <summary>
    /// Here the end scene is registered, so the loss follows the normal path from the obstacle to
    /// the scene change.
    /// </summary>
    [Fact]
    public void A_run_lost_on_an_obstacle_reports_one_loss()
    {
        var game = Start(new TrialLevel { ObstacleZ = 10f, Finish = false });
        Assert.True(game.RunForwardUntil(() => game.Scene == GameManager2.LOSS_SCENE));
        game.Host.RunFrames(3);

        Assert.Equal(1, game.Bridge.Count("level0_fail"));
        Assert.Single(game.Bridge.Events, e => e.Name == "um_plus_game_level" && e.Params?.Contains("game_status,-1") == true);
    }

    [Fact]
    public void Loss_loads_the_game_over_scene_at_once()
    {
        var game = Start(new TrialLevel { Finish = false });
        game.Run.SubtractScore();
        // Two frames are enough, as a loss has no delay like that of a win.
        game.Host.RunFrames(2);

        Assert.Equal(GameManager2.LOSS_SCENE, game.Scene);
        // The static reference must not outlive the scene that held the controller.
        Assert.Null(GameManager2.instance);
        Assert.Contains("level,0", game.Bridge.Events.Single(e => e.Name == "um_plus_game_level").Params);
    }

    [Fact]
    public void Obstacle_kills_each_runner_that_touches_it_leaving_a_death_effect_and_lowering_the_count()
    {
        var game = Start(new TrialLevel { CaptivesOnLane = 1, ObstacleZ = 10f, Finish = false }, withEndScenes: false);
        int Effects() => game.World.Roots().Count(o => o.name == "DeathFx");
        int LiveRunners() => game.World.CountWithTag(GameTags.Player);
        // Waits until the captive has joined, so that two runners are alive before the first one
        // dies.
        Assert.True(game.RunForwardUntil(() => game.Run.recount == 2));
        Assert.Equal(2, LiveRunners());

        Assert.True(game.RunForwardUntil(() => Effects() == 1));
        Assert.Equal(1, game.Run.recount);
        Assert.Equal(1, LiveRunners());
        // The effect has to lie within 1 unit of the obstacle, at the place where the runner died.
        Assert.Equal(10f, game.World.Roots().Single(o => o.name == "DeathFx").transform.position.Z, 1f);

        Assert.True(game.RunForwardUntil(() => Effects() == 2, 2f));
        Assert.Equal(0, game.Run.recount);
        Assert.Equal(0, LiveRunners());
    }

    /// <summary>
    /// A removed runner differs from a killed one: it vanishes without SubtractScore, so the
    /// counter stays at 1 although nobody is left. The loss must then come from the empty field,
    /// not from the count.
    /// </summary>
    [Fact]
    public void Removal_volume_keeps_the_count_and_the_finish_requests_the_loss_once_when_the_field_is_empty()
    {
        var game = new GameWorld([new TrialLevel { RemovalZ = 8f }.Template], withEndScenes: false);
        // Switched off, the camera's follow component takes no part in the result.
        game.World.Find("Main Camera")!.GetComponent<CameraFollow>()!.enabled = false;
        Assert.True(game.RunForwardUntil(() => game.World.Find("Runner0") is null));
        // Extra frames give a repeated request the chance to show up in the event count.
        game.Host.RunFrames(5);

        Assert.Equal(1, game.Run.recount);
        Assert.Equal(1, game.Bridge.Count("level0_fail"));
    }

    [Fact]
    public void Second_run_controller_in_the_scene_removes_itself()
    {
        var game = Start(new TrialLevel { Finish = false });
        var first = game.Run;
        var second = game.World.CreateObject("Second").AddComponent<GameManager2>();
        // The newcomer gives way within a frame, and the static instance still points to the first
        // controller.
        game.Host.RunFrames(1);

        Assert.Same(first, GameManager2.instance);
        Assert.True(second.isDestroyed);
    }

    [Fact]
    public void Reloaded_scene_registers_its_own_controller()
    {
        var game = Start(new TrialLevel { Finish = false });
        var first = game.Run;
        // Restart loads the scene anew, and the frame after it lets the old controller go and the
        // new one register.
        first.Restart();
        game.Host.RunFrames(1);

        Assert.True(first.isDestroyed);
        Assert.NotSame(first, GameManager2.instance);
        Assert.Same(game.Run, GameManager2.instance);
    }
}
