/*
 * Checks the rectangle that limits walking and spawning, both as a source of random positions and
 * as the spawner's test for a valid point. The constructor sets up one small area and a spawner
 * that refers to it, with numbers chosen so that a wrong use of height or object position falls
 * outside the expected range.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Arena;

using Platform = Throng.Platform.Platform;

public sealed class MoveAreaTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    /// <summary>
    /// A fixed seed keeps the coverage check over random positions repeatable.
    /// </summary>
    private readonly World world = new(new RandomSource(11));
    private readonly MoveArea area;
    private readonly Spawner spawner;

    public MoveAreaTests()
    {
        var areaObject = world.CreateObject("MoveArea");
        // The object's own position must not shift the rectangle. Centre and size alone give X
        // from 10 - 3 to 10 + 3 and Z from -4 - 1 to -4 + 1, and the centre's height of 3 must not
        // lift the points.
        areaObject.transform.position = new Vector3(50f, 0f, 50f);
        area = areaObject.AddComponent<MoveArea>();
        area.center = new Vector3(10f, 3f, -4f);
        area.size = new Vector3(6f, 0f, 2f);
        spawner = world.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.area = area;
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Random_positions_cover_the_rectangle_at_ground_level_whatever_the_centre_height_or_the_object_placement()
    {
        // The bounds start at the opposite extremes, so the first position replaces both.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (var i = 0; i < 2000; i++)
        {
            var p = area.RandomPosition();
            Assert.InRange(p.X, 7f, 13f);
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Z, -5f, -3f);
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        // The samples must also come close to all four edges; positions bunched round the centre
        // would pass the range checks above.
        Assert.True(low.X < 7.1f && high.X > 12.9f && low.Z < -4.95f && high.Z > -3.05f);
    }

    [Theory]
    [InlineData(7f, -5f, true)]
    [InlineData(13f, -3f, true)]
    [InlineData(10f, -4f, true)]
    [InlineData(6.99f, -4f, false)]
    [InlineData(13.01f, -4f, false)]
    [InlineData(10f, -2.99f, false)]
    [InlineData(10f, -5.01f, false)]
    public void Spawn_points_are_accepted_inside_and_on_the_border_only(float x, float z, bool valid)
    {
        // A height of 99 shows that only X and Z count.
        Assert.Equal(valid, spawner.ValidSpawnPoint(new Vector3(x, 99f, z)));
    }
}
