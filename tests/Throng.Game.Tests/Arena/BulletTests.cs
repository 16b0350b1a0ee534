/*
 * Follows single bullets from firing until they are back in the owning player's store, whether
 * they time out, hit an enemy or pass through something else. Fire creates the bullet and names
 * its owner, simulated time moves it, and recycleBullet then shows whether the store holds it. The
 * player is kept out of the line of fire.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Arena;

using Platform = Throng.Platform.Platform;

public sealed class BulletTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The last argument is a direction, not a point to aim at. The player is assigned before any
    /// frame runs, because the bullet goes back to that player's store.
    /// </summary>
    private static Bullet Fire(ArenaFixture arena, Vector3 from, Vector3 towards)
    {
        var shot = arena.World.Instantiate(ArenaScene.Bullet, from, VectorMath.LookRotation(towards)).GetComponent<Bullet>()!;
        shot.player = arena.Player;
        return shot;
    }

    [Fact]
    public void A_bullet_that_hits_nothing_flies_straight_and_is_back_in_its_owners_store_after_its_lifetime()
    {
        var arena = new ArenaFixture();
        arena.PlacePlayer(new Vector3(-9f, 0f, -9f));
        var shot = Fire(arena, new Vector3(0f, 1f, -8f), Vector3.UnitZ);
        shot.force = 5f;

        arena.Host.RunSeconds(0.5f);
        Assert.True(shot.gameObject.activeSelf);
        // At a force of 5 the bullet covers 2.5 units in half a second, from -8 to -5.5.
        Assert.Equal(-5.5f, shot.transform.position.Z, 1);
        Assert.Equal(0f, shot.transform.position.X, 3);

        arena.Host.RunSeconds(shot.lifetime - 0.5f + 0.05f);
        Assert.False(shot.gameObject.activeSelf);
        Assert.Same(shot.gameObject, arena.Player.recycleBullet());
    }

    [Fact]
    public void A_bullet_that_hits_an_enemy_angers_it_and_returns_to_the_store_once()
    {
        var arena = new ArenaFixture();
        arena.PlacePlayer(new Vector3(-9f, 0f, 9f));
        var enemy = arena.EnemyAt(new Vector3(0f, 0f, 4f));
        // The enemy is stopped so that it cannot walk out of the line of fire, and the shot takes
        // its X from where the enemy stands now.
        enemy.agent!.isStopped = true;
        enemy.agent.speed = 0f;
        var shot = Fire(arena, new Vector3(enemy.transform.position.X, 1f, 0f), Vector3.UnitZ);

        Assert.True(arena.Host.RunUntil(() => !shot.gameObject.activeSelf, 1f));
        Assert.Equal(1, arena.Count("Blood"));
        // Waits on after the hit so that a late expiry could show itself; the second recycleBullet
        // below would then return the bullet again instead of null.
        arena.Host.RunSeconds(2.5f);

        Assert.Same(shot.gameObject, arena.Player.recycleBullet());
        Assert.Null(arena.Player.recycleBullet());
    }

    [Fact]
    public void A_bullet_ignores_whatever_is_not_an_enemy()
    {
        var arena = new ArenaFixture();
        var wall = arena.World.CreateObject("Crate");
        wall.transform.position = new Vector3(3f, 1f, 3f);
        // The crate stands right in the path at Z = 3, so passing Z = 5 proves that the bullet
        // went through it.
        wall.AddComponent<BoxCollider>().isTrigger = true;
        var shot = Fire(arena, new Vector3(3f, 1f, 0f), Vector3.UnitZ);

        arena.Host.RunSeconds(0.5f);

        Assert.True(shot.gameObject.activeSelf);
        Assert.True(shot.transform.position.Z > 5f);
    }
}
