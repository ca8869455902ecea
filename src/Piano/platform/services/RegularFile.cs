using System.Globalization;
using System.Runtime.InteropServices;

namespace Piano.Platform;

/// <summary>
/// Files the game reads whole (settings, scripts, SoundFonts) must be ordinary files of a bounded size:
/// a named pipe would block the read for good, a device such as /dev/zero never ends, and a link may lead
/// nowhere or round in a loop. Links are followed to what they finally name.
/// </summary>
public static class RegularFile
{
    /// <summary>The problem reported when nothing is at the path.</summary>
    public const string NotFound = "not found";

    /// <summary>Whether the problem is that nothing is there: no file, or a link to nothing.</summary>
    public static bool IsMissing(string problem) => problem == NotFound || problem.EndsWith(DanglingEnd, StringComparison.Ordinal);

    private const string DanglingEnd = ", which does not exist";

    /// <summary>How the problem of a regular file over the size limit begins.</summary>
    public const string TooLargeProblem = "is too large";

    /// <summary>Why <paramref name="path"/> cannot be read as a regular file of at most <paramref name="maxBytes"/>, or null when it can.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        var (problem, size) = Examine(path);
        return problem ?? (size > maxBytes ? TooLarge(size, maxBytes) : null);
    }

    /// <summary>The whole file; an <see cref="IOException"/> saying why when it is no regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (Problem(path, maxBytes) is { } problem)
            throw problem == NotFound ? new FileNotFoundException(problem, path) : new IOException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // Read one byte past the limit, so a file swapped or grown since it was examined still stays bounded.
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.Length, 0) + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new IOException(TooLarge(total, maxBytes));
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, 2L * buffer.Length));
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        return buffer[..total];
    }

    // A limit in the units a player reads: "512 bytes", "1 MiB".
    private static string Size(long bytes) => bytes switch
    {
        < 1024 => $"{bytes} bytes",
        < 1 << 20 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KiB"),
        < 1 << 30 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.#} MiB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1073741824.0:0.#} GiB"),
    };

    private static string TooLarge(long size, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"{TooLargeProblem} ({size:N0} bytes; at most {Size(maxBytes)} is read)");

    private static (string? Problem, long Size) Examine(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return File.Exists(path) ? (null, new FileInfo(path).Length) : (Directory.Exists(path) ? "is a folder, not a file" : NotFound, 0);
        if (Native.Stat(path, out var status) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error switch
            {
                Native.NoEntry when new FileInfo(path).LinkTarget is { } target => ($"is a link to {target}{DanglingEnd}", 0),
                Native.NoEntry or Native.NotADirectory => (NotFound, 0),
                Native.TooManyLinks => ("is a link that leads round in a loop", 0),
                _ => ($"cannot be examined ({Marshal.GetPInvokeErrorMessage(error)})", 0),
            };
        }
        return (status.Mode & Native.TypeMask) switch
        {
            Native.Regular => (null, status.Size),
            Native.Folder => ("is a folder, not a file", 0),
            Native.Pipe => ("is a named pipe (FIFO), not a file", 0),
            Native.CharacterDevice or Native.BlockDevice => ("is a device, not a file", 0),
            _ => ("is not a regular file", 0),
        };
    }

    /// <summary>The runtime's own portable stat (the one behind File.Exists), which follows links.</summary>
    private static class Native
    {
        public const int TypeMask = 0xF000, Pipe = 0x1000, CharacterDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000;
        public const int NoEntry = 2, NotADirectory = 20, TooManyLinks = 40;

        // The runtime's status record starts with its flags, mode, owner, group and size; the rest is room for its other fields.
        [StructLayout(LayoutKind.Sequential, Size = 512)]
        public struct FileStatus
        {
            public int Flags;
            public int Mode;
            public uint Uid;
            public uint Gid;
            public long Size;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);
    }
}
