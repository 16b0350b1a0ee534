/*
 * Checks the components that turn Animator parameters into visible changes: showing, pulsing,
 * moving a camera and walking. Each test builds a small object in the headless world, sets a bool
 * or raises a trigger, runs frames and reads the resulting state. Bools are set directly between
 * frames, while the camera's trigger goes through FiresOnce so that it is raised inside an Update.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Animation;

public class AnimationComponentTests
{
    /// <summary>Raises a trigger from game logic in the next frame's Update, as the game does.</summary>
    private sealed class FiresOnce : Behaviour
    {
        public Animator? Target;
        public string? Pending;

        protected override void Update()
        {
            if (Pending is null) return;
            Target!.SetTrigger(Pending);
            // Clearing the name limits each assignment to one trigger; otherwise the camera move
            // would be triggered again in every frame.
            Pending = null;
        }
    }

    private readonly HeadlessHost host = new();
    private World World => host.World;

    /// <summary>
    /// The target is active exactly when the value equals visibleWhen, so false with false expects
    /// true. Flipping the value in the second half must flip the result.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void Show_activates_its_target_while_the_bool_matches(bool value, bool visibleWhen, bool expected)
    {
        var panel = World.CreateObject("panel");
        var animator = panel.AddComponent<Animator>();
        var hint = panel.CreateChild("hint");
        var show = panel.AddComponent<AnimatorShow>();
        show.animator = animator;
        show.parameter = "Invisible";
        show.visibleWhen = visibleWhen;
        show.target = hint;

        animator.SetBool("Invisible", value);
        host.RunFrames(1);
        Assert.Equal(expected, hint.activeSelf);

        animator.SetBool("Invisible", !value);
        host.RunFrames(1);
        Assert.Equal(!expected, hint.activeSelf);
    }

    [Fact]
    public void Show_without_a_target_switches_the_renderers_of_the_object_and_its_children()
    {
        var panel = World.CreateObject("panel");
        var animator = panel.AddComponent<Animator>();
        var own = panel.AddComponent<MeshRenderer>();
        var child = panel.CreateChild("child").AddComponent<MeshRenderer>();
        // Neither parameter nor target is set here, so the component's defaults apply: it follows
        // the bool "Visible", which reads false until it is set.
        panel.AddComponent<AnimatorShow>().animator = animator;

        host.RunFrames(1);
        Assert.False(own.enabled);
        Assert.False(child.enabled);

        animator.SetBool("Visible", true);
        host.RunFrames(1);
        Assert.True(own.enabled);
        Assert.True(child.enabled);
    }

    [Fact]
    public void Pulse_grows_while_the_bool_holds_and_rests_when_it_drops()
    {
        var circle = World.CreateObject("circle");
        circle.transform.localScale = new Vector3(2f, 1f, 2f);
        var animator = circle.AddComponent<Animator>();
        var pulse = circle.AddComponent<AnimatorPulse>();
        pulse.animator = animator;
        pulse.amplitude = 0.5f;
        pulse.frequency = 1f;

        host.RunFrames(1);
        Assert.Equal(new Vector3(2f, 1f, 2f), circle.transform.localScale);

        animator.SetBool("Open", true);
        var largest = 0f;
        // The resting X scale is 2 and the amplitude 0.5, so the peak is 2 * 1.5 = 3. The scale
        // must stay between rest and peak in every frame, and the check after the loop proves that
        // it came near the peak.
        for (var frame = 0; frame < 60; frame++)
        {
            host.RunFrames(1);
            largest = MathF.Max(largest, circle.transform.localScale.X);
            Assert.InRange(circle.transform.localScale.X, 2f, 3f);
        }
        Assert.True(largest > 2.9f, $"largest scale {largest}");

        animator.SetBool("Open", false);
        // One frame is enough to return to the exact resting scale, so the pulse stops at once and
        // does not ease out.
        host.RunFrames(1);
        Assert.Equal(new Vector3(2f, 1f, 2f), circle.transform.localScale);
    }

    [Fact]
    public void Camera_move_eases_to_the_offset_on_a_trigger_and_back_on_the_next()
    {
        var camera = World.CreateObject("camera");
        camera.transform.position = new Vector3(0f, 10f, -5f);
        camera.AddComponent<Camera>();
        var animator = camera.AddComponent<Animator>();
        var move = camera.AddComponent<AnimatorCameraMove>();
        move.animator = animator;
        move.offset = new Vector3(0f, -4f, 2f);
        move.duration = 0.5f;
        var logic = World.CreateObject("logic").AddComponent<FiresOnce>();
        logic.Target = animator;
        // A frame without a pending trigger lets the components start while the camera is still at
        // its resting place.
        host.RunFrames(1);

        logic.Pending = "MoveCamera";
        host.RunFrames(1);
        var partway = camera.transform.position;
        // After one frame Y must lie strictly between the start, 10, and the goal, 10 - 4 = 6,
        // which rules out a jump straight to the offset.
        Assert.True(partway.Y < 10f && partway.Y > 6f, $"partway {partway}");
        host.RunSeconds(1f);
        Assert.True(VectorMath.ApproximatelyEqual(new Vector3(0f, 6f, -3f), camera.transform.position), $"{camera.transform.position}");

        // The same trigger acts as a toggle: raised a second time, it brings the camera back to
        // where it began.
        logic.Pending = "MoveCamera";
        host.RunSeconds(1f);
        Assert.True(VectorMath.ApproximatelyEqual(new Vector3(0f, 10f, -5f), camera.transform.position), $"{camera.transform.position}");
    }

    [Fact]
    public void Walk_swings_the_legs_in_turn_and_bobs_the_body_while_moving_and_rests_otherwise()
    {
        var runner = World.CreateObject("runner");
        var animator = runner.AddComponent<Animator>();
        var left = runner.CreateChild("left leg").transform;
        var right = runner.CreateChild("right leg").transform;
        var body = runner.CreateChild("body").transform;
        body.localPosition = new Vector3(0f, 1f, 0f);
        var walk = runner.AddComponent<AnimatorWalk>();
        walk.animator = animator;
        walk.legs = [left, right];
        walk.body = body;
        walk.frequency = 1f;
        walk.swingAngle = 30f;
        walk.bobHeight = 0.1f;

        host.RunFrames(1);
        Assert.Equal(Quaternion.Identity, left.localRotation);
        Assert.Equal(1f, body.localPosition.Y);

        animator.SetBool("Moving", true);
        // At frequency 1 this is a quarter of a cycle, where the swing is near its 30 degree limit
        // and the body near the top of its 0.1 bob. The thresholds of 20 degrees and 1.05 leave
        // room for frame timing.
        host.RunSeconds(0.25f);
        Assert.True(Angle(left) > 20f, $"left leg {Angle(left)}");
        // A conjugate is the reverse rotation, so a dot product near 1 means that the right leg is
        // turned as far as the left, but the other way.
        Assert.True(Quaternion.Dot(left.localRotation, Quaternion.Conjugate(right.localRotation)) > 0.999f, "legs swing opposite ways");
        Assert.True(body.localPosition.Y > 1.05f, $"body {body.localPosition.Y}");

        animator.SetBool("Moving", false);
        host.RunFrames(1);
        Assert.Equal(Quaternion.Identity, left.localRotation);
        Assert.Equal(Quaternion.Identity, right.localRotation);
        Assert.Equal(1f, body.localPosition.Y);
    }

    /// <summary>
    /// Gives the unsigned turn in degrees from the quaternion's W, which is the cosine of half the
    /// angle: W = 0.966 gives about 30. Abs treats q and -q as the same turn, and the clamp keeps
    /// rounding above 1 from making Acos return NaN.
    /// </summary>
    private static float Angle(Transform leg) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(leg.localRotation.W), 0f, 1f)) * 180f / MathF.PI;
}
