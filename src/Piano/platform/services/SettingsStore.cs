using System.Text.Json;
using System.Text.Json.Nodes;

namespace Piano.Platform;

/// <summary>
/// Integers and texts by key, kept in one JSON object file ("settings.json") and rewritten on every
/// change: written to a temporary file beside it, flushed, then renamed over it, so a crash never
/// leaves half a file. A file that does not parse is moved aside to "settings.json.bad" and the game
/// starts with empty settings. Failures to write are logged; the values stay in memory.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public SettingsStore(string folder, Log? log = null)
    {
        Folder = folder;
        _log = log;
        Read();
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>$XDG_CONFIG_HOME/velto-piano, else ~/.config/velto-piano.</summary>
    public static string DefaultFolder()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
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

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetText(string key, string value) => Set(key, JsonValue.Create(value ?? "")!);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Write();
    }

    private void Set(string key, JsonValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
        Write();
    }

    private void Read()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("The settings are not a JSON object.");
            // Only integers and texts are settings; anything else in the file is ignored.
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue value) continue;
                if (value.TryGetValue(out int number)) _values[key] = JsonValue.Create(number);
                else if (value.TryGetValue(out string? text) && text is not null) _values[key] = JsonValue.Create(text)!;
            }
        }
        // A key written twice makes the object throw ArgumentException: that file is damaged too.
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            _values.Clear();
            var aside = FilePath + ".bad";
            File.Move(FilePath, aside, overwrite: true);
            _log?.Warning($"The settings file could not be read and was moved to {aside}; starting with empty settings. ({exception.Message})");
        }
    }

    private void Write()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _values) root[key] = value.DeepClone();
        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, root, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"The settings could not be saved to {FilePath}: {exception.Message}");
        }
    }
}
