using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Track;

/// <summary>
/// Bare segments with two children at different places and turns, one of them (or neither) the end
/// marker, so a builder that reads the wrong child, or takes the marker's turn, lands somewhere else.
/// </summary>
internal static class TrackFixtures
{
    public static readonly Vector3 FirstChildOffset = new(0, 0, 5);
    public static readonly Vector3 SecondChildOffset = new(1, 0, 7);
    public static readonly Quaternion MarkerTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    /// <summary>A segment whose child <paramref name="endAt"/> (0 or 1) is its end marker; null for none.</summary>
    public static Template Segment(string name, int? endAt) => new(name, root =>
    {
        var offsets = new[] { FirstChildOffset, SecondChildOffset };
        for (var i = 0; i < offsets.Length; i++)
        {
            var child = root.CreateChild($"{name} child {i}");
            child.transform.localPosition = offsets[i];
            child.transform.localRotation = MarkerTurn;
            if (i == endAt) child.AddComponent<SegmentEnd>();
        }
    });

    public static List<GameObject> RootsNamed(World world, string name) =>
        world.Roots().Where(o => o.name == name).ToList();

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
