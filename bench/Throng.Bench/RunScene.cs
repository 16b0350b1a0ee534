using System.Numerics;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Bench;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The game's own "Game" scene with a crowd of a given size: the run controller, camera, labels and
/// joystick of <see cref="GameScene"/>, over a level laid from the game's segments that grows with the
/// crowd (a plain stretch holding a hundred runners, then a hazard or cages, again and again, then the
/// finish). Every runner is built by <see cref="Runner.Build"/> under the start block's live crowd, as
/// freed captives are. The crowd steers up and back down the track in strokes of a metre, so every
/// runner moves, turns and sweeps every frame beside triggers, and none reaches a hazard.
/// </summary>
internal sealed class RunScene
{
    private const int RunnersPerStretch = 100;
    private const int Columns = 10;
    private const float StretchLength = 10f;
    private const int FramesPerStroke = 10;

    private readonly int runners;
    private int frame;

    public RunScene(int runners)
    {
        this.runners = runners;
        Install();
        Host = new HeadlessHost();
        Host.World.Scenes.Add(GameScene.NAME, w => GameScene.Build(w, [Level(runners)]));
        Host.World.Scenes.Load(GameScene.NAME);
        Host.RunFrames(1);
        Benchmarks.Require(LiveRunners == runners, $"the run scene holds {LiveRunners} live runners, not {runners}");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>The crowd's runners that move (captives in cages are tagged alike but stand still).</summary>
    public int LiveRunners => World.Find(ObjectNames.LivePlayer)?.transform.childCount ?? 0;

    /// <summary>Runs frames, steering up the track and back in turn.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var up = frame++ / FramesPerStroke % 2 == 0;
            Host.HoldKey(Key.Up, up);
            Host.HoldKey(Key.Down, !up);
            Host.RunFrames(1);
        }
    }

    /// <summary>Fails the run when a runner was lost: a figure per runner would then be wrong.</summary>
    public void CheckCrowd() =>
        Benchmarks.Require(LiveRunners == runners, $"the crowd lost runners while measured: {LiveRunners} of {runners} left");

    /// <summary>Fresh platform services with the game's string table and a bridge that swallows reports.</summary>
    private static void Install()
    {
        Benchmarks.InstallFreshServices();
        ((MemoryShippedText)Platform.Text).Resources[POMILocalization.RESOURCE_GAME_STRINGS] = "level|Level|关卡\nhunter|Crowd|人数\ngo|GO!|出发！";
        POMILocalization.init();
        Platform.Java.Register(POMIManager.BRIDGE_CLASS_NAME, new Benchmarks.SilentBridge());
    }

    private static Template Level(int runners) => new($"Crowd of {runners}", root =>
    {
        var world = root.world;
        var start = world.Instantiate(TrackSegments.StartBlock(), root.transform).transform;
        var crowd = ChildNamed(start, ObjectNames.LivePlayer);
        var cursor = start;
        var stretches = (runners - 1 + RunnersPerStretch - 1) / RunnersPerStretch;
        var placed = 1;
        for (var s = 0; s < stretches; s++)
        {
            var stretch = Lay(world, root, TrackSegments.Blank(StretchLength), ref cursor);
            for (var i = 0; i < RunnersPerStretch && placed < runners; i++, placed++)
            {
                var runner = crowd.gameObject.CreateChild("Runner");
                runner.transform.position = stretch + new Vector3(-2.475f + 0.55f * (i % Columns), 0f, 1.5f + 0.66f * (i / Columns));
                Runner.Build(runner, captive: false);
            }
            Lay(world, root, Hazard(s), ref cursor);
        }
        Lay(world, root, TrackSegments.Finish(), ref cursor);
    });

    private static Template Hazard(int stretch) => (stretch % 4) switch
    {
        0 => TrackSegments.Hammer(period: 2.8f),
        1 => TrackSegments.Laser(onSeconds: 1.2f, offSeconds: 1.8f),
        2 => TrackSegments.Rotator(degreesPerSecond: 60f),
        _ => TrackSegments.Cages(2),
    };

    /// <summary>Lays a segment where the cursor stands, as the game's levels do; returns where it begins.</summary>
    private static Vector3 Lay(World world, GameObject root, Template segment, ref Transform cursor)
    {
        var placed = world.Instantiate(segment, root.transform).transform;
        var begins = cursor.position;
        placed.position = begins;
        placed.rotation = root.transform.rotation;
        cursor = placed.GetChild(0);
        return begins;
    }

    private static Transform ChildNamed(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).gameObject.name == name) return parent.GetChild(i);
        throw new InvalidOperationException($"the start block has no \"{name}\"");
    }
}
