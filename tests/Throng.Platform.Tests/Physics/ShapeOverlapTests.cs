/*
 * Tests the geometry under the physics: whether two shapes overlap, and the gap and normal of a
 * contact. The overlap cases are laid out by hand a little to either side of touching, and each
 * pair is asked in both orders. Contacts are checked against gaps worked out by hand, then, for
 * upright capsules and level boxes, against ClosestPoints.SegmentBox on seeded random shapes.
 */
using System.Numerics;
using Throng.Platform.Physics;

namespace Throng.Platform.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// Radius 0.5 and height 2 put the cap centres at y ±0.5 and the tips at ±1.
    /// </summary>
    private static readonly WorldShape Runner = WorldShape.UprightCapsule(Vector3.Zero, 0.5f, 2f);
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
    private static readonly float HalfDiagonal = MathF.Sqrt(2f);

    /// <summary>
    /// Box sizes are half extents, and true means overlap. Examples: the turned box at √2 + 0.49
    /// has its corner at x 0.49, inside the radius of 0.5, while at √2 + 0.52 it is just clear. The
    /// sphere off the rim is √(0.75² + 0.75²) ≈ 1.06 from the cap's centre, more than the two radii
    /// together. For the diagonal boxes, a corner at √2 and a face at 1 reach 2.41; centres 3.11
    /// apart leave a gap, and 2.26 apart do not.
    /// </summary>
    public static TheoryData<string, WorldShape, WorldShape, bool> Cases => new()
    {
        // A unit box turned 45° reaches √2 along X, so its corner, not its face, meets the capsule.
        { "capsule/rotated box inside", Runner, WorldShape.Box(Vector3.Zero, Vector3.One, Yaw45), true },
        { "capsule/rotated box touching", Runner, WorldShape.Box(new Vector3(HalfDiagonal + 0.49f, 0, 0), Vector3.One, Yaw45), true },
        { "capsule/rotated box just apart", Runner, WorldShape.Box(new Vector3(HalfDiagonal + 0.52f, 0, 0), Vector3.One, Yaw45), false },
        { "capsule/rotated box apart", Runner, WorldShape.Box(new Vector3(4, 0, 0), Vector3.One, Yaw45), false },
        { "capsule/box tilted onto its cap", Runner, WorldShape.Box(new Vector3(0, 1.4f, 0), new Vector3(2, 0.5f, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)), true },
        { "capsule/box above its cap", Runner, WorldShape.Box(new Vector3(0, 1.55f, 0), new Vector3(2, 0.5f, 2), Quaternion.Identity), false },
        { "capsule/sphere touching the side", Runner, WorldShape.Sphere(new Vector3(0.99f, 0.3f, 0), 0.5f), true },
        { "capsule/sphere touching the cap", Runner, WorldShape.Sphere(new Vector3(0, 1.49f, 0), 0.5f), true },
        { "capsule/sphere off the cap's rim", Runner, WorldShape.Sphere(new Vector3(0.75f, 1.25f, 0), 0.5f), false },
        { "capsule/sphere inside", Runner, WorldShape.Sphere(new Vector3(0, 0.2f, 0), 0.1f), true },
        { "capsule/sphere apart", Runner, WorldShape.Sphere(new Vector3(3, 0, 0), 0.5f), false },
        { "capsule/crossing capsule touching", Runner, WorldShape.Capsule(new Vector3(-2, 0, 0.99f), new Vector3(2, 0, 0.99f), 0.5f), true },
        { "capsule/crossing capsule apart", Runner, WorldShape.Capsule(new Vector3(-2, 0, 1.01f), new Vector3(2, 0, 1.01f), 0.5f), false },
        { "capsule/parallel capsule inside", Runner, WorldShape.UprightCapsule(new Vector3(0.2f, 0.1f, 0), 0.5f, 2f), true },
        { "sphere/sphere apart", WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(0, 0, 2.01f), 1f), false },
        // Their bounds overlap, but the turned box shows a face to the other's corner.
        { "box/rotated box diagonal apart", WorldShape.Box(Vector3.Zero, Vector3.One, Quaternion.Identity), WorldShape.Box(new Vector3(2.2f, 0, 2.2f), Vector3.One, Yaw45), false },
        { "box/rotated box diagonal touching", WorldShape.Box(Vector3.Zero, Vector3.One, Quaternion.Identity), WorldShape.Box(new Vector3(1.6f, 0, 1.6f), Vector3.One, Yaw45), true },
        { "box/box inside", WorldShape.Box(Vector3.Zero, new Vector3(5), Quaternion.Identity), WorldShape.Box(Vector3.One, new Vector3(0.1f), Yaw45), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_is_symmetric_and_matches_the_geometry(string name, WorldShape a, WorldShape b, bool expected)
    {
        Assert.True(expected == ShapeQueries.Overlaps(a, b), name);
        // The second call takes the shapes the other way round, so a pair handled in one order
        // alone would show up here.
        Assert.True(expected == ShapeQueries.Overlaps(b, a), name + " (swapped)");
    }

    /// <summary>
    /// The gap is the distance from the sphere's centre to the nearest face, less the radius, and
    /// negative when they overlap. For x 3 it is 3 − 1.5 − 0.5 = 1. At x 0.5 the centre is 1 m
    /// inside the face at 1.5, which gives −1 − 0.5 = −1.5.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 1f)]
    [InlineData(0f, 4f, 1.5f)]
    [InlineData(0.5f, 0f, -1.5f)]
    public void Contact_reports_the_gap_and_a_normal_pointing_out_of_the_box(float x, float y, float expectedGap)
    {
        var box = WorldShape.Box(Vector3.Zero, new Vector3(1.5f, 2f, 1.5f), Quaternion.Identity);
        var sphere = WorldShape.Sphere(new Vector3(x, y, 0), 0.5f);

        var contact = ShapeQueries.Contact(sphere, box);

        Assert.Equal(expectedGap, contact.Distance, 3);
        // The axis with the larger offset is the one whose face the sphere is nearest to in these
        // rows, also when its centre is inside the box.
        var outward = MathF.Abs(x) > MathF.Abs(y) ? Vector3.UnitX : Vector3.UnitY;
        Assert.True(Vector3.Dot(contact.Normal, outward) > 0.99f, $"normal {contact.Normal}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_upright_capsule_against_a_level_box_gets_the_gap_and_normal_of_the_general_closest_points(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 500; i++)
        {
            // Heights run from 0.6, twice the radius, where the capsule shrinks to a sphere, up to
            // 2.6.
            var capsule = WorldShape.UprightCapsule(new Vector3(Next(4f), Next(4f), Next(4f)), 0.3f, 0.6f + random.NextSingle() * 2f);
            var box = WorldShape.Box(new Vector3(Next(2f), Next(2f), Next(2f)), new Vector3(0.1f + random.NextSingle() * 2f, 0.1f + random.NextSingle(), 0.1f + random.NextSingle() * 3f), Quaternion.Identity);
            ClosestPoints.SegmentBox(capsule.A, capsule.B, box.A, box.HalfExtents, box.Rotation, out var onSegment, out var onBox);
            var between = onSegment - onBox;
            // When the capsule's inner segment touches or enters the box, the two points coincide
            // and give no direction to compare, so the case is skipped.
            if (between.Length() < 1e-3f) continue;

            var contact = ShapeQueries.Contact(capsule, box);

            // The closest points are measured from the segment, so the radius comes off: a segment
            // 0.2 m from the box gives a gap of −0.1.
            Assert.Equal(between.Length() - capsule.Radius, contact.Distance, 4);
            Assert.True(Vector3.Distance(Vector3.Normalize(between), contact.Normal) < 1e-3f, $"case {i}: {contact.Normal} against {Vector3.Normalize(between)}");
        }

        // Gives a value between −size and size.
        float Next(float size) => (random.NextSingle() * 2f - 1f) * size;
    }
}
