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
        if (link is not null) Assert.Equal(playlist, LinkRules.IsPlaylist(link));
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
