using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>One piece of a hat: a unit mesh placed, turned and scaled in the runner's own space (origin at its feet).</summary>
public readonly record struct HatPart(MeshShape Shape, Vector3 Position, Vector3 Scale, Color Colour, Quaternion Rotation)
{
    public HatPart(MeshShape shape, Vector3 position, Vector3 scale, Color colour) : this(shape, position, scale, colour, Quaternion.Identity) { }

    /// <summary>The part's placement in the runner's space, to be followed by the runner's own.</summary>
    public Matrix4x4 Local => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// How the crowd looks: the colour of body and head, the head's shape, and a hat. The game paints the
/// runner's body and head; the hat is data on the runner (<see cref="RunnerOutfit"/>) that the renderer draws.
/// </summary>
public sealed record RunnerSkin(string Id, Color Colour, MeshShape HeadShape, IReadOnlyList<HatPart> Hat, int Price)
{
    /// <summary>The text id of the skin's name in the shop.</summary>
    public string NameText => "skin_" + Id;
}

/// <summary>Every skin the shop offers, the free one first.</summary>
public static class RunnerSkins
{
    public const string DEFAULT_ID = "classic";

    private static readonly Color Black = new(0.1f, 0.1f, 0.12f);
    private static readonly Color Gold = new(1f, 0.8f, 0.15f);
    private static readonly Color White = new(0.96f, 0.96f, 0.98f);
    private static readonly Color Horn = new(0.95f, 0.92f, 0.8f);
    private const float HeadTop = 1.56f;

    public static readonly RunnerSkin Classic = new(DEFAULT_ID, new Color(0.16f, 0.55f, 0.98f), MeshShape.Sphere, [], 0);

    public static readonly IReadOnlyList<RunnerSkin> All =
    [
        Classic,
        new("ruby", new Color(0.9f, 0.18f, 0.22f), MeshShape.Sphere,
        [
            new(MeshShape.Cylinder, new(0f, HeadTop - 0.02f, 0f), new(0.46f, 0.025f, 0.46f), Black),
            new(MeshShape.Cylinder, new(0f, HeadTop + 0.14f, 0f), new(0.28f, 0.16f, 0.28f), Black),
            new(MeshShape.Cylinder, new(0f, HeadTop + 0.04f, 0f), new(0.29f, 0.03f, 0.29f), Gold),
        ], 150),
        new("lime", new Color(0.3f, 0.78f, 0.3f), MeshShape.Sphere,
        [
            new(MeshShape.Sphere, new(0f, HeadTop - 0.1f, 0f), new(0.47f, 0.26f, 0.47f), White),
            new(MeshShape.Cube, new(0f, HeadTop - 0.12f, -0.22f), new(0.3f, 0.03f, 0.22f), new Color(1f, 0.55f, 0.1f)),
        ], 250),
        new("sunny", new Color(1f, 0.62f, 0.12f), MeshShape.Sphere,
        [
            new(MeshShape.Cylinder, new(0f, HeadTop + 0.02f, 0f), new(0.34f, 0.06f, 0.34f), Gold),
            new(MeshShape.Cube, new(0f, HeadTop + 0.12f, 0.13f), new(0.08f, 0.1f, 0.08f), Gold, Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 4f)),
            new(MeshShape.Cube, new(0.13f, HeadTop + 0.12f, -0.07f), new(0.08f, 0.1f, 0.08f), Gold, Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 4f)),
            new(MeshShape.Cube, new(-0.13f, HeadTop + 0.12f, -0.07f), new(0.08f, 0.1f, 0.08f), Gold, Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 4f)),
            new(MeshShape.Sphere, new(0f, HeadTop + 0.08f, 0.17f), new(0.07f), new Color(0.9f, 0.1f, 0.2f)),
        ], 400),
        new("violet", new Color(0.58f, 0.36f, 0.92f), MeshShape.Sphere,
        [
            new(MeshShape.Sphere, new(0f, HeadTop - 0.08f, 0f), new(0.48f, 0.34f, 0.48f), new Color(1f, 0.45f, 0.7f)),
            new(MeshShape.Cylinder, new(0f, HeadTop - 0.15f, 0f), new(0.49f, 0.04f, 0.49f), White),
            new(MeshShape.Sphere, new(0f, HeadTop + 0.12f, 0f), new(0.16f), White),
        ], 600),
        new("robot", new Color(0.3f, 0.74f, 0.84f), MeshShape.Cube,
        [
            new(MeshShape.Cylinder, new(0f, HeadTop + 0.1f, 0f), new(0.03f, 0.1f, 0.03f), Black),
            new(MeshShape.Sphere, new(0f, HeadTop + 0.22f, 0f), new(0.1f), new Color(1f, 0.2f, 0.15f)),
            new(MeshShape.Cube, new(0f, HeadTop - 0.2f, 0.23f), new(0.3f, 0.07f, 0.02f), Black),
        ], 900),
        new("viking", new Color(0.55f, 0.36f, 0.2f), MeshShape.Sphere,
        [
            new(MeshShape.Sphere, new(0f, HeadTop - 0.1f, 0f), new(0.47f, 0.3f, 0.47f), new Color(0.62f, 0.64f, 0.7f)),
            new(MeshShape.Capsule, new(0.24f, HeadTop + 0.02f, 0f), new(0.07f, 0.1f, 0.07f), Horn, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.9f)),
            new(MeshShape.Capsule, new(-0.24f, HeadTop + 0.02f, 0f), new(0.07f, 0.1f, 0.07f), Horn, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f)),
        ], 1200),
    ];

    /// <summary>The skin of that id; an unknown id (a skin this build no longer has) is the default one.</summary>
    public static RunnerSkin ById(string? id) => All.FirstOrDefault(s => s.Id == id) ?? Classic;
}
