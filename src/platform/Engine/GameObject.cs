namespace Throng.Platform;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public const string DefaultTag = "Untagged";

    // An array and its count rather than a list: a crowd's thousands of runners each save the list object.
    private Component[] _components = [];
    private int _componentCount;
    private string _name;
    private string _tag = DefaultTag;

    internal GameObject(World world, string name, Transform? parent)
    {
        this.world = world;
        _name = name;
        transform = new Transform(this);
        if (parent is not null) transform.AttachTo(parent);
        activeInHierarchy = parent is null || parent.gameObject.activeInHierarchy;
        world.Registry.AddObject(this);
    }

    public World world { get; }
    public Transform transform { get; }

    public string name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            world.Registry.Rename(this, _name, value);
            _name = value;
        }
    }

    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            world.Registry.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool activeSelf { get; private set; } = true;
    public bool activeInHierarchy { get; internal set; }
    public bool isDestroyed { get; internal set; }

    internal bool RemovalFinished;
    internal bool Kept;
    internal int NameSlot = -1;
    internal int TagSlot = -1;
    internal int RootSlot = -1;
    internal ReadOnlySpan<Component> Components => _components.AsSpan(0, _componentCount);
    internal int ComponentCount => _componentCount;
    internal Component ComponentAt(int index) => _components[index];

    /// <summary>A new object as the last child of this one.</summary>
    public GameObject CreateChild(string childName) => world.CreateObject(childName, transform);

    public T AddComponent<T>() where T : Component, new()
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to the removed object \"{name}\".");
        var component = new T();
        component.Attach(this);
        if (_componentCount == _components.Length) Array.Resize(ref _components, Math.Max(4, _componentCount * 2));
        _components[_componentCount++] = component;
        world.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in Components)
            if (!component.Removed && component is T match) return match;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return found;
    }

    /// <summary>Appends the matching components to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in Components)
            if (!component.Removed && component is T match) results.Add(match);
    }

    /// <summary>The first match on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (isDestroyed || (!includeInactive && !activeInHierarchy)) return null;
        if (GetComponent<T>() is { } own) return own;
        for (var i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || isDestroyed) return;
        activeSelf = value;
        world.RefreshActivation(this);
    }

    /// <summary>
    /// Calls OnTriggerEnter on this object's enabled components that override it; physics raises
    /// it for both objects of a new trigger contact.
    /// </summary>
    public void RaiseTriggerEnter(Collider other)
    {
        if (isDestroyed || !activeInHierarchy) return;
        var count = _componentCount;
        for (var i = 0; i < count && i < _componentCount; i++)
        {
            var component = _components[i];
            if ((component.Hooks & Hooks.OnTriggerEnter) != 0 && component.IsActive && !component.isDestroyed)
                world.Call(component, Hooks.OnTriggerEnter, other);
        }
    }

    internal void RemoveComponentEntry(Component component)
    {
        var index = Array.IndexOf(_components, component, 0, _componentCount);
        if (index < 0) return;
        _componentCount--;
        Array.Copy(_components, index + 1, _components, index, _componentCount - index);
        _components[_componentCount] = null!;
    }

    public override string ToString() => $"GameObject \"{name}\"";
}
