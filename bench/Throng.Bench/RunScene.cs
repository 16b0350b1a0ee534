using System.Numerics;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Bench;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The game's own "Game" scene with a crowd of a given size: the run controller, camera, labels and
/// joystick of <see cref="GameScene"/>, over a level the game builds from its plan
/// (<see cref="LevelCatalog.Build"/>) that grows with the crowd: a railed stretch long enough for the
/// crowd's formation, then for every hundred runners a hammer, laser, rotator or cages and a plain
/// stretch, then the finish. Every runner is built by <see cref="Runner.Build"/> under the start
/// block's live crowd, as freed captives are, and stands in its place of the
/// <see cref="Crowd"/> round the runner the camera follows, in the middle of the stretch. The
/// crowd steers up and back down the track in strokes of a metre, so every runner moves, turns, keeps
/// its place and its distance every frame, and none reaches a hazard.
/// </summary>
internal sealed class RunScene
{
    private const int RunnersPerHazard = 100;
    private const float HazardGap = 10f;
    /// <summary>Road before and after the crowd's formation, more than a stroke's reach.</summary>
    private const float Margin = 20f;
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

    /// <summary>How far the formation of <paramref name="runners"/> reaches along the road each way from its centre, at most.</summary>
    private static float Reach(int runners) => new CrowdSlots().ReachAlong(runners, Allowed);

    /// <summary>How far from the middle of a full-width road the formation lets a runner stand.</summary>
    private const float Allowed = TrackSegments.Width / 2f - CrowdRoad.EDGE_MARGIN;

    private static Template Level(int runners)
    {
        var stretch = 2f * (Reach(runners) + Margin);
        var segments = new List<SegmentPlan> { new BlankPlan(stretch) };
        for (var h = 0; h < runners / RunnersPerHazard; h++)
        {
            segments.Add(Hazard(h));
            segments.Add(new BlankPlan(HazardGap));
        }
        var level = LevelCatalog.Build(new LevelPlan($"Crowd of {runners}", new LevelHint("", null), Rails: true, segments), 0);
        return new Template(level.Name, root =>
        {
            level.Build(root);
            var crowd = root.world.Find(ObjectNames.LivePlayer)!;
            var slots = crowd.GetComponent<Crowd>()!.Slots;
            var leader = crowd.transform.GetChild(0);
            var centre = new Vector3(0f, 0f, stretch / 2f);
            leader.position = centre;
            for (var slot = 1; slot < runners; slot++)
            {
                var runner = crowd.CreateChild("Runner");
                var offset = slots.SlotOffset(slot, runners, Allowed);
                runner.transform.position = centre + new Vector3(offset.X, 0f, offset.Y);
                Runner.Build(runner, captive: false);
            }
        });
    }

    private static SegmentPlan Hazard(int index) => (index % 4) switch
    {
        0 => new HammerPlan(2.8f),
        1 => new LaserPlan(1.2f, 1.8f),
        2 => new RotatorPlan(60f),
        _ => new CagesPlan([new CageGroup(-1.5f, 3f, 4), new CageGroup(1.5f, 7f, 4)]),
    };
}
