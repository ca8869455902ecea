namespace Piano.Online;

/// <summary>
/// A link could not be turned into something playable (resolver down, refused, timed out, bad answer,
/// stream failed). <see cref="Summary"/> is the few words the player sees; the message is the full story for the log.
/// </summary>
public sealed class VideoResolveException : Exception
{
    public VideoResolveException(string summary, string detail, Exception? inner = null) : base(detail, inner) => Summary = summary;

    public string Summary { get; }
}
