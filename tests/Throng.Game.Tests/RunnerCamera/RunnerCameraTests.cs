/*
 * Checks CameraFollow's settling, smoothing and change of target, then two small components driven
 * by the same clock, SmoothFollow and Lifetime. The camera tests build a CameraWorld, change its
 * crowd or target, run frames and read back the camera's position, the captured log and the run's
 * state. The platform scope is created before each test body and disposed after it, so the log
 * lines counted belong to that test alone.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.RunnerCamera;

public sealed class RunnerCameraTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A bare run with a crowd, a camera and no level. Each name is formed before its child is
    /// added, so the runners are Runner0, Runner1 and so on in the order given, and the camera
    /// starts on Runner0 if there is one.
    /// </summary>
    private sealed class CameraWorld
    {
        public CameraWorld(float smoothness, params Vector3[] runners)
        {
            Host = new HeadlessHost();
            Run = World.CreateObject("Run").AddComponent<GameManager2>();
            Crowd = World.CreateObject(ObjectNames.LivePlayer);
            foreach (var position in runners) Crowd.CreateChild("Runner" + Crowd.transform.childCount).transform.position = position;
            Follow = World.CreateObject("Camera").AddComponent<CameraFollow>();
            Follow.height = 5f;
            Follow.distance = 8f;
            Follow.smoothness = smoothness;
            if (runners.Length > 0) Follow.camTarget = Crowd.transform.GetChild(0);
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public GameManager2 Run { get; }
        public GameObject Crowd { get; }
        public CameraFollow Follow { get; }
    }

    private int LostTargetLines => _scope.Log.Lines.Count(l => l == CameraFollow.LOST_TARGET);

    [Theory]
    [InlineData(0.3f, 180)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void Camera_settles_above_and_behind_its_target(float smoothness, int frames)
    {
        // With height 5 and distance 8, a target at Z 10 puts the goal at (0, 5, 2). Zero or
        // negative smoothness must reach it in a single frame.
        var w = new CameraWorld(smoothness, new Vector3(0f, 0f, 10f));
        w.Host.RunFrames(frames);

        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 2f), w.Follow.transform.position) < 1e-3f, w.Follow.transform.position.ToString());
    }

    [Fact]
    public void Smoothing_approaches_without_passing_the_goal_and_keeps_the_rotation()
    {
        var w = new CameraWorld(0.3f, new Vector3(0f, 0f, 10f));
        var rotation = VectorMath.LookRotation(new Vector3(0f, -1f, 1f));
        w.Follow.transform.rotation = rotation;
        var distances = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            w.Host.RunFrames(1);
            // The goal's Z is 10 - 8 = 2, so this is the gap still open; a negative value would
            // mean the camera had passed its goal.
            distances.Add(2f - w.Follow.transform.position.Z);
        }

        Assert.True(distances[0] < 2f && distances[0] > 0f);
        Assert.All(distances.Zip(distances.Skip(1)), pair => Assert.True(pair.Second <= pair.First && pair.Second >= 0f));
        Assert.Equal(rotation, w.Follow.transform.rotation);
    }

    [Fact]
    public void Losing_the_followed_runner_moves_on_to_the_first_remaining_one_with_one_log_line()
    {
        var w = new CameraWorld(0.3f, new Vector3(0f, 0f, 10f), new Vector3(3f, 0f, 20f), new Vector3(-3f, 0f, 30f));
        w.Host.RunFrames(2);
        var first = w.Crowd.transform.GetChild(0);
        w.World.Destroy(first.gameObject);
        w.Host.RunFrames(5);

        Assert.Equal(1, LostTargetLines);
        // Runner0 is destroyed, so Runner1 becomes the first one left, although Runner2 is still
        // alive too.
        Assert.Equal("Runner1", w.Follow.camTarget!.gameObject.name);
        Assert.False(w.Run.GameEnd);
    }

    [Fact]
    public void A_camera_given_no_target_reports_it_lost_on_its_first_frame_and_follows_the_first_runner()
    {
        var w = new CameraWorld(0.3f, new Vector3(0f, 0f, 10f), new Vector3(3f, 0f, 20f));
        w.Follow.camTarget = null;
        w.Host.RunFrames(1);

        Assert.Equal(1, LostTargetLines);
        Assert.Same(w.Crowd.transform.GetChild(0), w.Follow.camTarget);
        // The further frames show that the line is logged for the loss itself and not repeated
        // once a new target is held.
        w.Host.RunFrames(5);
        Assert.Equal(1, LostTargetLines);
        Assert.False(w.Run.GameEnd);
    }

    [Fact]
    public void With_no_runner_left_the_camera_stays_and_requests_the_loss_every_frame_which_is_reported_once()
    {
        var w = new CameraWorld(0.3f, new Vector3(0f, 0f, 10f));
        w.Host.RunFrames(10);
        var settled = w.Follow.transform.position;
        w.World.Destroy(w.Crowd.transform.GetChild(0).gameObject);
        // Installed only after the camera has settled, so the bridge counts just what the four
        // frames without a runner send.
        var bridge = RecordingBridge.Install();
        w.Host.RunFrames(4);

        // The camera logs on each of the four frames, while the run passes on only the first
        // request as a fail event.
        Assert.Equal(4, LostTargetLines);
        Assert.Equal(1, bridge.Count("level0_fail"));
        Assert.True(w.Run.GameEnd);
        Assert.Equal(settled, w.Follow.transform.position);
    }

    /// <summary>
    /// At 0.5, one step closes half the gap and a second closes half of the rest: 0.5 + 0.25 =
    /// 0.75. Speeds of 2 and -1 must act like 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(2f, 1, 1f)]
    [InlineData(0f, 5, 0f)]
    [InlineData(-1f, 5, 0f)]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(0.5f, 2, 0.75f)]
    public void Smooth_follow_closes_a_fraction_of_the_gap_per_physics_step(float smoothSpeed, int steps, float closed)
    {
        // A frame as long as the fixed step makes frames and physics steps match one to one.
        var host = new HeadlessHost(step: GameTime.DefaultFixedDeltaTime);
        var target = host.World.CreateObject("Target");
        target.transform.position = new Vector3(10f, 0f, 0f);
        var follower = host.World.CreateObject("Follower").AddComponent<SmoothFollow>();
        follower.target = target.transform;
        follower.offset = new Vector3(0f, 2f, 0f);
        follower.smoothSpeed = smoothSpeed;
        host.RunFrames(steps);

        Assert.True(Vector3.Distance(new Vector3(10f, 2f, 0f) * closed, follower.transform.position) < 1e-4f, follower.transform.position.ToString());
    }

    [Theory]
    [InlineData(0f, 0, true)]
    [InlineData(0.5f, 25, false)]
    [InlineData(0.5f, 31, true)]
    public void Lifetime_removes_its_object_after_the_given_game_time(float lifetime, int framesAfterStart, bool removed)
    {
        var host = new HeadlessHost();
        var shortLived = host.World.CreateObject("Spark");
        shortLived.AddComponent<Lifetime>().lifetime = lifetime;
        // The extra frame lets the component start, so a lifetime of zero must already have
        // removed the object by its end.
        host.RunFrames(1 + framesAfterStart);

        Assert.Equal(removed, shortLived.isDestroyed);
    }
}
