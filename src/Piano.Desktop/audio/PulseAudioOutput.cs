using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Piano.Desktop.Audio.PulseNative;

namespace Piano.Desktop.Audio;

/// <summary>
/// A PulseAudio playback stream with a short period: the server asks for one period as soon as the sink
/// has played one (early requests), keeping <see cref="FirstBufferedPeriods"/> buffered, and the mix is
/// rendered right then, on PulseAudio's own thread, straight into the server's memory. A note waits at
/// most one period for its render, then plays after what is buffered: three periods to start with, the
/// least a server grants a stream with early requests (one for the sink, two in hand); at 64 frames the
/// server's request thread, not real-time, keeps that filled on a quiet machine.
/// Where the server runs dry, each underrun adds a period, up to <see cref="MostBufferedPeriods"/>: a
/// busy machine trades a little latency for sound without clicks. Underruns in the first seconds of a stream
/// do not count for that: the game's own start-up work makes them, once.
/// The server may go away and come back (<see cref="SoundServerReconnection"/>): a thread of the output's
/// own notices it through the state callbacks (or when the server stops asking for sound, as a hung one
/// does) and connects again. Every callback reaches this instance
/// through its user data (a handle freed only once the mainloop has stopped), and every callback is unset
/// before its stream or context is let go. Works with PulseAudio and with PipeWire's PulseAudio service.
/// </summary>
public sealed unsafe class PulseAudioOutput : IAudioOutput, ISoundServerLink
{
    public const int FirstBufferedPeriods = 3;
    public const int MostBufferedPeriods = 8;
    private const int Rate = 48000;
    private const int FrameBytes = 2 * sizeof(float);
    private static readonly TimeSpan ConnectPatience = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan StartingUp = TimeSpan.FromSeconds(3);
    // The state callbacks wake the watch at once; this bounds how long a server that hangs (no state
    // change, no requests) goes unseen.
    private static readonly TimeSpan Checkup = TimeSpan.FromSeconds(0.5);
    // A stream the server asked for sound and then has not asked this long is as good as gone: the mix
    // goes on without it. Not in a stream's first seconds: a sink may keep a new stream waiting two seconds.
    private static readonly TimeSpan Unheard = TimeSpan.FromSeconds(1.5);
    // Longer than the watch can spend in one connection attempt (a context and a stream).
    private static readonly TimeSpan WatchPatience = 3 * ConnectPatience;

    private readonly nint _mainloop;
    private readonly string? _server;
    private readonly int _periodBytes;
    private readonly Action<string> _log;
    private readonly AutoResetEvent _wake = new(false);
    private GCHandle _self;
    // Changed by the watch under the mainloop's lock.
    private nint _context;
    private nint _stream;
    private SoundServerReconnection? _reconnection;
    private Thread? _watch;
    private volatile bool _stopping;
    private volatile AudioCallbackTarget? _target;
    private volatile bool _mixing;
    // Set on PulseAudio's thread, read by the watch.
    private long _firstRequestAt;
    private long _lastRequestAt;
    // PulseAudio's thread only.
    private bool _priorityRaised;
    private int _bufferedPeriods = FirstBufferedPeriods;
    private int _underflows;
    private volatile int _bufferFrames;
    private volatile int _firstGrantedFrames;
    private bool _disposed;

    private PulseAudioOutput(nint mainloop, string? server, int periodFrames, Action<string> log)
    {
        _mainloop = mainloop;
        _server = server;
        _periodBytes = periodFrames * FrameBytes;
        _log = log;
        _self = GCHandle.Alloc(this);
    }

    public int SampleRate => Rate;

    public bool IsAudible => true;

    /// <summary>Frames the server asks for at a time, as granted.</summary>
    public int PeriodFrames { get; private set; }

    /// <summary>Frames the server holds ahead of the sink, as granted (more after underruns).</summary>
    public int BufferFrames => _bufferFrames;

    public double BufferedMilliseconds => 1000.0 * BufferFrames / Rate;

    /// <summary>Times the server found the stream empty (underruns) since the output opened.</summary>
    public int Underflows => Volatile.Read(ref _underflows);

    /// <summary>Whether the server is away and a silent clock runs the mix until it is back.</summary>
    public bool ServerAway => _reconnection?.ServerAway == true;

    public string Description =>
        $"PulseAudio, {PeriodFrames}-frame periods, {BufferFrames} frames buffered{Grown}, audio thread at {AudioThreadPriority.Granted}, {Underflows} underruns reported by the server";

    private string Grown => _firstGrantedFrames > 0 && BufferFrames > _firstGrantedFrames ? $" (grown from {_firstGrantedFrames} after underruns)" : "";

    private nint Userdata => GCHandle.ToIntPtr(_self);

    /// <summary>
    /// A stream with <paramref name="periodFrames"/>-frame periods on the sound server at <paramref name="server"/>
    /// (null: the user's own, as PULSE_SERVER or the desktop says); null when there is no server. The
    /// server's losses and returns go to <paramref name="log"/>, one line each.
    /// </summary>
    public static PulseAudioOutput? TryOpen(int periodFrames, string? server = null, Action<string>? log = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Open(periodFrames, server, log ?? (_ => { }));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static PulseAudioOutput? Open(int periodFrames, string? server, Action<string> log)
    {
        var mainloop = pa_threaded_mainloop_new();
        if (mainloop == 0) return null;
        var output = new PulseAudioOutput(mainloop, server, periodFrames, log);
        if (pa_threaded_mainloop_start(mainloop) >= 0 && output.Connect()) return output;
        output.Dispose();
        return null;
    }

    /// <summary>The stream has played silence since it opened; from now on it renders <paramref name="target"/>, through the server's faults.</summary>
    public void Start(AudioCallbackTarget target)
    {
        _target = target;
        _mixing = true;
        _reconnection = new SoundServerReconnection(this, () => StartSilentClock(target), _log);
        _watch = new Thread(Watch) { IsBackground = true, Name = "sound server watch" };
        _watch.Start();
    }

    /// <summary>Closes the stream, waiting a bounded time for each thread to end.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stopping = true;
        _wake.Set();
        // A watch that does not end in time (a server that hangs mid-connection) keeps what it uses: better
        // left to the process's end than freed under it.
        if (_watch is not null && !_watch.Join(WatchPatience)) return;
        _reconnection?.Dispose();
        Disconnect();
        pa_threaded_mainloop_stop(_mainloop);
        pa_threaded_mainloop_free(_mainloop);
        _self.Free();
        _wake.Dispose();
    }

    bool ISoundServerLink.IsPlaying
    {
        get => !WentQuiet && Locked(() => _context != 0 && _stream != 0 && pa_context_get_state(_context) == ContextReady && pa_stream_get_state(_stream) == StreamReady);
    }

    bool ISoundServerLink.IsAsking => Volatile.Read(ref _lastRequestAt) != 0;

    /// <summary>The server has asked the stream for sound past its first seconds, then stopped asking (a server that hangs).</summary>
    private bool WentQuiet =>
        Volatile.Read(ref _lastRequestAt) is var last && last != 0 && Stopwatch.GetElapsedTime(last) > Unheard
        && Volatile.Read(ref _firstRequestAt) is var first && first != 0 && Stopwatch.GetElapsedTime(first) > StartingUp + Unheard;

    bool ISoundServerLink.Connect() => Connect();

    void ISoundServerLink.Disconnect() => Disconnect();

    void ISoundServerLink.TakeMix() => _mixing = true;

    private static TimerAudioOutput StartSilentClock(AudioCallbackTarget target)
    {
        var clock = new TimerAudioOutput(Rate);
        clock.Start(target);
        return clock;
    }

    private void Watch()
    {
        var clock = Stopwatch.StartNew();
        while (!_stopping)
        {
            _reconnection!.Step(clock.Elapsed);
            _wake.WaitOne(_reconnection.ServerAway ? SoundServerReconnection.RetryPeriod : Checkup);
        }
    }

    /// <summary>A new context and stream, silent until the mix is handed over; false (and nothing left open) when the server does not answer in time.</summary>
    private bool Connect()
    {
        _mixing = false;
        var connected = Locked(OpenContext) && WaitFor(() => pa_context_get_state(_context), ContextReady, ContextFailed)
            && Locked(OpenStream) && WaitFor(() => pa_stream_get_state(_stream), StreamReady, StreamFailed) && Locked(ReadGranted);
        if (!connected) Disconnect();
        return connected;
    }

    private bool OpenContext()
    {
        _context = pa_context_new(pa_threaded_mainloop_get_api(_mainloop), "Velto Piano");
        if (_context == 0) return false;
        pa_context_set_state_callback(_context, &OnStateChanged, Userdata);
        // No autospawn: a machine without a running server has no sound device, as it says.
        return pa_context_connect(_context, _server, ContextNoAutospawn, 0) >= 0;
    }

    private bool OpenStream()
    {
        var format = new SampleFormat { Format = SampleFloat32LittleEndian, Rate = Rate, Channels = 2 };
        var attributes = Attributes(_bufferedPeriods);
        Volatile.Write(ref _firstRequestAt, 0);
        Volatile.Write(ref _lastRequestAt, 0);
        _stream = pa_stream_new(_context, "Velto Piano", &format, 0);
        if (_stream == 0) return false;
        pa_stream_set_state_callback(_stream, &OnStateChanged, Userdata);
        pa_stream_set_write_callback(_stream, &OnWritable, Userdata);
        pa_stream_set_underflow_callback(_stream, &OnUnderflow, Userdata);
        return pa_stream_connect_playback(_stream, 0, &attributes, StreamEarlyRequests, 0, 0) >= 0;
    }

    private bool ReadGranted()
    {
        var granted = pa_stream_get_buffer_attr(_stream);
        if (granted == null) return false;
        PeriodFrames = (int)(granted->MinimumRequest / FrameBytes);
        _bufferFrames = (int)(granted->TargetLength / FrameBytes);
        if (_firstGrantedFrames == 0) _firstGrantedFrames = _bufferFrames;
        // Under the mainloop's lock, so PulseAudio's thread sees it: growth starts from what was granted.
        _bufferedPeriods = Math.Max(_bufferedPeriods, (int)(granted->TargetLength / (uint)_periodBytes));
        return true;
    }

    /// <summary>Runs <paramref name="call"/> under the mainloop's lock, as every libpulse call off its thread must.</summary>
    private T Locked<T>(Func<T> call)
    {
        pa_threaded_mainloop_lock(_mainloop);
        try
        {
            return call();
        }
        finally
        {
            pa_threaded_mainloop_unlock(_mainloop);
        }
    }

    /// <summary>Unsets every callback, then lets the stream and the context go; safe with neither open.</summary>
    private void Disconnect()
    {
        _mixing = false;
        Locked(ReleaseStreamAndContext);
    }

    private bool ReleaseStreamAndContext()
    {
        if (_stream != 0)
            {
            pa_stream_set_state_callback(_stream, null, 0);
            pa_stream_set_write_callback(_stream, null, 0);
            pa_stream_set_underflow_callback(_stream, null, 0);
            pa_stream_disconnect(_stream);
            pa_stream_unref(_stream);
            _stream = 0;
        }
        if (_context != 0)
        {
            pa_context_set_state_callback(_context, null, 0);
            pa_context_disconnect(_context);
            pa_context_unref(_context);
            _context = 0;
        }
        return true;
    }

    private BufferAttributes Attributes(int periods) => new()
    {
        MaxLength = uint.MaxValue,
        TargetLength = (uint)(periods * _periodBytes),
        Prebuffer = uint.MaxValue,
        MinimumRequest = (uint)_periodBytes,
        FragmentSize = uint.MaxValue,
    };

    /// <summary>Polls a state under the mainloop's lock until it is <paramref name="ready"/> (true) or failed, too late or the output ends (false).</summary>
    private bool WaitFor(Func<int> state, int ready, int failed)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < ConnectPatience && !_stopping)
        {
            var now = Locked(state);
            if (now == ready) return true;
            if (now >= failed) return false;
            Thread.Sleep(1);
        }
        return false;
    }

    private static PulseAudioOutput? From(nint userdata) => GCHandle.FromIntPtr(userdata).Target as PulseAudioOutput;

    /// <summary>PulseAudio's thread: the context or the stream changed state; the watch looks at it.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnStateChanged(nint contextOrStream, nint userdata) => From(userdata)?._wake.Set();

    /// <summary>PulseAudio's thread: the server has room for <paramref name="bytes"/> more; render them now.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnWritable(nint stream, nuint bytes, nint userdata) => From(userdata)?.Write(stream, bytes);

    /// <summary>PulseAudio's thread: the sink found the stream empty.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnUnderflow(nint stream, nint userdata) => From(userdata)?.Grow(stream);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnBufferChanged(nint stream, int success, nint userdata)
    {
        if (success == 0 || From(userdata) is not { } output) return;
        var granted = pa_stream_get_buffer_attr(stream);
        if (granted != null) output._bufferFrames = (int)(granted->TargetLength / FrameBytes);
    }

    private void Write(nint stream, nuint bytes)
    {
        if (!_priorityRaised)
        {
            _priorityRaised = true;
            AudioThreadPriority.Raise();
        }
        var now = Stopwatch.GetTimestamp();
        Volatile.Write(ref _lastRequestAt, now);
        if (_firstRequestAt == 0)
        {
            // The watch hands the mix over as soon as a new stream is asked for sound.
            Volatile.Write(ref _firstRequestAt, now);
            _wake.Set();
        }
        var target = _mixing ? _target : null;
        while (bytes >= FrameBytes)
        {
            void* data;
            var size = bytes;
            if (pa_stream_begin_write(stream, &data, &size) < 0) return;
            var frames = (int)(Math.Min(size, bytes) / FrameBytes);
            if (frames == 0)
            {
                pa_stream_cancel_write(stream);
                return;
            }
            var interleaved = new Span<float>(data, frames * 2);
            if (target is null) interleaved.Clear();
            else target.Fill(interleaved);
            var written = (nuint)(frames * FrameBytes);
            if (pa_stream_write(stream, data, written, 0, 0, SeekRelative) < 0)
            {
                pa_stream_cancel_write(stream);
                return;
            }
            bytes -= written;
        }
    }

    /// <summary>One period more is asked for, up to the most, except in a stream's first seconds.</summary>
    private void Grow(nint stream)
    {
        Interlocked.Increment(ref _underflows);
        if (_bufferedPeriods >= MostBufferedPeriods || _firstRequestAt == 0 || Stopwatch.GetElapsedTime(_firstRequestAt) < StartingUp) return;
        _bufferedPeriods++;
        var attributes = Attributes(_bufferedPeriods);
        var operation = pa_stream_set_buffer_attr(stream, &attributes, &OnBufferChanged, Userdata);
        if (operation != 0) pa_operation_unref(operation);
    }
}
