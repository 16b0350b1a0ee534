using System.Diagnostics.CodeAnalysis;

namespace Throng.Platform;

/// <summary>Liveness of scene objects and components; removal never fakes null.</summary>
public static class Objects
{
    /// <summary>True for an object that exists and has not been removed.</summary>
    public static bool Alive([NotNullWhen(true)] GameObject? gameObject) => gameObject is { isDestroyed: false };

    /// <summary>True for a component that exists and neither it nor its object has been removed.</summary>
    public static bool Alive([NotNullWhen(true)] Component? component) => component is { isDestroyed: false };

    /// <summary>True for a transform whose object exists and has not been removed.</summary>
    public static bool Alive([NotNullWhen(true)] Transform? transform) => transform is { gameObject.isDestroyed: false };
}
