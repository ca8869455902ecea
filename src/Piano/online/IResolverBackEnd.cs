using System.Text.Json;

namespace Piano.Online;

/// <summary>
/// Something that answers a link with a yt-dlp info object: the local yt-dlp or a resolver service.
/// Runs off the main thread; every failure is a <see cref="VideoResolveException"/>.
/// </summary>
public interface IResolverBackEnd
{
    /// <summary>The yt-dlp info object for <paramref name="link"/>; with <paramref name="flatPlaylist"/> entries are listed, not resolved.</summary>
    Task<JsonElement> GetInfoAsync(string link, bool flatPlaylist, CancellationToken cancellation);
}
