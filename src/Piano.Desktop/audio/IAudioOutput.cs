namespace Piano.Desktop.Audio;

/// <summary>Where the mixer's sound goes: a sound server, Raylib's device, or a silent clock of our own.</summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }

    bool IsAudible { get; }

    /// <summary>All the sound the device holds ahead of the listener: a request later than this found it dry.</summary>
    double BufferedMilliseconds { get; }

    /// <summary>What it is and how it runs, for the audio report.</summary>
    string Description { get; }

    /// <summary>Starts asking <paramref name="target"/> for sound, until disposed.</summary>
    void Start(AudioCallbackTarget target);
}
