namespace Piano.Tests;

/// <summary>
/// Tests that act on the whole test process, such as ending every child program it started as the game
/// does when it quits: they run alone after the rest, so they end no other test's ffmpeg or yt-dlp.
/// </summary>
[CollectionDefinition(nameof(ProcessWideTests), DisableParallelization = true)]
public sealed class ProcessWideTests;
