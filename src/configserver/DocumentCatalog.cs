using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Security.Cryptography;
using System.Text;

namespace Throng.ConfigServer;

/// <summary>A version as devices get it: its body already encoded, and the entity tag of those bytes.</summary>
public sealed record ServedDocument(long Version, byte[] Body, string ETag);

/// <summary>What answers one key: the version in force and, while a rollout runs, its version and share.</summary>
public sealed record ServedEntry(ServedDocument InForce, ServedDocument? Candidate, int Share);

/// <summary>The outcome of a step: the change as stored and the document's state after it, or why nothing changed.</summary>
public sealed record ChangeResult(DocumentChange? Change, DocumentHistory? After, string? Refusal, DocumentProblem? Problem = null);

/// <summary>
/// The documents in force, held in memory so that a device's question never reaches the store. The
/// catalog follows the store's sequence of changes: it reads what came after its revision at start,
/// when told another server wrote, at the periodic re-read and around its own writes. A write is
/// decided on the state at the store's latest revision and appended only as the next revision, so
/// servers sharing a store never act on a state another has already changed.
/// </summary>
public sealed class DocumentCatalog
{
    private const int WriteAttempts = 8;

    private sealed record Snapshot(long Revision, ImmutableDictionary<DocumentKey, DocumentHistory> Histories, FrozenDictionary<DocumentKey, ServedEntry> Entries);

    private readonly IDocumentStore _store;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private Snapshot _snapshot = new(0, ImmutableDictionary<DocumentKey, DocumentHistory>.Empty, FrozenDictionary<DocumentKey, ServedEntry>.Empty);

    public DocumentCatalog(IDocumentStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
    }

    public string StoreName => _store.Name;

    /// <summary>The store revision the served documents reflect.</summary>
    public long Revision => Volatile.Read(ref _snapshot).Revision;

    /// <summary>How many documents are in force.</summary>
    public int Documents => Volatile.Read(ref _snapshot).Entries.Count;

    /// <summary>Every document's state, by key.</summary>
    public IReadOnlyDictionary<DocumentKey, DocumentHistory> Histories => Volatile.Read(ref _snapshot).Histories;

    /// <summary>What answers exactly this key, with no fallback; null when nothing is in force for it.</summary>
    public ServedEntry? Entry(DocumentKey key) => Volatile.Read(ref _snapshot).Entries.GetValueOrDefault(key);

    /// <summary>
    /// The most specific document for the key (see <see cref="DocumentKey.Fallbacks"/>), or null: the
    /// rollout's version when the device's bucket for <paramref name="package"/> falls within its share.
    /// </summary>
    public ServedDocument? Answer(DocumentKey key, string deviceId, string package)
    {
        var entries = Volatile.Read(ref _snapshot).Entries;
        foreach (var candidate in key.Fallbacks())
            if (entries.TryGetValue(candidate, out var entry))
                return entry.Candidate is { } rollout && RolloutBucket.Of(deviceId, package) < entry.Share ? rollout : entry.InForce;
        return null;
    }

    /// <summary>Stores and serves the document when a device would take it: to every device, or to <paramref name="share"/> percent of them.</summary>
    public Task<ChangeResult> PublishAsync(DocumentKey key, string body, int share = DocumentHistory.FullShare)
    {
        if (DocumentCheck.FirstProblem(key.Kind, body) is { } problem)
            return Task.FromResult(new ChangeResult(null, null, null, problem));
        return ChangeAsync(key, ChangeAction.Publish, share, body);
    }

    /// <summary>Withdraws the running rollout, else puts back the version the one in force replaced.</summary>
    public Task<ChangeResult> RollBackAsync(DocumentKey key) => ChangeAsync(key, ChangeAction.RollBack, 0, null);

    /// <summary>Gives the running rollout's version to <paramref name="share"/> percent of the devices.</summary>
    public Task<ChangeResult> ShareAsync(DocumentKey key, int share) => ChangeAsync(key, ChangeAction.Share, share, null);

    /// <summary>Puts the running rollout's version in force for every device.</summary>
    public Task<ChangeResult> PromoteAsync(DocumentKey key) => ChangeAsync(key, ChangeAction.Promote, 0, null);

    /// <summary>Reads and serves what the store holds after the revision served.</summary>
    public async Task CatchUpAsync(CancellationToken cancel = default)
    {
        await _gate.WaitAsync(cancel);
        try
        {
            await CatchUpHeldAsync(cancel);
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task<ChangeResult> ChangeAsync(DocumentKey key, ChangeAction action, int share, string? body)
    {
        await _gate.WaitAsync();
        try
        {
            for (var attempt = 0; attempt < WriteAttempts; attempt++)
            {
                await CatchUpHeldAsync(default);
                var snapshot = _snapshot;
                var history = snapshot.Histories.GetValueOrDefault(key) ?? DocumentHistory.Empty(key);
                var (change, refusal) = history.Decide(action, share, Now());
                if (change is null)
                    return new ChangeResult(null, null, refusal);
                var stored = await _store.AppendAsync(snapshot.Revision, change, body);
                if (stored is null)
                {
                    // Another server wrote first; a random pause keeps two from colliding again and again.
                    await Task.Delay(Random.Shared.Next(1, 10 * (attempt + 1)));
                    continue;
                }
                await CatchUpHeldAsync(default);
                return new ChangeResult(stored, _snapshot.Histories[key], null);
            }
            return new ChangeResult(null, null, "other servers kept changing the store; nothing was changed, try again");
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>The time to whole milliseconds, which every store keeps exactly.</summary>
    private DateTimeOffset Now()
    {
        var now = _time.GetUtcNow();
        return now.AddTicks(-(now.Ticks % TimeSpan.TicksPerMillisecond));
    }

    private async Task CatchUpHeldAsync(CancellationToken cancel)
    {
        var snapshot = _snapshot;
        var changes = await _store.ChangesAfterAsync(snapshot.Revision, cancel);
        if (changes.Count == 0)
            return;
        var histories = snapshot.Histories.ToBuilder();
        foreach (var change in changes)
            histories[change.Key] = (histories.GetValueOrDefault(change.Key) ?? DocumentHistory.Empty(change.Key)).Apply(change);
        // Versions never change once published, so one served already is reused as it is.
        var known = new Dictionary<long, ServedDocument>();
        foreach (var entry in snapshot.Entries.Values)
        {
            known[entry.InForce.Version] = entry.InForce;
            if (entry.Candidate is { } served) known[served.Version] = served;
        }
        var entries = new Dictionary<DocumentKey, ServedEntry>();
        foreach (var (key, history) in histories)
        {
            if (history.InForce is not { } inForce)
                continue;
            var candidate = history.Rollout is { } rollout ? await ServedAsync(known, rollout.Version, cancel) : null;
            entries[key] = new ServedEntry(await ServedAsync(known, inForce, cancel), candidate, history.Rollout?.Share ?? 0);
        }
        Volatile.Write(ref _snapshot, new Snapshot(changes[^1].Revision, histories.ToImmutable(), entries.ToFrozenDictionary()));
    }

    private async Task<ServedDocument> ServedAsync(Dictionary<long, ServedDocument> known, long version, CancellationToken cancel)
    {
        if (known.TryGetValue(version, out var served))
            return served;
        var body = await _store.BodyAsync(version, cancel)
            ?? throw new InvalidDataException($"the store has no text for version {version}, which its changes name");
        var bytes = Encoding.UTF8.GetBytes(body);
        return known[version] = new ServedDocument(version, bytes, "\"" + Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 12)) + "\"");
    }
}
