using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Arena;

/// <summary>
/// A small arena built piece by piece: a 20 × 20 walking area on a navigation surface, a match controller
/// with its in-match panel, and a player that stays exactly where a test puts it (no mover, no joystick).
/// </summary>
internal sealed class ArenaFixture
{
    public ArenaFixture()
    {
        Host = new HeadlessHost(new World(new RandomSource(3)));
        var area = World.CreateObject("MoveArea").AddComponent<MoveArea>();
        area.size = new Vector3(20f, 0f, 20f);
        Area = area;
        var surface = World.CreateObject("NavSurface").AddComponent<NavSurface>();
        surface.size = new Vector3(20f, 0f, 20f);

        var playerObject = World.CreateObject("Player");
        playerObject.tag = GameTags.Player;
        playerObject.AddComponent<SphereCollider>().radius = 0.3f;
        playerObject.AddComponent<KinematicBody>();
        Player = playerObject.AddComponent<PlayerController>();
        Player.targetIndicator = playerObject.CreateChild("Indicator").transform;

        Manager = World.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.gamePanel = World.CreateObject("GamePanel").AddComponent<Animator>();
        Manager.gameOverPanel = World.CreateObject("GameOverPanel").AddComponent<Animator>();
        Manager.scoreText = World.CreateObject("Score").AddComponent<Text>();
        Manager.bestText = World.CreateObject("Best").AddComponent<Text>();
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MoveArea Area { get; }
    public PlayerController Player { get; }
    public GameManager Manager { get; }
    public bool MatchOver => !Manager.gamePanel!.gameObject.activeSelf;

    public void PlacePlayer(Vector3 position) => Player.transform.position = position;

    /// <summary>An arena enemy standing on the floor at <paramref name="position"/>, landed and wandering.</summary>
    public Enemy EnemyAt(Vector3 position)
    {
        var enemy = World.Instantiate(ArenaScene.Enemy, position, Quaternion.Identity).GetComponent<Enemy>()!;
        enemy.spawnHeight = 0f;
        Host.RunFrames(2);
        return enemy;
    }

    public Animator Anim(Enemy enemy) => enemy.anim!;
    public Color ColourOf(Enemy enemy) => enemy.GetComponentInChildren<MeshRenderer>()!.color;
    /// <summary>How many root objects of that name are alive (instantiated effects are named after their template).</summary>
    public int Count(string objectName)
    {
        var n = 0;
        foreach (var root in World.Roots())
            if (root.name == objectName && !root.isDestroyed) n++;
        return n;
    }
}
