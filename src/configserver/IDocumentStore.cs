namespace Throng.ConfigServer;

/// <summary>One published version of a document.</summary>
public sealed record StoredDocument(DocumentKey Key, long Version, string Body, DateTimeOffset PublishedAt);

/// <summary>What the admin page shows of one document in force.</summary>
public sealed record DocumentSummary(StoredDocument InForce, int VersionsKept, long DevicesFetched);

/// <summary>
/// Where published documents, their earlier versions and the fetch counts live. The server reads it
/// at start and on every publish or rollback and answers devices from memory, so several servers can
/// share one store.
/// </summary>
public interface IDocumentStore : IDisposable
{
    /// <summary>The version in force of every published document.</summary>
    IReadOnlyList<StoredDocument> InForce();

    /// <summary>Stores a new version and puts it in force.</summary>
    StoredDocument Publish(DocumentKey key, string body, DateTimeOffset publishedAt);

    /// <summary>Withdraws the version in force and puts back the one it replaced; null, changing nothing, when there is none.</summary>
    StoredDocument? RollBack(DocumentKey key);

    /// <summary>The key of the keyed hash under which device ids are counted; the same for every server on this store.</summary>
    byte[] DeviceHashKey();

    /// <summary>Counts each (version, hashed device) pair once.</summary>
    void AddFetches(IReadOnlyCollection<(long Version, string DeviceHash)> fetches);

    IReadOnlyList<DocumentSummary> Summaries();
}
