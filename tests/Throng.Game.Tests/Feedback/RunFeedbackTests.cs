/*
 * Checks the stars, the recorded win or loss, and the effects and sounds along the way. Most tests
 * build a GameWorld, put in RecordingSounds to catch what is played, and run until a count, an end
 * flag or a scene is reached. A result is read only after its end scene has loaded, because the
 * record is made then and not at the finish. GateLane is a hand-built level for the gate's burst
 * and chime.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Feedback;

/// <summary>What a run records for its end screen, and what it shows and plays on the way.</summary>
public sealed class RunFeedbackTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Share alone does not explain the rows: 1 of 3 earns a star but 3 of 9 none. More saved than
    /// counted still gives three stars, and an empty crowd gives none.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 9, 0)]
    [InlineData(4, 9, 1)]
    [InlineData(5, 9, 1)]
    [InlineData(6, 9, 1)]
    [InlineData(7, 9, 2)]
    [InlineData(8, 9, 2)]
    [InlineData(9, 10, 3)]
    [InlineData(14, 10, 3)]
    [InlineData(0, 0, 0)]
    public void Stars_go_by_the_share_of_the_starting_crowd_saved(int saved, int count, int stars) =>
        Assert.Equal(stars, RunResults.Stars(saved, count));

    [Fact]
    public void A_win_records_the_level_saved_against_needed_stars_and_the_levels_best()
    {
        var game = new GameWorld([new TrialLevel { CaptivesOnLane = 2, CaptivesAside = 1 }.Template], storedLevel: 4);
        var sounds = RecordingSounds.Install();
        // A count of 2 means that the first lane captive has just been freed, so its burst is
        // still in the scene and the finish lies ahead.
        Assert.True(game.RunForwardUntil(() => game.Run.recount == 2));
        Assert.Contains(game.World.Roots(), r => r.name == "FreedBurst");
        Assert.Null(game.World.Find("FinishCheer"));
        Assert.True(game.RunForwardUntil(() => game.Run.GameEnd));

        // One sound for each of the two freed captives, then the win; the captive aside is never
        // freed.
        Assert.Equal([SoundEffect.Free, SoundEffect.Free, SoundEffect.Win], sounds.Played);
        Assert.True(game.World.Find("FinishCheer")!.activeSelf);
        // The finish is reached, but the win is recorded only after the wait.
        Assert.Null(RunResults.LastWin());
        Assert.True(game.Host.RunUntil(() => game.Scene == GameManager2.WIN_SCENE, GameManager2.WIN_DELAY_SECONDS + 0.5f));
        // Level 4, 3 saved, 2 needed, 2 stars and a best of 3.
        Assert.Equal(new WinResult(4, 3, 2, 2, 3, false), RunResults.LastWin());

        // A poorer win on the same level replaces the latest result, with 2 saved and 1 star, but
        // the best stays at 3.
        RunResults.RecordWin(4, 2, 4);
        Assert.Equal(new WinResult(4, 2, 2, 1, 3, false), RunResults.LastWin());
    }

    [Theory]
    [InlineData(0, 3, LossReason.TooFewAtFinish)]
    [InlineData(6f, 0, LossReason.EveryRunnerLost)]
    public void A_loss_records_whether_every_runner_was_lost_or_too_few_reached_the_finish(float obstacleZ, int aside, LossReason reason)
    {
        // An obstacle at 0 means none. The lone runner then finishes with three captives left
        // aside, 1 of 4 where 2 are needed; with the obstacle at 6 it never arrives.
        var level = new TrialLevel { ObstacleZ = obstacleZ > 0f ? obstacleZ : null, CaptivesAside = aside };
        var game = new GameWorld([level.Template]);
        var sounds = RecordingSounds.Install();
        Assert.True(game.RunForwardUntil(() => game.Scene == GameManager2.LOSS_SCENE));

        Assert.Equal(reason, RunResults.LastLoss());
        if (reason == LossReason.EveryRunnerLost) Assert.Equal(SoundEffect.Fail, sounds.Played[0]);
    }

    [Fact]
    public void A_runner_removed_without_dying_still_counts_as_every_runner_lost()
    {
        // RemovalZ takes the runner away without a death, so the reason must follow from the empty
        // crowd and not from a death being reported.
        var game = new GameWorld([new TrialLevel { RemovalZ = 6f }.Template]);
        Assert.True(game.RunForwardUntil(() => game.Scene == GameManager2.LOSS_SCENE));
        Assert.Equal(LossReason.EveryRunnerLost, RunResults.LastLoss());
    }

    [Fact]
    public void The_lead_in_counts_three_two_one_and_gives_way_to_go()
    {
        var game = new GameWorld([new TrialLevel { Finish = false }.Template]);
        var countdown = game.World.FindFirst<LeadInCountdown>()!;
        var seen = new List<int>();
        while (game.Host.World.Time.time < GameManager2.LEAD_IN_SECONDS + 0.1f)
        {
            // Notes a number only when it changes. The count check comes first because seen[^1]
            // would throw on an empty list.
            if (seen.Count == 0 || seen[^1] != countdown.Showing) seen.Add(countdown.Showing);
            game.Host.RunFrames(1);
        }
        // The last frame runs after the loop's last look, so its number is checked once more here.
        if (seen[^1] != countdown.Showing) seen.Add(countdown.Showing);

        Assert.Equal([3, 2, 1, 0], seen);
        Assert.False(countdown.gameObject.activeSelf);
        Assert.True(game.Run.Go!.activeSelf);
    }

    [Fact]
    public void Sounds_play_only_while_the_switch_is_on()
    {
        var sounds = RecordingSounds.Install();
        GameSounds.Play(SoundEffect.Gate);
        GameSounds.Enabled = false;
        GameSounds.Play(SoundEffect.Gate);
        Assert.Equal([SoundEffect.Gate], sounds.Played);
        // The default of 1 would come back if nothing were stored, so 0 proves that the switch was
        // saved.
        Assert.Equal(0, Throng.Platform.Platform.Preferences.GetInt(GameSounds.PREFERENCE_KEY, 1));
    }

    /// <summary>A straight lane with one runner and a +3 gate across it five metres ahead.</summary>
    private static readonly Template GateLane = new("GateLane", root =>
    {
        var ground = root.CreateChild("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the runner
        // stands; it reaches from z -10 to 50.
        ground.transform.localPosition = new System.Numerics.Vector3(0f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(30f, 1f, 60f);
        Runner.Build(root.CreateChild(ObjectNames.LivePlayer).CreateChild("Runner0"), captive: false);
        var gate = root.CreateChild("Gate");
        gate.transform.localPosition = new System.Numerics.Vector3(0f, 1f, 5f);
        var box = gate.AddComponent<BoxCollider>();
        // A trigger reports the runner without blocking it, so the crowd runs on through the gate.
        box.isTrigger = true;
        box.size = new System.Numerics.Vector3(3f, 2f, 0.5f);
        gate.AddComponent<CrowdGate>().effect = GateEffect.Plus(3);
    });

    [Fact]
    public void A_gate_that_adds_runners_bursts_and_chimes_once()
    {
        var game = new GameWorld([GateLane]);
        var sounds = RecordingSounds.Install();
        Assert.True(game.RunForwardUntil(() => game.Run.recount == 4, 4f));
        Assert.Contains(game.World.Roots(), r => r.name == "GateBurst");
        // The condition is never true, so this runs on for a full second, in which the added
        // runners pass the gate too and must not set it off again.
        game.RunForwardUntil(() => false, 1f);
        Assert.Equal([SoundEffect.Gate], sounds.Played);
    }
}
