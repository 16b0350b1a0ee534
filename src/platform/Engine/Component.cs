/*
 * Binds a scene object's part to its owner and gives derived types their lifecycle hooks and
 * shortcuts into the world. GameObject.AddComponent constructs the component, calls Attach to set
 * the owner and look up the overridden hooks, and only then hands it to the world. From there
 * hooks run through Invoke, while the internal fields hold the lifecycle state. The helpers reach
 * the world through the owner, so they work only after Attach. Behaviour adds a public switch on
 * top of SetEnabled.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// A part of a scene object. Lifecycle hooks are called only where a type overrides them; the
/// world reaches through the protected helpers, so nothing here is static engine state.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Null from construction until Attach, so a derived type's constructor cannot use gameObject,
    /// transform or the world helpers; such code belongs in Awake or Start.
    /// </summary>
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object yet.");
    public Transform transform => gameObject.transform;
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>True once this component or its object has been removed.</summary>
    public bool isDestroyed => Removed || gameObject.isDestroyed;

    // Lifecycle state, kept by the world.
    internal Hooks Hooks;
    /// <summary>
    /// GameObject's component lookups skip an entry with this set, so a removed component is no
    /// longer found even while it still sits in the owner's array.
    /// </summary>
    internal bool Removed;
    internal bool RemovalFinished;
    internal bool AwaitingBuild;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>OnEnable has been called and OnDisable has not.</summary>
    internal bool IsActive;
    internal bool EnabledSelf = true;
    internal int TypeSlot = -1;
    /// <summary>
    /// Index in the HookList for Update, or -1 while not in it. Join adds the component only when
    /// this is negative, so joining twice has no effect, and Compact rewrites it when holes close.
    /// The two slots below work the same way for their hooks.
    /// </summary>
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal List<Routine>? Routines;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        // GetType gives the concrete type, so overrides in intermediate base classes count too.
        // This must be set before the world receives the component, since hook calls are chosen by
        // these bits.
        Hooks = HookDiscovery.Of(GetType());
    }

    internal World World => gameObject.world;

    /// <summary>Sets the enabled flag for types that expose one.</summary>
    private protected void SetEnabled(bool value)
    {
        if (EnabledSelf == value) return;
        EnabledSelf = value;
        // Before Attach there is no world to tell and the World getter would throw, so the flag is
        // only stored.
        if (_gameObject is not null) World.Sync(this);
    }

    /// <summary>Runs one hook; the world calls it only for hooks the type overrides.</summary>
    internal void Invoke(Hooks hook, Collider? other)
    {
        // Each case is one flag: None or a combination such as Hooks.Started matches no case and
        // runs nothing.
        switch (hook)
        {
            case Hooks.Awake: Awake(); break;
            case Hooks.OnEnable: OnEnable(); break;
            case Hooks.Start: Start(); break;
            case Hooks.Update: Update(); break;
            case Hooks.LateUpdate: LateUpdate(); break;
            case Hooks.FixedUpdate: FixedUpdate(); break;
            // The one hook with an argument. The mark only silences the compiler, so the caller
            // must pass a collider, as GameObject.RaiseTriggerEnter does.
            case Hooks.OnTriggerEnter: OnTriggerEnter(other!); break;
            case Hooks.OnDisable: OnDisable(); break;
            case Hooks.OnDestroy: OnDestroy(); break;
        }
    }

    /// <summary>
    /// HookDiscovery finds these methods by name string and parameter types. Renaming one here
    /// without its row there still compiles, but its overrides would go undetected.
    /// </summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    protected GameTime Time => World.Time;
    protected InputState Input => World.Input;
    protected SceneRegistry Scenes => World.Scenes;
    protected RandomSource Random => World.Random;

    protected static bool Alive([NotNullWhen(true)] GameObject? gameObject) => Objects.Alive(gameObject);
    protected static bool Alive([NotNullWhen(true)] Component? component) => Objects.Alive(component);
    protected static bool Alive([NotNullWhen(true)] Transform? transform) => Objects.Alive(transform);

    protected GameObject Instantiate(Template template) => World.Instantiate(template);
    protected GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);
    protected GameObject Instantiate(Template template, Transform parent) => World.Instantiate(template, parent);

    protected void Destroy(GameObject target) => World.Destroy(target);
    protected void Destroy(GameObject target, float seconds) => World.Destroy(target, seconds);
    protected void Destroy(Component target) => World.Destroy(target);
    protected void KeepAcrossLoads(GameObject target) => World.KeepAcrossLoads(target);

    protected Routine StartRoutine(IEnumerator routine) => World.Routines.Start(routine, this);
    protected void StopRoutine(Routine? routine) => World.Routines.Stop(routine);
    protected void StopAllRoutines() => World.Routines.StopAll(this);

    protected GameObject? Find(string objectName) => World.Find(objectName);
    protected GameObject? FindWithTag(string objectTag) => World.FindWithTag(objectTag);
    protected int CountWithTag(string objectTag) => World.CountWithTag(objectTag);
    protected T? FindFirst<T>() where T : class => World.FindFirst<T>();
    protected List<T> FindAll<T>() where T : class => World.FindAll<T>();

    /// <summary>
    /// Reads the field, not the property, so an unattached component prints its type name instead
    /// of throwing.
    /// </summary>
    public override string ToString() => _gameObject is null ? GetType().Name : $"{GetType().Name} on \"{_gameObject.name}\"";
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    public bool enabled
    {
        get => EnabledSelf;
        set => SetEnabled(value);
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => IsActive && !isDestroyed;
}
