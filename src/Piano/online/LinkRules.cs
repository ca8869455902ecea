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
    private const string MainHost = "youtube.com";
    private const string ShortLinkHost = "youtu.be";

    public static bool IsAccepted(string? link) =>
        !string.IsNullOrEmpty(link)
        && (link.Contains(WatchPageMarker, StringComparison.Ordinal) || link.Contains(ShortLinkMarker, StringComparison.Ordinal));

    /// <summary>For an accepted link: true when it names a playlist rather than one video.</summary>
    public static bool IsPlaylist(string link) => link.Contains(PlaylistMarker, StringComparison.Ordinal);

    /// <summary>
    /// Whether an accepted link may go to a resolver: an http(s) address whose host, written as such (no user
    /// name before it, no escapes), is youtu.be, youtube.com or one of its subdomains. The markers alone may
    /// stand anywhere in the text, even in the query of a local address.
    /// </summary>
    public static bool IsVideoSiteAddress(string link)
    {
        // Backslashes, blanks and control characters are read differently by different URL parsers.
        if (link.Any(c => c == '\\' || char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var address)) return false;
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp) return false;
        var written = address.Scheme + "://" + address.Host;
        if (!link.StartsWith(written, StringComparison.OrdinalIgnoreCase)) return false;
        var host = address.Host;
        return host is ShortLinkHost or MainHost || host.EndsWith("." + MainHost, StringComparison.Ordinal);
    }

    /// <summary>Playlist entries may carry bare video ids; this turns them into playable addresses.</summary>
    public static string GetFullUrl(string url) =>
        url.StartsWith("http", StringComparison.Ordinal) ? url : WatchPageAddress + url;
}
