namespace Throng.Game.Tests;

/// <summary>Tests that touch the static platform services or the SDK facades run one at a time.</summary>
[CollectionDefinition("Platform", DisableParallelization = true)]
public sealed class PlatformCollection;
