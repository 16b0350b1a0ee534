/*
 * Fixes the numeric behaviour of VectorMath: its equality tolerance, normalizing of tiny vectors,
 * clamped interpolation and look rotations. Several tests use ApproximatelyEqual to judge other
 * results, so a change to its tolerance also changes how strict they are. The rotation test uses
 * its own 1e-5 distance limits instead.
 */
using System.Numerics;

namespace Throng.Platform.Tests.Services;

public sealed class VectorMathTests
{
    /// <summary>
    /// The limit applies to the square: 0.0000095 squared is about 9.0e-11 and counts as equal,
    /// while 0.0000105 squared is about 1.1e-10 and does not.
    /// </summary>
    [Theory]
    [InlineData(0.000009f, true)]
    [InlineData(0.0000095f, true)]
    [InlineData(0.0000105f, false)]
    [InlineData(0.001f, false)]
    public void Vectors_are_equal_when_their_squared_distance_is_below_1e_10(float offset, bool equal)
    {
        var a = new Vector3(1f, 2f, 3f);
        Assert.Equal(equal, VectorMath.ApproximatelyEqual(Vector3.Zero, new Vector3(offset, 0f, 0f)));
        Assert.Equal(equal, VectorMath.ApproximatelyEqual(new Vector3(0f, offset, 0f), Vector3.Zero));
        Assert.True(VectorMath.ApproximatelyEqual(a, a));
    }

    /// <summary>
    /// The cut-off lies between lengths 0.00001, which gives zero, and 0.00002, which gives a full
    /// unit vector. The last row has length 5, so 3 and 4 become 0.6 and 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.00001f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -0.000005f, 0f, 0f, 0f)]
    [InlineData(0.00002f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 0f, 4f, 0.6f, 0f, 0.8f)]
    public void A_tiny_vector_has_the_zero_unit_vector(float x, float y, float z, float ux, float uy, float uz) =>
        Assert.True(VectorMath.ApproximatelyEqual(new Vector3(ux, uy, uz), VectorMath.Normalized(new Vector3(x, y, z))));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void Interpolation_clamps_its_factor(float t, float expected)
    {
        Assert.Equal(expected, VectorMath.Lerp(0f, 10f, t), 5);
        Assert.True(VectorMath.ApproximatelyEqual(new Vector3(expected, -expected, 0f), VectorMath.Lerp(Vector3.Zero, new Vector3(10f, -10f, 0f), t)));
    }

    /// <summary>
    /// Straight up and straight down are included because a level right axis cannot be derived from
    /// them by crossing with up.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        VectorMath.Forward,
        -VectorMath.Forward,
        VectorMath.Right,
        new Vector3(1f, 1f, 1f),
        new Vector3(-3f, -0.5f, 2f),
        VectorMath.Up,
        -VectorMath.Up,
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_look_rotation_faces_the_direction_and_keeps_its_right_level(Vector3 direction)
    {
        var rotation = VectorMath.LookRotation(direction);
        var facing = Vector3.Transform(VectorMath.Forward, rotation);
        var right = Vector3.Transform(VectorMath.Right, rotation);
        var up = Vector3.Transform(VectorMath.Up, rotation);

        Assert.True(Vector3.Distance(Vector3.Normalize(direction), facing) < 1e-5f, $"faces {facing}");
        // Up crossed with facing must give right itself; a mirrored or scaled set of axes would
        // fail.
        Assert.True(Vector3.Distance(Vector3.Cross(up, facing), right) < 1e-5f, "a proper rotation");
        // Near-vertical directions skip the level checks: up gives a dot product of 1, while (1,
        // 1, 1) gives about 0.58 and is checked.
        var level = Math.Abs(Vector3.Dot(Vector3.Normalize(direction), VectorMath.Up)) < 0.999f;
        if (level)
        {
            Assert.True(Math.Abs(right.Y) < 1e-5f, $"right {right} is level");
            Assert.True(up.Y > 0f, $"up {up} points up");
        }
    }

    [Fact]
    public void Looking_nowhere_is_no_rotation() =>
        Assert.Equal(Quaternion.Identity, VectorMath.LookRotation(Vector3.Zero));
}
