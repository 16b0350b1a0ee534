namespace Throng.Desktop.Tests;

/// <summary>Tests that install services into the static platform holder run one at a time.</summary>
[CollectionDefinition("Platform", DisableParallelization = true)]
public sealed class PlatformCollection;
