namespace Piano.Tests;

/// <summary>
/// Tests that act on or measure the whole test process, such as ending every child program it started as
/// the game does when it quits, or counting the bytes a frame allocates: they run alone after the rest, so
/// they end no other test's ffmpeg or yt-dlp and no other test's garbage moves their figures.
/// </summary>
[CollectionDefinition(nameof(ProcessWideTests), DisableParallelization = true)]
public sealed class ProcessWideTests;
