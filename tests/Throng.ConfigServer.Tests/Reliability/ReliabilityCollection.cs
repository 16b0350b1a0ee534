namespace Throng.ConfigServer.Tests.Reliability;

/// <summary>The server's reliability tests run one at a time and beside no other test of this project.</summary>
[CollectionDefinition(ReliabilityRun.Collection, DisableParallelization = true)]
public sealed class ReliabilityCollection;
