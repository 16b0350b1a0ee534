using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Throng.ConfigServer;

/// <summary>
/// Keeps the catalog at the store's latest revision: it reads again whenever the store says another
/// server changed it, and at least every <c>RefreshSeconds</c> in case a notice was lost. While the
/// store cannot be reached the catalog goes on serving what it holds; one line says so, and one
/// more when the store is back.
/// </summary>
public sealed class StoreWatcher(IDocumentStore store, DocumentCatalog catalog, ConfigServerSettings settings, ILogger<StoreWatcher> log) : BackgroundService
{
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var longest = TimeSpan.FromSeconds(settings.RefreshSeconds);
        string? failing = null;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await store.WaitForChangeAsync(longest, stoppingToken);
                await catalog.CatchUpAsync(stoppingToken);
                if (failing is not null)
                    log.LogWarning("The {Store} store is back; serving revision {Revision}", store.Name, catalog.Revision);
                failing = null;
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            // A store that cannot be read, or holds what this server cannot read (a change of a kind
            // only a newer server writes, say), leaves the catalog as it is.
            catch (Exception e) when (e is DocumentStoreException or InvalidDataException)
            {
                if (failing is null)
                    log.LogError("The {Store} store cannot be read ({Problem}); still serving revision {Revision}", store.Name, e.Message, catalog.Revision);
                failing = e.Message;
                await Task.Delay(RetryAfter < longest ? RetryAfter : longest, stoppingToken).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }
}
