namespace Piano.Robustness.Hostile;

/// <summary>
/// What a hostile user can leave at a name the game reads whole: each kind is made at a path for a
/// reader whose size limit is given. The same kinds serve the settings file, SoundFonts and scripts.
/// </summary>
public static class HostileFile
{
    public const string DanglingLink = "a link to nothing";
    public const string LinkLoop = "a link loop";
    public const string NamedPipe = "a named pipe (FIFO)";
    public const string EndlessDevice = "a link to /dev/zero";
    public const string Folder = "a folder";
    public const string TooLarge = "a file over the size limit";
    public const string FailingRead = "a file whose read fails (I/O error)";
    public const string Socket = "a socket";

    public static readonly string[] Kinds = { DanglingLink, LinkLoop, NamedPipe, EndlessDevice, Folder, TooLarge, FailingRead, Socket };

    public static void Make(string kind, string path, long maxBytes)
    {
        switch (kind)
        {
            case DanglingLink:
                File.CreateSymbolicLink(path, Path.Combine(Path.GetDirectoryName(path)!, "gone"));
                break;
            case LinkLoop:
                File.CreateSymbolicLink(path, path + ".other");
                File.CreateSymbolicLink(path + ".other", path);
                break;
            case NamedPipe:
                OddFiles.MakeFifo(path);
                break;
            case EndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Folder:
                Directory.CreateDirectory(path);
                break;
            case TooLarge:
                // Sparse: as large as it says, without taking the disk.
                using (var file = new FileStream(path, FileMode.Create, FileAccess.Write)) file.SetLength(maxBytes + 1);
                break;
            case FailingRead:
                // The kernel reports it as a regular file of no size, and reading its start fails with EIO.
                File.CreateSymbolicLink(path, "/proc/self/mem");
                break;
            case Socket:
                OddFiles.MakeSocket(path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such hostile file");
        }
    }
}
