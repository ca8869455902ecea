/*
 * Checks how a resolver's JSON answer becomes either one audio stream to play or a bounded
 * playlist listing. The tests build the JSON as text, parse it through the shared `Json` helper
 * and hand it to `BestAudioStream` or `ReadPlaylist`, with no process or network involved. Much of
 * the input is hostile or oversized, so the expectations also fix the limits on addresses, headers
 * and titles.
 */
using System.Text.Json;
using Piano.Online;

namespace Piano.Tests.Online;

public class ResolverInfoTests
{
    /// <summary>
    /// `Clone` detaches the element from its `JsonDocument`, so it stays usable after the document
    /// is out of reach.
    /// </summary>
    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>
    /// Row one: 160 beats 48, and the 256 entry loses because it also carries video. Row three:
    /// with no audio-only entry, the one with both sound and picture is taken. Row four: a `file:`
    /// address is passed over despite its 999 bitrate, and the top-level `url` is used instead.
    /// </summary>
    [Theory]
    [InlineData("""{"formats":[{"url":"http://s/lo","acodec":"opus","vcodec":"none","abr":48},{"url":"http://s/hi","acodec":"opus","vcodec":"none","abr":160},{"url":"http://s/av","acodec":"aac","vcodec":"avc1","abr":256}]}""", "http://s/hi")]
    [InlineData("""{"formats":[{"url":"http://s/drm","acodec":"opus","vcodec":"none","abr":320,"has_drm":true},{"url":"http://s/ok","acodec":"opus","vcodec":"none","abr":64}]}""", "http://s/ok")]
    [InlineData("""{"formats":[{"url":"http://s/video","acodec":"none","vcodec":"vp9"},{"url":"http://s/av","acodec":"aac","vcodec":"avc1","abr":128}]}""", "http://s/av")]
    [InlineData("""{"formats":[{"url":"file:///etc/passwd","acodec":"opus","vcodec":"none","abr":999}],"url":"https://s/own"}""", "https://s/own")]
    public void The_best_stream_is_audio_only_without_drm_at_the_highest_bitrate(string info, string expected) =>
        Assert.Equal(expected, ResolverInfo.BestAudioStream(Json(info)).Url);

    /// <summary>
    /// The three ways to have nothing playable: a format without sound, an address that is not http
    /// or https, and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"formats":[{"url":"http://s/video","acodec":"none","vcodec":"vp9"}]}""")]
    [InlineData("""{"url":"ftp://s/a"}""")]
    [InlineData("""[]""")]
    public void An_info_without_playable_audio_is_an_error(string info) =>
        Assert.Throws<VideoResolveException>(() => ResolverInfo.BestAudioStream(Json(info)));

    [Fact]
    public void Headers_are_carried_and_a_header_that_would_forge_lines_is_dropped()
    {
        // The parser decodes the `\r\n` escapes, so X-Bad arrives holding a real line break. The
        // other headers come from two levels, the info and the chosen format, and are merged.
        var info = Json("""{"http_headers":{"User-Agent":"UA","X-Bad":"a\r\nHost: evil"},"formats":[{"url":"http://s/a","acodec":"opus","vcodec":"none","http_headers":{"Referer":"r"}}]}""");
        var source = ResolverInfo.BestAudioStream(info);
        Assert.Equal(new Dictionary<string, string> { ["User-Agent"] = "UA", ["Referer"] = "r" }, source.HttpHeaders);
    }

    [Fact]
    public void Addresses_and_headers_too_large_for_a_command_line_are_left_out()
    {
        // Huge is put first, ahead of 100 small headers, so the count of 32 below shows a cap that
        // the oversized one does not stop from filling.
        var headers = string.Join(",", Enumerable.Range(0, 100).Select(i => $"\"H{i}\":\"v\"").Prepend($"\"Huge\":\"{new string('v', 5000)}\""));
        // The 20,000-character address has the higher bitrate, 300 against 100, so it loses on its
        // length alone.
        var formats = $$"""[{"url":"http://s/{{new string('a', 20_000)}}","acodec":"opus","vcodec":"none","abr":300},{"url":"http://s/b","acodec":"opus","vcodec":"none","abr":100}]""";
        var source = ResolverInfo.BestAudioStream(Json($$"""{"http_headers":{{{headers}}},"formats":{{formats}}}"""));
        Assert.Equal("http://s/b", source.Url);
        Assert.Equal(32, source.HttpHeaders.Count);
        Assert.DoesNotContain("Huge", source.HttpHeaders.Keys);
    }

    [Fact]
    public void A_playlist_lists_its_entries_in_order_skipping_empty_ones()
    {
        var info = Json("""{"title":"Mix","entries":[{"url":"https://www.youtube.com/watch?v=a","title":"A"},null,{"id":"b","title":"B"},{"title":"no address"},{"url":"c"}]}""");
        var listing = ResolverInfo.ReadPlaylist(info, ["title", "entries"], 10);
        Assert.Equal("Mix", listing.Title);
        // An entry without `url` falls back to its `id`, and one without a title shows its
        // address. The null and the entry with no address vanish and are not counted as unlisted.
        Assert.Equal(
            new[] { new PlaylistEntry("https://www.youtube.com/watch?v=a", "A"), new PlaylistEntry("b", "B"), new PlaylistEntry("c", "c") },
            listing.Entries);
        Assert.Equal(0, listing.Unlisted);
    }

    [Fact]
    public void A_long_playlist_keeps_its_first_entries_counts_the_rest_and_cuts_what_is_absurdly_long()
    {
        var longTitle = new string('t', 5000);
        // Entry 1 has an oversized address and entry 2 an oversized title: the first is dropped,
        // the second kept and cut.
        var entries = Enumerable.Range(0, 1000).Select(i => new { url = i == 1 ? new string('u', 5000) : $"id{i}", title = i == 2 ? longTitle : $"T{i}" });
        var info = Json(System.Text.Json.JsonSerializer.Serialize(new { title = longTitle, entries }));

        var listing = ResolverInfo.ReadPlaylist(info, ["title", "entries"], 3);

        // The dropped entry takes up none of the three places, so id3 moves in.
        Assert.Equal(["id0", "id2", "id3"], listing.Entries.Select(e => e.Url));
        // 1000 entries less 3 listed and 1 dropped leaves 996.
        Assert.Equal(996, listing.Unlisted);
        Assert.All([listing.Title, listing.Entries[1].Title], title => Assert.True(title.Length <= 200 && title.EndsWith('…')));
    }
}
