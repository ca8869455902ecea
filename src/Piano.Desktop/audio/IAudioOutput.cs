namespace Piano.Desktop.Audio;

/// <summary>Where the mixer's sound goes: a real device, or a silent clock of our own.</summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }

    bool IsAudible { get; }
}
