using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A kind of track segment as one unit: the name a level file gives it, the reader of its fields,
/// its build recipe and what it is on each tier of the endless track. Every kind is listed in
/// <see cref="SegmentKinds"/>; a new kind is a folder under Kinds/ and one line there.
/// </summary>
public abstract class SegmentKind
{
    /// <summary>The name a level file writes in a segment's "kind".</summary>
    public abstract string Name { get; }

    /// <summary>The segment a level file's entry describes, from the fields of this kind ("kind" and "rails" are read for every kind).</summary>
    public abstract SegmentPlan Read(LevelFields segment);

    /// <summary>This kind's segment on the endless track's <paramref name="tier"/>, from 0 on without end: the higher, the harder.</summary>
    public abstract SegmentPlan AtTier(int tier);

    /// <summary>Lays the kind's own parts on a segment's <paramref name="root"/>, over the road the segment already has.</summary>
    public abstract void Dress(GameObject root, SegmentPlan plan);

    /// <summary>The name as a segment's object carries it: "Hammer".</summary>
    public string Title => char.ToUpperInvariant(Name[0]) + Name[1..];
}

/// <summary>A segment kind whose plans are <typeparamref name="TPlan"/>.</summary>
public abstract class SegmentKind<TPlan> : SegmentKind where TPlan : SegmentPlan
{
    public abstract override TPlan AtTier(int tier);

    public sealed override void Dress(GameObject root, SegmentPlan plan) => Dress(root, (TPlan)plan);

    protected abstract void Dress(GameObject root, TPlan plan);
}
