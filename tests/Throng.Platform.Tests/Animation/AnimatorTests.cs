/*
 * Checks how Animator stores parameters and how long its triggers live, and that AnimatorFade
 * picks up a trigger wherever in the frame it was raised. The parameter tests call the Animator
 * directly. The fade tests raise "Fade" from an Update or a routine and then look for a mesh alpha
 * of zero.
 */
namespace Throng.Platform.Tests.Animation;

public class AnimatorTests
{
    private sealed class Fires : Behaviour
    {
        public Animator? Target;
        /// <summary>
        /// Raises the trigger in every Update, so a test must disable this component after one
        /// frame to get a single trigger.
        /// </summary>
        protected override void Update() => Target!.SetTrigger("Fade");
    }

    private sealed class FiresLater : Behaviour
    {
        public Animator? Target;
        protected override void Start() => StartRoutine(FireAfterAWhile());

        private System.Collections.IEnumerator FireAfterAWhile()
        {
            yield return Wait.Seconds(0.1f);
            Target!.SetTrigger("Fade");
        }
    }

    private readonly HeadlessHost host = new();

    [Fact]
    public void Parameters_round_trip_by_name_and_kind()
    {
        var animator = host.World.CreateObject("panel").AddComponent<Animator>();
        animator.SetBool("Visible", true);
        animator.SetInteger("State", 3);
        animator.SetFloat("Speed", 2.5f);

        Assert.True(animator.GetBool("Visible"));
        Assert.Equal(3, animator.GetInteger("State"));
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Never set"));
        Assert.Equal(3, animator.GetInteger("State"));
        // Reusing the name of a bool for an integer must leave the bool as it was, so the kinds do
        // not overwrite each other.
        animator.SetInteger("Visible", 7);
        Assert.True(animator.GetBool("Visible"));
    }

    [Fact]
    public void A_trigger_is_taken_once_and_one_nobody_took_is_gone_after_the_frame()
    {
        var animator = host.World.CreateObject("panel").AddComponent<Animator>();
        host.RunFrames(1);

        animator.SetTrigger("Fade");
        animator.SetTrigger("Game over");
        // Taking a trigger clears that one alone: the second attempt fails while "Game over" is
        // still set. The next frame then drops "Game over" although nothing consumed it.
        Assert.True(animator.ConsumeTrigger("Fade"));
        Assert.False(animator.ConsumeTrigger("Fade"));
        Assert.True(animator.IsTriggerSet("Game over"));

        host.RunFrames(1);
        Assert.False(animator.IsTriggerSet("Game over"));
        Assert.False(animator.ConsumeTrigger("Game over"));
    }

    [Fact]
    public void A_fade_runs_on_the_trigger_set_in_the_same_frame()
    {
        var panel = host.World.CreateObject("panel");
        var animator = panel.AddComponent<Animator>();
        var mesh = panel.AddComponent<MeshRenderer>();
        // The firing component is created before the fade here; the next test creates it after the
        // fade to cover the opposite order.
        host.World.CreateObject("logic").AddComponent<Fires>().Target = animator;
        var fade = panel.AddComponent<AnimatorFade>();
        fade.animator = animator;
        fade.duration = 0.2f;

        host.RunFrames(1);
        host.World.FindFirst<Fires>()!.enabled = false;
        host.RunSeconds(0.5f);

        Assert.Equal(0f, mesh.color.a, 3);
    }

    [Fact]
    public void A_fade_runs_on_a_trigger_set_by_a_routine_or_by_a_component_updated_after_it()
    {
        var early = host.World.CreateObject("early panel");
        var earlyAnimator = early.AddComponent<Animator>();
        var earlyMesh = early.AddComponent<MeshRenderer>();
        var earlyFade = early.AddComponent<AnimatorFade>();
        earlyFade.animator = earlyAnimator;
        earlyFade.duration = 0.2f;
        // This trigger comes from a routine about 0.1 seconds in, not from an Update.
        host.World.CreateObject("routine logic").AddComponent<FiresLater>().Target = earlyAnimator;

        var panel = host.World.CreateObject("panel");
        var animator = panel.AddComponent<Animator>();
        var mesh = panel.AddComponent<MeshRenderer>();
        var fade = panel.AddComponent<AnimatorFade>();
        fade.animator = animator;
        fade.duration = 0.2f;
        host.World.CreateObject("logic").AddComponent<Fires>().Target = animator;

        host.RunFrames(1);
        host.World.FindFirst<Fires>()!.enabled = false;
        // The routine's wait of 0.1 and the fade of 0.2 need about 0.3 seconds together, so both
        // panels have finished well within 0.6.
        host.RunSeconds(0.6f);

        Assert.Equal(0f, mesh.color.a, 3);
        Assert.Equal(0f, earlyMesh.color.a, 3);
    }
}
