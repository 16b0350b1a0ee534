/*
 * Turns change actions into the text a store's row holds, and a row's columns back into a
 * DocumentChange, refusing names it doesn't know.
 */
namespace Throng.ConfigServer;

/// <summary>How a change is written in a store's row: the same column values in every store.</summary>
public static class StoredChanges
{
    /// <summary>
    /// Rows already written keep these words, so a new action needs its arm here and in
    /// ActionNamed.
    /// </summary>
    public static string NameOf(ChangeAction action) => action switch
    {
        ChangeAction.Publish => "publish",
        ChangeAction.RollBack => "rollback",
        ChangeAction.Share => "share",
        ChangeAction.Promote => "promote",
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>
    /// Matches exact case; StoreWatcher catches InvalidDataException and retries, so another
    /// exception type would escape its loop.
    /// </summary>
    private static ChangeAction ActionNamed(string name) => name switch
    {
        "publish" => ChangeAction.Publish,
        "rollback" => ChangeAction.RollBack,
        "share" => ChangeAction.Share,
        "promote" => ChangeAction.Promote,
        _ => throw new InvalidDataException($"the store holds a change of an unknown kind, \"{name}\""),
    };

    /// <summary>
    /// The instant is kept but its offset becomes zero: 14:00 +02:00 reads as 12:00 +00:00.
    /// </summary>
    public static DocumentChange Read(long revision, string kind, string package, string channel, string action, long version, int share, DateTimeOffset at) =>
        new(revision,
            new DocumentKey(DocumentKey.KindNamed(kind) ?? throw new InvalidDataException($"the store holds a document of an unknown kind, \"{kind}\""), package, channel),
            ActionNamed(action), version, share, at.ToUniversalTime());
}
