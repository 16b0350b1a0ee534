/*
 * Checks what the headless host does around a frame: it feeds pointer and key input to the world,
 * pumps the dispatcher, moves the clock and runs fixed steps. The tests queue input or work first,
 * then run frames and compare what was seen. ServicesScope is disposed after each test because
 * Platform.Dispatcher and Platform.Clock are reached statically.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Engine;

public sealed class InputAndHostTests : IDisposable
{
    private readonly ServicesScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Pointer_and_key_edges_last_one_frame_while_held_states_persist()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        var seen = new List<string>();
        // Writes the input state of the current frame as words, so one list comparison covers all
        // flags over four frames.
        void Note() => seen.Add(($"{(input.PointerDown ? "down " : "")}{(input.PointerHeld ? "held " : "")}{(input.PointerUp ? "up " : "")}" +
                                $"{(input.BackPressed ? "back " : "")}{(input.BackReleased ? "back-up " : "")}{(input.GetKey(Key.W) ? "W " : "")}{(input.GetKeyDown(Key.W) ? "W-down " : "")}" +
                                $"{(input.GetKeyUp(Key.W) ? "W-up" : "")}").TrimEnd());

        host.Press(10, 20);
        // PressKey is a whole tap: its release shows up in the second frame without another call,
        // whereas HoldKey lasts until it is set to false.
        host.PressKey(Key.Escape);
        host.RunFrames(1);
        Note();
        host.HoldKey(Key.W, true);
        host.RunFrames(1);
        Note();
        host.Release();
        host.RunFrames(1);
        Note();
        host.HoldKey(Key.W, false);
        host.RunFrames(1);
        Note();

        Assert.Equal(["down held back", "held back-up W W-down", "up W", "W-up"], seen);
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
    }

    /// <summary>
    /// The second area spans x from 100 to 1000 and y from 1700 to 1900. Its left and top edges
    /// count as covered, while the corner at (1000, 1900) does not.
    /// </summary>
    [Theory]
    [InlineData(100f, 1800f, true)]
    [InlineData(100f, 1700f, true)]
    [InlineData(99.9f, 1800f, false)]
    [InlineData(1000f, 1900f, false)]
    [InlineData(500f, 1699f, false)]
    public void Covered_areas_hold_their_left_and_top_edges_and_are_replaced_as_a_whole(float x, float y, bool covered)
    {
        var input = new HeadlessHost().World.Input;
        input.SetCoveredAreas([new ScreenRect(0f, 0f, 50f, 50f)]);
        input.SetCoveredAreas([new ScreenRect(100f, 1700f, 900f, 200f)]);
        Assert.Equal(covered, input.IsCovered(new Vector2(x, y)));
        // This point lies only in the first area, so it shows that the second call replaced the
        // list.
        Assert.False(input.IsCovered(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Run_until_reports_whether_the_condition_held_within_the_limit()
    {
        var host = new HeadlessHost(step: 0.1f);

        Assert.True(host.RunUntil(() => host.World.Time.time >= 0.5f, 1f));
        Assert.Equal(5, host.World.Time.frameCount);
        Assert.False(host.RunUntil(() => false, 1f));
        // A condition that never holds uses up the whole limit: 1 second at 0.1 per frame adds ten
        // frames to the first five.
        Assert.Equal(15, host.World.Time.frameCount);
    }

    [Fact]
    public void Each_frame_pumps_the_dispatcher_and_advances_a_manual_clock()
    {
        var host = new HeadlessHost(step: 0.5f);
        var ran = 0;
        Platform.Dispatcher.Post(() => ran++);

        host.RunSeconds(2f);

        Assert.Equal(1, ran);
        Assert.Equal(TimeSpan.FromSeconds(2).Ticks, Platform.Clock.NowTicks);
        Assert.Equal(4, host.World.Time.frameCount);
    }

    [Fact]
    public void Fixed_step_systems_run_after_fixed_update_in_every_step()
    {
        var host = new HeadlessHost(step: 0.04f);
        var order = new List<string>();
        host.World.AddFixedStepSystem(new RecordingSystem(order));
        Spawn.Object(host.World, "mover", o => o.AddComponent<FixedRecorder>().Order = order);

        host.RunFrames(1);

        // A frame of 0.04 holds two fixed steps of 0.02, and the system must follow FixedUpdate
        // within each step, not after both.
        Assert.Equal(["fixed", "system 0.02", "fixed", "system 0.02"], order);
    }

    private sealed class RecordingSystem(List<string> order) : IFixedStepSystem
    {
        public void Step(float fixedDeltaTime) => order.Add(FormattableString.Invariant($"system {fixedDeltaTime}"));
    }

    private sealed class FixedRecorder : Behaviour
    {
        public List<string> Order { get; set; } = [];

        protected override void FixedUpdate() => Order.Add("fixed");
    }
}
