/*
 * Compares a component's flags with its object's activity and makes the calls that bring them in
 * line. Added, EndBuild and RefreshActivation lead to Sync, which wakes a component once and then
 * activates or deactivates it. Activation queues a component that still needs Start, and RunStarts
 * calls it before the component joins the per-frame lists. Hooks can disable or remove components,
 * so flags are set before a hook runs and checked again after it.
 */
namespace Throng.Platform;

/// <summary>Bringing components through Awake, OnEnable, Start, OnDisable and OnDestroy.</summary>
public sealed partial class World
{
    private readonly List<Component> _startQueue = [];
    private List<Component>? _building;
    private int _buildDepth;

    /// <summary>
    /// Components added between this and <see cref="EndBuild"/> wake only when the whole tree
    /// exists, so Awake can find the children built after its own object.
    /// </summary>
    internal void BeginBuild()
    {
        if (_buildDepth++ == 0) _building = [];
    }

    internal void EndBuild()
    {
        // Builds nest, as when a scene builder instantiates a template; only the outermost end
        // wakes components.
        if (--_buildDepth > 0) return;
        var built = _building!;
        // Cleared before the loop, so components that an Awake adds do not change the list being
        // walked.
        _building = null;
        foreach (var component in built)
        {
            component.AwaitingBuild = false;
            Sync(component);
        }
    }

    internal void Added(Component component)
    {
        if (_building is not null)
        {
            component.AwaitingBuild = true;
            _building.Add(component);
            return;
        }
        Sync(component);
    }

    /// <summary>Brings a component to the state its flags and its object's activity call for.</summary>
    internal void Sync(Component c)
    {
        if (c.isDestroyed || c.AwaitingBuild) return;
        if (!c.gameObject.activeInHierarchy)
        {
            if (c.IsActive) Deactivate(c);
            return;
        }
        if (!c.Awoken)
        {
            // Set first, so a Sync caused by Awake itself does not call it twice. Awake runs even
            // for a disabled component, once its object is active.
            c.Awoken = true;
            Call(c, Hooks.Awake);
            if (c.isDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.EnabledSelf && !c.IsActive) Activate(c);
        else if (!c.EnabledSelf && c.IsActive) Deactivate(c);
    }

    internal void RefreshActivation(GameObject o)
    {
        if (o.isDestroyed) return;
        var parent = o.transform.parent;
        var active = o.activeSelf && (parent is null || parent.gameObject.activeInHierarchy);
        // Children depend only on this value and their own flag, so no change here means none
        // below.
        if (active == o.activeInHierarchy) return;
        o.activeInHierarchy = active;
        Registry.ActivityChanged(o);
        for (var i = 0; i < o.ComponentCount; i++) Sync(o.ComponentAt(i));
        for (var i = 0; i < o.transform.childCount; i++) RefreshActivation(o.transform.GetChild(i).gameObject);
    }

    private void Activate(Component c)
    {
        c.IsActive = true;
        Registry.AddActiveComponent(c);
        Call(c, Hooks.OnEnable);
        if (!c.IsActive || c.isDestroyed) return;
        if (c.Started) JoinHookLists(c);
        else if ((c.Hooks & Hooks.Started) == 0) c.Started = true;
        else if (!c.StartQueued)
        {
            // Stays set while queued, so disabling and enabling again before RunStarts adds no
            // second entry.
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        c.IsActive = false;
        Registry.RemoveActiveComponent(c);
        LeaveHookLists(c);
        // Disabling only the component leaves its routines running; they stop when the object goes
        // inactive.
        if (!c.gameObject.activeInHierarchy) Routines.StopAll(c);
        Call(c, Hooks.OnDisable);
    }

    /// <summary>Start for every component waiting for it, those the starts themselves create included.</summary>
    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared even when the component is then skipped, so enabling it later can queue it
            // again.
            c.StartQueued = false;
            if (!c.IsActive || c.isDestroyed || c.Started) continue;
            c.Started = true;
            Call(c, Hooks.Start);
            if (c.IsActive && !c.isDestroyed) JoinHookLists(c);
        }
        _startQueue.Clear();
    }

    private void JoinHookLists(Component c)
    {
        if ((c.Hooks & Hooks.Update) != 0) _update.Join(c);
        if ((c.Hooks & Hooks.LateUpdate) != 0) _lateUpdate.Join(c);
        if ((c.Hooks & Hooks.FixedUpdate) != 0) _fixedUpdate.Join(c);
    }

    private void LeaveHookLists(Component c)
    {
        _update.Leave(c);
        _lateUpdate.Leave(c);
        _fixedUpdate.Leave(c);
    }

    /// <summary>Calls a hook if the component's type overrides it; an exception is logged and contained.</summary>
    internal void Call(Component c, Hooks hook, Collider? other = null)
    {
        if ((c.Hooks & hook) == 0) return;
        try
        {
            c.Invoke(hook, other);
        }
        catch (Exception e)
        {
            // Flags set before the call stand: a component whose Start throws still counts as
            // started and joins the lists.
            Platform.Log.Error($"{hook} of {c.GetType().Name} on \"{c.gameObject.name}\" failed: {e}");
        }
    }
}
