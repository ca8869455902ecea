using System.Runtime.InteropServices;

namespace Piano.Desktop.Audio;

/// <summary>
/// The desktop's way to real-time scheduling for a process that may not take it itself: RealtimeKit
/// (org.freedesktop.RealtimeKit1 on the system bus), asked as sound servers and their clients ask it,
/// through the few calls of libdbus-1 this needs, bound at run time. Without the library, the bus or
/// the service every request is simply refused. Blocking (a bus round trip): never call it on the audio
/// thread itself; the thread is named by its kernel id.
/// </summary>
internal static unsafe partial class RealtimeKit
{
    private const string Service = "org.freedesktop.RealtimeKit1";
    private const string ObjectPath = "/org/freedesktop/RealtimeKit1";
    private const int SystemBus = 1;
    private const int TypeInt32 = 'i', TypeUInt32 = 'u', TypeInt64 = 'x', TypeUInt64 = 't', TypeString = 's', TypeVariant = 'v';
    private const int ReplyTimeoutMs = 2000;
    // RealtimeKit's own defaults, used when it does not say.
    private const long DefaultRealTimeMicroseconds = 200_000;
    private const int DefaultMaxPriority = 20;
    private const int DefaultMinNice = -15;
    private const int RlimitRealTime = 15;

    /// <summary>Real-time round-robin scheduling at <paramref name="priority"/> (at most the service's ceiling) for the thread; null when granted, else why not.</summary>
    public static string? MakeRealtime(int threadId, int priority)
    {
        using var bus = Bus.Open(out var problem);
        if (bus is null) return problem;
        var ceiling = bus.GetInt("MaxRealtimePriority", DefaultMaxPriority);
        // The service grants real time only to a process that caps a real-time thread's CPU time without a pause.
        var most = (ulong)bus.GetLong("RTTimeUSecMax", DefaultRealTimeMicroseconds);
        ResourceLimit cap;
        if (getrlimit(RlimitRealTime, &cap) != 0) return "the process could not read its real-time CPU time cap";
        cap.Maximum = Math.Min(cap.Maximum, most);
        cap.Current = Math.Min(cap.Current, cap.Maximum);
        if (setrlimit(RlimitRealTime, &cap) != 0) return "the process could not cap its real-time CPU time";
        return bus.Call("MakeThreadRealtime", (ulong)threadId, TypeUInt32, (uint)Math.Min(priority, ceiling));
    }

    /// <summary>A raised nice level (no lower than the service allows) for the thread; null when granted, else why not.</summary>
    public static string? MakeHighPriority(int threadId, int nice, out int granted)
    {
        granted = nice;
        using var bus = Bus.Open(out var problem);
        if (bus is null) return problem;
        granted = Math.Max(nice, bus.GetInt("MinNiceLevel", DefaultMinNice));
        return bus.Call("MakeThreadHighPriority", (ulong)threadId, TypeInt32, (uint)granted);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrlimit(int resource, ResourceLimit* limit);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setrlimit(int resource, ResourceLimit* limit);

    // DBusError and DBusMessageIter are opaque here: room enough for either (32 and 72 bytes on 64-bit).
    [StructLayout(LayoutKind.Sequential, Size = 128)]
    private struct Opaque
    {
        public nint First;
        public nint Second;
    }

    /// <summary>A private connection to the system bus, closed on dispose.</summary>
    private sealed class Bus : IDisposable
    {
        private readonly DBus _dbus;
        private readonly nint _connection;

        private Bus(DBus dbus, nint connection)
        {
            _dbus = dbus;
            _connection = connection;
        }

        public static Bus? Open(out string? problem)
        {
            problem = null;
            if (DBus.Library is not { } dbus)
            {
                problem = "no libdbus-1";
                return null;
            }
            Opaque error = default;
            dbus.ErrorInit(&error);
            var connection = dbus.BusGetPrivate(SystemBus, &error);
            if (connection == 0)
            {
                problem = "no system bus (" + dbus.Describe(&error) + ")";
                return null;
            }
            // libdbus ends the whole process when the bus goes away, unless told not to.
            dbus.SetExitOnDisconnect(connection, 0);
            return new Bus(dbus, connection);
        }

        /// <summary>Calls a RealtimeKit method on (thread, value); null when it answered, else its error.</summary>
        public string? Call(string method, ulong thread, int valueType, uint value)
        {
            var message = NewCall(Service, method);
            if (message == 0) return "out of memory";
            Opaque arguments = default;
            _dbus.IterInitAppend(message, &arguments);
            _dbus.IterAppendBasic(&arguments, TypeUInt64, &thread);
            _dbus.IterAppendBasic(&arguments, valueType, &value);
            var problem = Send(message, out var reply);
            if (problem is null) _dbus.MessageUnref(reply);
            return problem;
        }

        public int GetInt(string property, int fallback) => (int)GetProperty(property, fallback);

        public long GetLong(string property, long fallback) => GetProperty(property, fallback);

        /// <summary>A numeric property of the service (org.freedesktop.DBus.Properties.Get), or <paramref name="fallback"/>.</summary>
        private long GetProperty(string property, long fallback)
        {
            var message = NewCall("org.freedesktop.DBus.Properties", "Get");
            if (message == 0) return fallback;
            Opaque arguments = default;
            _dbus.IterInitAppend(message, &arguments);
            AppendString(&arguments, Service);
            AppendString(&arguments, property);
            if (Send(message, out var reply) is not null) return fallback;
            try
            {
                Opaque answer = default, variant = default;
                if (_dbus.IterInit(reply, &answer) == 0 || _dbus.IterGetArgType(&answer) != TypeVariant) return fallback;
                _dbus.IterRecurse(&answer, &variant);
                long value = 0;
                switch (_dbus.IterGetArgType(&variant))
                {
                    case TypeInt32:
                        _dbus.IterGetBasic(&variant, &value);
                        return (int)value;
                    case TypeInt64:
                        _dbus.IterGetBasic(&variant, &value);
                        return value;
                    default:
                        return fallback;
                }
            }
            finally
            {
                _dbus.MessageUnref(reply);
            }
        }

        private nint NewCall(string iface, string method)
        {
            var destination = Marshal.StringToCoTaskMemUTF8(Service);
            var path = Marshal.StringToCoTaskMemUTF8(ObjectPath);
            var interfaceName = Marshal.StringToCoTaskMemUTF8(iface);
            var methodName = Marshal.StringToCoTaskMemUTF8(method);
            try
            {
                return _dbus.NewMethodCall(destination, path, interfaceName, methodName);
            }
            finally
            {
                Marshal.FreeCoTaskMem(destination);
                Marshal.FreeCoTaskMem(path);
                Marshal.FreeCoTaskMem(interfaceName);
                Marshal.FreeCoTaskMem(methodName);
            }
        }

        // libdbus copies the string while appending.
        private void AppendString(Opaque* arguments, string text)
        {
            var utf8 = Marshal.StringToCoTaskMemUTF8(text);
            try
            {
                _dbus.IterAppendBasic(arguments, TypeString, &utf8);
            }
            finally
            {
                Marshal.FreeCoTaskMem(utf8);
            }
        }

        /// <summary>Sends and waits for the answer; null when one came (in <paramref name="reply"/>), else the error.</summary>
        private string? Send(nint message, out nint reply)
        {
            Opaque error = default;
            _dbus.ErrorInit(&error);
            reply = _dbus.SendWithReplyAndBlock(_connection, message, ReplyTimeoutMs, &error);
            _dbus.MessageUnref(message);
            return reply != 0 ? null : _dbus.Describe(&error);
        }

        public void Dispose()
        {
            _dbus.ConnectionClose(_connection);
            _dbus.ConnectionUnref(_connection);
        }
    }

    /// <summary>The entry points of libdbus-1 used here, found once; null when the library or one of them is missing.</summary>
    private sealed class DBus
    {
        private static readonly Lazy<DBus?> Loaded = new(Load);

        public static DBus? Library => Loaded.Value;

        public delegate* unmanaged<Opaque*, void> ErrorInit;
        public delegate* unmanaged<Opaque*, void> ErrorFree;
        public delegate* unmanaged<int, Opaque*, nint> BusGetPrivate;
        public delegate* unmanaged<nint, uint, void> SetExitOnDisconnect;
        public delegate* unmanaged<nint, void> ConnectionClose;
        public delegate* unmanaged<nint, void> ConnectionUnref;
        public delegate* unmanaged<nint, nint, nint, nint, nint> NewMethodCall;
        public delegate* unmanaged<nint, void> MessageUnref;
        public delegate* unmanaged<nint, nint, int, Opaque*, nint> SendWithReplyAndBlock;
        public delegate* unmanaged<nint, Opaque*, void> IterInitAppend;
        public delegate* unmanaged<Opaque*, int, void*, uint> IterAppendBasic;
        public delegate* unmanaged<nint, Opaque*, uint> IterInit;
        public delegate* unmanaged<Opaque*, int> IterGetArgType;
        public delegate* unmanaged<Opaque*, Opaque*, void> IterRecurse;
        public delegate* unmanaged<Opaque*, void*, void> IterGetBasic;

        /// <summary>The error's message (its first field is the name, the second the message), then frees it.</summary>
        public string Describe(Opaque* error)
        {
            var text = Marshal.PtrToStringUTF8(error->Second) ?? Marshal.PtrToStringUTF8(error->First) ?? "no answer";
            ErrorFree(error);
            return text;
        }

        private static DBus? Load()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libdbus-1.so.3", out var library)) return null;
            nint Export(string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;
            var dbus = new DBus
            {
                ErrorInit = (delegate* unmanaged<Opaque*, void>)Export("dbus_error_init"),
                ErrorFree = (delegate* unmanaged<Opaque*, void>)Export("dbus_error_free"),
                BusGetPrivate = (delegate* unmanaged<int, Opaque*, nint>)Export("dbus_bus_get_private"),
                SetExitOnDisconnect = (delegate* unmanaged<nint, uint, void>)Export("dbus_connection_set_exit_on_disconnect"),
                ConnectionClose = (delegate* unmanaged<nint, void>)Export("dbus_connection_close"),
                ConnectionUnref = (delegate* unmanaged<nint, void>)Export("dbus_connection_unref"),
                NewMethodCall = (delegate* unmanaged<nint, nint, nint, nint, nint>)Export("dbus_message_new_method_call"),
                MessageUnref = (delegate* unmanaged<nint, void>)Export("dbus_message_unref"),
                SendWithReplyAndBlock = (delegate* unmanaged<nint, nint, int, Opaque*, nint>)Export("dbus_connection_send_with_reply_and_block"),
                IterInitAppend = (delegate* unmanaged<nint, Opaque*, void>)Export("dbus_message_iter_init_append"),
                IterAppendBasic = (delegate* unmanaged<Opaque*, int, void*, uint>)Export("dbus_message_iter_append_basic"),
                IterInit = (delegate* unmanaged<nint, Opaque*, uint>)Export("dbus_message_iter_init"),
                IterGetArgType = (delegate* unmanaged<Opaque*, int>)Export("dbus_message_iter_get_arg_type"),
                IterRecurse = (delegate* unmanaged<Opaque*, Opaque*, void>)Export("dbus_message_iter_recurse"),
                IterGetBasic = (delegate* unmanaged<Opaque*, void*, void>)Export("dbus_message_iter_get_basic"),
            };
            return dbus.AllFound ? dbus : null;
        }

        private bool AllFound =>
            ErrorInit != null && ErrorFree != null && BusGetPrivate != null && SetExitOnDisconnect != null && ConnectionClose != null
            && ConnectionUnref != null && NewMethodCall != null && MessageUnref != null && SendWithReplyAndBlock != null
            && IterInitAppend != null && IterAppendBasic != null && IterInit != null && IterGetArgType != null && IterRecurse != null
            && IterGetBasic != null;
    }
}
