namespace Piano.Tests;

/// <summary>
/// Tests that measure sound against the wall clock (a real sound server's stream, a game's recording of
/// its own frames): they run alone after the rest, so the suite's own load does not move what they measure.
/// </summary>
[CollectionDefinition(nameof(RealTimeSound), DisableParallelization = true)]
public sealed class RealTimeSound;
