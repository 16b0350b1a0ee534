namespace Throng.Sdk.Tests.Fakes;

/// <summary>Tests that touch the process-wide holders run one at a time.</summary>
[CollectionDefinition("Platform", DisableParallelization = true)]
public sealed class PlatformCollection;
