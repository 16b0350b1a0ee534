using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Track;

/// <summary>
/// Bare segments whose two first children sit at different places and turns, so a builder that reads
/// the wrong end marker, or takes the marker's turn, lands somewhere else.
/// </summary>
internal static class TrackFixtures
{
    public static readonly Vector3 FirstChildOffset = new(0, 0, 5);
    public static readonly Vector3 SecondChildOffset = new(1, 0, 7);
    public static readonly Quaternion MarkerTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    public static Template Segment(string name, int children = 2) => new(name, root =>
    {
        var offsets = new[] { FirstChildOffset, SecondChildOffset };
        for (var i = 0; i < children; i++)
        {
            var child = root.CreateChild($"{name} child {i}");
            child.transform.localPosition = offsets[i];
            child.transform.localRotation = MarkerTurn;
        }
    });

    public static List<GameObject> RootsNamed(World world, string name) =>
        world.Roots().Where(o => o.name == name).ToList();

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
