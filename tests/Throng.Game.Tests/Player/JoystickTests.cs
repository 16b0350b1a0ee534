/*
 * Moves a pointer or a key through a JoystickWorld and checks where the base and knob land and
 * which direction is published. Input set on the host is read when a frame runs, so assertions
 * come after RunFrames or Drag. Screen y grows downwards but the direction's y grows upwards, so a
 * drag to a smaller y gives a positive y.
 */
using System.Numerics;

namespace Throng.Game.Tests.Player;

public sealed class JoystickTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    private static readonly Vector2 Press = new(300f, 900f);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Compares by distance, because normalised values such as 0.70710677 need not match to the
    /// last bit.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Hidden_until_the_pointer_goes_down_then_both_parts_appear_under_it()
    {
        var w = new JoystickWorld();
        w.Host.RunFrames(1);
        Assert.False(w.Joystick.center!.gameObject.activeSelf);
        Assert.False(w.Joystick.knob!.gameObject.activeSelf);

        w.Host.Press(Press.X, Press.Y);
        w.Host.RunFrames(1);
        Assert.True(w.Joystick.center.gameObject.activeSelf);
        Assert.True(w.Joystick.knob.gameObject.activeSelf);
        Near(Press, w.BasePosition);
        Near(Press, w.KnobPosition);
        Assert.Equal(Vector2.Zero, w.Joystick.direction);
    }

    /// <summary>
    /// With a radius of 100, a drag of 250 puts the knob at 300 + 100 = 400 and pulls a floating
    /// base to 300 + 250 - 100 = 450, while a fixed one stays at 300. The knob is limited around
    /// the place the base had before it moved, so it trails on this frame. A drag of 0.01 already
    /// gives a full unit direction; no drag gives zero.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 0f, 350f, 300f, 1f, 0f)]
    [InlineData(false, 0f, -60f, 300f, 300f, 0f, 1f)]
    [InlineData(false, -30f, 30f, 270f, 300f, -0.70710677f, -0.70710677f)]
    [InlineData(true, 250f, 0f, 400f, 300f, 1f, 0f)]
    [InlineData(false, 250f, 0f, 400f, 450f, 1f, 0f)]
    [InlineData(false, 450f, 0f, 400f, 650f, 1f, 0f)]
    [InlineData(false, 0.01f, 0f, 300.01f, 300f, 1f, 0f)]
    [InlineData(false, 0f, 0f, 300f, 300f, 0f, 0f)]
    public void Drag_places_the_knob_within_the_radius_drags_a_floating_base_and_publishes_a_unit_direction(
        bool fixedJoystick, float dx, float dy, float knobX, float baseX, float directionX, float directionY)
    {
        var w = new JoystickWorld(fixedJoystick);
        w.Drag(Press, Press + new Vector2(dx, dy));

        Near(new Vector2(knobX, Press.Y + Math.Clamp(dy, -JoystickWorld.Radius, JoystickWorld.Radius)), w.KnobPosition);
        Assert.Equal(baseX, w.BasePosition.X, 3);
        Near(new Vector2(directionX, directionY), w.Joystick.direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_next_held_frame_the_knob_sits_on_the_rim_under_the_pointer_only_for_a_floating_base(bool fixedJoystick)
    {
        var w = new JoystickWorld(fixedJoystick);
        var pointer = Press + new Vector2(0f, 300f);
        w.Drag(Press, pointer);
        // This second held frame places the knob around the moved base: the pointer is at y 1200
        // and the floating base at 1100, so the knob is 100 away and under the pointer.
        w.Host.RunFrames(1);

        Assert.Equal(JoystickWorld.Radius, Vector2.Distance(w.BasePosition, w.KnobPosition), 3);
        if (fixedJoystick) Near(Press, w.BasePosition);
        else Near(pointer, w.KnobPosition);
        Near(new Vector2(0f, -1f), w.Joystick.direction);
    }

    [Fact]
    public void Release_hides_the_joystick_and_zeroes_the_direction()
    {
        var w = new JoystickWorld();
        w.Drag(Press, Press + new Vector2(40f, 0f));
        w.Host.Release();
        w.Host.RunFrames(1);

        Assert.Equal(Vector2.Zero, w.Joystick.direction);
        Assert.False(w.Joystick.center!.gameObject.activeSelf);
        Assert.False(w.Joystick.knob!.gameObject.activeSelf);
    }

    [Fact]
    public void With_nothing_pressed_the_direction_stays_as_it_is_and_runners_follow_it()
    {
        var w = new JoystickWorld();
        var runner = w.AddRunner(Vector3.Zero);
        // The direction is set from code with no press or key. Idle frames must not zero it, or
        // the runner would stop short of the distance expected below.
        w.Joystick.direction = new Vector2(1f, 0f);
        const int frames = 10;
        w.Host.RunFrames(frames);

        Assert.Equal(new Vector2(1f, 0f), w.Joystick.direction);
        Assert.Equal(PlayerController.SIDEWAYS_FACTOR * Runner.SPEED * frames * w.Host.Step, runner.transform.position.X, 2);
    }

    [Fact]
    public void Keys_steer_only_while_held_and_leave_the_joystick_at_rest_when_let_go()
    {
        var w = new JoystickWorld();
        w.Host.HoldKey(Platform.Key.Up, true);
        w.Host.RunFrames(1);
        Near(new Vector2(0f, 1f), w.Joystick.direction);

        // Letting go of a key does zero the direction, unlike frames in which nothing was held
        // before.
        w.Host.HoldKey(Platform.Key.Up, false);
        w.Host.RunFrames(1);
        Assert.Equal(Vector2.Zero, w.Joystick.direction);
        Assert.False(w.Joystick.center!.gameObject.activeSelf);
    }
}
