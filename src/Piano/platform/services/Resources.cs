namespace Piano.Platform;

/// <summary>
/// Raw bytes of the game's resources by name, read from an assets folder (by default the one
/// copied beside the binary). A name may omit its extension when exactly one file matches.
/// Names are paths inside the folder; a name that would leave the folder is refused.
/// </summary>
public sealed class Resources
{
    public Resources(string folder) => Folder = Path.GetFullPath(folder);

    public static Resources BesideBinary() => new(Path.Combine(AppContext.BaseDirectory, "assets"));

    public string Folder { get; }

    public bool Exists(string name) => Locate(name) is not null;

    /// <summary>The bytes of the resource, or an error naming it when there is none.</summary>
    public byte[] Load(string name)
    {
        var path = Locate(name) ?? throw new FileNotFoundException($"No resource named \"{name}\" in {Folder}.");
        return File.ReadAllBytes(path);
    }

    /// <summary>The full path of the resource, or null when there is none.</summary>
    public string? Locate(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name)) return null;
        var candidate = Path.GetFullPath(Path.Combine(Folder, name));
        if (!candidate.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (File.Exists(candidate)) return candidate;
        var directory = Path.GetDirectoryName(candidate);
        if (directory is null || !Directory.Exists(directory)) return null;
        var matches = Directory.GetFiles(directory, Path.GetFileName(candidate) + ".*");
        return matches.Length == 1 ? matches[0] : null;
    }
}
