/*
 * Lists objects and components in insertion-ordered buckets and stores each one's slot on the
 * object or component itself, so a removal goes straight to its place. A slot below zero means not
 * listed, and the removal helpers then return early. Removal leaves a hole; when a bucket grows
 * sparse, compaction writes the new slots back through the static delegates. ParentChanged and
 * ActivityChanged read the object's current state, so they must be called after the change.
 */
namespace Throng.Platform;

/// <summary>
/// The indexes of a world's live objects: roots, names, tags (active objects only) and component
/// types (enabled components on active objects only), so queries never walk the scene.
/// </summary>
internal sealed class ObjectRegistry
{
    private static readonly Action<GameObject, int> RootMoved = (o, slot) => o.RootSlot = slot;
    private static readonly Action<GameObject, int> NameMoved = (o, slot) => o.NameSlot = slot;
    private static readonly Action<GameObject, int> TagMoved = (o, slot) => o.TagSlot = slot;
    private static readonly Action<Component, int> TypeMoved = (c, slot) => c.TypeSlot = slot;
    private static readonly Func<GameObject, bool> IsActive = o => o.activeInHierarchy;

    private readonly OrderedSlots<GameObject> _roots = new();
    private readonly Dictionary<string, OrderedSlots<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OrderedSlots<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, OrderedSlots<Component>> _byType = [];
    /// <summary>
    /// For each type queried so far, the buckets of the concrete types assignable to it. The
    /// buckets are shared with _byType, so only a new bucket needs adding here.
    /// </summary>
    private readonly Dictionary<Type, List<OrderedSlots<Component>>> _bucketsAssignableTo = [];

    public int ObjectCount { get; private set; }

    public void AddObject(GameObject o)
    {
        ObjectCount++;
        if (o.transform.parent is null) o.RootSlot = _roots.Add(o);
        o.NameSlot = Bucket(_byName, o.name).Add(o);
        if (o.activeInHierarchy) o.TagSlot = Bucket(_byTag, o.tag).Add(o);
    }

    public void RemoveObject(GameObject o)
    {
        ObjectCount--;
        RemoveRoot(o);
        Remove(_byName, o.name, ref o.NameSlot, NameMoved);
        Remove(_byTag, o.tag, ref o.TagSlot, TagMoved);
    }

    public void Rename(GameObject o, string oldName, string newName)
    {
        // A removed object has already left the index; adding it would bring a dead object back.
        if (o.isDestroyed) return;
        Remove(_byName, oldName, ref o.NameSlot, NameMoved);
        o.NameSlot = Bucket(_byName, newName).Add(o);
    }

    public void Retag(GameObject o, string oldTag, string newTag)
    {
        // An inactive or removed object is in no tag bucket; ActivityChanged lists it under its
        // current tag on activation.
        if (o.TagSlot < 0) return;
        Remove(_byTag, oldTag, ref o.TagSlot, TagMoved);
        o.TagSlot = Bucket(_byTag, newTag).Add(o);
    }

    public void ActivityChanged(GameObject o)
    {
        if (o.activeInHierarchy && !o.isDestroyed && o.TagSlot < 0) o.TagSlot = Bucket(_byTag, o.tag).Add(o);
        else if (!o.activeInHierarchy) Remove(_byTag, o.tag, ref o.TagSlot, TagMoved);
    }

    public void ParentChanged(GameObject o)
    {
        // Moving between two parents changes nothing, as RemoveRoot returns on a negative slot. An
        // object that becomes a root goes last.
        if (o.transform.parent is null && o.RootSlot < 0) o.RootSlot = _roots.Add(o);
        else if (o.transform.parent is not null) RemoveRoot(o);
    }

    /// <summary>The live root objects, in creation order.</summary>
    public List<GameObject> Roots()
    {
        // A fresh list lets the caller remove roots while looping, as a scene load does.
        var roots = new List<GameObject>(_roots.Count);
        for (var i = 0; i < _roots.End; i++)
            if (_roots[i] is { } root) roots.Add(root);
        return roots;
    }

    public GameObject? FindByName(string name) => _byName.GetValueOrDefault(name)?.First(IsActive);

    public GameObject? FindByTag(string tag) => _byTag.TryGetValue(tag, out var bucket) ? bucket.First(IsActive) : null;

    public int CountWithTag(string tag) => _byTag.TryGetValue(tag, out var bucket) ? bucket.Count : 0;

    public List<GameObject> FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        if (_byTag.TryGetValue(tag, out var bucket))
            for (var i = 0; i < bucket.End; i++)
                if (bucket[i] is { } o) found.Add(o);
        return found;
    }

    public void AddActiveComponent(Component c)
    {
        if (c.TypeSlot >= 0) return;
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var bucket))
        {
            bucket = new OrderedSlots<Component>();
            _byType[type] = bucket;
            // Queries cached before this type was first seen must learn of its bucket, or they
            // would miss its components. If FindAll on an interface found nothing, the first
            // component implementing it adds its bucket to that cached empty list.
            foreach (var (queried, buckets) in _bucketsAssignableTo)
                if (queried.IsAssignableFrom(type)) buckets.Add(bucket);
        }
        c.TypeSlot = bucket.Add(c);
    }

    public void RemoveActiveComponent(Component c)
    {
        if (c.TypeSlot < 0) return;
        var bucket = _byType[c.GetType()];
        bucket.RemoveAt(c.TypeSlot);
        c.TypeSlot = -1;
        bucket.CompactIfSparse(TypeMoved);
    }

    public T? FindFirst<T>() where T : class
    {
        // Goes type by type, so the result is the earliest within one bucket, not the earliest
        // added across types.
        foreach (var bucket in BucketsFor(typeof(T)))
            for (var i = 0; i < bucket.End; i++)
                if (bucket[i] is T found) return found;
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        FindAll(found);
        return found;
    }

    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var bucket in BucketsFor(typeof(T)))
            for (var i = 0; i < bucket.End; i++)
                if (bucket[i] is T match) into.Add(match);
    }

    private List<OrderedSlots<Component>> BucketsFor(Type queried)
    {
        if (_bucketsAssignableTo.TryGetValue(queried, out var buckets)) return buckets;
        // Runs once per queried type. An empty result is cached too, since AddActiveComponent
        // extends it later.
        buckets = [];
        foreach (var (type, bucket) in _byType)
            if (queried.IsAssignableFrom(type)) buckets.Add(bucket);
        _bucketsAssignableTo[queried] = buckets;
        return buckets;
    }

    private void RemoveRoot(GameObject o)
    {
        if (o.RootSlot < 0) return;
        _roots.RemoveAt(o.RootSlot);
        o.RootSlot = -1;
        _roots.CompactIfSparse(RootMoved);
    }

    private static OrderedSlots<GameObject> Bucket(Dictionary<string, OrderedSlots<GameObject>> index, string key)
    {
        if (!index.TryGetValue(key, out var bucket))
        {
            bucket = new OrderedSlots<GameObject>();
            index[key] = bucket;
        }
        return bucket;
    }

    private static void Remove(Dictionary<string, OrderedSlots<GameObject>> index, string key, ref int slot, Action<GameObject, int> moved)
    {
        if (slot < 0) return;
        // The key must be the one the object was added under, because the slot has meaning only in
        // that bucket. Rename and Retag therefore pass the old value.
        var bucket = index[key];
        bucket.RemoveAt(slot);
        slot = -1;
        // Compacts only with more than 32 holes and more holes than items: 33 holes beside 32
        // items are closed, beside 33 items they stay.
        bucket.CompactIfSparse(moved);
    }
}
