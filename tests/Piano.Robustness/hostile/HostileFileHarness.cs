using System.Buffers.Binary;
using System.Diagnostics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Robustness.Mutation;
using Piano.Sound.Bank;
using Piano.Sound.Fonts;

namespace Piano.Robustness.Hostile;

/// <summary>
/// Hostile files where the game reads its settings and its SoundFont. A hostile settings file must
/// start the whole game on defaults with one warning naming it; the game then plays and saves again
/// (or says in one line that it cannot). A hostile SoundFont must be turned away in one line for the next
/// candidate. Nothing may hang: each case has <see cref="Patience"/> to finish.
/// </summary>
public sealed class HostileFileHarness : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>A damaged settings file in a folder nothing can be written to (needs a tmpfs, see <see cref="OddFiles.WhyNoMounts"/>).</summary>
    public const string DamagedInReadOnlyFolder = "a damaged file in a read-only folder";

    /// <summary>A SoundFont that parses but whose samples all have a rate of 0.</summary>
    public const string ZeroSampleRates = "a bank whose sample rates are all 0";

    public static readonly string[] SettingsKinds = [.. HostileFile.Kinds, DamagedInReadOnlyFolder];

    public static readonly string[] SoundFontKinds = [.. HostileFile.Kinds, ZeroSampleRates];

    private readonly string _root = Directory.CreateTempSubdirectory("velto-hostile").FullName;
    private readonly string _intactBank;
    private int _case;

    public HostileFileHarness()
    {
        _intactBank = Path.Combine(_root, "intact.sf2");
        File.WriteAllBytes(_intactBank, GeneratedBank.Build());
    }

    /// <summary>Every kind against both readers, as the fuzz benchmark reports them.</summary>
    public OutcomeTally Run()
    {
        var tally = new OutcomeTally();
        var mounts = OddFiles.WhyNoMounts();
        foreach (var kind in SettingsKinds)
        {
            if (kind == DamagedInReadOnlyFolder && mounts is not null) tally.Checked($"settings cases skipped: {mounts}");
            else Count(tally, "settings", kind, () => Settings(kind));
        }
        foreach (var kind in SoundFontKinds) Count(tally, "SoundFont", kind, () => SoundFont(kind));
        return tally;
    }

    /// <summary>The whole game on a settings folder holding <paramref name="kind"/>: what it did, or a fault.</summary>
    public HostileOutcome Settings(string kind)
    {
        var folder = Path.Combine(_root, $"settings-{++_case}");
        using var mount = kind == DamagedInReadOnlyFolder
            ? OddFiles.TryMountTmpfs(folder, 1 << 20, out var reason) ?? throw new InvalidOperationException(reason)
            : null;
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, SettingsStore.FileName);
        if (mount is null) HostileFile.Make(kind, file, SettingsStore.MaxBytes);
        else
        {
            File.WriteAllText(file, "{\"ClickInstrumentId\": 4");
            mount.MakeReadOnly();
        }
        return Within(() =>
        {
            var game = new HeadlessGame(folder);
            game.Host.StepFrames(3);
            game.Host.RunFor(0.15f);
            // One warning about the file, and no failed save: nothing is stored at start-up.
            var started = game.TakeLog();
            var warnings = started.Where(e => e.Level == LogLevel.Warning).ToList();
            var failedSaves = started.Where(e => e.Level == LogLevel.Error).ToList();
            if (warnings.Count != 1 || !warnings[0].Message.Contains(file, StringComparison.Ordinal) || failedSaves.Count > 0)
                return HostileOutcome.Fault("the start-up did not say it in one warning: " + string.Join(" | ", started.Select(e => e.Message)));
            if ((int)game.Piano.Instruments.InstrumentId != 0) return HostileOutcome.Fault($"started on instrument {(int)game.Piano.Instruments.InstrumentId}, not the default");
            if (!(game.PlayKey(Key.Z) > 0.001f)) return HostileOutcome.Fault("the key was not heard");

            game.Scene.Settings.SetInt(InstrumentPicker.ClickIdKey, 5);
            game.Scene.Settings.SetInt(InstrumentPicker.ClickInstrumentIdKey, 40);
            failedSaves.AddRange(game.TakeLog());
            var saved = new SettingsStore(folder).GetInt(InstrumentPicker.ClickInstrumentIdKey) == 40;
            if (saved && failedSaves.Count == 0) return HostileOutcome.Coped("defaults, one warning; saves again", warnings[0].Message);
            if (!saved && failedSaves.Count == 1 && failedSaves[0].Level == LogLevel.Error && failedSaves[0].Message.StartsWith("The settings could not be saved", StringComparison.Ordinal))
                return HostileOutcome.Coped("defaults, one warning; saving fails in one line", failedSaves[0].Message);
            return HostileOutcome.Fault($"saving went wrong (stored again: {saved}): {string.Join(" | ", failedSaves.Select(e => e.Message))}");
        });
    }

    /// <summary>The SoundFont load offered <paramref name="kind"/> first and an intact bank next.</summary>
    public HostileOutcome SoundFont(string kind)
    {
        var path = Path.Combine(_root, $"hostile-{++_case}.sf2");
        if (kind == ZeroSampleRates) File.WriteAllBytes(path, WithoutSampleRates(GeneratedBank.Build()));
        else HostileFile.Make(kind, path, SoundFontFileCheck.MaxBytes);
        return Within(() =>
        {
            var warnings = new List<string>();
            var load = SoundFontLoad.Start([path, _intactBank], line => { lock (warnings) warnings.Add(line); });
            load.Task.GetAwaiter().GetResult();
            if (load.Source != _intactBank) return HostileOutcome.Fault($"the load ended on {load.Source}, not the next candidate");
            return warnings.Count == 1 && warnings[0].StartsWith($"SoundFont {path}: ", StringComparison.Ordinal)
                ? HostileOutcome.Coped("turned away in one line, the next one used", warnings[0])
                : HostileOutcome.Fault("not turned away in one line: " + string.Join(" | ", warnings));
        });
    }

    // Every sample header (46 bytes each) has its rate at byte 36.
    private static byte[] WithoutSampleRates(byte[] bank)
    {
        var headers = ChunkMap.Riff(bank).Single(c => c.Id == "shdr");
        for (var at = headers.DataOffset; at + 46 <= headers.DataOffset + headers.Size; at += 46)
            BinaryPrimitives.WriteUInt32LittleEndian(bank.AsSpan(at + 36), 0);
        return bank;
    }

    private static HostileOutcome Within(Func<HostileOutcome> run)
    {
        var task = Task.Run(() =>
        {
            try
            {
                return run();
            }
            catch (Exception e)
            {
                return HostileOutcome.Fault($"threw {e.GetType().Name}: {e.Message}");
            }
        });
        return task.Wait(Patience) ? task.Result : HostileOutcome.Fault($"still not done after {Patience.TotalSeconds:0} s (a hang)");
    }

    private static void Count(OutcomeTally tally, string reader, string kind, Func<HostileOutcome> run)
    {
        var watch = Stopwatch.StartNew();
        var outcome = run();
        if (outcome.IsFault) tally.Fault($"{reader}: {outcome.What}", $"{kind}: {outcome.Example}", watch.Elapsed);
        else tally.Add($"{reader}: {outcome.What} ({kind})", outcome.Example, watch.Elapsed);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}

/// <summary>How one hostile file ended: handled (what the game did, with its line) or a fault.</summary>
public sealed record HostileOutcome(bool IsFault, string What, string Example)
{
    public static HostileOutcome Coped(string what, string line) => new(false, what, line);

    public static HostileOutcome Fault(string problem) => new(true, problem, problem);
}
