/*
 * Checks the two halves of view culling: ViewVolume.MayShow, which tests a sphere against the
 * view, and ViewVolume.Bound, which gives a sphere radius for a placed shape. The cases sit just
 * inside or outside an edge, so small changes in the geometry show up.
 */
using System.Numerics;
using Throng.Desktop.Rendering;

namespace Throng.Desktop.Tests.Rendering;

public class ViewVolumeTests
{
    // From the origin along +Z, 60° high in a portrait window, nothing beyond 100 m.
    private static readonly ViewVolume View = new(Vector3.Zero, Vector3.UnitZ, 60f, 9f / 16f, 100f);

    /// <summary>
    /// At 10 m the view reaches 10 × tan 30° = 5.77 up and 5.77 × 9/16 = 3.25 sideways. The point
    /// (4, 6.3) is therefore outside, about 0.92 from the corner, and its radius of 1 reaches in.
    /// </summary>
    [Theory]
    [InlineData("ahead", 0f, 0f, 10f, 0.5f, true)]
    [InlineData("behind", 0f, 0f, -10f, 0.5f, false)]
    [InlineData("behind but reaching past the eye", 0f, 0f, -0.4f, 0.5f, true)]
    [InlineData("beyond the fog", 0f, 0f, 101f, 0.5f, false)]
    [InlineData("beyond the fog but reaching into it", 0f, 0f, 100.4f, 0.5f, true)]
    [InlineData("far off to the side", 30f, 0f, 10f, 0.5f, false)]
    [InlineData("in the top right corner", 3.2f, 5.7f, 10f, 0.1f, true)]
    [InlineData("just past the corner, its edge inside", 4f, 6.3f, 10f, 1f, true)]
    public void A_sphere_may_show_only_where_some_of_it_is_in_view(string where, float x, float y, float z, float radius, bool shows)
    {
        Assert.True(View.MayShow(new Vector3(x, y, z), radius) == shows, where);
    }

    [Fact]
    public void The_bound_of_a_placed_unit_shape_covers_its_farthest_corner()
    {
        var world = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        // Rotation keeps lengths, so the corner lies √(2² + 1² + 0.5²) ≈ 2.29 from the
        // translation.
        var corner = Vector3.Transform(new Vector3(1f, 1f, 1f), world);

        Assert.Equal(Vector3.Distance(corner, world.Translation), ViewVolume.Bound(world), 3);
    }
}
