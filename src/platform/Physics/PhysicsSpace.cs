namespace Throng.Platform.Physics;

/// <summary>
/// The shapes of one physics step and the queries on them. Each step the owner adds every taking-part
/// shape (solid or trigger, standing or moving) and builds; the space then answers sweeps against the
/// solids and lists the trigger pairs that began touching. A pair needs a trigger on one side and a
/// moving shape (a mover or a kinematic body) on at least one side; shapes of one owner never pair.
/// </summary>
public sealed class PhysicsSpace
{
    private readonly UniformGrid solids;
    private readonly UniformGrid everything;
    private readonly TriggerContacts contacts = new();
    private readonly List<int> found = new(64);
    private Entry[] entries = new Entry[64];
    private int[] moving = new int[64];
    private int count;
    private int movingCount;
    private WorldShape[] gathered = new WorldShape[16];

    private struct Entry
    {
        public WorldShape Shape;
        public Aabb Bounds;
        public int Owner;
        public int Id;
        public bool IsTrigger;
        public bool Moving;
    }

    public PhysicsSpace(float cellSize)
    {
        solids = new UniformGrid(cellSize);
        everything = new UniformGrid(cellSize);
    }

    public int Count => count;

    public void Clear()
    {
        count = 0;
        movingCount = 0;
        solids.Clear();
        everything.Clear();
    }

    /// <summary>Adds a shape; <paramref name="id"/> names it across steps, <paramref name="owner"/> groups the shapes that never pair; only solids block sweeps.</summary>
    public int Add(in WorldShape shape, int owner, int id, bool isTrigger, bool isMoving, bool isSolid)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        var index = count++;
        var bounds = shape.Bounds;
        entries[index] = new Entry { Shape = shape, Bounds = bounds, Owner = owner, Id = id, IsTrigger = isTrigger, Moving = isMoving };
        everything.Add(index, bounds);
        if (isMoving)
        {
            if (movingCount == moving.Length) Array.Resize(ref moving, movingCount * 2);
            moving[movingCount++] = index;
        }
        if (isSolid && !isTrigger) solids.Add(index, bounds);
        return index;
    }

    public void Build()
    {
        solids.Build();
        everything.Build();
    }

    /// <summary>
    /// Adds to <paramref name="entered"/> the index pairs that touch now but did not in the last call.
    /// Each pair is reported once, in the order (moving shape, other shape).
    /// </summary>
    public void FindEnteredPairs(List<(int A, int B)> entered)
    {
        contacts.BeginStep();
        for (var m = 0; m < movingCount; m++)
        {
            var a = moving[m];
            ref readonly var mover = ref entries[a];
            found.Clear();
            everything.Query(mover.Bounds, found);
            foreach (var b in found)
            {
                ref readonly var other = ref entries[b];
                if (b == a || other.Owner == mover.Owner) continue;
                if (!mover.IsTrigger && !other.IsTrigger) continue;
                if (other.Moving && other.Id < mover.Id) continue;
                if (!ShapeQueries.Overlaps(mover.Shape, other.Shape)) continue;
                if (contacts.Touch(mover.Id, other.Id)) entered.Add((a, b));
            }
        }
    }

    /// <summary>The solid shapes whose bounds meet <paramref name="box"/>, leaving out one owner's own.</summary>
    public ReadOnlySpan<WorldShape> SolidsNear(in Aabb box, int excludeOwner)
    {
        found.Clear();
        solids.Query(box, found);
        if (gathered.Length < found.Count) gathered = new WorldShape[Math.Max(found.Count, gathered.Length * 2)];
        var n = 0;
        foreach (var index in found)
            if (entries[index].Owner != excludeOwner) gathered[n++] = entries[index].Shape;
        return gathered.AsSpan(0, n);
    }
}
