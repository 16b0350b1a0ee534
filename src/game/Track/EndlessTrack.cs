using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The levels after the authored ones: a <see cref="LevelMaker"/> draws each track from the chunk
/// list of its tier, seeded with the level number, so a level is the same track on every machine
/// and every try. Tiers rise every <see cref="LevelsPerTier"/> levels and never stop rising: faster
/// hammers and rotators, longer laser bursts, narrow passages, no rails, red gates, more hazards a
/// chunk, larger enemy crowds and stronger bosses. By <see cref="TopTier"/> every chunk kind is in the
/// draw; past it the same chunks keep getting harder. Every chunk carries a cage, so the win threshold
/// always counts captives, and a hazard; every track ends in the finale: a gate, the enemy crowd and,
/// on every fifth level, a boss before the finish line.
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

    public const string FINISH_NAME = "Finish";

    private static readonly Dictionary<int, List<Template>> TierChunks = [];

    public static int TierOf(int level, int authoredLevels) => Math.Max(0, (level - authoredLevels) / LevelsPerTier);

    /// <summary>How far a tier has come towards the hardest settings: 0 on tier 0, nearer 1 with every tier, never reaching it.</summary>
    public static float Hardness(int tier) => 1f - MathF.Pow(0.85f, Math.Max(0, tier));

    /// <summary>The chunks a level of <paramref name="tier"/> draws from.</summary>
    public static IReadOnlyList<Template> ChunksOf(int tier)
    {
        tier = Math.Max(0, tier);
        lock (TierChunks)
        {
            if (!TierChunks.TryGetValue(tier, out var chunks)) TierChunks[tier] = chunks = Chunks(tier);
            return chunks;
        }
    }

    /// <summary>
    /// The end of the track of <paramref name="level"/>: a gate, the enemy crowd, on every fifth level
    /// the boss, and the finish line; the enemies and the boss are fitted to the crowd the drawn track can give.
    /// </summary>
    public static Template FinishOf(int level, int tier)
    {
        var rails = tier < 2;
        var parts = new List<SegmentPlan> { new GatePlan([GateEffect.Times(3), GateEffect.Plus(12 + 2 * tier)]), new BlankPlan(4f), ClashSegment.Kind.AtTier(tier) };
        if (level % BossSegment.EveryLevels == 0) parts.Add(BossSegment.Kind.AtTier(tier));
        return Chunk(FINISH_NAME, rails, [.. parts], TrackSegments.Finish(), root => root.AddComponent<FinaleFit>());
    }

    /// <summary>Adds the maker that lays the track of stored level <paramref name="level"/> when the scene starts.</summary>
    public static LevelMaker AddMaker(World world, int level, int authoredLevels)
    {
        var maker = world.CreateObject(MAKER_NAME).AddComponent<LevelMaker>();
        maker.Tracks = [.. ChunksOf(TierOf(level, authoredLevels))];
        maker.StartLine = world.CreateObject("StartLine", maker.transform).transform;
        maker.EndTrack = FinishOf(level, TierOf(level, authoredLevels));
        maker.seed = level;
        return maker;
    }

    private static List<Template> Chunks(int tier)
    {
        var rails = tier < 2;
        var cages = CagesSegment.Kind.AtTier(tier);
        var gather = BlankSegment.Kind.AtTier(tier);
        var hammer = HammerSegment.Kind.AtTier(tier);
        var laser = LaserSegment.Kind.AtTier(tier);
        var rotator = RotatorSegment.Kind.AtTier(tier);
        // The spinner chunk ends in a gate too, so a crowd cut down by the bar can grow again.
        var gate = GateSegment.Kind.AtTier(tier);
        var chunks = new List<Template>
        {
            Chunk("Hammer", rails, cages, gather, hammer),
            Chunk("Laser", rails, cages, gather, laser),
            Chunk("Gate", rails, gate, new CagesPlan([new CageGroup(0f, 5f, 3)]), gather, hammer),
        };
        // The breather chunk is drawn less often the higher the tier, and is never without its hazard.
        for (var i = 0; i < Math.Max(0, 2 - tier / 2); i++)
            chunks.Add(Chunk("Captives", rails, new CagesPlan([new CageGroup(-1.4f, 5f, 4), new CageGroup(1.4f, 5f, 4)]), gather, hammer with { Period = hammer.Period + 0.6f }));
        if (tier >= 2) chunks.Add(Chunk("Rotator", rails, cages, gather, rotator, gate));
        if (tier >= 1) chunks.Add(Chunk("Squeeze", rails, NarrowSegment.Kind.AtTier(tier), cages, gather, laser));
        // From the third tier on, the gauntlet of two hazards in a row comes up more often every tier.
        for (var i = 0; i < Math.Min(4, tier - 2); i++)
            chunks.Add(Chunk("Gauntlet", rails, hammer with { Phase = 0.25f }, laser with { Beams = 1 }, cages));
        return chunks;
    }

    /// <summary>
    /// Several segments as one piece for the maker: the pieces under one child, end to end, and the
    /// piece's own end marker beside them.
    /// </summary>
    private static Template Chunk(string name, bool rails, params SegmentPlan[] parts) => Chunk(name, rails, parts, last: null, dress: null);

    private static Template Chunk(string name, bool rails, SegmentPlan[] parts, Template? last, Action<GameObject>? dress)
    {
        var templates = parts.Select(p => TrackSegments.For(p, rails)).ToList();
        if (last is not null) templates.Add(last);
        return new Template(name, root =>
        {
            var pieces = root.CreateChild("Pieces");
            var end = SegmentEnd.Place(root, 0f);
            var z = 0f;
            foreach (var template in templates)
            {
                var placed = root.world.Instantiate(template, pieces.transform).transform;
                placed.localPosition = new System.Numerics.Vector3(0f, 0f, z);
                z = SegmentEnd.Of(placed)!.localPosition.Z + z;
            }
            end.transform.localPosition = new System.Numerics.Vector3(0f, 0f, z);
            dress?.Invoke(root);
        });
    }
}
