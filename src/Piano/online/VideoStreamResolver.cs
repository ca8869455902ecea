using System.Text.Json;
using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// Turns typed links into playing streams and playlist listings through the chosen back end.
/// Operations run in the background and go on, on the main thread, in this component's frames; place it
/// on a node that stays active (hiding a panel must not hold up a resolve). Only links to the video site
/// are sent to the back end.
/// </summary>
public sealed class VideoStreamResolver : Component
{
    public const bool FlatPlaylist = true;

    private readonly CancellationTokenSource _lifetime = new();

    /// <summary>Set by the scene builder before the scene starts.</summary>
    public IResolverBackEnd BackEnd = new UnavailableResolverBackEnd();

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>
    /// Resolves <paramref name="link"/>, makes it the player's source, prepares it and starts it; completes
    /// once playback has started. Called off half-way, it stops the stream it opened.
    /// </summary>
    public async Task PlayLink(IVideoPlayer player, string link, CancellationToken cancellation = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, _lifetime.Token);
        var token = linked.Token;
        var source = await Ask(link, false, ResolverInfo.BestAudioStream, token).ConfigureAwait(false);
        await MainThread.SwitchTo();
        token.ThrowIfCancellationRequested();
        player.Source = source;
        try
        {
            await player.Prepare().WaitAsync(token).ConfigureAwait(false);
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // Stopping the stream may itself fail its preparation; either way the caller asked to stop.
        }
        await MainThread.SwitchTo();
        if (token.IsCancellationRequested)
        {
            if (ReferenceEquals(player.Source, source)) player.Stop();
            token.ThrowIfCancellationRequested();
        }
        player.Play();
    }

    /// <summary>The playlist of <paramref name="link"/>: its title and first <paramref name="maxEntries"/> entries, read from the fields named in <paramref name="fields"/> (title, entries).</summary>
    public async Task<PlaylistListing> ListPlaylist(string link, bool flatPlaylist, IReadOnlyList<string> fields, int maxEntries, CancellationToken cancellation = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, _lifetime.Token);
        return await Ask(link, flatPlaylist, info => ResolverInfo.ReadPlaylist(info, fields, maxEntries), linked.Token).ConfigureAwait(false);
    }

    /// <summary>Goes on, on the main thread, with <paramref name="next"/> once <paramref name="operation"/> succeeds, or with <paramref name="failed"/>.</summary>
    public void Then(Task operation, Action next, Action<Exception> failed) => MainThread.Then(operation, next, failed);

    public void Then<T>(Task<T> operation, Action<T> next, Action<Exception> failed) => MainThread.Then(operation, next, failed);

    protected override void OnFrame() => MainThread.Drain(Scene.Log);

    protected override void OnDestroy() => _lifetime.Cancel();

    private Task<T> Ask<T>(string link, bool flatPlaylist, Func<JsonElement, T> read, CancellationToken token)
    {
        if (!LinkRules.IsVideoSiteAddress(link))
            return Task.FromException<T>(new VideoResolveException(
                "only youtube.com and youtu.be links are played",
                $"Not sent to a resolver: \"{Shortened(link)}\" is not an http(s) address on youtube.com or youtu.be."));
        // Answers of up to the size cap are parsed and read here, never on the main thread.
        return Task.Run(async () =>
        {
            try
            {
                return read(await BackEnd.GetInfoAsync(link, flatPlaylist, token).ConfigureAwait(false));
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                // Whatever a called-off request ended with, nobody waits for it any more.
                throw new OperationCanceledException(token);
            }
        }, token);
    }

    private static string Shortened(string text) => text.Length <= 200 ? text : text[..200] + "…";
}
