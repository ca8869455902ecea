/*
 * Tests HttpResolverBackEnd against a LoopbackServer whose handler plays one kind of answer per
 * test: good, refused, malformed, late or too large. Ask builds the back end with the tight limits
 * in Quick and sends one request. Failures must surface as a VideoResolveException whose message
 * names the cause, and the tests check a fragment of that text.
 */
using Piano.Online;

namespace Piano.Tests.Online;

public class HttpResolverBackEndTests
{
    /// <summary>
    /// 400 ms and 4096 bytes, small enough that the 3 s delay and the 10,000-character title below
    /// overstep them quickly.
    /// </summary>
    private static readonly ResolverLimits Quick = new(TimeSpan.FromMilliseconds(400), 4096);

    /// <summary>
    /// The default link holds a space and an ampersand so that missing encoding shows. The base
    /// address ends in a slash, which must not turn into a double slash in the request.
    /// </summary>
    private static Task<System.Text.Json.JsonElement> Ask(LoopbackServer server, string link = "https://youtu.be/a b&c", bool flat = false) =>
        new HttpResolverBackEnd(new Uri(server.BaseAddress + "/"), Quick).GetInfoAsync(link, flat, CancellationToken.None);

    /// <summary>
    /// Sent raw, the ampersand would end the url parameter after "b"; encoded as %26 it stays part
    /// of the link. The flat case adds one more parameter after it.
    /// </summary>
    [Theory]
    [InlineData(false, "/api/info?url=https%3A%2F%2Fyoutu.be%2Fa%20b%26c")]
    [InlineData(true, "/api/info?url=https%3A%2F%2Fyoutu.be%2Fa%20b%26c&extract_flat=in_playlist")]
    public async Task A_link_is_url_encoded_into_the_request_and_the_info_object_comes_back(bool flat, string expectedRequest)
    {
        using var server = new LoopbackServer(c => LoopbackServer.Answer(c.Response, 200, """{"url":"x","info":{"title":"T"}}"""));
        var info = await Ask(server, flat: flat);
        Assert.Equal("T", info.GetProperty("title").GetString());
        Assert.Equal(expectedRequest, Assert.Single(server.Requests));
    }

    /// <summary>
    /// The service's own error text is quoted when there is one. An HTML page has none, and a 200
    /// still fails if the body does not parse or lacks info.
    /// </summary>
    [Theory]
    [InlineData(500, """{"error":"video unavailable"}""", "500: video unavailable")]
    [InlineData(404, "<html>not here</html>", "404: no error text")]
    [InlineData(200, "{not json", "not JSON")]
    [InlineData(200, """{"url":"x"}""", "no info object")]
    public async Task A_refusal_or_a_bad_answer_is_an_error_that_says_why(int status, string body, string expected)
    {
        using var server = new LoopbackServer(c => LoopbackServer.Answer(c.Response, status, body));
        var failure = await Assert.ThrowsAsync<VideoResolveException>(() => Ask(server));
        Assert.Contains(expected, failure.Message);
    }

    [Fact]
    public async Task A_slow_answer_times_out()
    {
        using var server = new LoopbackServer(async c =>
        {
            await Task.Delay(3000);
            // The answer itself is valid, so lateness is the one reason to fail.
            await LoopbackServer.Answer(c.Response, 200, """{"info":{}}""");
        });
        var failure = await Assert.ThrowsAsync<VideoResolveException>(() => Ask(server));
        Assert.Contains("did not answer", failure.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_over_the_size_cap_is_refused_with_or_without_a_length(bool announceLength)
    {
        using var server = new LoopbackServer(async c =>
        {
            // Well-formed JSON of 10,021 bytes, so it is refused for its size and not for its
            // content.
            var body = System.Text.Encoding.UTF8.GetBytes("{\"info\":{\"title\":\"" + new string('x', 10_000) + "\"}}");
            // With a length the excess can be seen in the header; a chunked body gives no total,
            // so the bytes have to be counted as they arrive.
            if (announceLength) c.Response.ContentLength64 = body.Length;
            else c.Response.SendChunked = true;
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        });
        var failure = await Assert.ThrowsAsync<VideoResolveException>(() => Ask(server));
        Assert.Contains("larger than 4096", failure.Message);
    }

    [Fact]
    public async Task A_resolver_that_is_down_is_an_error()
    {
        // FreePort has already closed its probe listener, so nothing answers on this port.
        var backEnd = new HttpResolverBackEnd(new Uri($"http://127.0.0.1:{LoopbackServer.FreePort()}"), Quick);
        var failure = await Assert.ThrowsAsync<VideoResolveException>(() => backEnd.GetInfoAsync("https://youtu.be/a", false, CancellationToken.None));
        Assert.Contains("cannot be reached", failure.Message);
    }

    /// <summary>
    /// The address is refused in the constructor, before any request is made.
    /// </summary>
    [Fact]
    public void Only_an_http_service_address_is_taken() =>
        Assert.Throws<ArgumentException>(() => new HttpResolverBackEnd(new Uri("file:///tmp/x")));
}
