using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>The configuration documents this process applied, in order, so an inspector can tell which are in use.</summary>
internal static class ConfigDocuments
{
    public static IReadOnlyList<ConfigDocumentUse> Applied => SdkState.Current.AppliedDocuments.ToArray();

    public static void Record(ConfigDocumentKind kind, ConfigDocumentSource source) =>
        SdkState.Current.AppliedDocuments.Add(new ConfigDocumentUse(kind, source, new DateTime(Platform.Clock.NowTicks)));
}
