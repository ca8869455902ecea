namespace Piano.Online;

/// <summary>One opened stream being decoded to interleaved stereo float32 (little endian) at a fixed rate.</summary>
public interface IPcmDecoder : IDisposable
{
    /// <summary>The decoded samples; ends when the stream ends or the decoder is killed.</summary>
    Stream Output { get; }

    /// <summary>What the decoder reported as an error, or null while it reported nothing.</summary>
    string? ErrorText { get; }

    /// <summary>Waits up to <paramref name="timeout"/> for the decoder to finish after its output ended.</summary>
    void WaitForExit(TimeSpan timeout);

    void Kill();
}

/// <summary>Starts decoders; failing to start one is a <see cref="VideoResolveException"/>.</summary>
public interface IPcmDecoderFactory
{
    IPcmDecoder Open(StreamSource source, int sampleRate);
}
