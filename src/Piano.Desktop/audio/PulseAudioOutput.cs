using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Piano.Desktop.Audio.PulseNative;

namespace Piano.Desktop.Audio;

/// <summary>
/// A PulseAudio playback stream with a short period: the server asks for one period as soon as the sink
/// has played one (early requests), keeping <see cref="FirstBufferedPeriods"/> buffered, and the mix is
/// rendered right then, on PulseAudio's own thread, straight into the server's memory. A note waits at
/// most one period for its render, then plays after what is buffered. Four periods rather than two: the
/// server sends its requests from a thread that is not real-time, and with two periods of 256 frames
/// that thread's delays under load made ten times the underruns at about the same latency. Where the
/// server still runs dry, each underrun adds a period, up to <see cref="MostBufferedPeriods"/>: a busy
/// machine trades a little latency for sound without clicks. Underruns in the first seconds of sound do
/// not count for that: the game's own start-up work makes them, once.
/// Works with PulseAudio and with PipeWire's PulseAudio service.
/// </summary>
public sealed unsafe class PulseAudioOutput : IAudioOutput
{
    public const int FirstBufferedPeriods = 4;
    public const int MostBufferedPeriods = 8;
    private const int Rate = 48000;
    private const int FrameBytes = 2 * sizeof(float);
    private static readonly TimeSpan ConnectPatience = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan StartingUp = TimeSpan.FromSeconds(3);

    private static bool s_priorityRaised;
    private static int s_underflows;
    // The one stream's buffer, as asked for and as the server granted it; PulseAudio's thread changes them.
    private static int s_periodBytes;
    private static int s_bufferedPeriods;
    private static volatile int s_bufferFrames;
    private static long s_firstRequestAt;

    private readonly nint _mainloop;
    private readonly nint _context;
    private nint _stream;
    private bool _disposed;

    private PulseAudioOutput(nint mainloop, nint context)
    {
        _mainloop = mainloop;
        _context = context;
    }

    public int SampleRate => Rate;

    public bool IsAudible => true;

    /// <summary>Frames the server asks for at a time, as granted.</summary>
    public int PeriodFrames { get; private set; }

    /// <summary>Frames the server holds ahead of the sink, as granted (more after underruns).</summary>
    public int BufferFrames => s_bufferFrames;

    public double BufferedMilliseconds => 1000.0 * BufferFrames / Rate;

    public string Description =>
        $"PulseAudio, {PeriodFrames}-frame periods, {BufferFrames} frames buffered{Grown}, audio thread at {AudioThreadPriority.Granted}, {Underflows} underruns reported by the server";

    private string Grown => BufferFrames > FirstBufferedPeriods * PeriodFrames ? $" (grown from {FirstBufferedPeriods * PeriodFrames} after underruns)" : "";

    /// <summary>Times the server found the stream empty (underruns) since it opened.</summary>
    public static int Underflows => Volatile.Read(ref s_underflows);

    /// <summary>
    /// A stream with <paramref name="periodFrames"/>-frame periods on the sound server at <paramref name="server"/>
    /// (null: the user's own, as PULSE_SERVER or the desktop says); null when there is no server.
    /// </summary>
    public static PulseAudioOutput? TryOpen(int periodFrames, string? server = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Open(periodFrames, server);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Nothing to do: the stream has run since it opened, silent until <see cref="AudioCallbackTarget"/> has a mix.</summary>
    public void Start()
    {
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        pa_threaded_mainloop_lock(_mainloop);
        if (_stream != 0)
        {
            pa_stream_disconnect(_stream);
            pa_stream_unref(_stream);
        }
        pa_context_disconnect(_context);
        pa_context_unref(_context);
        pa_threaded_mainloop_unlock(_mainloop);
        pa_threaded_mainloop_stop(_mainloop);
        pa_threaded_mainloop_free(_mainloop);
    }

    private static PulseAudioOutput? Open(int periodFrames, string? server)
    {
        var mainloop = pa_threaded_mainloop_new();
        if (mainloop == 0) return null;
        var context = pa_context_new(pa_threaded_mainloop_get_api(mainloop), "Velto Piano");
        if (context == 0)
        {
            pa_threaded_mainloop_free(mainloop);
            return null;
        }
        var output = new PulseAudioOutput(mainloop, context);
        // No autospawn: a machine without a running server has no sound device, as it says.
        if (pa_context_connect(context, server, ContextNoAutospawn, 0) < 0 || pa_threaded_mainloop_start(mainloop) < 0
            || !output.WaitFor(() => pa_context_get_state(context), ContextReady, ContextFailed) || !output.Connect(periodFrames))
        {
            output.Dispose();
            return null;
        }
        return output;
    }

    private bool Connect(int periodFrames)
    {
        var format = new SampleFormat { Format = SampleFloat32LittleEndian, Rate = Rate, Channels = 2 };
        s_periodBytes = periodFrames * FrameBytes;
        s_bufferedPeriods = FirstBufferedPeriods;
        s_firstRequestAt = 0;
        var attributes = Attributes(FirstBufferedPeriods);
        pa_threaded_mainloop_lock(_mainloop);
        try
        {
            _stream = pa_stream_new(_context, "Velto Piano", &format, 0);
            if (_stream == 0) return false;
            pa_stream_set_write_callback(_stream, &OnWritable, 0);
            pa_stream_set_underflow_callback(_stream, &OnUnderflow, 0);
            if (pa_stream_connect_playback(_stream, 0, &attributes, StreamEarlyRequests, 0, 0) < 0) return false;
        }
        finally
        {
            pa_threaded_mainloop_unlock(_mainloop);
        }
        var stream = _stream;
        if (!WaitFor(() => pa_stream_get_state(stream), StreamReady, StreamFailed)) return false;
        pa_threaded_mainloop_lock(_mainloop);
        var granted = *pa_stream_get_buffer_attr(_stream);
        pa_threaded_mainloop_unlock(_mainloop);
        PeriodFrames = (int)(granted.MinimumRequest / FrameBytes);
        s_bufferFrames = (int)(granted.TargetLength / FrameBytes);
        return true;
    }

    private static BufferAttributes Attributes(int periods) => new()
    {
        MaxLength = uint.MaxValue,
        TargetLength = (uint)(periods * s_periodBytes),
        Prebuffer = uint.MaxValue,
        MinimumRequest = (uint)s_periodBytes,
        FragmentSize = uint.MaxValue,
    };

    /// <summary>Polls a state under the mainloop's lock until it is <paramref name="ready"/> (true) or failed or too late (false).</summary>
    private bool WaitFor(Func<int> state, int ready, int failed)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < ConnectPatience)
        {
            pa_threaded_mainloop_lock(_mainloop);
            var now = state();
            pa_threaded_mainloop_unlock(_mainloop);
            if (now == ready) return true;
            if (now >= failed) return false;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>PulseAudio's thread: the server has room for <paramref name="bytes"/> more; render them now.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnWritable(nint stream, nuint bytes, nint userdata)
    {
        if (!s_priorityRaised)
        {
            s_priorityRaised = true;
            AudioThreadPriority.Raise();
        }
        if (s_firstRequestAt == 0) s_firstRequestAt = Stopwatch.GetTimestamp();
        while (bytes >= FrameBytes)
        {
            void* data;
            var size = bytes;
            if (pa_stream_begin_write(stream, &data, &size) < 0 || size < FrameBytes) return;
            var frames = (int)(size / FrameBytes);
            AudioCallbackTarget.Fill(new Span<float>(data, frames * 2));
            var written = (nuint)(frames * FrameBytes);
            if (pa_stream_write(stream, data, written, 0, 0, SeekRelative) < 0) return;
            bytes -= written;
        }
    }

    /// <summary>PulseAudio's thread: the sink found the stream empty; one period more is asked for, up to the most.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnUnderflow(nint stream, nint userdata)
    {
        Interlocked.Increment(ref s_underflows);
        if (s_bufferedPeriods >= MostBufferedPeriods || Stopwatch.GetElapsedTime(s_firstRequestAt) < StartingUp) return;
        s_bufferedPeriods++;
        var attributes = Attributes(s_bufferedPeriods);
        var operation = pa_stream_set_buffer_attr(stream, &attributes, &OnBufferChanged, 0);
        if (operation != 0) pa_operation_unref(operation);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnBufferChanged(nint stream, int success, nint userdata)
    {
        if (success != 0) s_bufferFrames = (int)(pa_stream_get_buffer_attr(stream)->TargetLength / FrameBytes);
    }
}
