using MeltySynth;
using Piano.Platform;
using Piano.Sound.Bank;

namespace Piano.Sound.Fonts;

/// <summary>
/// Finds and parses the "GeneralUserGS" SoundFont on a worker thread, so the window keeps drawing
/// (it can show <see cref="Progress"/>). Each unusable candidate is reported in one line and the next is
/// tried; when none serves, the generated bank is used, so the game always has a SoundFont. The game's
/// own load also warms the synthesizer up before it completes, so the first notes are not compiled on
/// the audio thread.
/// </summary>
public sealed class SoundFontLoad
{
    public const string GeneratedSource = "generated bank";

    private readonly Action<string> _warn;
    private readonly BankCache? _cache;
    private volatile float _progress;
    private volatile string _source = "";

    // Any rate serves the warm-up: it is the code that is made ready, not the sound.
    private const int WarmUpSampleRate = 48000;

    private SoundFontLoad(IEnumerable<string> candidates, Func<string, bool> missingMatters, Action<string> warn, BankCache? cache, bool warmUp)
    {
        _warn = warn;
        _cache = cache;
        Task = System.Threading.Tasks.Task.Run(() =>
        {
            var font = Run(candidates, missingMatters);
            if (warmUp) WarmUp(font);
            return font;
        });
    }

    /// <summary>
    /// The game's load: starts looking at once, at <paramref name="commandLinePath"/> first if given;
    /// <paramref name="warn"/> hears one line per candidate turned away (on the worker thread).
    /// </summary>
    public static SoundFontLoad Start(string? commandLinePath, Action<string> warn) =>
        new(SoundFontLocator.Candidates(commandLinePath), path => SoundFontLocator.IsExpected(commandLinePath, path), warn,
            new BankCache(BankCache.DefaultFolder(), warn), warmUp: true);

    /// <summary>Tries the given files in order, reporting every one that is missing too; the generated bank is built afresh.</summary>
    internal static SoundFontLoad Start(IEnumerable<string> candidates, Action<string> warn) => new(candidates, _ => true, warn, null, warmUp: false);

    /// <summary>The parsed SoundFont; never faults, the generated bank being the last resort.</summary>
    public Task<SoundFont> Task { get; }

    public bool IsCompleted => Task.IsCompleted;

    /// <summary>Share of the current candidate read so far, 0 to 1; 1 once done.</summary>
    public float Progress => IsCompleted ? 1 : _progress;

    /// <summary>The file being read or finally used, or <see cref="GeneratedSource"/>.</summary>
    public string Source => _source;

    private SoundFont Run(IEnumerable<string> candidates, Func<string, bool> missingMatters)
    {
        foreach (var path in candidates)
        {
            try
            {
                if (Load(path, missingMatters) is { } font) return font;
            }
            catch (Exception e)
            {
                _warn($"SoundFont {path}: cannot be read ({e.Message}); trying the next one.");
            }
        }
        _source = GeneratedSource;
        return _cache?.Load() ?? new SoundFont(new MemoryStream(GeneratedBank.Build()));
    }

    private static void WarmUp(SoundFont font)
    {
        try
        {
            SynthWarmUp.Run(font, WarmUpSampleRate);
        }
        catch (Exception)
        {
            // Only the code is made ready here: a bank the synthesizer cannot play says so where it is played.
        }
    }

    /// <summary>The parsed file, or null after a line saying why it cannot serve (nothing for a missing file nobody asked for).</summary>
    private SoundFont? Load(string path, Func<string, bool> missingMatters)
    {
        if (SoundFontFileCheck.TryOpen(path, out var file, out var problem))
        {
            _source = path;
            _progress = 0;
            using var stream = new ProgressStream(file, share => _progress = share);
            var font = new SoundFont(stream);
            problem = SoundFontContent.Problem(font);
            if (problem is null) return font;
        }
        // A system bank that is not installed (or whose link leads nowhere) is no news; only the one asked for is.
        if (!RegularFile.IsMissing(problem) || missingMatters(path)) _warn($"SoundFont {path}: {problem}; trying the next one.");
        return null;
    }
}
