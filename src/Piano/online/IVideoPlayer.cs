using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// The video player port: a source address, prepare, play, pause, stop and the end of the stream.
/// Used on the main thread only.
/// </summary>
public interface IVideoPlayer
{
    /// <summary>What to play; a new source stops what plays now.</summary>
    StreamSource? Source { get; set; }

    bool IsPrepared { get; }

    bool IsPlaying { get; }

    /// <summary>Fired on the main thread when the stream has played to its end.</summary>
    CallbackList Ended { get; }

    /// <summary>Opens the source; completes when its first sound is ready, fails when it cannot be played.</summary>
    Task Prepare();

    void Play();

    void Pause();

    void Stop();
}
