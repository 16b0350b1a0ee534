/*
 * Checks the triangle meshes that MeshLibrary builds, working from the returned positions, normals
 * and indices with no window or drawing. The first test rebuilds each solid in Solids and walks
 * its triangles once, collecting directed edges as it goes, then judges closure from the finished
 * edge table. The second adds up triangle counts for the shapes that make up one near runner and
 * holds the sum to RunnerTriangleBudget.
 */
using System.Numerics;
using Throng.Desktop.Rendering;

namespace Throng.Desktop.Tests.Rendering;

public class MeshShapeTests
{
    /// <summary>
    /// After the name, the columns follow RoundSolid's parameters: radius, halfSide, capRings,
    /// slices, bottomRings. A halfSide of 0 leaves a sphere, and zero rings at both ends leave a
    /// cylinder.
    /// </summary>
    public static TheoryData<string, float, float, int, int, int> Solids => new()
    {
        { "sphere", 0.5f, 0f, 2, 10, 2 },
        { "far sphere", 0.5f, 0f, 1, 6, 1 },
        { "capsule", 0.5f, 0.5f, 2, 10, 1 },
        { "far capsule", 0.5f, 0.5f, 1, 6, 1 },
        { "cylinder", 0.5f, 1f, 0, 20, 0 },
        { "sphere of uneven halves", 0.5f, 0f, 3, 8, 1 },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_round_solid_is_closed_with_no_triangle_folded_to_nothing_and_faces_outwards(string name, float radius, float halfSide, int capRings, int slices, int bottomRings)
    {
        var (positions, normals, indices) = MeshLibrary.RoundSolid(radius, halfSide, capRings, slices, bottomRings);

        Assert.Equal(0, indices.Count % 3);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < indices.Count; t += 3)
        {
            Vector3 a = positions[indices[t]], b = positions[indices[t + 1]], c = positions[indices[t + 2]];
            // The cross product is twice the triangle's area in length, so the 1e-6 limit below
            // rejects slivers under 0.0000005 square units.
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(normal.Length() > 1e-6f, $"{name}: triangle {t / 3} has no area");
            // Raylib's winding is counter-clockwise seen from outside: the face turns the way its vertex normals point.
            var shading = normals[indices[t]] + normals[indices[t + 1]] + normals[indices[t + 2]];
            Assert.True(Vector3.Dot(normal, shading) > 0f, $"{name}: triangle {t / 3} faces inwards");
            // Edges are keyed by position and not by index, because vertices that share a place
            // may be stored separately.
            foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
                edges[(Rounded(from), Rounded(to))] = edges.GetValueOrDefault((Rounded(from), Rounded(to))) + 1;
        }
        // Closed: every edge is walked once each way (seam and pole vertices meet within rounding).
        foreach (var ((from, to), count) in edges)
            Assert.True(edges.GetValueOrDefault((to, from)) == count, $"{name}: edge {from} → {to} is open");
        // The winding check above sums these normals, so their lengths must stay near 1 for each
        // to weigh the same.
        Assert.All(normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));

        // Four decimals bring 0.49999997 and 0.5 to one key; adding 0f turns negative zero into
        // plain zero.
        static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
    }

    [Fact]
    public void A_runner_near_the_camera_stays_within_the_triangle_budget()
    {
        var body = MeshLibrary.NearCapsule().Indices.Count / 3;
        var head = MeshLibrary.NearSphere().Indices.Count / 3;
        var shadow = MeshLibrary.Disc(8).Indices.Count / 3;

        // The lower bound of 1 makes the test fail if all three meshes come back empty.
        Assert.InRange(body + head + shadow, 1, MeshLibrary.RunnerTriangleBudget);
    }
}
