using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Piano.Platform;

/// <summary>
/// What the readers and writers of outside files ask the kernel: open without blocking, and the kind and
/// size of a path or of an open descriptor. Through libc's open and statx, whose record has one layout on
/// every Linux architecture (the older stat record differs between x86-64 and arm64).
/// </summary>
internal static partial class LinuxFile
{
    public const int NoEntry = 2, NotADirectory = 20, TooManyLinks = 40;

    private const int TypeMask = 0xF000, Pipe = 0x1000, CharacterDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000,
        Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

    private const int CurrentFolder = -100, NoFollow = 0x100, EmptyPath = 0x1000;
    private const uint WantTypeModeAndSize = 0x1 | 0x2 | 0x200;

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC, the same numbers on x86-64 and arm64: a pipe swapped in opens at once instead of waiting for a writer.
    private const int ReadWithoutBlocking = 0x0 | 0x800 | 0x80000;

    /// <summary>The head of struct statx: mode at byte 28, size at byte 40; the rest of its 256 bytes unread.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    public struct Status
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;

        public readonly bool IsLink => (Mode & TypeMask) == Link;

        /// <summary>Why this is no file to read or replace, or null for a regular file.</summary>
        public readonly string? Problem => (Mode & TypeMask) switch
        {
            Regular => null,
            Folder => "is a folder, not a file",
            Pipe => "is a named pipe (FIFO), not a file",
            CharacterDevice or BlockDevice => "is a device, not a file",
            Socket => "is a socket, not a file",
            Link => "is a link",
            _ => "is not a regular file",
        };
    }

    /// <summary>The status of <paramref name="path"/> (of a link itself unless <paramref name="followLinks"/>); false with the error in the last P/Invoke error.</summary>
    public static bool Stat(string path, bool followLinks, out Status status) =>
        statx(CurrentFolder, path, followLinks ? 0 : NoFollow, WantTypeModeAndSize, out status) == 0;

    /// <summary>The status of what <paramref name="handle"/> has open.</summary>
    public static bool Stat(SafeFileHandle handle, out Status status)
    {
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return statx((int)handle.DangerousGetHandle(), "", EmptyPath, WantTypeModeAndSize, out status) == 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>A descriptor for reading <paramref name="path"/>, opened without blocking; invalid with the error in the last P/Invoke error.</summary>
    public static SafeFileHandle OpenToRead(string path)
    {
        var descriptor = open(path, ReadWithoutBlocking);
        return new SafeFileHandle((nint)descriptor, ownsHandle: descriptor >= 0);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int folder, string path, int flags, uint mask, out Status status);

    // Without O_CREAT open reads no mode, so its fixed arguments are all there is to pass.
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);
}
