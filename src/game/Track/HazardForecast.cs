using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>A hazard's killing box at one moment: its world-to-box transform, its box units per world metre, its depth, whether it kills.</summary>
public readonly record struct HazardPose(Matrix4x4 Inverse, Vector3 PerUnit, float Depth, bool Kills);

/// <summary>
/// What one hazard of the track will do: where its killing box (the trigger box of an "Obstacle"
/// part) will be at a future time and whether it will kill then, from the <see cref="IHazardMotion"/>
/// behaviours above it. A hazard without one stands still and always kills.
/// </summary>
public sealed class HazardForecast
{
    private readonly Matrix4x4 fixedWorld;
    private readonly Matrix4x4 relative;
    private readonly Transform? moved;
    private readonly IHazardMotion? mover;
    private readonly List<IHazardMotion> switches = [];

    private HazardForecast(GameObject obstacle, BoxCollider box)
    {
        Half = box.size / 2f;
        fixedWorld = Matrix4x4.CreateTranslation(box.center) * obstacle.transform.localToWorldMatrix;
        for (var t = obstacle.transform; t is not null; t = t.parent)
            foreach (var motion in t.gameObject.GetComponents<IHazardMotion>())
            {
                switches.Add(motion);
                if (mover is not null || motion.LocalAt(0f) is null) continue;
                mover = motion;
                moved = t;
                Matrix4x4.Invert(t.localToWorldMatrix, out var inverse);
                relative = fixedWorld * inverse;
            }
        var w = fixedWorld;
        Extent = (new Vector3(w.M11, w.M12, w.M13) * Half.X).Length() + (new Vector3(w.M21, w.M22, w.M23) * Half.Y).Length()
            + (new Vector3(w.M31, w.M32, w.M33) * Half.Z).Length();
    }

    /// <summary>Half the size of the killing box, in its own units.</summary>
    public Vector3 Half { get; }

    /// <summary>How far the box reaches from its centre in world metres, whichever way it is turned.</summary>
    public float Extent { get; }

    /// <summary>The world depth of the hazard now: of what moves it, or of the box itself.</summary>
    public float Depth => (moved?.position ?? fixedWorld.Translation).Z;

    /// <summary>The forecast of an obstacle part; null when it has no box to kill with.</summary>
    public static HazardForecast? Of(GameObject obstacle) =>
        obstacle.GetComponent<BoxCollider>() is { } box ? new HazardForecast(obstacle, box) : null;

    /// <summary>
    /// Every hazard of <paramref name="world"/>: the "Obstacle" parts, and the ones a motion has
    /// switched off just now, which no search by tag finds.
    /// </summary>
    public static void ReadAll(World world, List<HazardForecast> into)
    {
        into.Clear();
        foreach (var obstacle in world.FindAllWithTag(GameTags.Obstacle))
            if (Of(obstacle) is { } forecast) into.Add(forecast);
        foreach (var motion in world.FindAll<IHazardMotion>())
            if (motion is Component { transform: var top }) AddSwitchedOff(top, into);
    }

    /// <summary>Where the box will be and whether it kills <paramref name="seconds"/> from now.</summary>
    public HazardPose At(float seconds)
    {
        var world = WorldAt(seconds);
        Matrix4x4.Invert(world, out var inverse);
        var perUnit = new Vector3(
            1f / MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), 1e-4f),
            1f / MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), 1e-4f),
            1f / MathF.Max(new Vector3(world.M31, world.M32, world.M33).Length(), 1e-4f));
        var kills = true;
        foreach (var motion in switches) kills &= motion.KillsAt(seconds);
        return new HazardPose(inverse, perUnit, world.Translation.Z, kills);
    }

    private Matrix4x4 WorldAt(float seconds)
    {
        if (mover is null || moved is null) return fixedWorld;
        return relative * mover.LocalAt(seconds)!.Value * (moved.parent?.localToWorldMatrix ?? Matrix4x4.Identity);
    }

    private static void AddSwitchedOff(Transform parent, List<HazardForecast> into)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var part = child.gameObject;
            if (!part.activeSelf && !part.isDestroyed && part.tag == GameTags.Obstacle && Of(part) is { } forecast) into.Add(forecast);
            AddSwitchedOff(child, into);
        }
    }
}
