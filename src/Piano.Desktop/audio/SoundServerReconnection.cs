namespace Piano.Desktop.Audio;

/// <summary>A connection to a sound server that may end at any moment (the server quits, restarts or hangs), as <see cref="SoundServerReconnection"/> sees it.</summary>
internal interface ISoundServerLink
{
    /// <summary>Whether the connection and its stream are up, and the server, once it asked for sound, still asks.</summary>
    bool IsPlaying { get; }

    /// <summary>Whether the server has asked the stream for sound since it connected (a sink may take a moment).</summary>
    bool IsAsking { get; }

    /// <summary>Opens a new connection and stream, which play silence until <see cref="TakeMix"/>; false when no server answers.</summary>
    bool Connect();

    /// <summary>Closes what is left of the connection; no callback of it runs afterwards.</summary>
    void Disconnect();

    /// <summary>From now on the stream renders the mix.</summary>
    void TakeMix();
}

/// <summary>
/// Keeps the game's sound going through the sound server's faults. When the connection ends, the mix
/// goes on from a silent clock, so songs advance and a recording keeps its time; connecting again is
/// tried at once and then every <see cref="RetryPeriod"/>. The clock runs on until the new stream is
/// asked for sound, and stops before the stream takes the mix, so the mix never renders on two threads
/// and never waits. Each loss and each return is said once. Driven by <see cref="Step"/> from a thread
/// of the output's own (never from a server callback).
/// </summary>
internal sealed class SoundServerReconnection(ISoundServerLink link, Func<IAudioOutput> startSilentClock, Action<string> log) : IDisposable
{
    public static readonly TimeSpan RetryPeriod = TimeSpan.FromMilliseconds(250);

    private IAudioOutput? _silentClock;
    private bool _connected;
    private TimeSpan _nextTry;

    /// <summary>Whether the silent clock runs the mix: the server is away, or its new stream not yet asked for sound.</summary>
    public bool ServerAway => _silentClock is not null;

    /// <param name="now">Time on any steady clock.</param>
    public void Step(TimeSpan now)
    {
        if (_silentClock is null)
        {
            if (link.IsPlaying) return;
            link.Disconnect();
            _silentClock = startSilentClock();
            log("sound lost: the sound server closed the game's stream, quit or stopped answering; the game plays on silently and connects again when it can.");
            _connected = false;
            _nextTry = now;
        }
        if (_connected && !link.IsPlaying)
        {
            link.Disconnect();
            _connected = false;
        }
        if (!_connected)
        {
            if (now < _nextTry) return;
            _nextTry = now + RetryPeriod;
            _connected = link.Connect();
        }
        if (!_connected || !link.IsAsking) return;
        _silentClock.Dispose();
        _silentClock = null;
        link.TakeMix();
        log("sound back: the game plays on the sound server again.");
    }

    public void Dispose()
    {
        _silentClock?.Dispose();
        _silentClock = null;
    }
}
