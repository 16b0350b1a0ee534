/*
 * Names the lifecycle hooks as bit flags and finds by reflection which ones a component type
 * overrides. Component.Attach stores the result, and callers such as GameObject.RaiseTriggerEnter
 * test a bit before calling. A new hook needs a flag, a row in Declared, a virtual method on
 * Component and a case in Component.Invoke.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Throng.Platform;

/// <summary>The lifecycle hooks a component type overrides.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    FixedUpdate = 1 << 5,
    OnTriggerEnter = 1 << 6,
    OnDisable = 1 << 7,
    OnDestroy = 1 << 8,

    /// <summary>Hooks that need the component to pass through the start queue.</summary>
    Started = Start | Update | LateUpdate | FixedUpdate,
}

/// <summary>Finds, once per type, which hooks a component type overrides.</summary>
internal static class HookDiscovery
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    private static readonly (Hooks Hook, string Name, Type[] Parameters)[] Declared =
    [
        (Hooks.Awake, "Awake", []),
        (Hooks.OnEnable, "OnEnable", []),
        (Hooks.Start, "Start", []),
        (Hooks.Update, "Update", []),
        (Hooks.LateUpdate, "LateUpdate", []),
        (Hooks.FixedUpdate, "FixedUpdate", []),
        (Hooks.OnTriggerEnter, "OnTriggerEnter", [typeof(Collider)]),
        (Hooks.OnDisable, "OnDisable", []),
        (Hooks.OnDestroy, "OnDestroy", []),
    ];

    /// <summary>
    /// Two threads may both run Discover for a new type; they compute the same value, so either
    /// result serves.
    /// </summary>
    public static Hooks Of(Type type) => Cache.GetOrAdd(type, Discover);

    private static Hooks Discover(Type type)
    {
        var hooks = Hooks.None;
        foreach (var (hook, name, parameters) in Declared)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
            // A method that merely shares the name, or hides the hook with new, has its base
            // definition outside Component and is not counted. The last test rejects Component's
            // own empty body.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
                hooks |= hook;
        }
        return hooks;
    }
}
