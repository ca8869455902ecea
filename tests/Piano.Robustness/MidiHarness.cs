using System.Diagnostics;
using System.Text.RegularExpressions;
using Piano.Platform;
using Piano.Robustness.Mutation;
using Piano.Scenes;

namespace Piano.Robustness;

/// <summary>
/// Damaged copies of the built-in songs chosen in the running game's song browser, right after an
/// intact song. A damaged song either plays (finite sound, nothing logged) or is refused with one warning
/// line while the intact song plays on; either way the next intact song plays again.
/// </summary>
public sealed partial class MidiHarness : IDisposable
{
    private const double ListenSeconds = 0.09;
    // Every so often (every 20th unless told) a damaged song is heard for long enough that most of its events are played.
    private const int LongListenEvery = 20;
    private const double LongListenSeconds = 20;

    private readonly string _settings = Directory.CreateTempSubdirectory("velto-midi-fuzz").FullName;
    private readonly HeadlessGame _game;
    private readonly List<RawResource> _originals;

    public MidiHarness()
    {
        _game = new HeadlessGame(_settings);
        _game.Host.StepFrames(3);
        _game.Tap("SongsMenuButton");
        _originals = _game.Piano.Songs.MidiFiles.ToList();
        if (_originals.Count < 2) throw new InvalidOperationException("the harness needs two built-in songs");
    }

    public OutcomeTally Run(int cases, int seed, int longListenEvery = LongListenEvery)
    {
        var mutator = new ByteMutator(seed, ChunkMap.Midi);
        var tally = new OutcomeTally();
        var browser = _game.Piano.Songs;
        for (var i = 0; i < cases; i++)
        {
            var original = _originals[i % _originals.Count];
            var (kind, bytes) = mutator.Mutate(original.Bytes);
            browser.MidiFiles[0] = new RawResource(original.Name, bytes);
            browser.Show();
            var watch = Stopwatch.StartNew();
            RunCase(kind, i % longListenEvery == 0 ? LongListenSeconds : ListenSeconds, tally, watch);
        }
        return tally;
    }

    private void RunCase(string kind, double listenSeconds, OutcomeTally tally, Stopwatch watch)
    {
        var songs = _game.Piano.Songs;
        var player = _game.Piano.SongPlayer;
        var intact = songs.ShownItems[1];
        var damaged = songs.ShownItems[0];

        _game.Tap(intact);
        var before = _game.TakeLog();
        if (!player.IsPlaying || before.Count > 0)
        {
            tally.Fault("the intact song did not start", $"{kind}: {string.Join(" | ", before.Select(e => e.Message))}", watch.Elapsed);
            return;
        }

        _game.Tap(damaged);
        var refused = songs.Current != songs.MidiFiles[0];
        var peak = HeadlessGame.Loudest(_game.Listen(listenSeconds));
        _game.Host.Step();
        var log = _game.TakeLog();
        // Deselecting the song chosen last (the damaged one, or the intact one it left playing) stops the music for the next case.
        _game.Tap(refused ? intact : damaged);
        var after = _game.TakeLog();

        if (!float.IsFinite(peak)) tally.Fault("non-finite sound", kind, watch.Elapsed);
        else if (after.Count > 0 || player.IsPlaying) tally.Fault("stopping failed", $"{kind}: {string.Join(" | ", after.Select(e => e.Message))}", watch.Elapsed);
        else if (!refused && log.Count == 0) tally.Add("plays", kind, watch.Elapsed);
        else if (refused && log.Count == 1 && log[0].Level == LogLevel.Warning && log[0].Message.StartsWith(RefusedSong, StringComparison.Ordinal) && log[0].Message.Contains(Refusal, StringComparison.Ordinal) && !log[0].Message.Contains('\n'))
        {
            if (peak > 0.001f) tally.Add($"refused, the intact song plays on ({Cause(log[0].Message)})", log[0].Message, watch.Elapsed);
            else tally.Fault("refused, but the intact song fell silent", $"{kind}: {log[0].Message}", watch.Elapsed);
        }
        else tally.Fault(refused ? "refused without one clear line" : "played, but something was logged", $"{kind}: {string.Join(" | ", log.Select(e => FirstLine(e.Message)))}", watch.Elapsed);
    }

    // The song browser's one line for a song it cannot play: "Music - 1 (01_OdeToJoy.mid) cannot be played: why".
    private const string RefusedSong = "Music - 1 (";
    private const string Refusal = ") cannot be played: ";

    // The reason given, numbers and quoted names hidden: "The chunk type must be 'MTrk', but was 'N???'." -> "The chunk type must be '…', but was '…'."
    private static string Cause(string refusal) => Numbers().Replace(Quoted().Replace(refusal[(refusal.IndexOf(Refusal, StringComparison.Ordinal) + Refusal.Length)..].Trim(), "'…'"), "#");

    private static string FirstLine(string message) => message.Split('\n')[0];

    [GeneratedRegex("'[^']*'")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Numbers();

    public void Dispose() => Directory.Delete(_settings, recursive: true);
}
