namespace Throng.Platform;

/// <summary>The base of every collision shape; physics fills the shapes in.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and never blocks movement.</summary>
    public bool isTrigger { get; set; }

    public bool enabled
    {
        get => EnabledSelf;
        set => SetEnabled(value);
    }
}
