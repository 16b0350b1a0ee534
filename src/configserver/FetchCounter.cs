using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Hosting;

namespace Throng.ConfigServer;

/// <summary>
/// Counts the devices that fetched each version. A device id is never kept: it is turned at once
/// into a keyed hash, collected in memory and written to the store in batches, so a device's
/// question costs no store write.
/// </summary>
public sealed class FetchCounter(IDocumentStore store, byte[] hashKey) : BackgroundService
{
    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(2);

    private readonly SemaphoreSlim _flushGate = new(1, 1);
    private readonly ConcurrentDictionary<(long, string), byte> _pending = new();

    public void Record(long version, string deviceId)
    {
        if (deviceId.Length == 0) return;
        _pending.TryAdd((version, HashOf(deviceId)), 0);
    }

    public string HashOf(string deviceId) => Convert.ToHexStringLower(HMACSHA256.HashData(hashKey, Encoding.UTF8.GetBytes(deviceId)));

    /// <summary>Writes what was collected; the admin page calls it so its counts are current.</summary>
    public async Task FlushAsync()
    {
        await _flushGate.WaitAsync();
        try
        {
            // Only what was written is removed; a fetch recorded meanwhile waits for the next flush.
            var batch = _pending.Keys.ToList();
            await store.AddFetchesAsync(batch);
            foreach (var fetch in batch)
                _pending.TryRemove(fetch, out _);
        }
        finally
        {
            _flushGate.Release();
        }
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
}
