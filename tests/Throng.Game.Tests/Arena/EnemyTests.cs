/*
 * Takes an enemy through its states: dropping in, wandering calmly, chasing after a hit, attacking
 * and dying, and what it does once the player is gone. The tests place the player and enemy by
 * hand in an ArenaFixture, advance the world and read the animator's state number together with
 * colour, speed and agent settings. Attacks resolve only after Enemy.AttackDelay, so the attack
 * tests start from AttackingEnemy, which stops the clock as soon as the attack state appears.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Arena;

using Platform = Throng.Platform.Platform;

public sealed class EnemyTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_new_enemy_is_lifted_by_its_spawn_height_and_lands_at_ground_level_about_half_a_second_later()
    {
        var arena = new ArenaFixture();
        var enemy = arena.World.Instantiate(ArenaScene.Enemy, new Vector3(2f, 0f, 2f), Quaternion.Identity).GetComponent<Enemy>()!;
        // Height 5 at speed 10 makes a fall of 0.5 s. Both values are set before the first frame
        // so that they apply to this drop.
        enemy.spawnHeight = 5f;
        enemy.spawnMoveSpeed = 10f;
        arena.Host.RunFrames(1);
        Assert.Equal(1, arena.Count("SpawnDust"));
        // The navigation agent must stay off during the fall and come on only at landing, as the
        // checks below follow.
        Assert.False(enemy.agent!.enabled);

        // Just under half a second in, the enemy is still in the air; the next 0.1 s takes it past
        // the landing.
        arena.Host.RunSeconds(0.45f);
        Assert.True(enemy.transform.position.Y > 0f);
        Assert.False(enemy.agent.enabled);

        arena.Host.RunSeconds(0.1f);
        // Compared exactly, because the enemy has to end on the ground and not a little above or
        // below it.
        Assert.Equal(0f, enemy.transform.position.Y);
        Assert.True(enemy.agent.enabled);
        Assert.Equal(Enemy.Walking, arena.Anim(enemy).GetInteger(ArenaNames.State));
    }

    [Fact]
    public void A_calm_enemy_wanders_inside_the_area_and_never_chases_even_next_to_the_player()
    {
        var arena = new ArenaFixture();
        arena.PlacePlayer(new Vector3(1f, 0f, 0f));
        var enemy = arena.EnemyAt(Vector3.Zero);

        // State and place are checked in each frame, so a short chase or a brief step outside the
        // area cannot slip through.
        for (var frame = 0; frame < 300; frame++)
        {
            arena.Host.RunFrames(1);
            Assert.Equal(Enemy.Walking, arena.Anim(enemy).GetInteger(ArenaNames.State));
            Assert.True(arena.Area.Contains(enemy.transform.position));
        }
        Assert.False(arena.MatchOver);
        Assert.Equal(ArenaScene.EnemyCalm, arena.ColourOf(enemy));
        // Rules out an enemy that passes the checks above merely by standing still.
        Assert.True(Vector3.Distance(enemy.transform.position, Vector3.Zero) > 0.5f);
    }

    [Fact]
    public void The_first_hit_angers_and_the_second_kills_leaving_a_ragdoll_in_the_angry_colour()
    {
        var arena = new ArenaFixture();
        // Player and enemy stand in opposite corners, so no attack can interfere between the two
        // hits.
        arena.PlacePlayer(new Vector3(9f, 0f, 9f));
        var enemy = arena.EnemyAt(new Vector3(-8f, 0f, -8f));

        enemy.Hit();
        arena.Host.RunFrames(1);
        Assert.Equal(1, arena.Count("Blood"));
        Assert.True(Objects.Alive(enemy));
        Assert.Equal(Enemy.Chasing, arena.Anim(enemy).GetInteger(ArenaNames.State));
        Assert.Equal(ArenaScene.EnemyAngry, arena.ColourOf(enemy));

        enemy.Hit();
        arena.Host.RunFrames(1);
        Assert.Equal(2, arena.Count("Blood"));
        Assert.False(Objects.Alive(enemy));
        var ragdoll = arena.World.Find("Ragdoll")!;
        // The ragdoll is a separate object, so the colour has to be carried over from the enemy
        // that died.
        Assert.Equal(ArenaScene.EnemyAngry, ragdoll.GetComponentInChildren<MeshRenderer>()!.color);
    }

    [Fact]
    public void An_angry_enemy_without_a_complete_path_to_the_player_goes_calm_and_chases_again_once_one_exists()
    {
        var arena = new ArenaFixture();
        arena.PlacePlayer(new Vector3(6f, 0f, 6f));
        var shelter = arena.World.CreateObject("Shelter");
        shelter.transform.position = arena.Player.transform.position;
        // Cuts a disc of radius 2.4 round the player out of the walkable surface, which leaves the
        // enemy only a path that ends at its rim.
        var carver = shelter.AddComponent<NavCarver>();
        carver.shape = NavCarverShape.Cylinder;
        carver.radius = 2.4f;
        var enemy = arena.EnemyAt(new Vector3(-7f, 0f, -7f));
        enemy.Hit();

        arena.Host.RunSeconds(1f);
        // Computes the path independently, so that the calm state is known to come from a partial
        // path and not from a faulty set-up.
        var path = new NavPath();
        enemy.agent!.CalculatePath(arena.Player.transform.position, path);
        Assert.Equal(NavPathStatus.Partial, path.status);
        Assert.Equal(Enemy.Walking, arena.Anim(enemy).GetInteger(ArenaNames.State));
        Assert.Equal(ArenaScene.EnemyCalm, arena.ColourOf(enemy));
        Assert.Equal(enemy.walkspeed, enemy.agent.speed);

        // Removing the obstacle is enough to resume the chase without another hit, so the enemy's
        // anger outlasts its calm look and speed.
        shelter.SetActive(false);
        arena.Host.RunFrames(2);
        Assert.Equal(Enemy.Chasing, arena.Anim(enemy).GetInteger(ArenaNames.State));
        Assert.Equal(ArenaScene.EnemyAngry, arena.ColourOf(enemy));
        Assert.Equal(enemy.runspeed, enemy.agent.speed);
        Assert.Equal(enemy.jumpAttackDistance, enemy.agent.stoppingDistance);
    }

    /// <summary>An angry enemy that has just jumped at a player standing four units away.</summary>
    private static (ArenaFixture Arena, Enemy Enemy) AttackingEnemy()
    {
        var arena = new ArenaFixture();
        arena.PlacePlayer(new Vector3(4f, 0f, 0f));
        var enemy = arena.EnemyAt(Vector3.Zero);
        enemy.Hit();
        // Stops in the frame that first shows the attack state, so the callers can measure
        // AttackDelay from the jump. An enemy that never attacks fails here after 5 s.
        Assert.True(arena.Host.RunUntil(() => arena.Anim(enemy).GetInteger(ArenaNames.State) == Enemy.Attacking, 5f));
        return (arena, enemy);
    }

    [Fact]
    public void An_attack_that_lands_ends_the_match_once_and_kills_the_player()
    {
        var (arena, enemy) = AttackingEnemy();
        Assert.False(arena.MatchOver);
        arena.Host.RunSeconds(Enemy.AttackDelay + 0.05f);

        Assert.True(arena.MatchOver);
        Assert.Null(arena.World.FindFirst<PlayerController>());
        Assert.Equal(Enemy.Walking, arena.Anim(enemy).GetInteger(ArenaNames.State));
        // Works as a marker: another game over would replace it with the score, so finding it
        // after 3 s shows that later attacks did not end the match again.
        arena.Manager.scoreText!.text = "kept";
        arena.Host.RunSeconds(3f);
        Assert.Equal("kept", arena.Manager.scoreText.text);
    }

    [Fact]
    public void An_attack_whose_target_got_out_of_reach_resumes_the_chase_without_ending_the_match()
    {
        var (arena, enemy) = AttackingEnemy();

        // The player leaves while the attack is still pending, about 11 units from where the enemy
        // started, so the blow finds nobody within reach when it resolves.
        arena.PlacePlayer(new Vector3(-8f, 0f, 8f));
        arena.Host.RunSeconds(Enemy.AttackDelay + 0.05f);

        Assert.False(arena.MatchOver);
        Assert.Equal(Enemy.Chasing, arena.Anim(enemy).GetInteger(ArenaNames.State));
        Assert.False(enemy.agent!.isStopped);
    }

    [Fact]
    public void While_an_attack_is_pending_the_enemy_lands_again_and_attacks_anew_each_attack_resolving_on_its_own()
    {
        var (arena, enemy) = AttackingEnemy();

        // One frame after the jump the enemy is down and walking, and one frame later it attacks
        // again, so the second attack starts while the first is still pending.
        arena.Host.RunFrames(1);
        Assert.Equal(Enemy.Walking, arena.Anim(enemy).GetInteger(ArenaNames.State));
        Assert.Equal(0f, enemy.transform.position.Y);
        arena.Host.RunFrames(1);
        Assert.Equal(Enemy.Attacking, arena.Anim(enemy).GetInteger(ArenaNames.State));
        Assert.False(arena.MatchOver);

        arena.Host.RunSeconds(Enemy.AttackDelay);
        Assert.True(arena.MatchOver);
        // Gives the later attacks time to resolve with no player left; they must still leave the
        // enemy at walking speed and able to move.
        arena.Host.RunSeconds(Enemy.AttackDelay);
        Assert.Equal(Enemy.Walking, arena.Anim(enemy).GetInteger(ArenaNames.State));
        Assert.Equal(enemy.walkspeed, enemy.agent!.speed);
        Assert.Equal(enemy.jumpAttackDistance, enemy.agent.stoppingDistance);
        Assert.False(enemy.agent.isStopped);
    }

    [Fact]
    public void Once_the_player_is_gone_a_chasing_enemy_wanders_and_keeps_its_colour_state_and_speed()
    {
        var arena = new ArenaFixture();
        arena.PlacePlayer(new Vector3(8f, 0f, 8f));
        var enemy = arena.EnemyAt(new Vector3(-8f, 0f, -8f));
        enemy.Hit();
        arena.Host.RunFrames(2);
        Assert.Equal(Enemy.Chasing, arena.Anim(enemy).GetInteger(ArenaNames.State));

        arena.Manager.GameOver();
        var start = enemy.transform.position;
        // With the player gone the animator, colour and speed stay as they were in the chase, and
        // only the destination changes.
        arena.Host.RunSeconds(3f);

        Assert.Equal(Enemy.Chasing, arena.Anim(enemy).GetInteger(ArenaNames.State));
        Assert.Equal(ArenaScene.EnemyAngry, arena.ColourOf(enemy));
        Assert.Equal(enemy.runspeed, enemy.agent!.speed);
        // Movement alone could still be a walk to the player's last place, so the destination is
        // compared with that place as well.
        Assert.True(Vector3.Distance(enemy.transform.position, start) > 1f);
        Assert.NotEqual(new Vector3(8f, 0f, 8f), enemy.agent.destination);
    }
}
