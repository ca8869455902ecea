namespace Piano.Platform;

/// <summary>
/// The one clock of a scene. The host feeds it the real length of each frame; game time is that
/// length scaled by <see cref="TimeScale"/>. Tests step it exactly through the headless host.
/// Times are accumulated in double so long runs do not drift; waits compare against the double values.
/// </summary>
public sealed class Clock
{
    // Waits that end within this margin of "now" count as over: stepped 0.1 s frames must reach 0.3 s.
    internal const double Tolerance = 1e-6;

    private float _timeScale = 1f;

    /// <summary>Factor from real to game time; 0 pauses game time, 2 runs it twice as fast.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Game-time length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real (unscaled) length of the current frame in seconds.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Game seconds since the scene started.</summary>
    public float Time => (float)GameSeconds;

    /// <summary>Real seconds since start-up, unaffected by the time scale.</summary>
    public float RealTime => (float)RealSeconds;

    /// <summary>Number of frames begun so far (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    internal double GameSeconds { get; private set; }
    internal double RealSeconds { get; private set; }

    /// <summary>Begins a frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Advance(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        RealDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        RealSeconds += realSeconds;
        GameSeconds += DeltaTime;
        FrameCount++;
    }
}
