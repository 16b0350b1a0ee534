/*
 * Checks DeviceSketch by adding hashed device numbers and comparing its count with the known
 * number. Devices turns a range of integers into repeatable 64-bit values, so overlapping ranges
 * give the same devices again, and Of adds them to a new sketch. The tests cover counting on both
 * sides of ExactLimit, the round trip through ToBytes and FromBytes, merging, unreadable bytes and
 * the printed form.
 */
using System.Security.Cryptography;

namespace Throng.ConfigServer.Tests;

/// <summary>The fixed-size count of distinct devices: exact while small, within a few percent beyond, the same size whatever arrives.</summary>
public sealed class DeviceSketchTests
{
    /// <summary>The 64 bits a device's keyed hash gives, for devices numbered from <paramref name="first"/>.</summary>
    private static IEnumerable<ulong> Devices(int first, int count) =>
        Enumerable.Range(first, count).Select(i => DeviceSketch.Bits(SHA256.HashData(BitConverter.GetBytes(i))));

    private static DeviceSketch Of(IEnumerable<ulong> devices)
    {
        var sketch = new DeviceSketch();
        foreach (var device in devices)
            sketch.Add(device);
        return sketch;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(DeviceSketch.ExactLimit)]
    public void Up_to_the_limit_the_count_is_exact_however_often_a_device_asks(int devices)
    {
        // The same range is added twice, so a sketch that counted additions would give 4 for 2
        // devices.
        var sketch = Of(Devices(0, devices).Concat(Devices(0, devices)));

        Assert.Equal(new DeviceCount(devices, false), sketch.Count);
        Assert.Equal(new DeviceCount(devices, false), DeviceSketch.FromBytes(sketch.ToBytes()).Count);
    }

    [Theory]
    [InlineData(DeviceSketch.ExactLimit + 1)]
    [InlineData(5_000)]
    [InlineData(100_000)]
    [InlineData(1_000_000)]
    public void Beyond_the_limit_the_count_is_approximate_within_five_percent_in_a_fixed_size(int devices)
    {
        var sketch = Of(Devices(0, devices));

        var count = sketch.Count;

        Assert.True(count.Approximate);
        // For 5,000 devices the estimate must lie between 4,750 and 5,250. The input hashes are
        // fixed, so a failure here repeats on each run.
        Assert.InRange(count.Devices, devices * 0.95, devices * 1.05);
        Assert.InRange(sketch.ToBytes().Length, 1, 4097);
        Assert.Equal(count, DeviceSketch.FromBytes(sketch.ToBytes()).Count);
    }

    [Theory]
    [InlineData(100, 300)]
    [InlineData(300, 400)]
    [InlineData(20_000, 30_000)]
    public void Merged_sketches_count_the_union_in_any_order(int firstCount, int secondCount)
    {
        // The two sets overlap by half of the first.
        var first = Devices(0, firstCount).ToList();
        // With 100 and 300 the second set is devices 50 to 349, so the union is 350, not 400.
        var second = Devices(firstCount / 2, secondCount).ToList();
        var union = first.Union(second).Count();
        var ab = Of(first);
        ab.Merge(Of(second));
        var ba = Of(second);
        ba.Merge(Of(first));
        // Merging the same sketch a second time must change nothing, since its devices are already
        // counted.
        ba.Merge(Of(first));

        Assert.Equal(ab.Count, ba.Count);
        if (union <= DeviceSketch.ExactLimit)
            Assert.Equal(new DeviceCount(union, false), ab.Count);
        else
            Assert.InRange(ab.Count.Devices, union * 0.95, union * 1.05);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 9, 1, 2, 3 })]
    [InlineData(new byte[] { 1, 1, 2, 3 })]
    [InlineData(new byte[] { 2, 1, 2, 3 })]
    public void Bytes_of_no_known_form_read_as_an_empty_sketch(byte[] bytes)
    {
        // Unreadable bytes must give an exact zero, not an exception.
        Assert.Equal(new DeviceCount(0, false), DeviceSketch.FromBytes(bytes).Count);
    }

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(2, false, "2")]
    [InlineData(12_345, true, "≈ 12,345")]
    public void A_count_says_when_it_is_approximate(long devices, bool approximate, string shown)
    {
        Assert.Equal(shown, new DeviceCount(devices, approximate).ToString());
    }
}
