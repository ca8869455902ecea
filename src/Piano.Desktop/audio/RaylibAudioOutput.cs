using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Piano.Desktop.Audio;

/// <summary>
/// Raylib's audio stream, where there is no PulseAudio (other systems): its callback fills the buffers on
/// Raylib's audio thread, under Raylib's audio lock, so it only renders. Raylib's device period is fixed
/// when the library is built (900 frames at 48 kHz here) and PulseAudio holds about 25 ms for it.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int RequestedSampleRate = 48000;

    // Raylib pans a centred stereo stream with a sine law: each side comes out at 0.6875 of what we write.
    // Undo it so the listener hears exactly what the mixer rendered (and what --record-audio writes).
    private const float CentrePanCompensation = 1f / 0.6875f;

    // Raylib's stream callback has no user data, so the one stream's target waits here: set before the
    // stream plays, cleared after it stopped. The only static state of the sound outputs.
    private static volatile AudioCallbackTarget? s_target;

    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream) => _stream = stream;

    public int SampleRate => (int)_stream.SampleRate;

    public bool IsAudible => true;

    public double BufferedMilliseconds => 25;

    public string Description => "Raylib's audio device";

    /// <summary>Opens the default device; null when there is none (Raylib is left without audio).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        AlsaErrorSilencer.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;

        var stream = Raylib.LoadAudioStream(RequestedSampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        return new RaylibAudioOutput(stream);
    }

    public void Start(AudioCallbackTarget target)
    {
        s_target = target;
        Raylib.SetAudioStreamVolume(_stream, CentrePanCompensation);
        Raylib.SetAudioStreamCallback(_stream, &FillBuffer);
        Raylib.PlayAudioStream(_stream);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_target = null;
        _stream = default;
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void FillBuffer(void* buffer, uint frames)
    {
        var interleaved = new Span<float>(buffer, (int)frames * 2);
        if (s_target is { } target) target.Fill(interleaved);
        else interleaved.Clear();
    }
}
