using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The levels after the authored ones: a <see cref="LevelMaker"/> draws each track from the chunk
/// list of its tier, seeded with the level number, so a level is the same track on every machine
/// and every try. Tiers rise every <see cref="LevelsPerTier"/> levels: faster hammers and rotators,
/// longer laser bursts, narrow passages, no rails, fewer breathers. Every chunk carries a cage, so
/// the win threshold always counts captives.
/// </summary>
public static class EndlessTrack
{
    public const int LevelsPerTier = 4;
    public const int TopTier = 5;
    public const string MAKER_NAME = "LevelMaker";

    public static readonly LevelHint Hint = new(
        "Wait for the hammers and lasers to swing or blink away, pick the ×2 gate with a big crowd and keep off the edges.",
        "等锤子摆开、激光熄灭再走，人多时选 ×2 门，别靠近路边。");

    /// <summary>What the run controller instantiates for an endless level: the start block with the crowd; the scene's maker lays the rest.</summary>
    public static readonly Template Start = new("Endless start", root => root.world.Instantiate(TrackSegments.StartBlock(), root.transform));

    /// <summary>A short stretch after a cage where the freed captives catch up before the next hazard.</summary>
    private static readonly SegmentPlan Gather = new(SegmentKind.Blank) { Length = 4f };

    private static readonly Template Finish = TrackSegments.Finish();
    private static readonly List<Template>[] TierChunks = Enumerable.Range(0, TopTier + 1).Select(Chunks).ToArray();

    public static int TierOf(int level, int authoredLevels) => Math.Clamp((level - authoredLevels) / LevelsPerTier, 0, TopTier);

    /// <summary>The chunks a level of <paramref name="tier"/> draws from.</summary>
    public static IReadOnlyList<Template> ChunksOf(int tier) => TierChunks[Math.Clamp(tier, 0, TopTier)];

    /// <summary>Adds the maker that lays the track of stored level <paramref name="level"/> when the scene starts.</summary>
    public static LevelMaker AddMaker(World world, int level, int authoredLevels)
    {
        var maker = world.CreateObject(MAKER_NAME).AddComponent<LevelMaker>();
        maker.Tracks = [.. ChunksOf(TierOf(level, authoredLevels))];
        maker.StartLine = world.CreateObject("StartLine", maker.transform).transform;
        maker.EndTrack = Finish;
        maker.seed = level;
        return maker;
    }

    private static List<Template> Chunks(int tier)
    {
        var rails = tier < 2;
        var period = 3.1f - 0.2f * tier;
        var spin = 34f + 4f * tier;
        var on = 1f + 0.1f * tier;
        var off = 2.1f - 0.1f * tier;
        // The spinner chunk ends in a gate too, so a crowd cut down by the bar can grow again.
        var gate = new SegmentPlan(SegmentKind.Gate) { Gates = [GateEffect.Plus(6 + tier), GateEffect.Times(2)] };
        var chunks = new List<Template>
        {
            Chunk("Hammer", rails, Cages(4), Gather, new SegmentPlan(SegmentKind.Hammer) { Period = period }),
            Chunk("Laser", rails, Cages(4), Gather, new SegmentPlan(SegmentKind.Laser) { OnSeconds = on, OffSeconds = off, Count = 1 + tier / 3 }),
            Chunk("Gate", rails, gate, Cages(3)),
        };
        // The breather chunk is drawn less often the higher the tier.
        for (var i = 0; i < Math.Max(0, 2 - tier / 2); i++)
            chunks.Add(Chunk("Captives", rails, new SegmentPlan(SegmentKind.Cages) { Groups = [new CageGroup(-1.4f, 5f, 4), new CageGroup(1.4f, 5f, 4)] }));
        if (tier >= 2) chunks.Add(Chunk("Rotator", rails, Cages(4), Gather, new SegmentPlan(SegmentKind.Rotator) { DegreesPerSecond = tier % 2 == 0 ? spin : -spin }, gate));
        if (tier >= 1) chunks.Add(Chunk("Squeeze", rails, new SegmentPlan(SegmentKind.Narrow) { Length = 6f, Width = 3.2f }, Cages(4)));
        if (tier >= 3) chunks.Add(Chunk("Gauntlet", rails, new SegmentPlan(SegmentKind.Hammer) { Period = period, Phase = 0.25f }, new SegmentPlan(SegmentKind.Laser) { OnSeconds = on, OffSeconds = off }, Cages(4)));
        return chunks;
    }

    private static SegmentPlan Cages(int captives) => new(SegmentKind.Cages) { Groups = [new CageGroup(0f, 5f, captives)] };

    /// <summary>
    /// Several segments as one piece for the maker: the pieces under child 0, end to end, and the
    /// end marker as child 1, where the maker looks for it.
    /// </summary>
    private static Template Chunk(string name, bool rails, params SegmentPlan[] parts)
    {
        var templates = parts.Select(p => TrackSegments.For(p, rails)).ToList();
        return new Template(name, root =>
        {
            var pieces = root.CreateChild("Pieces");
            var end = root.CreateChild(TrackSegments.EndMarkerName);
            var z = 0f;
            foreach (var template in templates)
            {
                var placed = root.world.Instantiate(template, pieces.transform).transform;
                placed.localPosition = new System.Numerics.Vector3(0f, 0f, z);
                z = placed.GetChild(0).localPosition.Z + z;
            }
            end.transform.localPosition = new System.Numerics.Vector3(0f, 0f, z);
        });
    }
}
