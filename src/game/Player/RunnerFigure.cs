using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A runner's body and head as one drawn part of the runner itself: a capsule body that casts the
/// runner's blob shadow and a head in the skin's shape, both in one colour. The renderer places them with
/// <see cref="BodyLocal"/> and <see cref="HeadLocal"/> under the runner's transform, so a crowd of runners
/// is one scene object each, not three.
/// </summary>
public sealed class RunnerFigure : Behaviour
{
    /// <summary>The body under the runner's transform: a 1.1 m capsule standing on the runner's feet.</summary>
    public static readonly Matrix4x4 BodyLocal = Part(new Vector3(0f, 0.55f, 0f), 0.55f);

    /// <summary>The head under the runner's transform, on top of the body.</summary>
    public static readonly Matrix4x4 HeadLocal = Part(new Vector3(0f, 1.35f, 0f), 0.45f);

    public const MeshShape BODY_SHAPE = MeshShape.Capsule;

    public Color color = Color.White;
    public MeshShape headShape = MeshShape.Sphere;

    private static Matrix4x4 Part(Vector3 at, float size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);
}
