using Throng.Platform;

namespace Throng.Sdk.Tests;

/// <summary>Stands in for a Java class and remembers every static call made on it.</summary>
internal sealed class RecordingJavaClass : IJavaClassStandIn
{
    public List<(string Method, object?[] Args)> Calls { get; } = [];

    public object? CallStatic(string method, object?[] args)
    {
        Calls.Add((method, args));
        return null;
    }

    public object? GetStatic(string field) => null;

    public IJavaObjectStandIn Construct(object?[] args) => throw new NotSupportedException("the bridge is only called statically");
}
