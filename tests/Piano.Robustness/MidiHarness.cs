using System.Diagnostics;
using System.Text.RegularExpressions;
using Piano.Platform;
using Piano.Robustness.Mutation;
using Piano.Scenes;

namespace Piano.Robustness;

/// <summary>
/// Damaged copies of the built-in songs chosen in the running game's song browser, right after an
/// intact song. A damaged song either plays (finite sound, nothing logged) or fails with one logged
/// error saying the data is not a MIDI file; either way the next intact song plays again.
/// </summary>
public sealed partial class MidiHarness : IDisposable
{
    private const int ListenBuffers = 8;
    // Every so often (every 20th unless told) a damaged song is heard for long enough that most of its events are played.
    private const int LongListenEvery = 20;
    private const int LongListenBuffers = 20 * HeadlessGame.Rate / HeadlessGame.BufferFrames;

    private readonly string _settings = Directory.CreateTempSubdirectory("velto-midi-fuzz").FullName;
    private readonly HeadlessGame _game;
    private readonly List<RawResource> _originals;

    public MidiHarness()
    {
        _game = new HeadlessGame(_settings);
        _game.Host.StepFrames(3);
        _game.Tap("SongsMenuButton");
        _originals = _game.Piano.Songs.midiFiles.ToList();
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
            browser.midiFiles[0] = new RawResource(original.Name, bytes);
            browser.Show();
            var watch = Stopwatch.StartNew();
            RunCase(kind, i % longListenEvery == 0 ? LongListenBuffers : ListenBuffers, tally, watch);
        }
        return tally;
    }

    private void RunCase(string kind, int listenBuffers, OutcomeTally tally, Stopwatch watch)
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
        var peak = _game.Listen(listenBuffers);
        _game.Host.Step();
        var log = _game.TakeLog();
        // Deselecting the damaged song stops whatever it left playing, ready for the next case.
        _game.Tap(damaged);
        var after = _game.TakeLog();

        if (!float.IsFinite(peak)) tally.Fault("non-finite sound", kind, watch.Elapsed);
        else if (after.Count > 0) tally.Fault("stopping failed", $"{kind}: {after[0].Message}", watch.Elapsed);
        else if (log.Count == 0) tally.Add("plays", kind, watch.Elapsed);
        else if (log.Count == 1 && log[0].Level == LogLevel.Error && log[0].Message.StartsWith(Refusal, StringComparison.Ordinal))
            tally.Add($"refused ({Cause(log[0].Message)})", FirstLine(log[0].Message), watch.Elapsed);
        else tally.Fault("unexpected log", $"{kind}: {string.Join(" | ", log.Select(e => FirstLine(e.Message)))}", watch.Elapsed);
    }

    // The song player's refusal: its own words, or the parser's, as an InvalidDataException.
    private const string Refusal = "System.IO.InvalidDataException: ";

    // The parser's words, from the inner exception when there is one: "---> System.Exception: blah 12" -> "blah #".
    private static string Cause(string error)
    {
        var inner = InnerException().Match(error);
        var words = inner.Success ? inner.Groups[1].Value : FirstLine(error)[Refusal.Length..];
        return Numbers().Replace(Quoted().Replace(words.Trim(), "'…'"), "#");
    }

    private static string FirstLine(string message) => message.Split('\n')[0];

    [GeneratedRegex(@"---> [\w.]+: ([^\n]*)")]
    private static partial Regex InnerException();

    [GeneratedRegex("'[^']*'")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Numbers();

    public void Dispose() => Directory.Delete(_settings, recursive: true);
}
