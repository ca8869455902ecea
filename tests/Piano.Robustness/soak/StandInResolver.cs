using System.Text.Json;
using Piano.Online;

namespace Piano.Robustness.Soak;

/// <summary>
/// A resolver service stand-in: every short link is a video with one audio stream, every link naming a
/// list is a playlist of three short links. Answers at once, off the main thread as the real ones do.
/// </summary>
public sealed class StandInResolver : IResolverBackEnd
{
    private int _asked;

    public int Asked => Volatile.Read(ref _asked);

    public Task<JsonElement> GetInfoAsync(string link, bool flatPlaylist, CancellationToken cancellation)
    {
        Interlocked.Increment(ref _asked);
        var id = link[(link.LastIndexOfAny(new[] { '/', '=' }) + 1)..];
        var json = LinkRules.IsPlaylist(link)
            ? JsonSerializer.Serialize(new { title = "List " + id, entries = Enumerable.Range(1, 3).Select(i => new { url = $"https://youtu.be/{id}{i}", title = $"Track {i}" }) })
            : $$"""{"formats":[{"url":"http://media.test/{{id}}.opus","acodec":"opus","vcodec":"none","abr":128}]}""";
        return Task.FromResult(JsonDocument.Parse(json).RootElement.Clone());
    }
}
