using System.Collections.Immutable;

namespace Throng.ConfigServer;

/// <summary>The steps a publisher takes on a document.</summary>
public enum ChangeAction
{
    /// <summary>A new version, to every device or, with a share below 100, to that share of them.</summary>
    Publish,

    /// <summary>Withdraws the running rollout's version, else the version in force.</summary>
    RollBack,

    /// <summary>Sets the running rollout's share.</summary>
    Share,

    /// <summary>Puts the running rollout's version in force for every device.</summary>
    Promote,
}

/// <summary>
/// One step as the store keeps it. <paramref name="Revision"/> is its place in the store's one
/// sequence of changes; <paramref name="Version"/> is the version published, withdrawn, shared or
/// promoted; <paramref name="Share"/> the percentage a publish or share step gives it (100 for all).
/// </summary>
public sealed record DocumentChange(long Revision, DocumentKey Key, ChangeAction Action, long Version, int Share, DateTimeOffset At);

/// <summary>A version going to a share of the devices while the rest keep the version in force.</summary>
public sealed record Rollout(long Version, int Share);

/// <summary>One published version of a document.</summary>
public sealed record VersionEntry(long Version, DateTimeOffset PublishedAt);

/// <summary>
/// The rules of versions, rollback and rollouts, the same over every store: a document's state is
/// what its changes, applied in order, leave. The versions in force form a log whose last entry is
/// the answer; a rollback withdraws the last entry (so a second one goes one further back, and a
/// withdrawn version is never returned to), or, while a rollout runs, the rollout's version.
/// </summary>
public sealed record DocumentHistory(DocumentKey Key, ImmutableList<long> InForceLog, Rollout? Rollout, ImmutableList<VersionEntry> Versions)
{
    public const int FullShare = 100;

    public static DocumentHistory Empty(DocumentKey key) => new(key, [], null, []);

    /// <summary>The version every device outside a rollout gets; null before the first publish to all.</summary>
    public long? InForce => InForceLog.IsEmpty ? null : InForceLog[^1];

    public static bool IsValidShare(int share) => share is >= 1 and <= FullShare;

    /// <summary>
    /// The change that takes the step now (a publish's version is left for the store to give), or why
    /// the step cannot be taken.
    /// </summary>
    public (DocumentChange? Change, string? Refusal) Decide(ChangeAction action, int share, DateTimeOffset at)
    {
        DocumentChange Change(long version, int changeShare = 0) => new(0, Key, action, version, changeShare, at);
        switch (action)
        {
            case ChangeAction.Publish when !IsValidShare(share):
            case ChangeAction.Share when !IsValidShare(share):
                return (null, $"a share is a whole percentage from 1 to {FullShare}, not {share}");
            case ChangeAction.Publish when share < FullShare && InForce is null:
                return (null, $"{Key} has no version in force for the devices outside a rollout; publish it to all first");
            case ChangeAction.Publish:
                return (Change(0, share), null);
            case ChangeAction.RollBack when Rollout is { } running:
                return (Change(running.Version), null);
            case ChangeAction.RollBack when InForceLog.Count >= 2:
                return (Change(InForce!.Value), null);
            case ChangeAction.RollBack:
                return (null, $"{Key} has no earlier version to go back to");
            case ChangeAction.Share or ChangeAction.Promote when Rollout is { } running:
                return (Change(running.Version, action == ChangeAction.Share ? share : 0), null);
            default:
                return (null, $"{Key} has no rollout running");
        }
    }

    /// <summary>The state after the change. A change that no longer fits (written by an older server, say) leaves it as it is.</summary>
    public DocumentHistory Apply(DocumentChange change) => change.Action switch
    {
        ChangeAction.Publish when change.Share >= FullShare =>
            this with { InForceLog = InForceLog.Add(change.Version), Rollout = null, Versions = Versions.Add(new VersionEntry(change.Version, change.At)) },
        ChangeAction.Publish =>
            this with { Rollout = new Rollout(change.Version, change.Share), Versions = Versions.Add(new VersionEntry(change.Version, change.At)) },
        ChangeAction.RollBack when Rollout?.Version == change.Version => this with { Rollout = null },
        ChangeAction.RollBack when InForce == change.Version && InForceLog.Count >= 2 => this with { InForceLog = InForceLog.RemoveAt(InForceLog.Count - 1) },
        ChangeAction.Share when Rollout?.Version == change.Version && IsValidShare(change.Share) => this with { Rollout = Rollout with { Share = change.Share } },
        ChangeAction.Promote when Rollout?.Version == change.Version => this with { InForceLog = InForceLog.Add(change.Version), Rollout = null },
        _ => this,
    };
}
