using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;

namespace Throng.ConfigServer;

/// <summary>How many devices fetched a version; approximate once there were too many to keep each.</summary>
public readonly record struct DeviceCount(long Devices, bool Approximate)
{
    public override string ToString() => Approximate
        ? "≈ " + Devices.ToString("N0", CultureInfo.InvariantCulture)
        : Devices.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The distinct devices of one version in a fixed size, whatever ids arrive: each device's 64-bit
/// keyed hash is kept while there are at most <see cref="ExactLimit"/>, so small counts are exact;
/// beyond that the hashes go into a HyperLogLog of 4,096 one-byte registers (a standard error of
/// about 1.6 %). Either form is at most 4,097 bytes. Sketches merge as sets do, in any order and
/// any number of times, which is how servers sharing a store add up their counts.
/// </summary>
public sealed class DeviceSketch
{
    public const int ExactLimit = 512;

    private const int Precision = 12;
    private const int RegisterCount = 1 << Precision;
    private const byte ExactForm = 1;
    private const byte RegisterForm = 2;

    private HashSet<ulong>? _exact = [];
    private byte[]? _registers;

    public bool IsEmpty => _exact is { Count: 0 };

    /// <summary>The 64 bits of a device's keyed hash that the sketch counts.</summary>
    public static ulong Bits(ReadOnlySpan<byte> keyedHash) => BinaryPrimitives.ReadUInt64BigEndian(keyedHash);

    public void Add(ulong device)
    {
        if (_exact is not null)
        {
            _exact.Add(device);
            if (_exact.Count > ExactLimit)
                ToRegisters();
            return;
        }
        var register = (int)(device >> (64 - Precision));
        var rank = (byte)(BitOperations.LeadingZeroCount((device << Precision) | (1UL << (Precision - 1))) + 1);
        if (rank > _registers![register])
            _registers[register] = rank;
    }

    /// <summary>Adds every device <paramref name="other"/> counted.</summary>
    public void Merge(DeviceSketch other)
    {
        if (other._exact is not null)
        {
            foreach (var device in other._exact)
                Add(device);
            return;
        }
        if (_exact is not null)
            ToRegisters();
        for (var i = 0; i < RegisterCount; i++)
            _registers![i] = Math.Max(_registers[i], other._registers![i]);
    }

    /// <summary>A sketch holding what this one held; this one starts empty again.</summary>
    public DeviceSketch Take()
    {
        var taken = new DeviceSketch { _exact = _exact, _registers = _registers };
        (_exact, _registers) = ([], null);
        return taken;
    }

    public DeviceCount Count
    {
        get
        {
            if (_exact is not null)
                return new DeviceCount(_exact.Count, false);
            double sum = 0;
            var empty = 0;
            foreach (var rank in _registers!)
            {
                sum += 1.0 / (1UL << rank);
                if (rank == 0) empty++;
            }
            const double m = RegisterCount;
            var estimate = 0.7213 / (1 + 1.079 / m) * m * m / sum;
            // Few devices for the registers: counting the empty ones is the better estimate.
            if (estimate <= 2.5 * m && empty > 0)
                estimate = m * Math.Log(m / empty);
            return new DeviceCount((long)Math.Round(estimate), true);
        }
    }

    public byte[] ToBytes()
    {
        if (_exact is null)
            return [RegisterForm, .. _registers!];
        var bytes = new byte[1 + 8 * _exact.Count];
        bytes[0] = ExactForm;
        var at = 1;
        foreach (var device in _exact.Order())
        {
            BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(at), device);
            at += 8;
        }
        return bytes;
    }

    /// <summary>The sketch <see cref="ToBytes"/> wrote; an empty one for bytes of no known form, so a damaged count never stops a flush.</summary>
    public static DeviceSketch FromBytes(ReadOnlySpan<byte> bytes)
    {
        var sketch = new DeviceSketch();
        if (bytes.Length == 1 + RegisterCount && bytes[0] == RegisterForm)
        {
            sketch._exact = null;
            sketch._registers = bytes[1..].ToArray();
            for (var i = 0; i < RegisterCount; i++)
                sketch._registers[i] = Math.Min(sketch._registers[i], (byte)(64 - Precision + 1));
        }
        else if (bytes.Length >= 1 && bytes[0] == ExactForm && (bytes.Length - 1) % 8 == 0 && (bytes.Length - 1) / 8 <= ExactLimit)
        {
            for (var at = 1; at < bytes.Length; at += 8)
                sketch._exact!.Add(BinaryPrimitives.ReadUInt64BigEndian(bytes[at..]));
        }
        return sketch;
    }

    /// <summary>
    /// The bits of a device hash as older stores kept it, one row a device: the hex of the keyed hash,
    /// whose first 64 bits are what the sketch counts today; any other text is hashed to 64 bits.
    /// </summary>
    public static ulong BitsOfStoredHash(string stored)
    {
        var hex = stored.Length >= 16 && stored.Length % 2 == 0 && stored.All(char.IsAsciiHexDigit);
        return Bits(hex ? Convert.FromHexString(stored) : SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(stored)));
    }

    private void ToRegisters()
    {
        var devices = _exact!;
        (_exact, _registers) = (null, new byte[RegisterCount]);
        foreach (var device in devices)
            Add(device);
    }
}
