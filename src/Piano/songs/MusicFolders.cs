namespace Piano.Songs;

/// <summary>
/// Where the player's own music lives: saved recordings and added songs, under the user's data folder
/// ($XDG_DATA_HOME/velto-piano, else ~/.local/share/velto-piano).
/// </summary>
public sealed record MusicFolders(string Recordings, string Songs)
{
    public static MusicFolders Under(string dataFolder) =>
        new(Path.Combine(dataFolder, "recordings"), Path.Combine(dataFolder, "songs"));

    public static MusicFolders FromEnvironment(Func<string, string?> environment)
    {
        var dataHome = environment("XDG_DATA_HOME");
        // The base directory specification ignores a relative path here.
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
            dataHome = Path.Combine(environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Under(Path.Combine(dataHome, "velto-piano"));
    }

    public static MusicFolders ForUser() => FromEnvironment(Environment.GetEnvironmentVariable);
}
