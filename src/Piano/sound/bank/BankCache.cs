using MeltySynth;
using Piano.Platform;

namespace Piano.Sound.Bank;

/// <summary>
/// Keeps the generated bank in the user's cache folder, so later starts read it instead of building it.
/// The file is named after the build of the code that generates it: a changed generator writes a new
/// file and the old ones are removed. A file that cannot be read or parsed is built again; a folder that
/// cannot be written only costs the saving. It is read and written only as a regular file of bounded size.
/// </summary>
public sealed class BankCache
{
    private const string Prefix = "generated-bank-";

    /// <summary>The generated bank is some 16 MiB; a cache file much larger is not one.</summary>
    public const long MaxBytes = 64 << 20;

    private readonly string _folder;
    private readonly Action<string>? _warn;

    /// <param name="warn">Hears one line when something that is no file (a pipe, a device, a folder) sits at the cache's name.</param>
    public BankCache(string folder, Action<string>? warn = null)
    {
        _folder = folder;
        _warn = warn;
    }

    /// <summary>$XDG_CACHE_HOME/velto-piano, else ~/.cache/velto-piano.</summary>
    public static string DefaultFolder()
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
            cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(cache, "velto-piano");
    }

    /// <summary>The file for the generator in this build.</summary>
    public string FilePath => Path.Combine(_folder, $"{Prefix}{typeof(GeneratedBank).Assembly.ManifestModule.ModuleVersionId:N}.sf2");

    /// <summary>The bank from the cache when it holds a readable one, else built (and saved for next time).</summary>
    public SoundFont Load()
    {
        try
        {
            return new SoundFont(new MemoryStream(RegularFile.ReadAll(FilePath, MaxBytes)));
        }
        catch (Exception)
        {
            // Missing, unreadable or damaged: built again below.
        }
        var bytes = GeneratedBank.Build();
        Save(bytes);
        return new SoundFont(new MemoryStream(bytes));
    }

    private void Save(byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            RegularFileWriter.Write(FilePath, bytes);
            foreach (var stale in Directory.GetFiles(_folder, Prefix + "*").Where(f => f != FilePath)) File.Delete(stale);
        }
        catch (IOException) when (RegularFileWriter.Problem(FilePath) is { } refused)
        {
            _warn?.Invoke($"The generated bank is not kept in the cache: {FilePath} {refused}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the saving is lost: the next start builds the bank again.
        }
    }
}
