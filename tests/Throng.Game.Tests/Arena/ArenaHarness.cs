using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Arena;

/// <summary>The arena scene loaded into a headless world with a seeded random source.</summary>
internal sealed class ArenaHarness
{
    /// <summary>Unarmed, the player's gun leaves the enemies alone, so only a test makes them angry.</summary>
    public ArenaHarness(int seed = 7, bool armed = false)
    {
        Host = new HeadlessHost(new World(new RandomSource(seed)));
        World.Scenes.Add(ArenaScene.Name, ArenaScene.Build);
        World.Scenes.Load(ArenaScene.Name);
        Host.RunFrames(1);
        World.FindFirst<PlayerGun>()!.enabled = armed;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameManager Manager => World.FindFirst<GameManager>()!;
    public Target Target => World.FindFirst<Target>()!;
    public PlayerController Player => World.FindFirst<PlayerController>()!;
    public MoveArea Area => World.FindFirst<MoveArea>()!;
    public int Enemies => World.FindAll<Enemy>().Count;

    /// <summary>A tap away from everything the UI offers; the arena reacts to any tap.</summary>
    public void Tap() => Host.Tap(540f, 300f);

    /// <summary>Puts the player somewhere at once, as if it had walked there.</summary>
    public void PlacePlayer(Vector3 position) => Player.transform.position = position;

    public void Run(float seconds) => Host.RunSeconds(seconds);
}
