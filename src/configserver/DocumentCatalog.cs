using System.Collections.Frozen;
using System.Text;

namespace Throng.ConfigServer;

/// <summary>A document in force as devices get it: its version and its body, already encoded.</summary>
public sealed record ServedDocument(long Version, byte[] Body);

/// <summary>The outcome of a publish: the version now in force, or the problem that kept the old one.</summary>
public sealed record PublishResult(StoredDocument? Published, DocumentProblem? Refusal);

/// <summary>
/// The documents in force, held in memory so that a device's question never reaches the store. The
/// store is read at start and after every publish or rollback; writes take one lock, answers none.
/// </summary>
public sealed class DocumentCatalog
{
    private readonly IDocumentStore _store;
    private readonly TimeProvider _time;
    private readonly Lock _writeLock = new();
    private FrozenDictionary<DocumentKey, ServedDocument> _inForce;

    public DocumentCatalog(IDocumentStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
        _inForce = Load();
    }

    /// <summary>The most specific document for the key (see <see cref="DocumentKey.Fallbacks"/>), or null.</summary>
    public ServedDocument? Answer(DocumentKey key)
    {
        var inForce = Volatile.Read(ref _inForce);
        foreach (var candidate in key.Fallbacks())
            if (inForce.TryGetValue(candidate, out var document))
                return document;
        return null;
    }

    /// <summary>Stores and serves the document when a device would take it; otherwise the one in force stays.</summary>
    public PublishResult Publish(DocumentKey key, string body)
    {
        if (DocumentCheck.FirstProblem(key.Kind, body) is { } problem)
            return new PublishResult(null, problem);
        lock (_writeLock)
        {
            var published = _store.Publish(key, body, _time.GetUtcNow());
            Volatile.Write(ref _inForce, Load());
            return new PublishResult(published, null);
        }
    }

    /// <summary>Puts back the version the one in force replaced; null when there is none.</summary>
    public StoredDocument? RollBack(DocumentKey key)
    {
        lock (_writeLock)
        {
            var restored = _store.RollBack(key);
            if (restored is not null)
                Volatile.Write(ref _inForce, Load());
            return restored;
        }
    }

    private FrozenDictionary<DocumentKey, ServedDocument> Load() =>
        _store.InForce().ToFrozenDictionary(d => d.Key, d => new ServedDocument(d.Version, Encoding.UTF8.GetBytes(d.Body)));
}
