/*
 * Runs the online panel from submitted link to audible sound with real HTTP, ffmpeg and yt-dlp.
 * One LoopbackServer plays two parts through Serve: the resolver service at /api/info and the
 * media host under /media. The info answer points back to a media address on the same server,
 * which ffmpeg then fetches. Which failure occurs is chosen by the submitted link or by the
 * arguments to Panel, so a new failure case needs a matching branch in Serve.
 */
using System.Net;
using Piano.Online;

namespace Piano.Tests.Online;

/// <summary>
/// The panel with the real back ends: a stand-in resolver service and media on 127.0.0.1, ffmpeg
/// decoding, and once yt-dlp itself. Nothing leaves the machine.
/// </summary>
public sealed class OnlineEndToEndTests : IDisposable
{
    private const string Link = "https://youtu.be/tone";
    private readonly LoopbackServer _server;
    private readonly byte[] _wav = TestAudio.SineWav(3);

    public OnlineEndToEndTests()
    {
        _server = new LoopbackServer(Serve);
    }

    public void Dispose() => _server.Dispose();

    private string Media(string name) => $"{_server.BaseAddress}/media/{name}";

    private async Task Serve(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        var link = context.Request.QueryString["url"] ?? "";
        switch (path)
        {
            case "/media/tone.wav": await LoopbackServer.AnswerMedia(context, _wav, "audio/wav"); return;
            case "/media/youtu.be/tone.wav": await LoopbackServer.AnswerMedia(context, _wav, "audio/wav"); return;
            // Zero bytes that download correctly but are no media, so the failure arises in
            // decoding and not in fetching.
            case "/media/noise.bin": await LoopbackServer.AnswerMedia(context, new byte[4096], "application/octet-stream"); return;
            case "/api/info":
                // The link decides the stream. missing.wav has no case of its own above, so
                // fetching it falls through to the 404.
                var stream = link switch
                {
                    "https://youtu.be/missing" => Media("missing.wav"),
                    "https://youtu.be/noise" => Media("noise.bin"),
                    _ => Media("tone.wav"),
                };
                // These links fail in the resolver itself: an error status, JSON cut off in the
                // middle, and a 5 s wait against the panel's 800 ms limit, which ends with no
                // answer sent.
                if (link == "https://youtu.be/error") await LoopbackServer.Answer(context.Response, 500, """{"error":"extractor failed"}""");
                else if (link == "https://youtu.be/garbled") await LoopbackServer.Answer(context.Response, 200, "{\"url\":");
                else if (link == "https://youtu.be/slow") await Task.Delay(5000);
                else await LoopbackServer.Answer(context.Response, 200, $$"""{"url":"{{link}}","info":{{StandInResolverBackEnd.Video(stream)}}}""");
                return;
            default: await LoopbackServer.Answer(context.Response, 404, """{"error":"no such page"}"""); return;
        }
    }

    /// <summary>
    /// Defaults to this test's server and the installed ffmpeg; a test overrides one of them to
    /// break that link in the chain. The limits are 800 ms and 1,048,576 bytes.
    /// </summary>
    private OnlinePanelHarness Panel(string? service = null, IPcmDecoderFactory? decoders = null) => new(
        ResolverBackEnds.Choose(service ?? _server.BaseAddress, new Piano.Platform.Log(), new ResolverLimits(TimeSpan.FromMilliseconds(800), 1 << 20)),
        decoders ?? new FfmpegPcmDecoderFactory(Installed.Program("ffmpeg")));

    [Fact]
    public void A_link_resolved_by_the_service_plays_through_ffmpeg_and_moves_the_bars()
    {
        using var panel = Panel();
        panel.Submit(Link);
        panel.StepUntil(() => panel.Player.IsMusicActive, "the stream to play");
        var before = panel.BarScales();
        // The range has a floor and a ceiling, so silence fails and so does a tone that is far too
        // loud.
        Assert.InRange(panel.HeardPeak(), 0.4f, 0.6f);
        // One more frame is needed, since the bars are compared between two frames while the tone
        // plays.
        panel.Host.Step();
        Assert.NotEqual(before, panel.BarScales());
        Assert.Empty(panel.Log.Entries);
    }

    [Theory]
    [InlineData("down", "the resolver cannot be reached")]
    [InlineData("https://youtu.be/slow", "the resolver timed out")]
    [InlineData("https://youtu.be/error", "the resolver could not serve the link")]
    [InlineData("https://youtu.be/garbled", "the resolver's answer is unreadable")]
    [InlineData("https://youtu.be/missing", "the stream could not be played")]
    [InlineData("https://youtu.be/noise", "the stream could not be played")]
    [InlineData("no ffmpeg", "ffmpeg-that-is-not-installed is not installed")]
    public void A_failure_anywhere_says_what_failed_returns_to_link_entry_and_is_logged_in_one_line(string failure, string said)
    {
        using var panel = failure switch
        {
            "down" => Panel($"http://127.0.0.1:{LoopbackServer.FreePort()}"),
            "no ffmpeg" => Panel(decoders: new FfmpegPcmDecoderFactory("ffmpeg-that-is-not-installed")),
            _ => Panel(),
        };
        // "down" and "no ffmpeg" are names of cases and not links; they submit the ordinary link
        // and fail because of how the panel was built.
        panel.Submit(failure.StartsWith("https", StringComparison.Ordinal) ? failure : Link);
        panel.StepUntil(() => panel.Log.Entries.Count > 0, "the failure to be logged");

        // Exactly one entry, without line breaks or stack frames, however deep the failure began.
        var line = Assert.Single(panel.Log.Entries).Message;
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain(" at Piano.", line);
        var state = panel.State();
        Assert.Equal($"{OnlinePlayer.FailurePrefix}{said}.", state.Text);
        // The panel must be usable again: not loading, with the link field shown and open for
        // typing, and no music state left over.
        Assert.True(!state.Loading && state.LinkGroup && state.FieldInteractable && !state.Music);
        Assert.False(panel.VideoPlayer.IsPlaying);
        Assert.Equal(0f, panel.HeardPeak());
    }

    [Fact]
    public async Task The_local_yt_dlp_resolves_a_media_address_that_then_plays()
    {
        // Here yt-dlp fetches the address itself, without the resolver service, and its info goes
        // through the same choice of audio stream as a service's answer would.
        var info = await new YtDlpResolverBackEnd(Installed.Program("yt-dlp")).GetInfoAsync(Media("youtu.be/tone.wav"), false, CancellationToken.None);
        using var panel = new OnlinePanelHarness(decoders: new FfmpegPcmDecoderFactory(Installed.Program("ffmpeg")));
        panel.VideoPlayer.Source = ResolverInfo.BestAudioStream(info);
        // Playing starts only once preparation has finished; the limit turns a hang into a
        // failure.
        await panel.VideoPlayer.Prepare().WaitAsync(TimeSpan.FromSeconds(10));
        panel.VideoPlayer.Play();
        Assert.True(panel.HeardPeak() > 0.4f);
    }

    [Fact]
    public void A_local_address_with_a_marker_in_its_query_never_reaches_yt_dlp()
    {
        using var panel = new OnlinePanelHarness(new YtDlpResolverBackEnd(Installed.Program("yt-dlp")), new FfmpegPcmDecoderFactory(Installed.Program("ffmpeg")));
        panel.Submit($"{_server.BaseAddress}/?youtu.be/x");
        panel.StepUntil(() => panel.Log.Entries.Count > 0, "the refusal");
        // The server saw no request, so the link was turned down before yt-dlp or ffmpeg could
        // fetch it.
        Assert.Empty(_server.Requests);
        Assert.Equal($"{OnlinePlayer.FailurePrefix}only youtube.com and youtu.be links are played.", panel.Field.Text);
    }
}
