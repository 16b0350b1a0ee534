using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>A boss that takes <see cref="Strength"/> runners to break.</summary>
public sealed record BossPlan(int Strength) : SegmentPlan(BossSegment.Kind, BossSegment.SegmentLength);

/// <summary>
/// The boss of every fifth level: a giant standing across the road with the runners it takes to
/// break written on its chest. The road behind it stays shut until it breaks.
/// </summary>
public sealed class BossSegment : SegmentKind<BossPlan>
{
    public static readonly BossSegment Kind = new();

    public const float SegmentLength = 14f;
    public const int MostStrength = 999;
    /// <summary>Levels whose number is a multiple of this end in a boss.</summary>
    public const int EveryLevels = 5;

    public static readonly Color BossColour = new(0.55f, 0.2f, 0.75f);

    private static readonly Template BreakBurst = new("BossBurst", root =>
    {
        var burst = root.AddComponent<ParticleBurst>();
        burst.color = BossColour;
        burst.count = 90;
        burst.speed = 8f;
        burst.lifetime = 1.2f;
        burst.size = 0.3f;
        root.AddComponent<Lifetime>().lifetime = 1.6f;
    });

    public override string Name => "boss";

    public override SegmentPlan Read(LevelFields segment) => new BossPlan(segment.Integer("strength", 1, MostStrength));

    /// <summary>A stronger boss every tier.</summary>
    public override BossPlan AtTier(int tier) => new(8 + 5 * tier);

    protected override void Dress(GameObject root, BossPlan plan)
    {
        var boss = root.CreateChild("Boss");
        boss.transform.localPosition = new Vector3(0f, 0f, SegmentLength / 2f);
        var fight = boss.AddComponent<Boss>();
        fight.strength = plan.Strength;
        fight.breakBurst = BreakBurst;
        var body = boss.CreateChild("BossBody");
        fight.body = body;
        // The wall of its arms spans the road, so no runner slips past before it breaks.
        TrackParts.Solid(body, "Arms", BossColour, new Vector3(0f, 1.6f, 0f), new Vector3(TrackSegments.Width + 0.6f, 0.7f, 0.8f));
        TrackParts.Barrier(body, "Block", new Vector3(0f, 1.5f, 0f), new Vector3(TrackSegments.Width + 0.6f, 3f, 1f));
        TrackParts.Shape(body, "Torso", MeshShape.Capsule, BossColour, new Vector3(0f, 2.2f, 0.4f), new Vector3(2.4f, 1.6f, 1.6f));
        TrackParts.Shape(body, "Head", MeshShape.Sphere, BossColour, new Vector3(0f, 4.2f, 0.4f), new Vector3(1.3f, 1.3f, 1.3f), shadow: false);
        foreach (var side in new[] { -1f, 1f })
            TrackParts.Shape(body, "Leg", MeshShape.Cylinder, BossColour, new Vector3(side * 0.7f, 0.6f, 0.4f), new Vector3(0.6f, 0.6f, 0.6f));
        TrackParts.Shape(body, "Board", MeshShape.Cube, TrackPalette.GateFrame, new Vector3(0f, 2.5f, -0.45f), new Vector3(2.2f, 1f, 0.06f), shadow: false);
        var chest = body.CreateChild(Boss.LABEL_HOLDER);
        chest.transform.localPosition = new Vector3(0f, 2.5f, -0.5f);
        fight.chest = chest;
    }
}
