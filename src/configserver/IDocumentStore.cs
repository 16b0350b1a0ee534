namespace Throng.ConfigServer;

/// <summary>
/// Where the published versions, the changes made to them and the fetch counts live. The store
/// keeps facts only: one numbered sequence of changes and the text of each version. What they mean
/// (which version is in force, what a rollback returns to) is decided above it, in
/// <see cref="DocumentHistory"/>, so every store behaves alike and several servers can share one.
/// </summary>
public interface IDocumentStore : IDisposable
{
    /// <summary>"sqlite" or "postgresql", as the ConfigServer:Store setting names it.</summary>
    string Name { get; }

    /// <summary>Every change after <paramref name="revision"/>, in order.</summary>
    Task<IReadOnlyList<DocumentChange>> ChangesAfterAsync(long revision, CancellationToken cancel = default);

    /// <summary>
    /// Appends <paramref name="change"/> as revision <paramref name="revision"/> + 1, a publish together
    /// with its <paramref name="body"/> under a new version. Returns the change as stored, or null,
    /// writing nothing, when another change already took that revision.
    /// </summary>
    Task<DocumentChange?> AppendAsync(long revision, DocumentChange change, string? body, CancellationToken cancel = default);

    /// <summary>The text of a published version; null when there is none.</summary>
    Task<string?> BodyAsync(long version, CancellationToken cancel = default);

    /// <summary>Returns when another server may have appended a change, or after <paramref name="longest"/>.</summary>
    Task WaitForChangeAsync(TimeSpan longest, CancellationToken cancel);

    /// <summary>The key of the keyed hash under which device ids are counted; the same for every server on this store.</summary>
    Task<byte[]> DeviceHashKeyAsync(CancellationToken cancel = default);

    /// <summary>The device sketch (see <see cref="DeviceSketch"/>) of each of the versions that has one.</summary>
    Task<IReadOnlyDictionary<long, byte[]>> DeviceSketchesAsync(IReadOnlyCollection<long> versions, CancellationToken cancel = default);

    /// <summary>
    /// Replaces the device sketch of <paramref name="version"/> when it still holds
    /// <paramref name="expected"/> (null: none yet); false, writing nothing, when another server
    /// changed it first.
    /// </summary>
    Task<bool> ReplaceDeviceSketchAsync(long version, byte[]? expected, byte[] sketch, CancellationToken cancel = default);
}

/// <summary>The store could not be reached or refused to work; what is in memory is still served.</summary>
public sealed class DocumentStoreException(string message, Exception inner) : Exception(message, inner);
