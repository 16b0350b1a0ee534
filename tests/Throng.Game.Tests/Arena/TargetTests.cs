/*
 * Covers the life of the scoring circle: the player enters, it scores and opens, and once the
 * player is far enough away it closes and moves elsewhere after a delay. The constructor assembles
 * the circle by hand and runs one frame with the player far off, so each test starts from a closed
 * circle. While it is open it also carves the navigation surface, which keeps enemies from
 * reaching the player inside.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Arena;

using Platform = Throng.Platform.Platform;

public sealed class TargetTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private static readonly Vector3 CirclePlace = new(5f, 0f, 5f);

    private readonly ArenaFixture arena;
    private readonly Target target;
    private readonly GameObject carver;
    private readonly Animator tutorial;

    public TargetTests()
    {
        arena = new ArenaFixture();
        var root = arena.World.CreateObject("Target");
        root.transform.position = CirclePlace;
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        // Raised by half the height, so the capsule of height 3 stands round the player's body
        // instead of being centred on the ground.
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.radius = 1.5f;
        trigger.height = 3f;
        target = root.AddComponent<Target>();
        target.anim = root.AddComponent<Animator>();
        target.leaveDistance = 3f;
        tutorial = arena.World.CreateObject("Tutorial").AddComponent<Animator>();
        target.tutorial = tutorial;
        target.scoreText = arena.World.CreateObject("Running score").AddComponent<Text>();
        // As a child of the circle, the carver moves along with it.
        carver = root.CreateChild("Carver");
        carver.AddComponent<NavCarver>().shape = NavCarverShape.Cylinder;
        target.carveNavmesh = carver;
        // Placed before the first frame, so the player does not set off the trigger during set-up.
        arena.PlacePlayer(new Vector3(-8f, 0f, -8f));
        arena.Host.RunFrames(1);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Goes to wherever the circle is now, then runs two frames so that the trigger can notice the
    /// player.
    /// </summary>
    private void Enter()
    {
        arena.PlacePlayer(target.transform.position);
        arena.Host.RunFrames(2);
    }

    [Fact]
    public void Entering_scores_once_opens_the_circle_carves_and_makes_the_player_safe()
    {
        Assert.False(carver.activeSelf);
        Assert.False(target.scoreText!.gameObject.activeSelf);

        Enter();
        // Ten more frames inside must not add points, since only the entry scores.
        arena.Host.RunFrames(10);

        Assert.Equal(1, target.GetScore());
        Assert.True(target.scoreText.gameObject.activeSelf);
        Assert.Equal("1", target.scoreText.text);
        Assert.True(carver.activeSelf);
        Assert.True(target.anim!.GetBool(ArenaNames.Open));
        Assert.True(arena.Player.safe);
        Assert.False(arena.Player.targetIndicator!.gameObject.activeSelf);
    }

    [Fact]
    public void Stepping_out_and_back_in_while_the_circle_is_still_open_scores_again()
    {
        Enter();
        // At 2.5 the player is outside the trigger's radius of 1.5 but within the leave distance
        // of 3, so the next entry meets a circle that never closed.
        arena.PlacePlayer(CirclePlace + new Vector3(2.5f, 0f, 0f));
        arena.Host.RunFrames(2);
        Assert.True(target.anim!.GetBool(ArenaNames.Open));

        Enter();

        Assert.Equal(2, target.GetScore());
        Assert.Equal("2", target.scoreText!.text);
    }

    [Fact]
    public void Other_tags_do_not_score()
    {
        // Only the tag changes; the same object at the same place must then be ignored.
        arena.Player.tag = ArenaNames.EnemyTag;

        Enter();

        Assert.Equal(0, target.GetScore());
        Assert.False(carver.activeSelf);
    }

    /// <summary>
    /// The comparison is strict: at exactly 3 the circle stays open, at 3.05 it closes and the
    /// tutorial is hidden.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, false)]
    [InlineData(3.05f, true)]
    public void The_circle_closes_only_once_the_player_is_further_than_the_leave_distance(float distance, bool closes)
    {
        Enter();

        arena.PlacePlayer(CirclePlace + new Vector3(0f, 0f, distance));
        arena.Host.RunFrames(2);

        Assert.Equal(!closes, target.anim!.GetBool(ArenaNames.Open));
        Assert.Equal(closes, tutorial.GetBool(ArenaNames.Invisible));
    }

    [Fact]
    public void A_left_circle_stays_put_for_half_a_second_then_moves_inside_the_area_and_exposes_the_player()
    {
        Enter();
        arena.PlacePlayer(CirclePlace + new Vector3(0f, 0f, 4f));
        arena.Host.RunFrames(1);

        // Stops just short of the move. Until then the player stays safe and the carving stays on,
        // although the circle has already been left; the next 0.15 s passes the delay.
        arena.Host.RunSeconds(Target.MoveDelay - 0.1f);
        Assert.Equal(CirclePlace, target.transform.position);
        Assert.True(carver.activeSelf);
        Assert.True(arena.Player.safe);

        arena.Host.RunSeconds(0.15f);
        Assert.NotEqual(CirclePlace, target.transform.position);
        Assert.True(arena.Area.Contains(target.transform.position));
        Assert.Equal(0f, target.transform.position.Y);
        Assert.False(carver.activeSelf);
        Assert.False(arena.Player.safe);
        Assert.True(arena.Player.targetIndicator!.gameObject.activeSelf);
        Assert.Equal(1, target.GetScore());
    }

    [Fact]
    public void An_angry_enemy_finds_only_a_partial_path_to_a_player_inside_the_open_circle()
    {
        var enemy = arena.EnemyAt(new Vector3(-6f, 0f, -6f));
        // The enemy is angered first and no frame runs before Enter moves the player away, so it
        // has no chance to attack at the start position close by.
        enemy.Hit();
        Enter();
        arena.Host.RunFrames(2);

        var path = new NavPath();
        enemy.agent!.CalculatePath(arena.Player.transform.position, path);

        Assert.Equal(NavPathStatus.Partial, path.status);
        Assert.Equal(Enemy.Walking, enemy.anim!.GetInteger(ArenaNames.State));
    }
}
