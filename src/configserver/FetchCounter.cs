using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Hosting;

namespace Throng.ConfigServer;

/// <summary>
/// Counts the devices that fetched each version, in a fixed size per version (a
/// <see cref="DeviceSketch"/>) whatever ids arrive. A device id is never kept: it is turned at once
/// into a keyed hash, added to the version's sketch in memory, and the sketches are merged into the
/// store's in batches, so a device's question costs no store write. The key keeps anyone from
/// choosing ids that land where they like in the sketch.
/// </summary>
public sealed class FetchCounter(IDocumentStore store, byte[] hashKey) : BackgroundService
{
    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(2);
    private const int MergeAttempts = 8;

    private readonly SemaphoreSlim _flushGate = new(1, 1);

    /// <summary>
    /// A version's sketch in memory is one per processor, so answers on different cores never wait
    /// for each other; a flush merges them, which counts what one sketch would have counted.
    /// </summary>
    private readonly ConcurrentDictionary<long, DeviceSketch[]> _pending = new();

    /// <summary>Each thread hashes with a keyed hash of its own, so the key is set up once and not for every device.</summary>
    private readonly ThreadLocal<IncrementalHash> _hashes = new(() => IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, hashKey), trackAllValues: true);

    public void Record(long version, string deviceId)
    {
        if (deviceId.Length == 0) return;
        // Every answer records its device: the id is hashed from the stack, with no array made for it.
        var length = Encoding.UTF8.GetMaxByteCount(deviceId.Length);
        Span<byte> id = length <= 1024 ? stackalloc byte[length] : new byte[length];
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        var keyed = _hashes.Value!;
        keyed.AppendData(id[..Encoding.UTF8.GetBytes(deviceId, id)]);
        keyed.GetHashAndReset(hash);
        var device = DeviceSketch.Bits(hash);
        var sketches = _pending.GetOrAdd(version, _ => [.. Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new DeviceSketch())]);
        var sketch = sketches[Thread.GetCurrentProcessorId() % sketches.Length];
        lock (sketch)
            sketch.Add(device);
    }

    /// <summary>How many devices fetched each of the versions, as the store holds it.</summary>
    public static async Task<IReadOnlyDictionary<long, DeviceCount>> CountsAsync(IDocumentStore store, IReadOnlyCollection<long> versions)
    {
        var sketches = await store.DeviceSketchesAsync(versions);
        return versions.Distinct().ToDictionary(v => v, v => sketches.TryGetValue(v, out var bytes) ? DeviceSketch.FromBytes(bytes).Count : default);
    }

    /// <summary>Merges what was collected into the store; the admin page calls it so its counts are current.</summary>
    public async Task FlushAsync()
    {
        await _flushGate.WaitAsync();
        try
        {
            foreach (var (version, sketches) in _pending)
            {
                var taken = new DeviceSketch();
                foreach (var sketch in sketches)
                    lock (sketch)
                        if (!sketch.IsEmpty)
                            taken.Merge(sketch.Take());
                if (taken.IsEmpty) continue;
                try
                {
                    await MergeIntoStoreAsync(version, taken);
                }
                catch
                {
                    // Kept for the next flush: what was taken goes back beside what came meanwhile.
                    lock (sketches[0])
                        sketches[0].Merge(taken);
                    throw;
                }
            }
        }
        finally
        {
            _flushGate.Release();
        }
    }

    /// <summary>Read, merge, write back only if no other server wrote in between; else again from its sketch.</summary>
    private async Task MergeIntoStoreAsync(long version, DeviceSketch devices)
    {
        for (var attempt = 0; attempt < MergeAttempts; attempt++)
        {
            var stored = (await store.DeviceSketchesAsync([version])).GetValueOrDefault(version);
            var merged = stored is null ? new DeviceSketch() : DeviceSketch.FromBytes(stored);
            merged.Merge(devices);
            if (await store.ReplaceDeviceSketchAsync(version, stored, merged.ToBytes()))
                return;
        }
        throw new DocumentStoreException($"the device count of version {version} kept changing under other servers' writes", new InvalidOperationException());
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(FlushInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await FlushAsync();
                }
                catch (DocumentStoreException)
                {
                    // The counts wait in memory for the store to come back.
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        try
        {
            await FlushAsync();
        }
        catch (DocumentStoreException)
        {
            // A store that is gone at shutdown loses the last two seconds of counts, nothing served.
        }
    }

    public override void Dispose()
    {
        foreach (var keyed in _hashes.Values)
            keyed.Dispose();
        _hashes.Dispose();
        base.Dispose();
    }
}
