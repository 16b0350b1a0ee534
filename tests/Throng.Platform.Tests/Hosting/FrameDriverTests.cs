/*
 * Checks the order of work inside a frame and the time that frames report. The ordering test
 * builds a FrameDriver from recording fakes that write to one shared list, so the list shows the
 * sequence of calls. The other tests run a HeadlessHost, whose frames move a wall clock, or use
 * the stepped and real-time clocks directly. A ServicesScope held for each test supplies the
 * platform clock.
 */
using System.Diagnostics;
using Throng.Platform.Tests.Engine;

namespace Throng.Platform.Tests.Hosting;

public sealed class FrameDriverTests : IDisposable
{
    private readonly ServicesScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Each_frame_takes_the_step_then_hands_over_input_then_steps_the_systems_then_runs_the_world()
    {
        var order = new List<string>();
        var world = new World();
        // The recorder must get the shared list before the first frame, or its updates would land
        // in its own default list.
        Spawn.Object(world, "watcher", o => o.AddComponent<UpdateRecorder>().Order = order);
        var driver = new FrameDriver(world, new RecordingClock(order), new RecordingInput(order)).With(new RecordingSystem(order, "a")).With(new RecordingSystem(order, "b"));

        var frames = driver.RunWhile(() => world.Time.frameCount < 2);

        Assert.Equal(2, frames);
        Assert.Equal(["clock", "input", "a 0.25", "b 0.25", "update 0.25", "clock", "input", "a 0.25", "b 0.25", "update 0.25"], order);
    }

    [Fact]
    public void The_stepped_clock_moves_the_wall_clock_by_exactly_the_frames_it_ran()
    {
        _scope.Clock.NowTicks = new DateTime(2026, 6, 1).Ticks;
        var host = new HeadlessHost(step: 0.25f);

        host.RunSeconds(6f);

        // 6 s at 0.25 s a frame makes 24 frames. The step is an exact binary fraction, so the sums
        // carry no rounding and can be compared for equality.
        Assert.Equal(24, host.World.Time.frameCount);
        Assert.Equal(new DateTime(2026, 6, 1).AddSeconds(6).Ticks, _scope.Clock.NowTicks);
        Assert.Equal(6.0, host.World.Time.timeAsDouble);
    }

    [Fact]
    public void A_host_made_under_other_services_moves_the_clock_installed_when_its_frames_run()
    {
        HeadlessHost host;
        // The inner scope is gone before any frame runs, so the host has to look its clock up
        // while running: four frames then add one second to the outer scope's clock.
        using (new ServicesScope()) host = new HeadlessHost(step: 0.25f);
        var before = _scope.Clock.NowTicks;

        host.RunFrames(4);

        Assert.Equal(before + TimeSpan.TicksPerSecond, _scope.Clock.NowTicks);
    }

    [Fact]
    public void A_host_handed_a_clock_moves_that_one_and_leaves_the_platforms_alone()
    {
        var wall = new ManualClock(new DateTime(2026, 6, 1).Ticks);
        var before = _scope.Clock.NowTicks;
        var host = new HeadlessHost(step: 0.25f, wall: wall);

        host.RunFrames(8);

        Assert.Equal(new DateTime(2026, 6, 1).AddSeconds(2).Ticks, wall.NowTicks);
        Assert.Equal(before, _scope.Clock.NowTicks);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void A_stepped_clock_needs_a_positive_step(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SteppedClock(step, _scope.Clock));

    [Theory]
    [InlineData(0.016, 0.016f)]
    [InlineData(2.0, RealTimeClock.MaxStep)]
    [InlineData(-1.0, 0f)]
    [InlineData(double.NaN, 0f)]
    public void Real_time_steps_are_clamped(double seconds, float expected) => Assert.Equal(expected, RealTimeClock.ClampStep(seconds));

    [Fact]
    public void A_paced_real_time_clock_spaces_its_frames_at_the_rate_and_reports_the_time_that_passed()
    {
        var watch = Stopwatch.StartNew();
        var clock = new RealTimeClock(framesPerSecond: 50);
        var total = 0.0;

        for (var i = 0; i < 5; i++) total += clock.NextFrame();

        // Five frames 20 ms apart make 100 ms, less 5 ms of timer slack. The first call has to
        // wait too, as four gaps give just 80 ms.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(95), $"five frames at 50 Hz took {watch.Elapsed.TotalMilliseconds} ms");
        // The watch starts before the clock exists and is read after the last frame, so the
        // reported total cannot exceed it by more than rounding.
        Assert.InRange(total, 0.095, watch.Elapsed.TotalSeconds + 0.001);
    }

    private sealed class RecordingClock(List<string> order) : IFrameClock
    {
        public float NextFrame()
        {
            order.Add("clock");
            return 0.25f;
        }
    }

    private sealed class RecordingInput(List<string> order) : IFrameInput
    {
        public void Feed(InputState input) => order.Add("input");
    }

    private sealed class RecordingSystem(List<string> order, string name) : IFrameSystem
    {
        public void Step(double seconds) => order.Add(FormattableString.Invariant($"{name} {seconds}"));
    }

    private sealed class UpdateRecorder : Behaviour
    {
        public List<string> Order { get; set; } = [];

        protected override void Update() => Order.Add(FormattableString.Invariant($"update {Time.deltaTime}"));
    }
}
