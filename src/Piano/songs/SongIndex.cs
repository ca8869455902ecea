using System.Text.Json;
using System.Text.Json.Serialization;
using Piano.Platform;

namespace Piano.Songs;

/// <summary>A file as it stood when it was examined: another size or modification time means it has changed.</summary>
public readonly record struct FileStamp(string Path, long Size, long Modified)
{
    /// <summary>The file's stamp now; null when nothing can be found there.</summary>
    public static FileStamp? Of(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.FullName, info.Length, info.LastWriteTimeUtc.Ticks) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}

/// <summary>
/// The facts of the player's song files, kept in one small file between runs so a big library costs
/// nothing at start: a file is read again only when its size or modification time changed. A cache
/// that cannot be read or parsed is ignored and built again; files no longer asked for are dropped on save.
/// </summary>
public sealed class SongIndex
{
    private const int Format = 1;
    private const long MaxBytes = 64L << 20;

    private readonly string _file;
    private readonly Dictionary<string, IndexEntry> _entries;
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private bool _changed;

    private SongIndex(string file, Dictionary<string, IndexEntry> entries)
    {
        _file = file;
        _entries = entries;
    }

    /// <summary>The index kept in <paramref name="file"/>; an empty one when it is missing or damaged.</summary>
    public static SongIndex Load(string file)
    {
        var entries = new Dictionary<string, IndexEntry>(StringComparer.Ordinal);
        try
        {
            var document = JsonSerializer.Deserialize(RegularFile.ReadAll(file, MaxBytes), SongIndexJson.Default.IndexDocument);
            if (document is { Format: Format })
                foreach (var entry in document.Songs) entries[entry.Path] = entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Missing or damaged: every file is examined again, and the index written afresh.
        }
        return new SongIndex(file, entries);
    }

    /// <summary>The facts kept for the file as stamped, or null when it is new or has changed since.</summary>
    public SongFacts? Find(FileStamp stamp)
    {
        _asked.Add(stamp.Path);
        return _entries.TryGetValue(stamp.Path, out var entry) && entry.Size == stamp.Size && entry.Modified == stamp.Modified
            ? new SongFacts(entry.Title, entry.Seconds, entry.Notes, entry.Problem)
            : null;
    }

    public void Put(FileStamp stamp, SongFacts facts)
    {
        _asked.Add(stamp.Path);
        _entries[stamp.Path] = new IndexEntry(stamp.Path, stamp.Size, stamp.Modified, facts.Title, facts.Seconds, facts.Notes, facts.Problem);
        _changed = true;
    }

    /// <summary>Writes the index when it changed, keeping only the files asked for since it was loaded; a failure costs only the saving.</summary>
    public void Save()
    {
        var dropped = _entries.Keys.Where(path => !_asked.Contains(path)).ToList();
        foreach (var path in dropped) _entries.Remove(path);
        if (!_changed && dropped.Count == 0) return;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new IndexDocument(Format, _entries.Values.ToList()), SongIndexJson.Default.IndexDocument);
        if (WriteWhole(_file, bytes)) _changed = false;
    }

    // Through the one writer: a reader never meets half an index, and nothing is left of a failed save.
    private static bool WriteWhole(string file, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            RegularFileWriter.Write(file, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

internal sealed record IndexEntry(string Path, long Size, long Modified, string Title, double Seconds, int Notes, string? Problem);

internal sealed record IndexDocument(int Format, List<IndexEntry> Songs);

[JsonSerializable(typeof(IndexDocument))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
internal sealed partial class SongIndexJson : JsonSerializerContext;
