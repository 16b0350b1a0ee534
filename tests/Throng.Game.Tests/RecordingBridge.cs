/*
 * Registers itself under the bridge's class name, so static Java calls to that class arrive at
 * CallStatic, which stores analytics events in Events for tests to list or count. Each Install
 * starts with an empty list.
 */
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game.Tests;

/// <summary>Stands in for the publisher's bridge class and keeps the analytics events it is handed.</summary>
internal sealed class RecordingBridge : IJavaClassStandIn
{
    public List<(string Name, string Params)> Events { get; } = [];

    public static RecordingBridge Install()
    {
        var bridge = new RecordingBridge();
        Platform.Platform.Java.Register(POMIManager.BRIDGE_CLASS_NAME, bridge);
        return bridge;
    }

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    public int Count(string eventName) => Events.Count(e => e.Name == eventName);

    public object? CallStatic(string method, object?[] args)
    {
        // The event name is the third argument and its parameters the fourth; calls to other
        // methods are ignored and also return null.
        if (method == "reportEvent") Events.Add(((string)args[2]!, (string)args[3]!));
        return null;
    }

    public object? GetStatic(string field) => null;

    public IJavaObjectStandIn Construct(object?[] args) => throw new NotSupportedException("the bridge is only called statically");
}
