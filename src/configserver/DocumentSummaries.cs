/*
 * Joins the catalog's in-memory state with the device counts in the store, giving one row per
 * document in force. Counts still pending in a FetchCounter are missing until it is flushed, so
 * flush before reading.
 */
namespace Throng.ConfigServer;

/// <summary>What the admin page shows of one document in force.</summary>
public sealed record DocumentSummary(DocumentHistory History, ServedEntry Served, DateTimeOffset PublishedAt, DeviceCount DevicesFetched, DeviceCount RolloutDevices);

public static class DocumentSummaries
{
    /// <summary>Every document in force, in key order, with the devices that fetched its version and its rollout's.</summary>
    public static async Task<IReadOnlyList<DocumentSummary>> ReadAsync(DocumentCatalog catalog, IDocumentStore store)
    {
        // Ordinal order on the kind's name puts "ad" before "global", whatever the enum's order or
        // the server's culture.
        var inForce = catalog.Histories.Values
            .Select(h => (History: h, Served: catalog.Entry(h.Key)))
            .Where(d => d.Served is not null)
            .OrderBy(d => DocumentKey.NameOf(d.History.Key.Kind), StringComparer.Ordinal).ThenBy(d => d.History.Key.Package, StringComparer.Ordinal).ThenBy(d => d.History.Key.Channel, StringComparer.Ordinal)
            .ToList();
        // Collecting the versions first lets one store read serve all rows; a document with a
        // rollout adds two.
        var versions = inForce.SelectMany(d => d.Served!.Candidate is { } c ? [d.Served.InForce.Version, c.Version] : new[] { d.Served.InForce.Version }).ToList();
        var devices = await FetchCounter.CountsAsync(store, versions);
        // Without a rollout the last count is the default, an exact 0.
        return inForce.Select(d => new DocumentSummary(d.History, d.Served!,
            d.History.Versions.First(v => v.Version == d.Served!.InForce.Version).PublishedAt,
            devices.GetValueOrDefault(d.Served!.InForce.Version),
            d.Served.Candidate is { } c ? devices.GetValueOrDefault(c.Version) : default)).ToList();
    }
}
