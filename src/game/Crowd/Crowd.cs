using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The live crowd as one system, on the object whose children are the crowd's runners. Each frame it
/// moves every runner whose <see cref="PlayerController"/> and mover are enabled once: the joystick's
/// steer (as the controller would move it: sideways damped, at the controller's speed and gravity,
/// facing the steer), the pull towards its slot of the formation round the runner the camera follows,
/// and the push away from runners closer than <see cref="personalSpace"/>, in one sweep against the
/// same colliders, rails and drops. A freed captive or a gate's new runner thus runs to the crowd, and
/// where the road narrows the formation squeezes across and stretches along it. The runners' hot state
/// lives here in flat arrays in the crowd's order; each runner's transform is written once a frame, and
/// the runners stay scene objects of their own, so their contacts are what their controllers make of them.
/// </summary>
public sealed class Crowd : Behaviour
{
    public float pull = 3f;
    public float catchUpSpeed = 5f;
    public float personalSpace = 0.6f;
    public float push = 7f;

    /// <summary>The formation's slot model, which planners read as the crowd does.</summary>
    public CrowdSlots Slots { get; } = new();

    /// <summary>
    /// Where a runner standing <paramref name="offset"/> from the leader of a crowd of
    /// <paramref name="count"/> stands <paramref name="seconds"/> later, as a planner foresees it: one
    /// within the round crowd's reach keeps its place, a straggler beyond it (a freed captive, say) is
    /// drawn in at the catching-up speed.
    /// </summary>
    public Vector3 OffsetAfter(Vector3 offset, int count, float seconds)
    {
        var reach = Slots.Reach(count);
        var length = offset.Length();
        if (length <= reach) return offset;
        return offset * (MathF.Max(reach, length - catchUpSpeed * seconds) / length);
    }

    private readonly CrowdRoad road = new();
    private readonly CloseNeighbours close = new();
    private MoverBatch? batch;
    private Joystick? joystick;
    private CameraFollow? follow;

    // The crowd's children as last seen, with the parts of each that the frame uses.
    private Transform[] known = [];
    private PlayerController?[] knownPlayers = [];
    private CharacterMover?[] knownMovers = [];
    private Animator?[] knownAnimators = [];
    private bool[] knownMoving = [];
    private int knownCount;

    // The runners that move this frame, in the crowd's order: their hot state.
    private int count;
    private int[] childOf = [];
    private CharacterMover[] movers = [];
    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    // Each runner's correction (the formation's pull and the separation's push), then in place its motion for the sweep.
    private Vector3[] corrections = [];
    private int[] slots = [];
    private bool[] grounded = [];
    private int leader;

    /// <summary>The ground the runners covered after the last frame's move: the least and the greatest X and Z (as Y).</summary>
    public (Vector2 Least, Vector2 Most) Spread { get; private set; }

    /// <summary>The runners the last frame moved.</summary>
    public int Count => count;

    /// <summary>What runner <paramref name="i"/>'s move achieved, per second.</summary>
    public Vector3 VelocityOf(int i) => velocities[i];

    /// <summary>Whether runner <paramref name="i"/>'s move ended on ground.</summary>
    public bool IsGrounded(int i) => grounded[i];

    protected override void Start()
    {
        joystick = Find(ObjectNames.Joystick)?.GetComponent<Joystick>();
        follow = FindFirst<CameraFollow>();
        batch = new MoverBatch(gameObject.world.Physics);
    }

    protected override void Update()
    {
        Gather();
        if (count == 0) return;
        var dt = Time.deltaTime;
        var d = joystick?.direction ?? Vector2.Zero;
        var steer = new Vector3(d.X * PlayerController.SIDEWAYS_FACTOR, 0f, d.Y);
        Array.Clear(corrections, 0, count);
        if (count > 1)
        {
            Form();
            Separate();
        }
        for (var i = 0; i < count; i++)
        {
            var player = knownPlayers[childOf[i]]!;
            var move = steer * player.speed + Limit(corrections[i], catchUpSpeed * 1.2f);
            move.Y = -player.gravity * dt;
            corrections[i] = move * dt;
        }
        batch!.Move(movers.AsSpan(0, count), positions.AsSpan(0, count), corrections.AsSpan(0, count), dt);
        WriteBack(steer, !VectorMath.ApproximatelyEqual(new Vector3(d, 0f), Vector3.Zero));
    }

    /// <summary>
    /// Brings the children seen last frame up to date (runners only leave or join at the end, so the two
    /// lists are merged in order and only a newcomer's parts are looked up), then lists the runners that move.
    /// </summary>
    private void Gather()
    {
        var crowd = transform;
        var children = crowd.childCount;
        Grow(children);
        var old = 0;
        var fresh = 0;
        for (var c = 0; c < children; c++)
        {
            var child = crowd.GetChild(c);
            // Those seen before that have left the crowd since are passed over.
            while (old < knownCount && known[old] != child && known[old].parent != crowd) old++;
            if (old < knownCount && known[old] == child)
            {
                Keep(old++, fresh++);
                continue;
            }
            Learn(child, fresh++);
        }
        if (knownCount > fresh) Forget(fresh, knownCount - fresh);
        knownCount = fresh;
        ListMovers();
    }

    private void Grow(int children)
    {
        if (known.Length >= children) return;
        var size = Math.Max(children, known.Length * 2);
        Array.Resize(ref known, size);
        Array.Resize(ref knownPlayers, size);
        Array.Resize(ref knownMovers, size);
        Array.Resize(ref knownAnimators, size);
        Array.Resize(ref knownMoving, size);
        childOf = new int[size];
        movers = new CharacterMover[size];
        positions = new Vector3[size];
        velocities = new Vector3[size];
        corrections = new Vector3[size];
        slots = new int[size];
        grounded = new bool[size];
    }

    /// <summary>Lets go of the entries of children that have left.</summary>
    private void Forget(int from, int length)
    {
        Array.Clear(known, from, length);
        Array.Clear(knownPlayers, from, length);
        Array.Clear(knownMovers, from, length);
        Array.Clear(knownAnimators, from, length);
    }

    /// <summary>Moves a child's entry from where it stood to where it stands now; the merge only ever moves entries forward.</summary>
    private void Keep(int from, int to)
    {
        if (from == to) return;
        known[to] = known[from];
        knownPlayers[to] = knownPlayers[from];
        knownMovers[to] = knownMovers[from];
        knownAnimators[to] = knownAnimators[from];
        knownMoving[to] = knownMoving[from];
    }

    private void Learn(Transform child, int at)
    {
        var runner = child.gameObject;
        known[at] = child;
        knownPlayers[at] = runner.GetComponent<PlayerController>();
        knownMovers[at] = runner.GetComponent<CharacterMover>();
        knownAnimators[at] = knownPlayers[at]?.anim;
        knownMoving[at] = knownAnimators[at]?.GetBool(PlayerController.MOVING) ?? false;
    }

    /// <summary>The runners whose controller and mover are on, in the crowd's order, where their transforms put them.</summary>
    private void ListMovers()
    {
        var toWorld = transform.localToWorldMatrix;
        var followed = follow?.camTarget;
        count = 0;
        leader = 0;
        for (var c = 0; c < knownCount; c++)
        {
            if (knownPlayers[c] is not { isActiveAndEnabled: true } || knownMovers[c] is not { enabled: true } mover || known[c].gameObject.isDestroyed) continue;
            if (known[c] == followed) leader = count;
            childOf[count] = c;
            movers[count] = mover;
            positions[count] = Vector3.Transform(known[c].localPosition, toWorld);
            count++;
        }
        for (var i = 0; i < count; i++) slots[i] = i < leader ? i + 1 : i == leader ? 0 : i;
    }

    /// <summary>Every runner but the leader is drawn towards its slot round the leader, held inside the road's room.</summary>
    private void Form()
    {
        var lead = positions[leader];
        var nearZ = lead.Z;
        var farZ = lead.Z;
        for (var i = 0; i < count; i++)
        {
            nearZ = MathF.Min(nearZ, positions[i].Z);
            farZ = MathF.Max(farZ, positions[i].Z);
        }
        road.Index(gameObject.world, nearZ, farZ);
        var allowed = road.RoomAt(lead.Z);
        var (across, along) = Slots.Squeeze(count, allowed);
        var middle = road.MiddleAt(lead.Z);
        var slack = MathF.Max(0f, allowed - Slots.Reach(count) * across);
        var centre = Math.Clamp(lead.X, middle - slack, middle + slack);
        for (var i = 0; i < count; i++)
        {
            if (i == leader) continue;
            var at = positions[i];
            var offset = Slots.SlotOffset(slots[i], across, along);
            var room = road.RoomAt(at.Z);
            var goal = new Vector3(Math.Clamp(centre + offset.X, middle - room, middle + room), at.Y, lead.Z + offset.Y);
            corrections[i] = Limit((goal - at) * pull, catchUpSpeed);
        }
    }

    /// <summary>
    /// Runners closer than <see cref="personalSpace"/> step apart; the leader holds its ground. Each
    /// runner looks only at those in the cells round it and gives each pair its push once; the runners
    /// are taken cell by cell, so that neighbours are read together.
    /// </summary>
    private void Separate()
    {
        close.Index(positions, count, personalSpace);
        foreach (var i in close.InCellOrder)
        {
            var a = positions[i];
            foreach (var j in close.LaterThan(i))
            {
                var b = positions[j];
                var dx = a.X - b.X;
                var dz = a.Z - b.Z;
                var d = MathF.Sqrt(dx * dx + dz * dz);
                // Two runners on one spot part along a direction their order fixes.
                var away = d > 1e-4f ? new Vector3(dx / d, 0f, dz / d) : new Vector3(MathF.Cos(i + j), 0f, MathF.Sin(i + j));
                var shove = away * ((personalSpace - d) * push);
                if (i != leader) corrections[i] += j == leader ? shove * 2f : shove;
                if (j != leader) corrections[j] -= i == leader ? shove * 2f : shove;
            }
        }
    }

    /// <summary>
    /// Each runner's new place (and its facing, when the joystick steers) goes to its transform in one
    /// write; its velocity and ground are what its move found; "Moving" is set where it changes.
    /// </summary>
    private void WriteBack(Vector3 steer, bool moving)
    {
        var toLocal = Matrix4x4.Invert(transform.localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        var turns = !VectorMath.ApproximatelyEqual(steer, Vector3.Zero);
        var facing = turns ? Quaternion.Inverse(transform.rotation) * VectorMath.LookRotation(steer) : Quaternion.Identity;
        var least = new Vector2(float.MaxValue);
        var most = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var ground = new Vector2(positions[i].X, positions[i].Z);
            least = Vector2.Min(least, ground);
            most = Vector2.Max(most, ground);
            var c = childOf[i];
            var runner = known[c];
            runner.SetLocalPositionAndRotation(Vector3.Transform(positions[i], toLocal), turns ? facing : runner.localRotation);
            velocities[i] = movers[i].velocity;
            grounded[i] = movers[i].isGrounded;
            if (knownMoving[c] == moving || knownAnimators[c] is not { } anim) continue;
            anim.SetBool(PlayerController.MOVING, moving);
            knownMoving[c] = moving;
        }
        Spread = (least, most);
    }

    private static Vector3 Limit(Vector3 v, float most)
    {
        var length = v.Length();
        return length > most ? v * (most / length) : v;
    }
}
