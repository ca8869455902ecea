namespace Piano.Online;

/// <summary>How long one resolver request may take and how large its answer may be.</summary>
public sealed record ResolverLimits(TimeSpan Timeout, long MaxAnswerBytes)
{
    /// <summary>yt-dlp needs a few seconds for a video; flat playlists of thousands of entries stay well under the cap.</summary>
    public static readonly ResolverLimits Default = new(TimeSpan.FromSeconds(45), 32L * 1024 * 1024);
}
