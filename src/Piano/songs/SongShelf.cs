using System.Collections.Concurrent;
using System.Globalization;
using MeltySynth;
using Piano.Platform;
using Piano.Views;

namespace Piano.Songs;

/// <summary>
/// The player's own songs in the song browser, after the built-in ones: the MIDI files of the songs and
/// recordings folders, files named for the run, saved recordings and dropped files. Each item shows its
/// song's title beneath its number. Files known to the index are listed at once without being read;
/// the others are examined off the main thread and join the list, in folder order, when ready. A file
/// that cannot be played is skipped and the window says so.
/// </summary>
public sealed class SongShelf : Component
{
    /// <summary>The name of the label beneath the number in a song item.</summary>
    public const string SongItemTitleName = "SongItemTitle";

    /// <summary>How many skipped files a warning names; the rest are counted.</summary>
    public const int NamedInWarning = 3;

    private static readonly string[] Extensions = { ".mid", ".midi" };

    public SongBrowser? Browser;
    public SongLoader? SongLoader;
    public Notice? Notice;
    public MusicFolders? Folders;
    /// <summary>Files added for this run only.</summary>
    public List<string> ExtraSongs = new();
    /// <summary>Titles of the built-in songs, by resource name.</summary>
    public Dictionary<string, string> BuiltInTitles = new();

    /// <summary>Runs the examination of files the index does not know, away from the frames.</summary>
    public Func<Action, Task> RunInBackground = work => Task.Run(work);

    private readonly Dictionary<RawResource, string> _titles = new();
    // Each folder file's place in the order the folders list them; the browser keeps that order.
    private readonly Dictionary<RawResource, int> _places = new();
    private readonly ConcurrentQueue<(int Place, FileStamp Stamp, SongFacts Facts)> _examined = new();
    private readonly List<string> _refused = new();
    private readonly CancellationTokenSource _stop = new();
    private List<(int Place, FileStamp Stamp)> _unknown = new();
    private SongIndex? _index;
    private int _pending;

    /// <summary>Files still being examined.</summary>
    public int PendingCount => _pending;

    protected override void OnCreate()
    {
        Browser?.OnItemFilled.Subscribe(ShowTitle);
        var files = FolderFiles().Concat(ExtraSongs).ToList();
        if (files.Count == 0) return;
        _index = Folders is null ? null : SongIndex.Load(Folders.Index);
        for (var place = 0; place < files.Count; place++)
        {
            if (FileStamp.Of(files[place]) is not { } stamp)
                _refused.Add($"{Path.GetFileName(files[place])} ({RegularFile.Problem(files[place], SongFile.MaxBytes) ?? RegularFile.NotFound})");
            else if (_index?.Find(stamp) is { } facts) List(place, stamp.Path, facts);
            else _unknown.Add((place, stamp));
        }
        if (_unknown.Count == 0) Finish();
    }

    protected override void OnFirstFrame()
    {
        if (_unknown.Count == 0) return;
        var files = _unknown;
        _unknown = new();
        _pending = files.Count;
        var stop = _stop.Token;
        RunInBackground(() =>
        {
            foreach (var (place, stamp) in files)
            {
                if (stop.IsCancellationRequested) return;
                _examined.Enqueue((place, stamp, SongFile.Examine(stamp.Path)));
            }
        });
    }

    protected override void OnFrame()
    {
        if (_examined.IsEmpty) return;
        while (_examined.TryDequeue(out var done))
        {
            _index?.Put(done.Stamp, done.Facts);
            List(done.Place, done.Stamp.Path, done.Facts);
            _pending--;
        }
        Refresh();
        if (_pending == 0) Finish();
    }

    protected override void OnDestroy() => _stop.Cancel();

    public static bool IsMidiFile(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The title shown beneath a song's number: a built-in song's own, the MIDI track name, else the file name.</summary>
    public string TitleOf(RawResource song) =>
        _titles.TryGetValue(song, out var title) ? title
        : BuiltInTitles.TryGetValue(song.Name, out var builtIn) ? builtIn
        : Path.GetFileNameWithoutExtension(song.Name);

    /// <summary>Adds a MIDI file at the end of the browser; null, with the reason in <paramref name="problem"/>, when it cannot be played.</summary>
    public RawResource? Add(string path, out string problem)
    {
        var facts = SongFile.Examine(path);
        problem = facts.Problem ?? "";
        return facts.Problem is null ? Append(Listed(Path.GetFullPath(path), facts)) : null;
    }

    /// <summary>
    /// Reads and parses the file once in the background, then adds it and plays it, marked in the browser;
    /// said in the window when it cannot be played. A song chosen meanwhile wins.
    /// </summary>
    public void AddAndPlay(string path)
    {
        var name = Path.GetFileName(path);
        Loader.Load(name, null, () => SongFile.Open(path), opened =>
        {
            if (opened is not { Playable: { } playable, Bytes: { } bytes }) Skip(name, opened.Facts.Problem);
            else Play(Append(Listed(Path.GetFullPath(path), opened.Facts, bytes)), playable);
        }, refusal => Skip(name, refusal.Message));
    }

    private void Play(RawResource song, MidiFile playable)
    {
        Browser?.Play(song, playable);
        Notice?.Show($"Playing {TitleOf(song)}");
    }

    private void Skip(string name, string? problem) => Notice?.Warn($"Cannot play {name} ({problem}); it was skipped.");

    /// <summary>The warning for skipped files: each named with its reason, up to <see cref="NamedInWarning"/>, the rest counted.</summary>
    public static string SkippedWarning(IReadOnlyList<string> refused)
    {
        if (refused.Count == 1) return $"Cannot play {refused[0]}; it was skipped.";
        var named = string.Join(", ", refused.Take(NamedInWarning));
        var rest = refused.Count - NamedInWarning;
        return string.Create(CultureInfo.InvariantCulture,
            $"Cannot play {refused.Count:N0} files, skipped: {named}{(rest > 0 ? $" and {rest:N0} more" : "")}");
    }

    // A song read already keeps its bytes; any other is read whole when it is played or practised.
    private RawResource Listed(string path, SongFacts facts, byte[]? bytes = null)
    {
        var song = bytes is null ? new RawResource(path, () => SongFile.Read(path)) : new RawResource(path, bytes);
        _titles[song] = facts.Title;
        return song;
    }

    private RawResource Append(RawResource song)
    {
        Browser?.MidiFiles.Add(song);
        Refresh();
        return song;
    }

    private void List(int place, string path, SongFacts facts)
    {
        if (facts.Problem is { } problem)
        {
            _refused.Add($"{Path.GetFileName(path)} ({problem})");
            return;
        }
        var song = Listed(path, facts);
        _places[song] = place;
        Browser?.MidiFiles.Insert(InsertionPoint(place), song);
    }

    // The browser holds the built-in songs, then the folder files by place, then files added later:
    // the first song placed after this one is found by halving.
    private int InsertionPoint(int place)
    {
        var songs = Browser!.MidiFiles;
        int low = 0, high = songs.Count;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (PlaceOf(songs[middle]) > place) high = middle;
            else low = middle + 1;
        }
        return low;
    }

    private SongLoader Loader => SongLoader ?? throw new InvalidOperationException("The song shelf was given no song loader.");

    private int PlaceOf(RawResource song) =>
        _places.TryGetValue(song, out var place) ? place : _titles.ContainsKey(song) ? int.MaxValue : -1;

    private void Refresh()
    {
        if (Browser is not { IsActiveAndEnabled: true }) return;
        Browser.Show();
        Browser.ToggleButtons();
    }

    private void Finish()
    {
        _index?.Save();
        if (_refused.Count > 0) Notice?.Warn(SkippedWarning(_refused));
        _refused.Clear();
    }

    private IEnumerable<string> FolderFiles() =>
        Folders is null ? Enumerable.Empty<string>() : MidiFilesIn(Folders.Songs).Concat(MidiFilesIn(Folders.Recordings));

    private IEnumerable<string> MidiFilesIn(string folder)
    {
        if (!Directory.Exists(folder)) return Enumerable.Empty<string>();
        try
        {
            return Directory.EnumerateFiles(folder).Where(IsMidiFile).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Notice?.Warn($"Cannot read the folder {folder}: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
            return Enumerable.Empty<string>();
        }
    }

    private void ShowTitle(SceneNode item, RawResource song)
    {
        if (item.FindDescendant(SongItemTitleName) is { } node && node.GetComponent<UiText>() is { } text) text.Text = TitleOf(song);
    }
}
