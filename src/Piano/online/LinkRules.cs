namespace Piano.Online;

/// <summary>
/// Which typed texts count as links to the video site, and which of those are playlists.
/// All comparisons are ordinal and case-sensitive.
/// </summary>
public static class LinkRules
{
    public const string WatchPageMarker = "youtube.com/watch?";
    public const string ShortLinkMarker = "youtu.be/";
    public const string PlaylistMarker = "list";
    public const string WatchPageAddress = "https://www.youtube.com/watch?v=";

    public static bool IsAccepted(string? link) =>
        !string.IsNullOrEmpty(link)
        && (link.Contains(WatchPageMarker, StringComparison.Ordinal) || link.Contains(ShortLinkMarker, StringComparison.Ordinal));

    /// <summary>For an accepted link: true when it names a playlist rather than one video.</summary>
    public static bool IsPlaylist(string link) => link.Contains(PlaylistMarker, StringComparison.Ordinal);

    /// <summary>Playlist entries may carry bare video ids; this turns them into playable addresses.</summary>
    public static string GetFullUrl(string url) =>
        url.StartsWith("http", StringComparison.Ordinal) ? url : WatchPageAddress + url;
}
