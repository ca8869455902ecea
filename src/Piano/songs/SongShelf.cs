using Piano.Platform;
using Piano.Sound;
using Piano.Sound.Midi;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// The player's own songs in the song browser, after the built-in ones: the MIDI files of the songs and
/// recordings folders, files named for the run, saved recordings and dropped files. Each item shows its
/// song's title beneath its number; a file that cannot be played is skipped and the window says so.
/// </summary>
public sealed class SongShelf : Component
{
    /// <summary>The name of the label beneath the number in a song item.</summary>
    public const string SongItemTitleName = "SongItemTitle";

    private static readonly string[] Extensions = { ".mid", ".midi" };

    public KeyboardMidi? browser;
    public Notice? notice;
    public MusicFolders? folders;
    /// <summary>Files added for this run only.</summary>
    public List<string> extraSongs = new();
    /// <summary>Titles of the built-in songs, by resource name.</summary>
    public Dictionary<string, string> builtInTitles = new();
    private readonly Dictionary<RawResource, string> _titles = new();

    protected override void OnCreate()
    {
        browser?.onItemFilled.Subscribe(ShowTitle);
        var files = folders is null ? Enumerable.Empty<string>() : MidiFilesIn(folders.Songs).Concat(MidiFilesIn(folders.Recordings));
        var refused = new List<string>();
        foreach (var file in files.Concat(extraSongs))
            if (Add(file, out var problem) is null) refused.Add($"{Path.GetFileName(file)} ({problem})");
        if (refused.Count == 1) notice?.Warn($"Cannot play {refused[0]}; it was skipped.");
        else if (refused.Count > 1) notice?.Warn($"Cannot play {refused.Count} files, skipped: {string.Join(", ", refused)}");
    }

    public static bool IsMidiFile(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The title shown beneath a song's number: a built-in song's own, the MIDI track name, else the file name.</summary>
    public string TitleOf(RawResource song) =>
        _titles.TryGetValue(song, out var title) ? title
        : builtInTitles.TryGetValue(song.Name, out var builtIn) ? builtIn
        : Path.GetFileNameWithoutExtension(song.Name);

    /// <summary>Adds a MIDI file at the end of the browser; null, with the reason in <paramref name="problem"/>, when it cannot be played.</summary>
    public RawResource? Add(string path, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
            using var stream = new MemoryStream(bytes, writable: false);
            SongFile.Parse(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            problem = e is InvalidDataException ? "not a MIDI file the player can read" : e.Message;
            return null;
        }

        var song = new RawResource(Path.GetFullPath(path), bytes);
        _titles[song] = ReadTitle(bytes) is { Length: > 0 } title ? title : Path.GetFileNameWithoutExtension(path);
        if (browser is null) return song;
        browser.midiFiles.Add(song);
        if (browser.IsActiveAndEnabled)
        {
            browser.Show();
            browser.ToggleButtons();
        }
        return song;
    }

    /// <summary>Adds the file and plays it at once, marked in the browser; false, said in the window, when it cannot be played.</summary>
    public bool AddAndPlay(string path)
    {
        if (Add(path, out var problem) is not { } song)
        {
            notice?.Warn($"Cannot play {Path.GetFileName(path)} ({problem}); it was skipped.");
            return false;
        }
        browser?.Choose(song);
        notice?.Show($"Playing {TitleOf(song)}");
        return true;
    }

    private static string? ReadTitle(byte[] bytes)
    {
        try
        {
            return MidiFileReader.Read(bytes).Title;
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static IEnumerable<string> MidiFilesIn(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(IsMidiFile).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    private void ShowTitle(SceneNode item, RawResource song)
    {
        if (item.FindDescendant(SongItemTitleName) is { } node && node.GetComponent<UiText>() is { } text) text.Text = TitleOf(song);
    }
}
