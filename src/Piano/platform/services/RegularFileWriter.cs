using System.Runtime.InteropServices;

namespace Piano.Platform;

/// <summary>
/// The one way the game writes a file (settings, recordings, the bank cache): whole, into a temporary
/// file beside it that is then renamed over it, so no reader meets half a file, and a write that fails (a
/// full disk, no permission) leaves nothing behind. Only a regular file, or nothing, is ever replaced: a
/// device, pipe, socket or folder at the name is refused with the reason. A link is followed to the file
/// it names, which is replaced where it lies, and the link stays a link.
/// </summary>
public static class RegularFileWriter
{
    /// <summary>Why nothing can be written at <paramref name="path"/>, or null when it names a regular file or nothing.</summary>
    public static string? Problem(string path) => Place(path, out _);

    /// <summary>Writes <paramref name="bytes"/> as the whole file; see <see cref="Write(string, Action{Stream})"/>.</summary>
    public static string Write(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>
    /// Writes the whole file through <paramref name="write"/> and puts it in place; the path replaced (a
    /// link's target). An <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> says why it
    /// was not, and then nothing of it is left on disk.
    /// </summary>
    public static string Write(string path, Action<Stream> write)
    {
        if (Place(path, out var target) is { } problem) throw new IOException(problem);
        var temporary = Path.Combine(Path.GetDirectoryName(target)!, $"{Path.GetFileName(target)}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
        try
        {
            // CreateNew fails on anything already at the name, a link included, so nothing is written through one.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows() && File.Exists(target)) options.UnixCreateMode = File.GetUnixFileMode(target);
            using (var stream = new FileStream(temporary, options))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            // Looked at again: a device or folder put at the name meanwhile is still never replaced.
            if (Place(target, out _) is { } late) throw new IOException(late);
            File.Move(temporary, target, overwrite: true);
            return target;
        }
        catch
        {
            Remove(temporary);
            throw;
        }
    }

    private static string? Place(string path, out string target)
    {
        target = path;
        if (path.Contains('\0')) return RegularFile.NulInName;
        target = Path.GetFullPath(path);
        if (Kind(target, out var isLink) is { } problem && !isLink) return problem;
        if (!isLink) return null;
        string final;
        try
        {
            final = File.ResolveLinkTarget(target, returnFinalTarget: true)!.FullName;
        }
        catch (IOException)
        {
            return "is a link that leads round in a loop";
        }
        if (Kind(final, out _) is { } refused) return $"is a link to {final}, which {refused}";
        target = final;
        return null;
    }

    // What is at the path itself: nothing and a regular file can be replaced.
    private static string? Kind(string path, out bool isLink)
    {
        isLink = false;
        if (!OperatingSystem.IsLinux())
        {
            isLink = new FileInfo(path).LinkTarget is not null;
            return Directory.Exists(path) ? "is a folder, not a file" : null;
        }
        if (LinuxFile.Stat(path, followLinks: false, out var status))
        {
            isLink = status.IsLink;
            return status.Problem;
        }
        var error = Marshal.GetLastPInvokeError();
        return error is LinuxFile.NoEntry or LinuxFile.NotADirectory ? null : RegularFile.Describe(error, path, "examined");
    }

    private static void Remove(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its folder is gone or cannot be changed: then nothing was left in it either.
        }
    }
}
