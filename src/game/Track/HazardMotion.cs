using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A behaviour that moves or switches the hazards below it, and so can say what they will do: a
/// planner foresees every hazard through this alone, whatever its kind.
/// </summary>
public interface IHazardMotion
{
    /// <summary>Its object's local transform <paramref name="seconds"/> from now; null when it does not move its object.</summary>
    Matrix4x4? LocalAt(float seconds);

    /// <summary>Whether the hazards below it kill <paramref name="seconds"/> from now.</summary>
    bool KillsAt(float seconds);

    /// <summary>The local transform of <paramref name="moved"/> turned to <paramref name="rotation"/>, where it stands.</summary>
    static Matrix4x4 Turned(Transform moved, Quaternion rotation) =>
        Matrix4x4.CreateScale(moved.localScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(moved.localPosition);
}
