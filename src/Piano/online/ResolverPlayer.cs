using System.Runtime.CompilerServices;
using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// A part added to a node that has a video player, and removed again: it resolves a full address and
/// plays it through that node's player. Removing the part leaves the player playing, but a resolve
/// still under way is called off (and what it opened stopped), so a closed entry never starts playing
/// later; a new play calls off the one before it in the same way.
/// </summary>
public sealed class ResolverPlayer
{
    private static readonly ConditionalWeakTable<SceneNode, ResolverPlayer> Attached = new();

    private readonly SceneNode _node;
    private readonly VideoStreamResolver _resolver;
    private CancellationTokenSource _current = new();

    private ResolverPlayer(SceneNode node, VideoStreamResolver resolver)
    {
        _node = node;
        _resolver = resolver;
    }

    public static ResolverPlayer? Of(SceneNode node) => Attached.TryGetValue(node, out var part) ? part : null;

    public static ResolverPlayer AddTo(SceneNode node, VideoStreamResolver resolver)
    {
        RemoveFrom(node);
        var part = new ResolverPlayer(node, resolver);
        Attached.Add(node, part);
        return part;
    }

    public static void RemoveFrom(SceneNode node)
    {
        if (!Attached.TryGetValue(node, out var part)) return;
        Attached.Remove(node);
        part._current.Cancel();
    }

    /// <summary>Resolves <paramref name="fullUrl"/> and plays it on the node's video player; completes once playback has started.</summary>
    public Task Play(string fullUrl)
    {
        var player = _node.GetComponent<IVideoPlayer>();
        if (player is null) return Task.FromException(new InvalidOperationException($"{_node.Name} has no video player."));
        _current.Cancel();
        _current = new CancellationTokenSource();
        return _resolver.PlayLink(player, fullUrl, _current.Token);
    }

    /// <summary>Goes on, on the main thread, with <paramref name="next"/> once <paramref name="operation"/> succeeds, or with <paramref name="failed"/>.</summary>
    public void Then(Task operation, Action next, Action<Exception> failed) => _resolver.Then(operation, next, failed);
}
