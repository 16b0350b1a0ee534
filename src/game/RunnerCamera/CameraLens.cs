using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The eye of the runner camera, a child of the object that <see cref="CameraFollow"/> moves: it backs
/// away along the view as the crowd grows longer or wider than the view holds, so the whole crowd stays
/// on screen, and it shakes for a moment when something hits the crowd. The follow itself keeps its
/// own place; only the eye moves.
/// </summary>
public sealed class CameraLens : Behaviour
{
    /// <summary>How far behind the leader the ground still shows at the bottom of the view, before the eye backs away.</summary>
    public float seenBehind = 3f;
    /// <summary>Metres of backing away per metre of crowd beyond what the view shows.</summary>
    public float backPerMetre = 1.6f;
    public float farthestBack = 24f;
    /// <summary>How quickly the eye settles at a new distance, per second.</summary>
    public float settleRate = 2.5f;

    private const float ShakeSeconds = 0.3f;
    private const float LargestShake = 0.6f;

    private CameraFollow? follow;
    private Crowd? crowd;
    private float back;
    private float shake;
    private float shakeTime;

    /// <summary>How far the eye has backed away from the follow's place.</summary>
    public float Back => back;

    /// <summary>The lens of the world's runner camera, if it has one.</summary>
    public static CameraLens? Of(World world) => world.FindFirst<CameraLens>();

    /// <summary>A short shake; a stronger one replaces a weaker one still going.</summary>
    public void Shake(float strength)
    {
        strength = Math.Clamp(strength, 0f, LargestShake);
        if (shakeTime > 0f && strength < shake * (shakeTime / ShakeSeconds)) return;
        shake = strength;
        shakeTime = ShakeSeconds;
    }

    protected override void Start()
    {
        follow = transform.parent?.gameObject.GetComponent<CameraFollow>();
        crowd = Find(ObjectNames.LivePlayer)?.GetComponent<Crowd>();
    }

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        var wanted = WantedBack();
        back += (wanted - back) * Math.Clamp(settleRate * dt, 0f, 1f);
        var offset = new Vector3(0f, 0f, -back);
        if (shakeTime > 0f)
        {
            shakeTime = MathF.Max(0f, shakeTime - dt);
            var t = Time.time * 40f;
            var size = shake * (shakeTime / ShakeSeconds);
            offset += new Vector3(MathF.Sin(t * 1.3f), MathF.Sin(t * 1.7f + 1f), 0f) * size;
        }
        transform.localPosition = offset;
    }

    /// <summary>How far back the whole crowd fits: by how far its tail trails the leader, and by how wide it spreads.</summary>
    private float WantedBack()
    {
        if (follow?.camTarget is not { } leader || !Alive(leader) || !Alive(crowd) || crowd.Count == 0) return back;
        var lead = leader.position;
        var (least, most) = crowd.Spread;
        var behind = MathF.Max(0f, lead.Z - least.Y);
        var wide = MathF.Max(0f, MathF.Max(most.X - lead.X, lead.X - least.X));
        var wanted = MathF.Max(behind - seenBehind, wide - TrackSegments.Width / 2f) * backPerMetre;
        return Math.Clamp(wanted, 0f, farthestBack);
    }
}
