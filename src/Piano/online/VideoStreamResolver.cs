using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// Turns typed links into playing streams and playlist listings through the chosen back end.
/// Operations run in the background and go on, on the main thread, in this component's frames; place it
/// on a node that stays active (hiding a panel must not hold up a resolve).
/// </summary>
public sealed class VideoStreamResolver : Component
{
    public const bool FlatPlaylist = true;

    private readonly CancellationTokenSource _lifetime = new();

    /// <summary>Set by the scene builder before the scene starts.</summary>
    public IResolverBackEnd backEnd = new UnavailableResolverBackEnd();

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Resolves <paramref name="link"/>, makes it the player's source, prepares it and starts it; completes once playback has started.</summary>
    public async Task PlayLink(IVideoPlayer player, string link, CancellationToken cancellation = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, _lifetime.Token);
        var token = linked.Token;
        var info = await Task.Run(() => backEnd.GetInfoAsync(link, false, token), token).ConfigureAwait(false);
        var source = ResolverInfo.BestAudioStream(info);
        await MainThread.SwitchTo();
        token.ThrowIfCancellationRequested();
        player.Source = source;
        await player.Prepare().ConfigureAwait(false);
        await MainThread.SwitchTo();
        token.ThrowIfCancellationRequested();
        player.Play();
    }

    /// <summary>The playlist of <paramref name="link"/>: its title and entries, read from the fields named in <paramref name="fields"/> (title, entries).</summary>
    public async Task<PlaylistListing> ListPlaylist(string link, bool flatPlaylist, IReadOnlyList<string> fields)
    {
        var token = _lifetime.Token;
        var info = await Task.Run(() => backEnd.GetInfoAsync(link, flatPlaylist, token), token).ConfigureAwait(false);
        return ResolverInfo.ReadPlaylist(info, fields);
    }

    /// <summary>Goes on with <paramref name="next"/> on the main thread once <paramref name="operation"/> succeeds.</summary>
    public void Then(Task operation, Action next) => MainThread.Then(operation, next);

    public void Then<T>(Task<T> operation, Action<T> next) => MainThread.Then(operation, next);

    protected override void OnFrame() => MainThread.Drain(Scene.Log);

    protected override void OnDestroy() => _lifetime.Cancel();
}
