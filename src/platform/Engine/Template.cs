using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// A named recipe for an object tree: <see cref="Build"/> fills a new root (children, components,
/// their settings). <see cref="Position"/> and <see cref="Rotation"/> are where it was authored.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;
    public Action<GameObject> Build { get; } = build;
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
}
