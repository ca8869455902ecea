namespace Piano.Tests;

/// <summary>
/// Tests that check a real game's or sound server's output against the wall clock (a stream's tone, a
/// recording's onsets, a screenshot taken at a scripted moment): they run alone after the rest, so the
/// suite's own load does not move what they measure.
/// </summary>
[CollectionDefinition(nameof(WallClockTests), DisableParallelization = true)]
public sealed class WallClockTests;
