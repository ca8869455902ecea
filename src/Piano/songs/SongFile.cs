using Piano.Platform;
using Piano.Sound;
using Piano.Sound.Midi;

namespace Piano.Songs;

/// <summary>What the song list shows of a file without reading it again: its title, length and notes, or why it cannot be played.</summary>
public sealed record SongFacts(string Title, double Seconds, int Notes, string? Problem = null);

/// <summary>
/// A MIDI file of the player's own: examined once for its facts, read whole again only when it is
/// played or practised. Every failure is a short reason, never an exception's trace.
/// </summary>
public static class SongFile
{
    /// <summary>The largest MIDI file read: a long piano piece is well under 1 MiB, so this bounds the read and the parse.</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>The whole file, to play; an <see cref="InvalidDataException"/> saying what is wrong when it cannot be read.</summary>
    public static byte[] Read(string path)
    {
        try
        {
            return RegularFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(Problem(e), e);
        }
    }

    /// <summary>Reads the whole file and tells what the list needs of it.</summary>
    public static SongFacts Examine(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            var bytes = RegularFile.ReadAll(path, MaxBytes);
            using var stream = new MemoryStream(bytes, writable: false);
            var length = PlayableMidi.Parse(stream).Length;
            // The player may read a file our own reader refuses: it is listed under its file name then.
            var song = ReadOwn(bytes);
            return new SongFacts(song?.Title is { } title && Printable(title) is { Length: > 0 } shown ? shown : name, length.TotalSeconds, song?.Notes.Count ?? 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return new SongFacts(name, 0, 0, Problem(e));
        }
    }

    private static string Problem(Exception e) => e switch
    {
        InvalidDataException => "not a MIDI file the player can read",
        UnauthorizedAccessException => "cannot be read: permission denied",
        FileNotFoundException => RegularFile.NotFound,
        _ => e.Message,
    };

    private static MidiSong? ReadOwn(byte[] bytes)
    {
        try
        {
            return MidiFileReader.Read(bytes);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    // A title is one line: breaks and other control characters become spaces.
    private static string Printable(string title) => string.Concat(title.Select(c => char.IsControl(c) ? ' ' : c)).Trim();
}
