using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>What the autopilot does with the primary pointer this frame.</summary>
public readonly record struct PointerCommand(bool Held, Vector2 Position);

/// <summary>
/// Plays a run by pointer alone, as a player would: it reads the track (the crowd, the hazards'
/// own forecasts of where they will be and when they kill, the road, the cages and gates ahead) to
/// plan, naming no kind of segment, and answers each frame with a pointer
/// command, held and dragged from a press point to steer, released to stand still. Every few
/// frames it weighs a set of plans (run a little, wait a moment, then run towards one of a few
/// lanes) by foreseeing where the hazards will be and where stragglers will have caught up, and
/// picks the plan that keeps enough runners for the finish, loses the fewest, frees the most
/// captives, takes the best gate and gets on fastest. The longer the crowd has not got on, the
/// more it is willing to risk.
/// </summary>
public sealed class AutoPilot(World world)
{
    private const float StepSeconds = 0.1f;
    /// <summary>How far every plan looks once it is running: its delay comes on top, so a plan that waits still meets the hazard it waits for.</summary>
    private const int Steps = 35;
    private const int PlanEveryFrames = 3;
    private const int MostSampledRunners = 24;
    private const float RunnerRadius = Runner.RADIUS + 0.2f;
    private const float DragPixels = 40f;
    private const float PrizeReach = Runner.SPEED * Steps * StepSeconds + 2f;
    private const float LossCost = 10f;
    private const float GainValue = 3f;
    private const float ProgressValue = 0.3f;
    /// <summary>What each runner costs that a plan leaves short of what the finish needs.</summary>
    private const float ShortCost = 60f;
    /// <summary>What each second costs by which a plan puts off the crossing the pilot has settled on.</summary>
    private const float PutOffCost = 8f;
    private const float StallDistance = 4f;
    private static readonly float[] Approaches = [0f, 0.4f, 0.8f, 1.5f, 2.2f];
    private static readonly float[] Waits = [0f, 0.3f, 0.6f, 1f, 1.5f, 2f, 2.6f];
    private static readonly int MostSteps = Steps + (int)MathF.Ceiling((Approaches[^1] + Waits[^1]) / StepSeconds);
    private static readonly float[] Lanes = [-1.2f, 0f, 1.2f];
    private static readonly float[] RunnerHeights = [0.4f, 1.2f];

    private readonly List<HazardForecast> hazards = [];
    private readonly List<float> hazardReach = [];
    private readonly List<Prize> prizes = [];
    private readonly List<Vector3> offsets = [];
    private readonly List<RoadSpan> spans = [];
    private readonly RoadSpanIndex road = new();
    private Pose[,] poses = new Pose[MostSteps + 1, 0];
    private int crowdSize;
    private Crowd? formation;
    private int needed;
    private float goAt;
    private int frame;
    private float stalledSeconds;
    private float farthest = float.MinValue;
    private Vector2 direction;
    private bool pressed;

    /// <summary>The pointer this frame: a press at the lower middle of the screen, dragged the way the plan runs.</summary>
    public PointerCommand Next()
    {
        if (frame++ % PlanEveryFrames == 0) direction = Plan();
        var anchor = new Vector2(world.ScreenWidth * 0.5f, world.ScreenHeight * 0.62f);
        if (direction == Vector2.Zero)
        {
            pressed = false;
            return new PointerCommand(false, anchor);
        }
        // The first frame of a press only places the joystick; the drag comes in the next one.
        if (!pressed)
        {
            pressed = true;
            return new PointerCommand(true, anchor);
        }
        return new PointerCommand(true, anchor + new Vector2(direction.X, -direction.Y) * DragPixels);
    }

    /// <summary>The joystick direction the best plan starts with; zero to stand still.</summary>
    private Vector2 Plan()
    {
        var leader = world.FindFirst<CameraFollow>()?.camTarget;
        var crowd = world.Find(ObjectNames.LivePlayer);
        if (leader is null || leader.gameObject.isDestroyed || crowd is null) return Vector2.Zero;
        var lead = leader.position;
        needed = world.FindFirst<GameManager2>() is { } run ? run.count / 2 : 0;
        NoteProgress(lead.Z);
        SampleCrowd(crowd.transform, lead);
        if (spans.Count == 0) world.FindAll(spans);
        road.Index(spans);
        ReadHazards(lead.Z);
        ReadPrizes(lead.Z);
        ForeseeHazards();
        // A plan that waits is kept to: a later plan that goes later still pays for every second it
        // puts the crossing off, or the pilot would put off a periodic hazard's crossing for ever.
        var now = world.Time.time;
        var latest = goAt > now ? goAt - now + 0.05f : float.MaxValue;
        var best = (Score: float.MaxValue, Direction: Vector2.Zero, Delay: 0f);
        foreach (var approach in hazards.Count > 0 ? Approaches : Approaches[..1])
            foreach (var wait in hazards.Count > 0 ? Waits : Waits[..1])
            {
                if (approach > 0f && wait == 0f) continue;
                var putOff = MathF.Max(0f, approach + wait - latest) * PutOffCost;
                foreach (var lane in Lanes)
                {
                    var (score, first) = Simulate(lead, approach, wait, lane);
                    score += putOff;
                    if (score < best.Score) best = (score, first, approach + wait);
                }
            }
        if (best.Delay > 0f && goAt <= now) goAt = now + best.Delay;
        return best.Direction;
    }

    /// <summary>Foresees a plan: where the crowd runs, who is hit, who falls, what is freed or gained.</summary>
    private (float Score, Vector2 First) Simulate(Vector3 lead, float approach, float wait, float lane)
    {
        Span<bool> hit = stackalloc bool[offsets.Count];
        Span<bool> won = stackalloc bool[prizes.Count];
        var first = Vector2.Zero;
        var position = lead;
        var lost = 0;
        var gained = 0f;
        var scale = (float)crowdSize / Math.Max(1, offsets.Count);
        var steps = Steps + (int)MathF.Ceiling((approach + wait) / StepSeconds);
        for (var step = 0; step < steps; step++)
        {
            var t = step * StepSeconds;
            var waiting = t >= approach && t < approach + wait;
            var d = waiting ? Vector2.Zero : Steer(lane - position.X);
            if (step == 0) first = d;
            position += new Vector3(d.X * PlayerController.SIDEWAYS_FACTOR, 0f, d.Y) * (Runner.SPEED * StepSeconds);
            var leaderFalls = Falls(position);
            for (var r = 0; r < offsets.Count; r++)
            {
                if (hit[r]) continue;
                var runner = OnRoad(position + Gathered(offsets[r], (step + 1) * StepSeconds));
                if (leaderFalls || HitsHazard(runner, step + 1))
                {
                    hit[r] = true;
                    lost++;
                }
            }
            for (var p = 0; p < prizes.Count; p++)
                if (!won[p] && lost < offsets.Count && Reaches(position, prizes[p]) && !RowTaken(won, p))
                {
                    won[p] = true;
                    // A gate multiplies the crowd that is left when it gets there.
                    gained += prizes[p].Worth((int)MathF.Round(crowdSize - lost * scale + gained));
                }
        }
        var patience = 1f + stalledSeconds * 0.25f;
        var shortfall = MathF.Max(0f, needed + 1 - (crowdSize - lost * scale + gained)) * ShortCost;
        var stood = wait;
        return (shortfall + lost * scale * LossCost - gained * GainValue - (position.Z - lead.Z) * ProgressValue * patience + stood * 0.3f * patience + MathF.Abs(lane) * 0.05f, first);
    }

    /// <summary>How long the crowd has not got on by a few metres: the longer, the more the plans will risk.</summary>
    private void NoteProgress(float z)
    {
        if (z > farthest + StallDistance)
        {
            farthest = z;
            stalledSeconds = 0f;
        }
        else
        {
            stalledSeconds += world.Time.deltaTime * PlanEveryFrames;
        }
    }

    private static Vector2 Steer(float across)
    {
        if (MathF.Abs(across) < 0.15f) return new Vector2(0f, 1f);
        var side = Math.Clamp(across * 1.5f, -1.5f, 1.5f);
        return Vector2.Normalize(new Vector2(side, 1f));
    }

    private void SampleCrowd(Transform crowd, Vector3 lead)
    {
        offsets.Clear();
        var live = new List<Vector3>();
        for (var i = 0; i < crowd.childCount; i++)
        {
            var runner = crowd.GetChild(i).gameObject;
            if (!runner.isDestroyed && runner.GetComponent<CharacterMover>() is { enabled: true }) live.Add(runner.transform.position - lead);
        }
        crowdSize = live.Count;
        formation = crowd.gameObject.GetComponent<Crowd>();
        var stride = Math.Max(1, (live.Count + MostSampledRunners - 1) / MostSampledRunners);
        for (var i = 0; i < live.Count; i += stride) offsets.Add(live[i] with { Y = 0f });
    }

    /// <summary>Where a runner stands relative to the leader after <paramref name="seconds"/>, as the formation foresees it; without one the crowd keeps its shape.</summary>
    private Vector3 Gathered(Vector3 offset, float seconds) => formation?.OffsetAfter(offset, crowdSize, seconds) ?? offset;

    /// <summary>Whether the leader steps off a road without rails; the others the formation keeps on the road.</summary>
    private bool Falls(Vector3 runner) => road.TryRoadAt(runner.Z, out var at) && at.Drops(runner.X, 0.15f);

    /// <summary>Where the formation holds a runner that the crowd's shape alone would put beside the road.</summary>
    private Vector3 OnRoad(Vector3 runner)
    {
        if (!road.TryRoadAt(runner.Z, out var at)) return runner;
        var room = at.HalfWidth - CrowdRoad.EDGE_MARGIN;
        return runner with { X = Math.Clamp(runner.X, at.Middle - room, at.Middle + room) };
    }

    private bool HitsHazard(Vector3 runner, int step)
    {
        for (var h = 0; h < hazards.Count; h++)
        {
            ref readonly var pose = ref poses[step, h];
            if (!pose.Kills || runner.Z < pose.NearZ || runner.Z > pose.FarZ) continue;
            var reach = hazards[h].Half + new Vector3(RunnerRadius) * pose.PerUnit;
            foreach (var height in RunnerHeights)
            {
                var local = Vector3.Transform(runner + new Vector3(0f, height, 0f), pose.Inverse);
                if (MathF.Abs(local.X) <= reach.X && MathF.Abs(local.Y) <= reach.Y && MathF.Abs(local.Z) <= reach.Z) return true;
            }
        }
        return false;
    }

    /// <summary>Where every hazard will be at each step of the horizon, shared by all plans.</summary>
    private void ForeseeHazards()
    {
        if (poses.GetLength(1) < hazards.Count) poses = new Pose[MostSteps + 1, hazards.Count * 2];
        for (var step = 0; step <= MostSteps; step++)
            for (var h = 0; h < hazards.Count; h++)
                poses[step, h] = Pose.Of(hazards[h].At(step * StepSeconds), hazardReach[h]);
    }

    /// <summary>
    /// A cage is reached by the crowd's front around the leader; a change of the crowd only by the
    /// leader itself touching it, in its lane. A leader standing just short of a gate has not taken it:
    /// were that counted, standing there would look as good as running through, and the pilot would stand.
    /// </summary>
    private static bool Reaches(Vector3 lead, Prize prize)
    {
        var (across, along) = prize.Change is null ? (0.6f, 0.6f) : (0f, Runner.RADIUS);
        return MathF.Abs(lead.X - prize.Centre.X) <= prize.Half.X + across && MathF.Abs(lead.Z - prize.Centre.Z) <= prize.Half.Z + along;
    }

    /// <summary>Only the first change of a row fires: another at the same depth already taken rules this one out.</summary>
    private bool RowTaken(Span<bool> won, int p)
    {
        if (prizes[p].Change is null) return false;
        for (var q = 0; q < prizes.Count; q++)
            if (q != p && won[q] && prizes[q].Change is not null && MathF.Abs(prizes[q].Centre.Z - prizes[p].Centre.Z) < 0.5f) return true;
        return false;
    }

    /// <summary>The hazards that can reach the crowd within the plans' horizon, switched off just now or not.</summary>
    private void ReadHazards(float z)
    {
        HazardForecast.ReadAll(world, hazards);
        hazards.RemoveAll(hazard => hazard.Depth <= z - 10f || hazard.Depth >= z + Runner.SPEED * Steps * StepSeconds + 6f);
        hazardReach.Clear();
        foreach (var hazard in hazards) hazardReach.Add(hazard.Extent + RunnerRadius);
    }

    private void ReadPrizes(float z)
    {
        prizes.Clear();
        foreach (var cage in world.FindAllWithTag(GameTags.Cage))
        {
            if (cage.isDestroyed || cage.GetComponent<BoxCollider>() is not { } box) continue;
            var centre = cage.transform.TransformPoint(box.center);
            if (centre.Z > z - 1f && centre.Z < z + PrizeReach) prizes.Add(new Prize(centre, box.size / 2f, null));
        }
        foreach (var change in world.FindAll<ICrowdChange>())
        {
            if (change.Spent || change is not Component part || part.GetComponent<BoxCollider>() is not { } box) continue;
            var centre = part.transform.TransformPoint(box.center);
            if (centre.Z > z - 1f && centre.Z < z + PrizeReach) prizes.Add(new Prize(centre, box.size / 2f, change));
        }
    }

    /// <summary>A cage (one captive) or a change of the crowd (a gate, say) the crowd may run into.</summary>
    private readonly record struct Prize(Vector3 Centre, Vector3 Half, ICrowdChange? Change)
    {
        public float Worth(int crowd) => Change is { } c ? c.RunnersFor(crowd) : 1f;
    }

    /// <summary>A hazard's box at one moment, and the depths between which a runner can touch it.</summary>
    private readonly record struct Pose(Matrix4x4 Inverse, Vector3 PerUnit, float NearZ, float FarZ, bool Kills)
    {
        public static Pose Of(HazardPose pose, float reach) => new(pose.Inverse, pose.PerUnit, pose.Depth - reach, pose.Depth + reach, pose.Kills);
    }
}
