namespace Throng.Tests;

/// <summary>Tests that install services into the static platform holder or touch the SDK's static classes run one at a time.</summary>
[CollectionDefinition("Platform", DisableParallelization = true)]
public sealed class PlatformCollection;
