namespace Piano.Sound.Fonts;

/// <summary>
/// Where the SoundFont behind the name "GeneralUserGS" comes from, in order: the file given on the
/// command line; GeneralUserGS.sf2 in the user's data folder or beside the binary; the Debian General
/// MIDI banks; any bank in /usr/share/soundfonts/; and last the bank the game generates itself.
/// </summary>
public static class SoundFontLocator
{
    public const string GeneralUserName = "GeneralUserGS";

    private const string FileName = GeneralUserName + ".sf2";

    private static readonly string[] SystemBanks =
    {
        "/usr/share/sounds/sf2/default-GM.sf2", "/usr/share/sounds/sf2/FluidR3_GM.sf2",
        "/usr/share/sounds/sf2/TimGM6mb.sf2", "/usr/share/sounds/sf2/sf_GMbank.sf2",
    };

    /// <summary>The files to try, in order, the one given with <c>--soundfont FILE</c> (if any) first; the generated bank follows them all.</summary>
    public static IEnumerable<string> Candidates(string? commandLinePath)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) yield return Path.GetFullPath(commandLinePath);
        yield return Path.Combine(UserDataFolder(), FileName);
        yield return Path.Combine(AppContext.BaseDirectory, FileName);
        foreach (var bank in SystemBanks) yield return bank;
        if (Directory.Exists("/usr/share/soundfonts"))
            foreach (var bank in Directory.GetFiles("/usr/share/soundfonts").Order(StringComparer.Ordinal)) yield return bank;
    }

    /// <summary>Whether a missing file deserves a word: only the one the player asked for on the command line.</summary>
    public static bool IsExpected(string? commandLinePath, string path) =>
        !string.IsNullOrWhiteSpace(commandLinePath) && path == Path.GetFullPath(commandLinePath);

    /// <summary>$XDG_DATA_HOME/velto-piano, else ~/.local/share/velto-piano.</summary>
    public static string UserDataFolder()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "velto-piano");
    }
}
