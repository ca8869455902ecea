namespace Piano.Bench.Table;

/// <summary>Start-up of the game as measured one way or the other, and the memory it then holds.</summary>
public sealed record StartUpFigures(
    string How,
    double FirstFrameMs,
    double InteractiveMs,
    double FirstSoundMs,
    string SoundFontSource,
    long ManagedBytes,
    long WorkingSetBytes);
