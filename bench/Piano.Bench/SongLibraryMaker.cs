using Piano.Songs;
using Piano.Sound.Midi;

namespace Piano.Bench;

/// <summary>
/// Writes a player's library for start-up measurements, so no big files are kept in the repository:
/// <c>library DIR big</c> (30 songs of 500,000 notes), <c>many</c> (5,000 short songs), <c>broken</c>
/// (5,000 files that cannot be played) or <c>none</c>, under DIR/data/velto-piano, with DIR/config for
/// settings and DIR/cache for the index. Run the game with XDG_DATA_HOME=DIR/data, XDG_CACHE_HOME=DIR/cache
/// and --settings DIR/config.
/// </summary>
public static class SongLibraryMaker
{
    public static int Run(string[] args)
    {
        if (args.Length != 2 || args[1] is not ("big" or "many" or "broken" or "none"))
        {
            Console.Error.WriteLine("library DIR big|many|broken|none");
            return 2;
        }
        var folders = MusicFolders.Under(Path.Combine(args[0], "data", "velto-piano"), Path.Combine(args[0], "cache", "velto-piano"));
        Directory.CreateDirectory(folders.Songs);
        Directory.CreateDirectory(folders.Recordings);
        Directory.CreateDirectory(Path.Combine(args[0], "config"));
        var (count, notes) = args[1] switch
        {
            "big" => (30, 500_000),
            "none" => (0, 0),
            _ => (5_000, 8),
        };
        for (var i = 0; i < count; i++)
        {
            var bytes = Song($"Song {i + 1} of the library", notes, seed: i);
            File.WriteAllBytes(Path.Combine(folders.Songs, $"song-{i + 1:0000}.mid"), args[1] == "broken" ? bytes[..20] : bytes);
        }
        Console.WriteLine($"{count} files in {folders.Songs}");
        return 0;
    }

    /// <summary>A song of <paramref name="notes"/> random notes in chords of <paramref name="chord"/>, four chords a second.</summary>
    internal static byte[] Song(string title, int notes, int seed, int chord = 40)
    {
        var random = new Random(seed);
        var file = new MidiFileWriter(120).Named(title);
        var part = file.AddTrack("Piano", 0, 0);
        // Chords of forty notes, four a second, keep even the biggest song within the player's hour.
        for (var i = 0; i < notes; i++) part.Note(i / chord * 0.5, 0.4, 48 + random.Next(36), 64 + random.Next(60));
        return file.ToBytes();
    }
}
