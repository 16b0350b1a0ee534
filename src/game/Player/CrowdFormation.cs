using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// Keeps the live crowd together as a loose throng around the runner the camera follows. Every
/// other runner has a place on a sunflower spiral around that leader and walks towards it (a freed
/// captive or a gate's new runner runs to the crowd that way), no two runners stand closer than
/// <see cref="personalSpace"/>, and where the road ahead narrows the spiral is squeezed across and
/// stretched along the road, so the crowd files through a gap instead of piling up against its walls.
/// The joystick still moves every runner alike; this only adds the corrections, through each
/// runner's character mover, so walls and rails hold.
/// </summary>
public sealed class CrowdFormation : Behaviour
{
    private const float GoldenAngle = 2.39996323f;
    /// <summary>How far from a road edge or a wall the formation keeps its runners.</summary>
    public const float EDGE_MARGIN = 0.4f;
    private const float LongestStretch = 5f;
    private static readonly float[] LookAhead = [-2f, 0f, 2f, 4f];

    public float spacing = 0.5f;
    public float pull = 3f;
    public float catchUpSpeed = 5f;
    public float personalSpace = 0.6f;
    public float push = 7f;

    private readonly List<Transform> runners = [];
    private readonly List<CharacterMover> movers = [];
    private readonly List<Vector3> moves = [];
    private readonly List<RoadSpan> spans = [];
    private CameraFollow? follow;

    protected override void Start() => follow = FindFirst<CameraFollow>();

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f || !Gather(out var leader)) return;
        if (spans.Count == 0) gameObject.world.FindAll(spans);
        var lead = leader.position;
        var allowed = HalfWidthNear(lead.Z) - EDGE_MARGIN;
        var reach = spacing * MathF.Sqrt(runners.Count);
        var (across, along) = Squeeze(runners.Count, allowed);
        var middle = RoadMiddleNear(lead.Z);
        var slack = MathF.Max(0f, allowed - reach * across);
        var centre = Math.Clamp(lead.X, middle - slack, middle + slack);
        var slot = 0;
        for (var i = 0; i < runners.Count; i++)
        {
            var at = runners[i].position;
            if (runners[i] == leader)
            {
                moves.Add(Vector3.Zero);
                continue;
            }
            var offset = SlotOffset(++slot, across, along);
            var goal = new Vector3(centre + offset.X, at.Y, lead.Z + offset.Y);
            var room = HalfWidthNear(at.Z) - EDGE_MARGIN;
            goal.X = Math.Clamp(goal.X, middle - room, middle + room);
            moves.Add(Limit((goal - at) * pull, catchUpSpeed));
        }
        Separate(leader);
        for (var i = 0; i < runners.Count; i++)
            if (moves[i] != Vector3.Zero) movers[i].Move(Limit(moves[i], catchUpSpeed * 1.2f) * dt);
    }

    /// <summary>
    /// How the spiral of a crowd of <paramref name="count"/> is squeezed across and stretched along a
    /// road whose runners may stand up to <paramref name="allowed"/> from its middle.
    /// </summary>
    public (float Across, float Along) Squeeze(int count, float allowed)
    {
        var reach = spacing * MathF.Sqrt(count);
        var across = MathF.Min(1f, MathF.Max(allowed, spacing) / reach);
        return (across, MathF.Min(LongestStretch, 1f / across));
    }

    /// <summary>Where the runner in <paramref name="slot"/> stands from the crowd's centre (X across, Y along the road).</summary>
    public Vector2 SlotOffset(int slot, float across, float along)
    {
        var radius = spacing * MathF.Sqrt(slot);
        var angle = slot * GoldenAngle;
        return new Vector2(MathF.Cos(angle) * radius * across, MathF.Sin(angle) * radius * along);
    }

    /// <summary>The live runners that can move, and the one the camera follows (the first when it follows none of them).</summary>
    private bool Gather(out Transform leader)
    {
        runners.Clear();
        movers.Clear();
        moves.Clear();
        var crowd = transform;
        for (var i = 0; i < crowd.childCount; i++)
        {
            var runner = crowd.GetChild(i);
            if (runner.gameObject.isDestroyed || runner.gameObject.GetComponent<CharacterMover>() is not { enabled: true } mover) continue;
            runners.Add(runner);
            movers.Add(mover);
        }
        var followed = follow?.camTarget;
        leader = followed is not null && Alive(followed) && runners.Contains(followed) ? followed : runners.Count > 0 ? runners[0] : transform;
        return runners.Count > 1;
    }

    /// <summary>Runners closer than <see cref="personalSpace"/> step apart; the leader holds its ground.</summary>
    private void Separate(Transform leader)
    {
        var space2 = personalSpace * personalSpace;
        for (var i = 0; i < runners.Count; i++)
        {
            var a = runners[i].position;
            for (var j = i + 1; j < runners.Count; j++)
            {
                var b = runners[j].position;
                var dx = a.X - b.X;
                var dz = a.Z - b.Z;
                var d2 = dx * dx + dz * dz;
                if (d2 >= space2) continue;
                var d = MathF.Sqrt(d2);
                // Two runners on one spot part along a direction their order fixes.
                var away = d > 1e-4f ? new Vector3(dx / d, 0f, dz / d) : new Vector3(MathF.Cos(i + j), 0f, MathF.Sin(i + j));
                var shove = away * ((personalSpace - d) * push);
                if (runners[i] != leader) moves[i] += runners[j] == leader ? shove * 2f : shove;
                if (runners[j] != leader) moves[j] -= runners[i] == leader ? shove * 2f : shove;
            }
        }
    }

    /// <summary>The narrowest road half-width around and just ahead of world depth <paramref name="z"/>.</summary>
    private float HalfWidthNear(float z)
    {
        var narrowest = float.MaxValue;
        foreach (var ahead in LookAhead)
            foreach (var span in spans)
                if (Alive(span) && span.Covers(z + ahead)) narrowest = MathF.Min(narrowest, span.halfWidth);
        return narrowest == float.MaxValue ? TrackSegments.Width / 2f : narrowest;
    }

    private float RoadMiddleNear(float z)
    {
        foreach (var span in spans)
            if (Alive(span) && span.Covers(z)) return span.Middle;
        return 0f;
    }

    private static Vector3 Limit(Vector3 v, float most)
    {
        var length = v.Length();
        return length > most ? v * (most / length) : v;
    }
}
