using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// What the player sees and hears when something happens on the track: a burst and a note when a
/// captive is freed or a gate fires, a note and a short camera shake when a runner dies (its own burst
/// is the runner's death effect) or a gate fires, and a celebration at the finish. Anything on the track reaches it through <see cref="Of"/>.
/// </summary>
public sealed class RunFeedback : Behaviour
{
    public const float CELEBRATION_SPREAD = 1.2f;

    public Template? freedBurst;
    public Template? gateBurst;
    public Template[] celebrationBursts = [];
    /// <summary>Shown over the track when the finish is reached.</summary>
    public GameObject? celebration;

    /// <summary>The feedback of the world's run, if it has one (the arena has none).</summary>
    public static RunFeedback? Of(World world) => world.FindFirst<RunFeedback>();

    protected override void Start() => celebration?.SetActive(false);

    /// <summary>How hard the camera shakes when the crowd loses a runner, when a gate fires and at a clash.</summary>
    public const float KILL_SHAKE = 0.18f;
    public const float GATE_SHAKE = 0.3f;
    public const float CLASH_SHAKE = 0.4f;

    public void RunnerLost()
    {
        GameSounds.Play(SoundEffect.Fail);
        CameraLens.Of(gameObject.world)?.Shake(KILL_SHAKE);
    }

    public void CaptiveFreed(Vector3 at)
    {
        Burst(freedBurst, at);
        GameSounds.Play(SoundEffect.Free);
    }

    /// <summary>For a gate that changed the crowd by <paramref name="change"/> runners, at the gate: a burst for runners won, a shake for runners taken.</summary>
    public void GateFired(Vector3 at, int change)
    {
        if (change > 0) Burst(gateBurst, at);
        GameSounds.Play(change > 0 ? SoundEffect.Gate : SoundEffect.Fail);
        CameraLens.Of(gameObject.world)?.Shake(GATE_SHAKE);
    }

    /// <summary>Bursts of confetti around the crowd that reached the finish, the win note and the cheer over the track.</summary>
    public void Finished()
    {
        var at = CrowdPosition();
        for (var i = 0; i < celebrationBursts.Length; i++)
        {
            var angle = i * MathF.Tau / celebrationBursts.Length;
            Burst(celebrationBursts[i], at + new Vector3(MathF.Cos(angle), 1f, MathF.Sin(angle)) * CELEBRATION_SPREAD);
        }
        celebration?.SetActive(true);
        GameSounds.Play(SoundEffect.Win);
    }

    private Vector3 CrowdPosition()
    {
        var crowd = Find(ObjectNames.LivePlayer)?.transform;
        for (var i = 0; crowd is not null && i < crowd.childCount; i++)
            if (crowd.GetChild(i).gameObject is { isDestroyed: false, activeSelf: true } runner) return runner.transform.position;
        return transform.position;
    }

    private void Burst(Template? burst, Vector3 at)
    {
        if (burst is not null) Instantiate(burst, at, Quaternion.Identity);
    }
}
