using System.Runtime.CompilerServices;
using Piano.Platform;

namespace Piano.Online;

/// <summary>
/// A part added to a node that has a video player, and removed again: it resolves a full address and
/// plays it through that node's player. Removing the part leaves the player playing, but a resolve
/// still under way is dropped, so a closed entry never starts playing later.
/// </summary>
public sealed class ResolverPlayer
{
    private static readonly ConditionalWeakTable<SceneNode, ResolverPlayer> Attached = new();

    private readonly SceneNode _node;
    private readonly VideoStreamResolver _resolver;
    private readonly CancellationTokenSource _attachment = new();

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
        part._attachment.Cancel();
    }

    /// <summary>Resolves <paramref name="fullUrl"/> and plays it on the node's video player; completes once playback has started.</summary>
    public Task Play(string fullUrl)
    {
        var player = _node.GetComponent<IVideoPlayer>();
        if (player is null) return Task.FromException(new InvalidOperationException($"{_node.Name} has no video player."));
        return _resolver.PlayLink(player, fullUrl, _attachment.Token);
    }

    /// <summary>Goes on with <paramref name="next"/> on the main thread once <paramref name="operation"/> succeeds.</summary>
    public void Then(Task operation, Action next) => _resolver.Then(operation, next);
}
