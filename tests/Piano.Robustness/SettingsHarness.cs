using System.Diagnostics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Robustness.Mutation;
using Piano.Views;

namespace Piano.Robustness;

/// <summary>
/// Damaged settings files read by the game's settings store and its readers (the instrument choice,
/// the stored colours). A file that is not a settings object must be kept aside as settings.json.bad
/// with one warning and the game must start empty; otherwise each damaged value must read as its
/// default and every other value as stored. Every so many files (<see cref="GameEvery"/> unless told) one
/// starts the whole game, which must play and store its settings again without an error.
/// </summary>
public sealed class SettingsHarness : IDisposable
{
    public const int GameEvery = 10;

    // The instrument each game chooses once it has played, after what it read was checked.
    private const int ChosenInstrument = 24;

    private static readonly string[] IntegerKeys = { InstrumentPicker.ClickIdKey, InstrumentPicker.ClickInstrumentIdKey };
    private static readonly string[] ColourKeys = { StoredColors.PianoColor, StoredColors.KeyboardColor, StoredColors.OtherColor, StoredColors.KeyboardBlackColor };
    // What the readers are given as the default of a colour; no stored colour is this one.
    private static readonly Color DefaultColour = new(0.123f, 0.456f, 0.789f, 0.5f);

    private readonly string _root = Directory.CreateTempSubdirectory("velto-settings-fuzz").FullName;
    private readonly byte[] _intact;
    private readonly Dictionary<string, object> _stored;

    public SettingsHarness()
    {
        var store = new SettingsStore(Path.Combine(_root, "intact"));
        store.SetInt(InstrumentPicker.ClickIdKey, 9);
        store.SetInt(InstrumentPicker.ClickInstrumentIdKey, 40);
        store.SetColor(StoredColors.PianoColor, new Color(0.1f, 0.2f, 0.3f, 1f));
        store.SetColor(StoredColors.KeyboardColor, new Color(0.95f, 0.9f, 0.85f, 1f));
        store.SetColor(StoredColors.OtherColor, new Color(0.7f, 0.1f, 0.1f, 0.75f));
        store.SetColor(StoredColors.KeyboardBlackColor, new Color(0.05f, 0.05f, 0.1f, 1f));
        _intact = File.ReadAllBytes(store.FilePath);
        _stored = Read(store);
    }

    public OutcomeTally Run(int cases, int seed, int gameEvery = GameEvery)
    {
        var mutator = new SettingsMutator(seed, _intact);
        var tally = new OutcomeTally();
        for (var i = 0; i < cases; i++)
        {
            var damaged = mutator.Mutate();
            var watch = Stopwatch.StartNew();
            var expected = ReadCase(damaged, tally, watch);
            if (expected is not null && i % gameEvery == 0) RunGame(damaged, expected, tally, watch);
        }
        return tally;
    }

    /// <summary>Reads the damaged file with a fresh store and counts the outcome; the values read, or null after a fault.</summary>
    private Dictionary<string, object>? ReadCase(DamagedSettings damaged, OutcomeTally tally, Stopwatch watch)
    {
        var folder = FreshFolder("read", damaged.Bytes);
        var log = new Log();
        Dictionary<string, object> read;
        try
        {
            read = Read(new SettingsStore(folder, log));
        }
        catch (Exception e)
        {
            tally.Fault("reading the settings threw", $"{damaged.Kind}: {e.GetType().Name}: {e.Message}", watch.Elapsed);
            return null;
        }

        var aside = Path.Combine(folder, SettingsStore.FileName + ".bad");
        if (File.Exists(aside))
        {
            var warned = log.Entries.Count == 1 && log.Entries[0].Level == LogLevel.Warning && log.Entries[0].Message.Contains(aside, StringComparison.Ordinal);
            if (!warned || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(damaged.Bytes) || read.Any(p => !IsDefault(p.Value)))
                tally.Fault("kept aside, but not cleanly", $"{damaged.Kind}: {string.Join(" | ", log.Entries.Select(e => e.Message))}", watch.Elapsed);
            else tally.Add($"kept aside as .bad, empty settings ({Group(damaged.Kind)})", log.Entries[0].Message, watch.Elapsed);
            return read;
        }
        if (log.Entries.Count > 0)
        {
            tally.Fault("read, but something was logged", $"{damaged.Kind}: {log.Entries[0].Message}", watch.Elapsed);
            return null;
        }

        var changed = read.Keys.Where(k => !Equals(read[k], _stored[k])).ToList();
        if (damaged.DamagedKey is { } key && changed.Any(k => k != key))
        {
            tally.Fault("an undamaged value changed", $"{damaged.Kind} on {key}: {string.Join(", ", changed)}", watch.Elapsed);
            return null;
        }
        var outcome = changed.Count switch
        {
            0 => "read; every value as stored",
            _ when changed.All(k => IsDefault(read[k])) => $"read; {(changed.Count == 1 ? "the damaged value" : "the damaged values")} as {(changed.Count == 1 ? "its default" : "their defaults")}",
            _ => "read; a damaged value that is still a valid value, read as given",
        };
        tally.Add($"{outcome} ({Group(damaged.Kind)})", damaged.Kind, watch.Elapsed);
        return read;
    }

    /// <summary>The whole game on the damaged file: it must start, restore what the store read, play a note and store a new choice.</summary>
    private void RunGame(DamagedSettings damaged, Dictionary<string, object> expected, OutcomeTally tally, Stopwatch watch)
    {
        var folder = FreshFolder("game", damaged.Bytes);
        try
        {
            var game = new HeadlessGame(folder);
            game.Host.StepFrames(3);
            game.Host.RunFor(0.15f);
            var peak = game.PlayKey(Key.Z);
            var restored = (int)game.Piano.Instruments.InstrumentId;
            game.Piano.Instruments.InstrumentChanedController(ChosenInstrument);
            var errors = game.TakeLog().Where(e => e.Level == LogLevel.Error).ToList();
            var problem =
                errors.Count > 0 ? "the game logged an error: " + errors[0].Message.Split('\n')[0]
                : !(peak > 0.001f) ? $"the key was not heard (peak {peak})"
                : restored != (int)expected[InstrumentPicker.ClickInstrumentIdKey] ? $"instrument {restored} restored, {expected[InstrumentPicker.ClickInstrumentIdKey]} stored"
                : StoredAgainProblem(folder);
            if (problem is null) tally.Checked("files the whole game started on, played and stored a choice on");
            else tally.Fault("the game did not go on", $"{damaged.Kind}: {problem}", watch.Elapsed);
        }
        catch (Exception e)
        {
            tally.Fault("the game threw", $"{damaged.Kind}: {e.GetType().Name}: {e.Message}", watch.Elapsed);
        }
    }

    private static string? StoredAgainProblem(string folder)
    {
        var log = new Log();
        var reread = new SettingsStore(folder, log);
        return log.Entries.Count > 0 ? "what the game stored does not read back: " + log.Entries[0].Message
            : reread.GetInt(InstrumentPicker.ClickInstrumentIdKey, -1) == ChosenInstrument ? null : "the instrument chosen was not stored";
    }

    private static Dictionary<string, object> Read(SettingsStore store)
    {
        var values = new Dictionary<string, object>();
        foreach (var key in IntegerKeys) values[key] = store.GetInt(key);
        // As the colour picker restores them: an absent or damaged colour takes the part's default.
        foreach (var key in ColourKeys) values[key] = store.HasKey(key) ? store.GetColor(key, DefaultColour) : DefaultColour;
        return values;
    }

    // 0 for an integer (the readers' default), the given default for a colour.
    private static bool IsDefault(object value) => value is 0 || (value is Color c && c == DefaultColour);

    private static string Group(string kind) => kind.Split(new[] { ':', '(' }, 2)[0].Trim();

    private string FreshFolder(string use, byte[] settings)
    {
        var folder = Path.Combine(_root, use);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName), settings);
        return folder;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
