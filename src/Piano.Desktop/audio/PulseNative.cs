/*
 * Binds the libpulse entry points and mirrors the structs and enum values they take, keeping no
 * state of its own. A playback session starts the mainloop, makes a context from the mainloop's
 * API, connects it and waits for ContextReady before creating a stream, which must in turn reach
 * StreamReady. Sound then flows through the write callback, which reports how many bytes are
 * wanted, and the begin-write and write calls that deliver them. Teardown runs backwards: stream,
 * context, then the mainloop's stop and free.
 */
using System.Runtime.InteropServices;

namespace Piano.Desktop.Audio;

/// <summary>
/// The few calls of PulseAudio's asynchronous client library (libpulse) that the sound output uses. With
/// the threaded mainloop, every call from another thread is made under <c>pa_threaded_mainloop_lock</c>;
/// callbacks run on the mainloop's thread with the lock already held.
/// </summary>
internal static unsafe partial class PulseNative
{
    private const string Library = "libpulse.so.0";

    /// <summary>
    /// These numbers mirror libpulse's C enums and flags and cross as raw ints, so a wrong one
    /// still compiles. Context and stream states are separate scales: 4 means ready for a context
    /// but terminated for a stream.
    /// </summary>
    public const int SampleFloat32LittleEndian = 5;
    public const int ContextNoAutospawn = 1;
    public const int ContextReady = 4;
    public const int ContextFailed = 5;
    public const int ContextTerminated = 6;
    public const int StreamReady = 2;
    public const int StreamFailed = 3;
    public const int StreamTerminated = 4;
    public const int StreamEarlyRequests = 0x4000;
    public const int SeekRelative = 0;

    [StructLayout(LayoutKind.Sequential)]
    public struct SampleFormat
    {
        /// <summary>
        /// Native code reads these fields through a pointer, so their order and widths must stay;
        /// padding after the channel byte makes the struct 12 bytes.
        /// </summary>
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    /// <summary>Sizes in bytes; uint.MaxValue leaves one to the server.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttributes
    {
        public uint MaxLength;
        public uint TargetLength;
        public uint Prebuffer;
        public uint MinimumRequest;
        /// <summary>
        /// Matters to recording streams only.
        /// </summary>
        public uint FragmentSize;
    }

    [LibraryImport(Library)] public static partial nint pa_threaded_mainloop_new();
    [LibraryImport(Library)] public static partial int pa_threaded_mainloop_start(nint mainloop);
    /// <summary>
    /// Call without the mainloop lock held: it waits for the mainloop's thread, which needs that
    /// lock to finish.
    /// </summary>
    [LibraryImport(Library)] public static partial void pa_threaded_mainloop_stop(nint mainloop);
    [LibraryImport(Library)] public static partial void pa_threaded_mainloop_free(nint mainloop);
    [LibraryImport(Library)] public static partial void pa_threaded_mainloop_lock(nint mainloop);
    [LibraryImport(Library)] public static partial void pa_threaded_mainloop_unlock(nint mainloop);
    [LibraryImport(Library)] public static partial nint pa_threaded_mainloop_get_api(nint mainloop);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] public static partial nint pa_context_new(nint api, string name);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int pa_context_connect(nint context, string? server, int flags, nint spawnApi);
    [LibraryImport(Library)] public static partial int pa_context_get_state(nint context);

    /// <summary>
    /// The callback must be a static unmanaged-callable Cdecl method; userdata comes back as its
    /// last argument.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void pa_context_set_state_callback(nint context, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint userdata);
    [LibraryImport(Library)] public static partial void pa_context_disconnect(nint context);
    [LibraryImport(Library)] public static partial void pa_context_unref(nint context);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint pa_stream_new(nint context, string name, SampleFormat* format, nint channelMap);

    [LibraryImport(Library)]
    public static partial void pa_stream_set_state_callback(nint stream, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint userdata);

    [LibraryImport(Library)]
    public static partial void pa_stream_set_write_callback(nint stream, delegate* unmanaged[Cdecl]<nint, nuint, nint, void> callback, nint userdata);

    [LibraryImport(Library)]
    public static partial void pa_stream_set_underflow_callback(nint stream, delegate* unmanaged[Cdecl]<nint, nint, void> callback, nint userdata);

    [LibraryImport(Library)]
    public static partial int pa_stream_connect_playback(nint stream, nint device, BufferAttributes* attributes, int flags, nint volume, nint syncStream);

    [LibraryImport(Library)] public static partial int pa_stream_get_state(nint stream);
    [LibraryImport(Library)] public static partial BufferAttributes* pa_stream_get_buffer_attr(nint stream);
    /// <summary>
    /// On entry bytes holds the size wanted, on return the size granted at data, which may be
    /// smaller. Follow with a write from that pointer, or cancel.
    /// </summary>
    [LibraryImport(Library)] public static partial int pa_stream_begin_write(nint stream, void** data, nuint* bytes);
    [LibraryImport(Library)] public static partial int pa_stream_cancel_write(nint stream);
    /// <summary>
    /// With a zero freeCallback libpulse copies the data, unless it already lies in the begin-write
    /// buffer.
    /// </summary>
    [LibraryImport(Library)] public static partial int pa_stream_write(nint stream, void* data, nuint bytes, nint freeCallback, long offset, int seek);
    /// <summary>
    /// Returns an operation handle that the caller releases with pa_operation_unref.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint pa_stream_set_buffer_attr(nint stream, BufferAttributes* attributes, delegate* unmanaged[Cdecl]<nint, int, nint, void> done, nint userdata);

    [LibraryImport(Library)] public static partial void pa_operation_unref(nint operation);
    [LibraryImport(Library)] public static partial int pa_stream_disconnect(nint stream);
    [LibraryImport(Library)] public static partial void pa_stream_unref(nint stream);
}
