using System.Numerics;

namespace Throng.Desktop.Rendering;

/// <summary>
/// What a camera can show, for leaving out meshes before they reach the GPU: a cone around the view
/// direction wide enough for the window's corners, cut off where the fog has turned everything into
/// the sky's colour. A mesh is tested by a sphere around it, so nothing partly visible is left out.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly float tangent;
    private readonly float secant;
    private readonly float far;

    /// <param name="fieldOfView">Vertical, in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    /// <param name="far">Beyond this distance nothing shows.</param>
    public ViewVolume(Vector3 eye, Vector3 forward, float fieldOfView, float aspect, float far)
    {
        this.eye = eye;
        this.forward = Vector3.Normalize(forward);
        var vertical = MathF.Tan(fieldOfView * MathF.PI / 360f);
        tangent = vertical * MathF.Sqrt(1f + aspect * aspect);
        secant = MathF.Sqrt(1f + tangent * tangent);
        this.far = far;
    }

    /// <summary>Whether any of the sphere at <paramref name="centre"/> of <paramref name="radius"/> may show.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        var toCentre = centre - eye;
        var ahead = Vector3.Dot(toCentre, forward);
        if (ahead < -radius || ahead > far + radius) return false;
        var aside = MathF.Sqrt(MathF.Max(toCentre.LengthSquared() - ahead * ahead, 0f));
        return aside <= ahead * tangent + radius * secant;
    }

    /// <summary>The radius of a sphere around a unit shape (every one fits in a cube of side 2) placed by <paramref name="world"/>.</summary>
    public static float Bound(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).Length();
        var y = new Vector3(world.M21, world.M22, world.M23).Length();
        var z = new Vector3(world.M31, world.M32, world.M33).Length();
        return MathF.Sqrt(x * x + y * y + z * z);
    }
}
