using System.Numerics;

namespace Throng.Platform.Physics;

/// <summary>
/// The shapes of the physics steps and the queries on them, in two layers. Standing shapes are
/// placed and indexed only when one of them changes; moving shapes (movers and kinematic bodies)
/// are placed anew every step. The space answers sweeps against the solids and lists the trigger
/// pairs that began touching. A pair needs a trigger on one side and a moving shape on at least one
/// side; shapes of one owner never pair. Movers are neither solid nor triggers to each other, so
/// they are only ever the asking side and stay out of every grid. Carried shapes are placed every
/// step like moving ones but pair like standing ones: only a moving shape that finds them pairs.
/// </summary>
public sealed class PhysicsSpace
{
    private readonly UniformGrid standingSolids;
    private readonly UniformGrid standingTriggers;
    private readonly UniformGrid movingSolids;
    private readonly UniformGrid movingTriggers;
    private readonly TriggerContacts contacts = new();
    private readonly List<int> found = new(64);
    private readonly List<int> triggers = new(64);
    private readonly List<int> nearby = new(64);
    private readonly ZSlices nearTriggers = new();
    private Aabb[] triggerBounds = new Aabb[16];
    // Apart from the rest of an entry, so that the pair search's walk over the moving shapes reads only these.
    private Reach[] reaches = new Reach[64];
    private Entry[] entries = new Entry[64];
    private int standingCount;
    // Shapes from standingCount up to here are carried; the moving ones follow.
    private int askingFrom;
    private int count;
    private WorldShape[] gathered = new WorldShape[16];

    private struct Reach
    {
        public Aabb Bounds;
        public bool IsTrigger;
    }

    private struct Entry
    {
        public WorldShape Shape;
        public object Owner;
        public int Id;
    }

    public PhysicsSpace(float cellSize)
    {
        standingSolids = new UniformGrid(cellSize);
        standingTriggers = new UniformGrid(cellSize);
        movingSolids = new UniformGrid(cellSize);
        movingTriggers = new UniformGrid(cellSize);
    }

    public int Count => count;

    /// <summary>Forgets every shape, standing and moving.</summary>
    public void ClearStanding()
    {
        standingCount = 0;
        askingFrom = 0;
        count = 0;
        standingSolids.Clear();
        standingTriggers.Clear();
        ClearMoving();
    }

    /// <summary>Adds a standing shape; only while no moving shape is placed. Returns its index, counted from 0.</summary>
    public int AddStanding(in WorldShape shape, object owner, int id, bool isTrigger)
    {
        if (count != standingCount) throw new InvalidOperationException("Standing shapes go in before the moving ones.");
        var index = Append(shape, owner, id, isTrigger);
        standingCount = count;
        askingFrom = count;
        (isTrigger ? standingTriggers : standingSolids).Add(index, reaches[index].Bounds);
        return index;
    }

    public void BuildStanding()
    {
        standingSolids.Build();
        standingTriggers.Build();
    }

    /// <summary>Forgets the moving shapes and keeps the standing ones.</summary>
    public void ClearMoving()
    {
        count = standingCount;
        askingFrom = standingCount;
        movingSolids.Clear();
        movingTriggers.Clear();
    }

    /// <summary>Adds a carried shape; only before the moving ones. Its index follows the standing ones.</summary>
    public int AddCarried(in WorldShape shape, object owner, int id, bool isTrigger)
    {
        if (count != askingFrom) throw new InvalidOperationException("Carried shapes go in before the moving ones.");
        var index = Append(shape, owner, id, isTrigger);
        askingFrom = count;
        (isTrigger ? movingTriggers : movingSolids).Add(index, reaches[index].Bounds);
        return index;
    }

    /// <summary>Adds a moving shape; its index follows the standing and carried ones. Only a solid one blocks sweeps.</summary>
    public int AddMoving(in WorldShape shape, object owner, int id, bool isTrigger, bool isSolid)
    {
        var index = Append(shape, owner, id, isTrigger);
        if (isTrigger) movingTriggers.Add(index, reaches[index].Bounds);
        else if (isSolid) movingSolids.Add(index, reaches[index].Bounds);
        return index;
    }

    public void BuildMoving()
    {
        movingSolids.Build();
        movingTriggers.Build();
    }

    private int Append(in WorldShape shape, object owner, int id, bool isTrigger)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref reaches, count * 2);
        }
        var index = count++;
        entries[index] = new Entry { Shape = shape, Owner = owner, Id = id };
        reaches[index] = new Reach { Bounds = shape.Bounds, IsTrigger = isTrigger };
        return index;
    }

    /// <summary>
    /// Adds to <paramref name="entered"/> the index pairs that touch now but did not in the last call.
    /// Each pair is reported once, the moving shape first; two moving shapes in the order of their ids.
    /// </summary>
    public void FindEnteredPairs(List<(int A, int B)> entered)
    {
        contacts.BeginStep();
        GatherTriggers();
        for (var a = askingFrom; a < count; a++)
        {
            ref readonly var reach = ref reaches[a];
            found.Clear();
            if (reach.IsTrigger)
            {
                standingTriggers.Query(reach.Bounds, found);
                standingSolids.Query(reach.Bounds, found);
                movingTriggers.Query(reach.Bounds, found);
            }
            else
            {
                TriggersNear(reach.Bounds);
            }
            if (found.Count == 0) continue;
            ref readonly var mover = ref entries[a];
            foreach (var b in found)
            {
                ref readonly var other = ref entries[b];
                if (b == a || ReferenceEquals(other.Owner, mover.Owner)) continue;
                var otherMoving = b >= askingFrom;
                // Two moving triggers find each other: the one with the lower id reports.
                if (otherMoving && reach.IsTrigger && other.Id < mover.Id) continue;
                if (!ShapeQueries.Overlaps(mover.Shape, other.Shape)) continue;
                if (!contacts.Touch(mover.Id, other.Id)) continue;
                entered.Add(otherMoving && other.Id < mover.Id ? (b, a) : (a, b));
            }
        }
    }

    /// <summary>
    /// The triggers that any moving shape that is no trigger itself (a crowd of movers) may touch, found
    /// once for them all and sorted into slices along the road, so that each looks only at its own slices.
    /// </summary>
    private void GatherTriggers()
    {
        var all = new Aabb(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        var askers = 0;
        for (var a = askingFrom; a < count; a++)
        {
            if (reaches[a].IsTrigger) continue;
            all = all.Union(reaches[a].Bounds);
            askers++;
        }
        triggers.Clear();
        if (askers > 0)
        {
            standingTriggers.Query(all, triggers);
            movingTriggers.Query(all, triggers);
        }
        if (triggerBounds.Length < triggers.Count) triggerBounds = new Aabb[Math.Max(triggers.Count, triggerBounds.Length * 2)];
        for (var t = 0; t < triggers.Count; t++) triggerBounds[t] = reaches[triggers[t]].Bounds;
        nearTriggers.Build(triggerBounds.AsSpan(0, triggers.Count), all.Min.Z, all.Max.Z, askers);
    }

    private void TriggersNear(in Aabb box)
    {
        nearby.Clear();
        nearTriggers.Near(box, nearby);
        foreach (var t in nearby) found.Add(triggers[t]);
    }

    /// <summary>The solid shapes whose bounds meet <paramref name="box"/>, leaving out one owner's own.</summary>
    public ReadOnlySpan<WorldShape> SolidsNear(in Aabb box, object excludeOwner)
    {
        found.Clear();
        standingSolids.Query(box, found);
        movingSolids.Query(box, found);
        if (gathered.Length < found.Count) gathered = new WorldShape[Math.Max(found.Count, gathered.Length * 2)];
        var n = 0;
        foreach (var index in found)
            if (!ReferenceEquals(entries[index].Owner, excludeOwner)) gathered[n++] = entries[index].Shape;
        return gathered.AsSpan(0, n);
    }

    /// <summary>Adds the solid shapes whose bounds meet <paramref name="box"/> and their owners to the two lists, in step.</summary>
    public void SolidsNear(in Aabb box, List<WorldShape> shapes, List<object> owners)
    {
        found.Clear();
        standingSolids.Query(box, found);
        movingSolids.Query(box, found);
        foreach (var index in found)
        {
            shapes.Add(entries[index].Shape);
            owners.Add(entries[index].Owner);
        }
    }
}
