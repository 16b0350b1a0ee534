using System.Diagnostics;
using System.Numerics;
using Throng.Game;
using Throng.Platform;

namespace Throng.Bench;

public static partial class Benchmarks
{
    private const int ArenaEnemies = 200;
    private const int ArenaFramesPerRound = 60;

    /// <summary>
    /// The game's arena scene with 200 of its enemies on the floor: seven in ten wander, three in ten have
    /// been hit once and chase the player, who runs round in circles with the joystick. The match's
    /// manager and spawner are taken out, so an enemy's jump at the player ends nothing and the count holds,
    /// and the gun is holstered. After the enemies have landed and a warm-up, nine rounds of a second each; the median round.
    /// </summary>
    public static Benchmark Arena => new("arena", ["arena.frame_ms_200"], report =>
    {
        var host = ArenaHost();
        var world = host.World;
        var rounds = new double[Rounds];
        var frame = 0;
        // Long enough for the runtime to finish optimising the frame's code, as a minute of play would.
        var warming = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warming) < WarmUp) SteerInCircles(host, ref frame, 10);
        for (var round = 0; round < Rounds; round++)
        {
            var started = Stopwatch.GetTimestamp();
            SteerInCircles(host, ref frame, ArenaFramesPerRound);
            rounds[round] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / ArenaFramesPerRound;
        }
        var enemies = world.FindAll<Enemy>().Count;
        Require(enemies == ArenaEnemies, $"the arena lost enemies while measured: {enemies} of {ArenaEnemies} left");
        report.Figure("arena.frame_ms_200", Median(rounds), "ms");
    });

    private static HeadlessHost ArenaHost()
    {
        InstallFreshServices();
        var host = new HeadlessHost(new World(new RandomSource(9)));
        var world = host.World;
        world.Scenes.Add(ArenaScene.Name, ArenaScene.Build);
        world.Scenes.Load(ArenaScene.Name);
        host.RunFrames(1);
        world.Destroy(world.Find("GameManager")!);
        world.Destroy(world.Find("Spawner")!);
        world.FindFirst<PlayerGun>()!.enabled = false;
        var random = new Random(13);
        for (var i = 0; i < ArenaEnemies; i++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * ArenaScene.AreaSize.X, 0f, (random.NextSingle() - 0.5f) * ArenaScene.AreaSize.Z);
            var enemy = world.Instantiate(ArenaScene.Enemy, at, Quaternion.Identity).GetComponent<Enemy>()!;
            if (i % 10 < 3) enemy.Hit();
        }
        host.RunFrames(60);
        return host;
    }

    /// <summary>Holds the joystick with the knob going round its base once every four seconds.</summary>
    private static void SteerInCircles(HeadlessHost host, ref int frame, int frames)
    {
        var centre = new Vector2(540f, 1400f);
        for (var i = 0; i < frames; i++, frame++)
        {
            var angle = frame * MathF.Tau / 240f;
            if (frame == 0) host.Press(centre.X, centre.Y);
            else host.MovePointer(centre.X + 150f * MathF.Cos(angle), centre.Y + 150f * MathF.Sin(angle));
            host.RunFrames(1);
        }
    }
}
