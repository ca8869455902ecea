using Piano.Sound.Fonts;

namespace Piano.Songs;

/// <summary>
/// Where the player's own music lives: saved recordings and added songs, in the game's data folder
/// ($XDG_DATA_HOME/velto-piano, else ~/.local/share/velto-piano).
/// </summary>
public sealed record MusicFolders(string Recordings, string Songs)
{
    public static MusicFolders Under(string dataFolder) =>
        new(Path.Combine(dataFolder, "recordings"), Path.Combine(dataFolder, "songs"));

    public static MusicFolders ForUser() => Under(SoundFontLocator.UserDataFolder());
}
