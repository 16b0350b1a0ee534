using System.Collections;
using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

using Platform = Throng.Platform.Platform;

/// <summary>Drops an enemy somewhere around the player, inside the walking area, every <see cref="delay"/> seconds.</summary>
public sealed class Spawner : Behaviour
{
    /// <summary>
    /// Candidates drawn per spawn before it is skipped: when the square around the player misses the
    /// area altogether no candidate can ever be accepted, and searching on would freeze the game.
    /// </summary>
    public const int MaxSpawnAttempts = 200;

    public Transform? player;
    public Template? enemy;
    public MoveArea? area;
    public bool spawning = true;
    public float spawnRange;
    public float delay;

    public void StartSpawning() => StartRoutine(SpawnLoop());

    private IEnumerator SpawnLoop()
    {
        while (spawning)
        {
            yield return Wait.Seconds(delay);
            SpawnEnemy();
        }
    }

    public void SpawnEnemy()
    {
        if (!Alive(player) || enemy is null) return;
        for (var attempt = 0; attempt < MaxSpawnAttempts; attempt++)
        {
            var candidate = player.position + new Vector3(Random.Range(-spawnRange, spawnRange), 0f, Random.Range(-spawnRange, spawnRange));
            if (!ValidSpawnPoint(candidate)) continue;
            Instantiate(enemy, candidate, Quaternion.Identity);
            return;
        }
        Platform.Log.Warning($"Spawner \"{name}\" skipped a spawn: no point within {spawnRange} of the player lies inside the walking area");
    }

    public bool ValidSpawnPoint(Vector3 p) => area is not null && area.Contains(p);
}
