namespace Throng.Platform.Tests.Services;

/// <summary>Tests that install services into the static <see cref="Platform"/> holder run one at a time.</summary>
[CollectionDefinition("Platform", DisableParallelization = true)]
public sealed class PlatformCollection;
