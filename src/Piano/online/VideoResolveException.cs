namespace Piano.Online;

/// <summary>A link could not be turned into something playable (resolver down, refused, timed out, bad answer).</summary>
public sealed class VideoResolveException : Exception
{
    public VideoResolveException(string message) : base(message) { }

    public VideoResolveException(string message, Exception inner) : base(message, inner) { }
}
