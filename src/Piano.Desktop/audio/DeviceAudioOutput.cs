using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Piano.Desktop.Audio;

/// <summary>
/// One Raylib audio stream whose callback renders the mixer on Raylib's audio thread. The callback runs
/// under Raylib's audio lock, so it only renders: no allocation, no Raylib audio calls.
/// </summary>
public sealed unsafe class DeviceAudioOutput : IAudioOutput
{
    private const int RequestedSampleRate = 48000;

    // Raylib pans a centred stereo stream with a sine law: each side comes out at 0.6875 of what we write.
    // Undo it so the listener hears exactly what the mixer rendered (and what --record-audio writes).
    private const float CentrePanCompensation = 1f / 0.6875f;

    // The callback is an unmanaged entry point with no instance: it reaches the meter of the open output here.
    private static volatile AudioLatenessMeter? s_meter;

    private AudioStream _stream;
    private bool _disposed;

    private DeviceAudioOutput(AudioStream stream)
    {
        _stream = stream;
        Meter = new AudioLatenessMeter((int)stream.SampleRate);
    }

    public int SampleRate => (int)_stream.SampleRate;

    /// <summary>How many buffers the device asked for too late (underruns) since <see cref="Start"/>.</summary>
    public AudioLatenessMeter Meter { get; }

    public bool IsAudible => true;

    /// <summary>Opens the default device; null when there is none (Raylib is left without audio).</summary>
    public static DeviceAudioOutput? TryOpen()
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

        return new DeviceAudioOutput(stream);
    }

    /// <summary>Starts pulling buffers; the target must be attached first.</summary>
    public void Start()
    {
        s_meter = Meter;
        Raylib.SetAudioStreamVolume(_stream, CentrePanCompensation);
        Raylib.SetAudioStreamCallback(_stream, &FillBuffer);
        Raylib.PlayAudioStream(_stream);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        s_meter = null;
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void FillBuffer(void* buffer, uint frames)
    {
        try
        {
            s_meter?.Record((int)frames);
            AudioCallbackTarget.Render(new Span<float>(buffer, (int)frames * 2));
        }
        catch
        {
            // An exception must never unwind into native code: that would end the process.
            new Span<float>(buffer, (int)frames * 2).Clear();
        }
    }
}
