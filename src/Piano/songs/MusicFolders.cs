using Piano.Sound.Bank;
using Piano.Sound.Fonts;

namespace Piano.Songs;

/// <summary>
/// Where the player's own music lives: saved recordings and added songs, in the game's data folder
/// ($XDG_DATA_HOME/velto-piano, else ~/.local/share/velto-piano), and the index of what they hold, in the
/// cache folder.
/// </summary>
public sealed record MusicFolders(string Recordings, string Songs, string Index)
{
    /// <summary>The folders under <paramref name="dataFolder"/>; the index in <paramref name="cacheFolder"/>, else beside them.</summary>
    public static MusicFolders Under(string dataFolder, string? cacheFolder = null) =>
        new(Path.Combine(dataFolder, "recordings"), Path.Combine(dataFolder, "songs"), Path.Combine(cacheFolder ?? dataFolder, "song-index.json"));

    public static MusicFolders ForUser() => Under(SoundFontLocator.UserDataFolder(), BankCache.DefaultFolder());
}
