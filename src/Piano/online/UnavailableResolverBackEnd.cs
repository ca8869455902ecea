using System.Text.Json;

namespace Piano.Online;

/// <summary>Stands in when neither a resolver service nor yt-dlp is available: every request fails.</summary>
public sealed class UnavailableResolverBackEnd : IResolverBackEnd
{
    public const string Reason = "No link resolver: no --resolver service was given and yt-dlp is not on PATH.";

    public Task<JsonElement> GetInfoAsync(string link, bool flatPlaylist, CancellationToken cancellation) =>
        Task.FromException<JsonElement>(new VideoResolveException("no link resolver (install yt-dlp)", Reason));
}
