using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Piano.Platform;

/// <summary>
/// Integers and texts by key, kept in one JSON object file ("settings.json") and saved on every change.
/// Only a regular file of at most <see cref="MaxBytes"/> is read; anything else at that name (a pipe, a
/// device, a broken link) is passed over with one warning and the game starts on defaults. A file that
/// does not parse is moved aside to "settings.json.bad". Several games may share one folder: each save
/// holds the folder's lock file, reads what is there, lays over it only the keys this game changed and
/// replaces the file through <see cref="RegularFileWriter"/>, so no save undoes another game's changes.
/// A settings file that is a link keeps its link: the file it names is replaced. A failed save is said
/// once; the values stay in memory.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string LockFileName = "settings.lock";

    /// <summary>A settings file is a few hundred bytes; anything larger than this is not one.</summary>
    public const long MaxBytes = 1 << 20;

    // How long a save waits for another game's save to finish before it goes ahead on its own.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private bool _saveFailing;

    public SettingsStore(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
        Read();
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>$XDG_CONFIG_HOME/velto-piano, else ~/.config/velto-piano.</summary>
    public static string DefaultFolder() => DefaultFolder(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));

    /// <summary>velto-piano in the configuration folder <paramref name="config"/> (the value of $XDG_CONFIG_HOME), else in ~/.config.</summary>
    public static string DefaultFolder(string? config)
    {
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "velto-piano");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when there is none (or it is a text).</summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var value) && value.TryGetValue(out int number) ? number : fallback;

    public string GetText(string key, string fallback = "") =>
        _values.TryGetValue(key, out var value) && value.TryGetValue(out string? text) ? text : fallback;

    /// <summary>
    /// The file path stored under <paramref name="key"/>: null when there is none, and null with one
    /// warning when the text is no absolute path a file can have (a NUL in it, or a relative one).
    /// </summary>
    public string? GetPath(string key)
    {
        var text = GetText(key);
        if (text.Length == 0) return null;
        var problem = text.Contains('\0') ? RegularFile.NulInName : !Path.IsPathFullyQualified(text) ? "is not an absolute path" : null;
        if (problem is null) return text;
        _log?.Warning($"The stored {key} \"{text}\" {problem}; it is not used.");
        return null;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetText(string key, string value) => Set(key, JsonValue.Create(value ?? "")!);

    private void Set(string key, JsonValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
        _changed.Add(key);
        Save();
    }

    private void Read()
    {
        var problem = RegularFile.Problem(FilePath, MaxBytes);
        if (problem == RegularFile.NotFound) return;
        if (problem is not null)
        {
            // A file too large is a damaged one; anything else at the name (a pipe, a device, a broken link) is left where it is.
            if (problem.StartsWith(RegularFile.TooLargeProblem, StringComparison.Ordinal)) MoveAside($"it {problem}");
            else _log?.Warning($"The settings file {FilePath} {problem}; starting with default settings.");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(FilePath, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The settings file {FilePath} cannot be read ({e.Message}); starting with default settings.");
            return;
        }
        if (Parse(bytes, out var damage) is { } values)
            foreach (var (key, value) in values) _values[key] = value;
        else MoveAside(damage);
    }

    /// <summary>The integers and texts of a settings file, or null (with the reason) when it is damaged.</summary>
    private static Dictionary<string, JsonValue>? Parse(byte[] bytes, out string damage)
    {
        damage = "";
        try
        {
            // Editors may save the file with a UTF-8 byte order mark; the JSON reader does not expect one.
            var json = bytes.AsSpan();
            if (json.StartsWith("\uFEFF"u8)) json = json[3..];
            var root = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("The settings are not a JSON object.");
            var values = new Dictionary<string, JsonValue>(StringComparer.Ordinal);
            // Only integers and texts are settings; anything else in the file is ignored.
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue value) continue;
                if (value.TryGetValue(out int number)) values[key] = JsonValue.Create(number);
                else if (value.TryGetValue(out string? text) && text is not null) values[key] = JsonValue.Create(text)!;
            }
            return values;
        }
        // A key written twice makes the object throw ArgumentException: that file is damaged too.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            damage = e.Message;
            return null;
        }
    }

    private void MoveAside(string damage)
    {
        var aside = FilePath + ".bad";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            _log?.Warning($"The settings file could not be read and was moved to {aside}; starting with empty settings. ({damage})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The settings file {FilePath} could not be read ({damage}) nor moved aside ({e.Message}); starting with empty settings.");
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using (var held = HoldLock())
            {
                // What another game saved meanwhile stays; this game's own changes go over it.
                var merged = OnDisk() ?? new Dictionary<string, JsonValue>(_values, StringComparer.Ordinal);
                foreach (var key in _changed) merged[key] = _values[key];
                // Only under the lock is it sure that no other save is half done.
                if (held is not null) RemoveLeftovers();
                Replace(merged);
            }
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) _log?.Error($"The settings could not be saved to {FilePath}: {e.Message} (they are kept until the game ends)");
            _saveFailing = true;
        }
    }

    /// <summary>The folder's lock, held while a save reads and replaces the file; null when none can be had in time.</summary>
    private FileStream? HoldLock()
    {
        var path = Path.Combine(Folder, LockFileName);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // An exclusive share is an advisory lock (flock) on Linux, given up when the game ends however it ends.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (IsHeldElsewhere(e) && waited.Elapsed < LockPatience)
            {
                Thread.Sleep(2);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    // The lock taken by another open: EWOULDBLOCK from flock on Unix, a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or unchecked((int)0x80070020);

    /// <summary>The values in the file now (none when there is no file), or null when it cannot be read.</summary>
    private Dictionary<string, JsonValue>? OnDisk()
    {
        var problem = RegularFile.Problem(FilePath, MaxBytes);
        if (problem == RegularFile.NotFound) return new Dictionary<string, JsonValue>(StringComparer.Ordinal);
        if (problem is not null) return null;
        try
        {
            return Parse(RegularFile.ReadAll(FilePath, MaxBytes), out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Replace(Dictionary<string, JsonValue> values)
    {
        var root = new JsonObject();
        foreach (var (key, value) in values) root[key] = value.DeepClone();
        RegularFileWriter.Write(FilePath, stream => JsonSerializer.Serialize(stream, root, new JsonSerializerOptions { WriteIndented = true }));
    }

    // Temporary files of saves that never got renamed (the game was killed mid-save); under the lock no save is under way.
    private void RemoveLeftovers()
    {
        foreach (var leftover in Directory.EnumerateFiles(Folder, FileName + "*.tmp")) File.Delete(leftover);
    }
}
