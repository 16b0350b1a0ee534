namespace Throng.Game.Tests.Reliability;

/// <summary>The reliability suite runs one test at a time and beside no other test, so the frames it measures are the game's alone.</summary>
[CollectionDefinition(ReliabilityRun.Collection, DisableParallelization = true)]
public sealed class ReliabilityCollection;
