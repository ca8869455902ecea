using System.Text.Json;
using Piano.Online;

namespace Piano.Tests.Online;

/// <summary>A resolver back end that answers from a table; a link it does not know never answers.</summary>
public sealed class StandInResolverBackEnd : IResolverBackEnd
{
    /// <summary>
    /// Holds functions rather than tasks, so that a repeated request for a link gets a task of its
    /// own.
    /// </summary>
    private readonly Dictionary<string, Func<Task<JsonElement>>> _answers = new();
    private readonly List<string> _asked = new();
    private readonly List<string> _calledOff = new();

    public IReadOnlyList<string> Asked
    {
        // Returns a copy made under the lock, so a test can go through it while requests are still
        // being added.
        get { lock (_asked) return _asked.ToArray(); }
    }

    /// <summary>The links whose request was called off while it waited for an answer.</summary>
    public IReadOnlyList<string> CalledOff
    {
        get { lock (_calledOff) return _calledOff.ToArray(); }
    }

    public void Answer(string link, string json) =>
        _answers[link] = () => Task.FromResult(JsonDocument.Parse(json).RootElement.Clone());

    /// <summary>
    /// The failure arrives as a faulted task, not as an exception thrown by the call itself.
    /// </summary>
    public void Fail(string link, string why) =>
        _answers[link] = () => Task.FromException<JsonElement>(new VideoResolveException(why, why));

    public Task<JsonElement> GetInfoAsync(string link, bool flatPlaylist, CancellationToken cancellation)
    {
        lock (_asked) _asked.Add((flatPlaylist ? "flat " : "") + link);
        // Cancelling the endless delay runs the continuation, which records the link and returns a
        // default element. A called-off request therefore completes normally instead of ending as
        // cancelled.
        return _answers.TryGetValue(link, out var answer)
            ? answer()
            : Task.Delay(Timeout.Infinite, cancellation).ContinueWith(_ =>
            {
                lock (_calledOff) _calledOff.Add(link);
                return default(JsonElement);
            }, TaskScheduler.Default);
    }

    public static string Video(string streamUrl) =>
        $$"""{"formats":[{"url":"{{streamUrl}}","acodec":"opus","vcodec":"none","abr":128}]}""";

    public static string Playlist(params (string Url, string Title)[] entries) =>
        JsonSerializer.Serialize(new { title = "List", entries = entries.Select(e => new { url = e.Url, title = e.Title }) });
}

/// <summary>Decodes every stream to a steady sine, in memory, for as long as asked.</summary>
public sealed class SineDecoderFactory(double seconds = 30) : IPcmDecoderFactory
{
    public List<string> Opened { get; } = new();

    public IPcmDecoder Open(StreamSource source, int sampleRate)
    {
        lock (Opened) Opened.Add(source.Url);
        // The whole stream is built up front: 30 seconds at 48,000 is 1,440,000 frames, or
        // 2,880,000 floats.
        var frames = (int)(seconds * sampleRate);
        var samples = new float[frames * 2];
        // Left and right are interleaved and equal, with a peak of 0.5.
        for (var i = 0; i < frames; i++) samples[2 * i] = samples[2 * i + 1] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / sampleRate);
        var bytes = new byte[samples.Length * sizeof(float)];
        Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
        return new Decoder(new MemoryStream(bytes));
    }

    private sealed class Decoder(MemoryStream output) : IPcmDecoder
    {
        public Stream Output => output;

        public string? ErrorText => null;

        public void WaitForExit(TimeSpan timeout) { }

        public void Kill() => output.Dispose();

        public void Dispose() => output.Dispose();
    }
}
