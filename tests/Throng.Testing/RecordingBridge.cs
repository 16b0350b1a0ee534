using Throng.Platform;
using Throng.Sdk;

namespace Throng.Testing;

using Platform = Throng.Platform.Platform;

/// <summary>Stands in for the publisher's bridge class: remembers every static call, and the analytics events among them.</summary>
public sealed class RecordingBridge : IJavaClassStandIn
{
    private readonly List<(string Method, object?[] Args)> _calls = [];

    /// <summary>A new recorder registered as the bridge class of the current platform services.</summary>
    public static RecordingBridge Install()
    {
        var bridge = new RecordingBridge();
        Platform.Java.Register(POMIManager.BRIDGE_CLASS_NAME, bridge);
        return bridge;
    }

    public IReadOnlyList<(string Method, object?[] Args)> Calls
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    /// <summary>The calls of <paramref name="method"/>, in order.</summary>
    public List<(string Method, object?[] Args)> CallsOf(string method) => Calls.Where(c => c.Method == method).ToList();

    /// <summary>The analytics events: name and parameter text of every reportEvent call.</summary>
    public List<(string? Name, string? Params)> Events => CallsOf("reportEvent").Select(c => (c.Args[2] as string, c.Args[3] as string)).ToList();

    public List<string?> EventNames => Events.Select(e => e.Name).ToList();

    public int Count(string eventName) => Events.Count(e => e.Name == eventName);

    /// <summary>Forgets the calls so far.</summary>
    public void Clear()
    {
        lock (_calls) _calls.Clear();
    }

    public object? CallStatic(string method, object?[] args)
    {
        lock (_calls) _calls.Add((method, args));
        return null;
    }

    public object? GetStatic(string field) => null;

    public IJavaObjectStandIn Construct(object?[] args) => throw new NotSupportedException("the bridge is only called statically");
}
