using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Piano.Robustness.Hostile;

/// <summary>The odd files a hostile user can leave where the game reads: pipes, links, devices, read-only and full places.</summary>
public static partial class OddFiles
{
    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    /// <summary>A Unix socket's name at <paramref name="path"/>, left there with nobody listening.</summary>
    public static void MakeSocket(string path)
    {
        // The runtime removes the name it bound when the socket closes: a second name for it stays.
        var bound = path + ".bound";
        using (var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            socket.Bind(new UnixDomainSocketEndPoint(bound));
            var (ok, output) = Run("ln", bound, path);
            if (!ok) throw new IOException($"ln {bound} {path}: {output}");
        }
        File.Delete(bound);
    }

    /// <summary>A character device node like /dev/null's own (1, 3) at <paramref name="path"/>; false, with the reason, where this machine does not let the tests make one (it needs root).</summary>
    public static bool TryMakeDeviceNode(string path, out string reason)
    {
        var (ok, output) = Run("mknod", path, "c", "1", "3");
        reason = ok ? "" : $"cannot make a device node here ({output.Trim()}); root is needed";
        return ok;
    }

    /// <summary>
    /// A small tmpfs mounted on <paramref name="folder"/> (the folder is made), or null with the reason when
    /// this machine does not let the tests mount one (mounting needs root with CAP_SYS_ADMIN).
    /// </summary>
    public static Mount? TryMountTmpfs(string folder, long bytes, out string reason)
    {
        Directory.CreateDirectory(folder);
        var (ok, output) = Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "none", folder);
        reason = ok ? "" : $"cannot mount a tmpfs here ({output.Trim()}); root with CAP_SYS_ADMIN is needed";
        return ok ? new Mount(folder) : null;
    }

    /// <summary>Whether tests on read-only and full places can run here; the reason when not.</summary>
    public static string? WhyNoMounts()
    {
        if (!OperatingSystem.IsLinux()) return "read-only and full places are made with a Linux tmpfs";
        var probe = Path.Combine(Path.GetTempPath(), $"velto-mount-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using var mount = TryMountTmpfs(probe, 64 * 1024, out var reason);
            return mount is null ? reason : null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    /// <summary>A mounted tmpfs; unmounted when disposed.</summary>
    public sealed class Mount(string folder) : IDisposable
    {
        public string Folder { get; } = folder;

        /// <summary>From now on nothing in it can be changed, not even by root (whom permissions do not stop).</summary>
        public void MakeReadOnly()
        {
            var (ok, output) = Run("mount", "-o", "remount,ro", Folder);
            if (!ok) throw new IOException($"remount read-only {Folder}: {output}");
        }

        /// <summary>Fills what is left of it with one file, so the next write finds no space.</summary>
        public void Fill()
        {
            using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create, FileAccess.Write);
            var block = new byte[4096];
            try
            {
                while (true) filler.Write(block);
            }
            catch (IOException)
            {
                // No space left: that was the point.
            }
        }

        public void Dispose() => Run("umount", "-l", Folder);
    }

    private static (bool Ok, string Output) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode == 0, errors);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, $"{program}: {e.Message}");
        }
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);
}
