using System.Numerics;

namespace Throng.Platform;

/// <summary>Creating, finding and removing scene objects, and switching scenes.</summary>
public sealed partial class World
{
    private readonly List<GameObject> _objectRemovals = [];
    private readonly List<Component> _componentRemovals = [];
    private readonly PriorityQueue<GameObject, double> _delayedRemovals = new();

    /// <summary>A new empty object, a root when <paramref name="parent"/> is null, else its last child.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        if (parent is not null && (parent.gameObject.world != this || parent.gameObject.isDestroyed))
            throw new ArgumentException($"The parent \"{parent.gameObject.name}\" is removed or belongs to another world.", nameof(parent));
        return new GameObject(this, name, parent);
    }

    /// <summary>A new root built from <paramref name="template"/> at its authored placement.</summary>
    public GameObject Instantiate(Template template) => Build(template, null, template.Position, template.Rotation);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => Build(template, null, position, rotation);

    /// <summary>A new last child of <paramref name="parent"/>, placed locally as authored.</summary>
    public GameObject Instantiate(Template template, Transform parent) => Build(template, parent, template.Position, template.Rotation);

    private GameObject Build(Template template, Transform? parent, Vector3 localPosition, Quaternion localRotation)
    {
        BeginBuild();
        try
        {
            var root = CreateObject(template.Name, parent);
            root.transform.localPosition = localPosition;
            root.transform.localRotation = localRotation;
            try
            {
                template.Build(root);
            }
            catch (Exception e)
            {
                Platform.Log.Error($"Template \"{template.Name}\" failed while building: {e}");
            }
            return root;
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>Removes the object and its children at the end of this frame; they read as removed at once.</summary>
    public void Destroy(GameObject target)
    {
        if (target.isDestroyed) return;
        MarkRemoved(target);
        _objectRemovals.Add(target);
    }

    /// <summary>Removes the object after <paramref name="seconds"/> of game time, at the end of that frame.</summary>
    public void Destroy(GameObject target, float seconds)
    {
        if (seconds <= 0f) Destroy(target);
        else if (!target.isDestroyed) _delayedRemovals.Enqueue(target, Time.timeAsDouble + seconds);
    }

    /// <summary>Removes one component at the end of this frame; it gets no further calls.</summary>
    public void Destroy(Component target)
    {
        if (target.isDestroyed) return;
        MarkRemoved(target);
        _componentRemovals.Add(target);
    }

    /// <summary>Keeps the root of <paramref name="target"/> alive through scene loads.</summary>
    public void KeepAcrossLoads(GameObject target) => target.transform.root.gameObject.Kept = true;

    public GameObject? Find(string name) => Registry.FindByName(name);
    public GameObject? FindWithTag(string tag) => Registry.FindByTag(tag);
    public List<GameObject> FindAllWithTag(string tag) => Registry.FindAllWithTag(tag);
    /// <summary>Active objects with the tag; O(1).</summary>
    public int CountWithTag(string tag) => Registry.CountWithTag(tag);
    /// <summary>The first enabled component of type T on an active object.</summary>
    public T? FindFirst<T>() where T : class => Registry.FindFirst<T>();
    public List<T> FindAll<T>() where T : class => Registry.FindAll<T>();

    /// <summary>Fills <paramref name="into"/> (cleared first) with what <see cref="FindAll{T}()"/> finds; for per-frame callers.</summary>
    public void FindAll<T>(List<T> into) where T : class => Registry.FindAll(into);

    /// <summary>The live root objects in creation order.</summary>
    public List<GameObject> Roots() => Registry.Roots();

    private void MarkRemoved(GameObject o)
    {
        if (o.isDestroyed) return;
        o.isDestroyed = true;
        Registry.RemoveObject(o);
        foreach (var c in o.Components) Unhook(c);
        for (var i = 0; i < o.transform.childCount; i++) MarkRemoved(o.transform.GetChild(i).gameObject);
    }

    private void MarkRemoved(Component c)
    {
        c.Removed = true;
        Unhook(c);
    }

    private void Unhook(Component c)
    {
        Registry.RemoveActiveComponent(c);
        LeaveHookLists(c);
        Routines.StopAll(c);
    }

    private void RunRemovals()
    {
        while (_delayedRemovals.TryPeek(out var due, out var at) && at <= Time.timeAsDouble + 1e-6)
        {
            _delayedRemovals.Dequeue();
            Destroy(due);
        }
        // OnDestroy may remove more; those go in this same pass.
        for (var i = 0; i < _componentRemovals.Count; i++) FinishRemoval(_componentRemovals[i]);
        _componentRemovals.Clear();
        for (var i = 0; i < _objectRemovals.Count; i++) FinishRemoval(_objectRemovals[i]);
        _objectRemovals.Clear();
        for (var i = 0; i < _componentRemovals.Count; i++) FinishRemoval(_componentRemovals[i]);
        _componentRemovals.Clear();
    }

    private void FinishRemoval(GameObject o)
    {
        if (o.RemovalFinished) return;
        o.RemovalFinished = true;
        for (var i = 0; i < o.ComponentCount; i++) FinishComponent(o.ComponentAt(i));
        while (o.transform.childCount > 0)
        {
            var child = o.transform.GetChild(o.transform.childCount - 1).gameObject;
            MarkRemoved(child);
            FinishRemoval(child);
        }
        o.transform.Detach();
    }

    private void FinishRemoval(Component c)
    {
        FinishComponent(c);
        c.gameObject.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.RemovalFinished) return;
        c.RemovalFinished = true;
        if (c.IsActive)
        {
            c.IsActive = false;
            Call(c, Hooks.OnDisable);
        }
        if (c.Awoken) Call(c, Hooks.OnDestroy);
    }

    private void ApplyPendingScene()
    {
        if (!Scenes.TakePending(out var buildIndex, out var build)) return;
        foreach (var root in Registry.Roots())
        {
            if (root.Kept) continue;
            MarkRemoved(root);
            FinishRemoval(root);
        }
        BeginBuild();
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            Platform.Log.Error($"Scene \"{Scenes.NameAt(buildIndex)}\" failed while building: {e}");
        }
        finally
        {
            EndBuild();
        }
    }
}
