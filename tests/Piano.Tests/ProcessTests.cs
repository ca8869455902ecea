namespace Piano.Tests;

/// <summary>
/// Tests that start real processes, servers and timers (ffmpeg, yt-dlp, loopback HTTP, the game window)
/// run on their own after the rest, so a loaded machine does not stretch their deadlines.
/// </summary>
[CollectionDefinition(nameof(ProcessTests), DisableParallelization = true)]
public sealed class ProcessTests;
