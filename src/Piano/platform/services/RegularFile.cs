using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Piano.Platform;

/// <summary>
/// The one way the game reads a file it was given or found (songs, SoundFonts, the bank cache, settings,
/// scripts): only an ordinary file of a bounded size. A named pipe would block the read for good, a
/// device such as /dev/zero never ends, and a link may lead nowhere or round in a loop. The path is looked
/// at before it is opened and what was opened is looked at again, opened without blocking, so a pipe or
/// device swapped in between is refused too; it is then read in bounded chunks. Links are followed to
/// what they finally name.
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

    /// <summary>The problem of a path no file can have: the kernel would read it only up to the NUL.</summary>
    public const string NulInName = "has a NUL character in its name";

    // The most one read asks for, so a large file streams through memory the caller already holds.
    private const int ChunkBytes = 1 << 20;

    /// <summary>Why <paramref name="path"/> cannot be read as a regular file of at most <paramref name="maxBytes"/>, or null when it can.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        var (problem, size) = Examine(path);
        return problem ?? (size > maxBytes ? TooLarge(size, maxBytes) : null);
    }

    /// <summary>The whole file; an <see cref="IOException"/> saying why when it is no regular file of at most <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        maxBytes = Math.Min(maxBytes, Array.MaxLength - 1);
        using var handle = Open(path, maxBytes);
        // One byte past the size seen, so a file grown since it was examined still stays bounded.
        var buffer = new byte[Math.Min(maxBytes + 1, RandomAccess.GetLength(handle) + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new IOException(TooLarge(total, maxBytes));
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, 2L * buffer.Length));
            }
            var read = RandomAccess.Read(handle, buffer.AsSpan(total, Math.Min(ChunkBytes, buffer.Length - total)), total);
            if (read == 0) break;
            total += read;
        }
        return buffer[..total];
    }

    /// <summary>The file open for reading from its start, for readers that stream it; refused as <see cref="ReadAll"/> refuses.</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        var handle = Open(path, maxBytes);
        try
        {
            return new FileStream(handle, FileAccess.Read, 1 << 16);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle Open(string path, long maxBytes)
    {
        if (Problem(path, maxBytes) is { } seen) throw Refusal(path, seen);
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var handle = LinuxFile.OpenToRead(path);
        var problem = handle.IsInvalid ? Describe(Marshal.GetLastPInvokeError(), path, "opened")
            : !LinuxFile.Stat(handle, out var status) ? Describe(Marshal.GetLastPInvokeError(), path, "examined")
            : status.Problem ?? ((long)status.Size > maxBytes ? TooLarge((long)status.Size, maxBytes) : null);
        if (problem is null) return handle;
        handle.Dispose();
        throw Refusal(path, problem);
    }

    private static IOException Refusal(string path, string problem) =>
        problem == NotFound ? new FileNotFoundException(problem, path) : new IOException(problem);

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
        if (path.Contains('\0')) return (NulInName, 0);
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) ? (null, new FileInfo(path).Length) : (Directory.Exists(path) ? "is a folder, not a file" : NotFound, 0);
        if (!LinuxFile.Stat(path, followLinks: true, out var status)) return (Describe(Marshal.GetLastPInvokeError(), path, "examined"), 0);
        return (status.Problem, (long)status.Size);
    }

    /// <summary>What a failed look at or open of <paramref name="path"/> means, in the words of the problems above.</summary>
    internal static string Describe(int error, string path, string attempt) => error switch
    {
        LinuxFile.NoEntry when new FileInfo(path).LinkTarget is { } target => $"is a link to {target}{DanglingEnd}",
        LinuxFile.NoEntry or LinuxFile.NotADirectory => NotFound,
        LinuxFile.TooManyLinks => "is a link that leads round in a loop",
        _ => $"cannot be {attempt} ({Marshal.GetPInvokeErrorMessage(error)})",
    };
}
