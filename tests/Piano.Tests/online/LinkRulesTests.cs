/*
 * Pins three decisions about a typed link: whether its text carries an accepted marker, whether
 * its real host is the video site, and how a bare id becomes a full address. The first table works
 * on text alone, the second on the parsed address. Links in the second table must pass the first
 * check too, which shows that a marker is not enough to send a link to a resolver.
 */
using Piano.Online;

namespace Piano.Tests.Online;

public class LinkRulesTests
{
    [Theory]
    [InlineData("https://www.youtube.com/watch?v=abc", true, false)]
    [InlineData("https://youtu.be/abc", true, false)]
    [InlineData("youtu.be/abc", true, false)]
    [InlineData("https://youtu.be/abc?list=PL1", true, true)]
    [InlineData("https://www.youtube.com/watch?v=abc&list=PL1", true, true)]
    [InlineData("https://m.youtube.com/watch?v=abc", true, false)]
    [InlineData("https://www.youtube.com/playlist?list=PL1", false, true)]
    [InlineData("https://www.YouTube.com/watch?v=abc", false, false)]
    [InlineData("https://YOUTU.BE/abc", false, false)]
    [InlineData("https://youtu.be", false, false)]
    [InlineData("https://vimeo.com/123", false, false)]
    [InlineData("abc", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void A_link_is_accepted_by_its_markers_and_is_a_playlist_when_it_says_list(string? link, bool accepted, bool playlist)
    {
        Assert.Equal(accepted, LinkRules.IsAccepted(link));
        // Null is put to IsAccepted only.
        if (link is not null) Assert.Equal(playlist, LinkRules.IsPlaylist(link));
    }

    [Theory]
    [InlineData("https://www.youtube.com/watch?v=abc", true)]
    [InlineData("https://youtube.com/watch?v=abc&list=PL1", true)]
    [InlineData("https://m.youtube.com/watch?v=abc", true)]
    [InlineData("http://music.youtube.com/watch?v=abc", true)]
    [InlineData("https://youtu.be/abc", true)]
    [InlineData("https://youtu.be/abc?list=PL1#t=1", true)]
    [InlineData("http://127.0.0.1:8080/?youtu.be/x", false)]
    [InlineData("http://localhost/youtube.com/watch?v=x", false)]
    [InlineData("https://youtu.be@127.0.0.1/youtu.be/x", false)]
    [InlineData("https://youtu.be:80@127.0.0.1/youtu.be/x", false)]
    [InlineData("https://youtu.be\\@127.0.0.1/youtu.be/x", false)]
    [InlineData("https://youtu.be.evil.test/youtu.be/x", false)]
    [InlineData("https://notyoutube.com/watch?v=x", false)]
    [InlineData("https://sub.youtu.be/x", false)]
    [InlineData("https://%79outu.be/youtu.be/x", false)]
    [InlineData("https://youtu.be/x y", false)]
    [InlineData("file:///tmp/youtu.be/x", false)]
    [InlineData("ftp://youtu.be/x", false)]
    [InlineData("youtu.be/abc", false)]
    [InlineData("//youtu.be/abc", false)]
    public void Only_http_addresses_on_the_video_site_go_to_a_resolver(string link, bool sent)
    {
        // Makes sure a false result below comes from the address check and not from a missing
        // marker.
        Assert.True(LinkRules.IsAccepted(link), "each case passes the link rules");
        Assert.Equal(sent, LinkRules.IsVideoSiteAddress(link));
    }

    [Theory]
    [InlineData("abc123", "https://www.youtube.com/watch?v=abc123")]
    [InlineData("https://www.youtube.com/watch?v=x", "https://www.youtube.com/watch?v=x")]
    [InlineData("http://example.test/a", "http://example.test/a")]
    [InlineData("httpish", "httpish")]
    [InlineData("Https://youtu.be/x", "https://www.youtube.com/watch?v=Https://youtu.be/x")]
    public void GetFullUrl_keeps_addresses_and_completes_bare_ids(string url, string expected) =>
        Assert.Equal(expected, LinkRules.GetFullUrl(url));
}
