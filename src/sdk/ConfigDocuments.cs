using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>The configuration documents this process applied, in order, so an inspector can tell which are in use.</summary>
internal static class ConfigDocuments
{
    private static readonly List<ConfigDocumentUse> s_applied = [];

    public static IReadOnlyList<ConfigDocumentUse> Applied => s_applied.ToArray();

    public static void Record(ConfigDocumentKind kind, ConfigDocumentSource source) =>
        s_applied.Add(new ConfigDocumentUse(kind, source, new DateTime(Platform.Clock.NowTicks)));

    /// <summary>Back to the state of a fresh process; for tests.</summary>
    internal static void Reset() => s_applied.Clear();
}
