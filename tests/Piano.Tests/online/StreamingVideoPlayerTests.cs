/*
 * Runs the player with a real ffmpeg process against a local media server, and checks preparing,
 * playing, ending and failing. The constructor starts the server and attaches a player to a
 * headless scene; each test sets Source, awaits Prepare, and then listens to rendered blocks. The
 * last two tests need no media: one names a program that does not exist, and the other inspects
 * the argument list alone.
 */
using Piano.Online;
using Piano.Platform;

namespace Piano.Tests.Online;

/// <summary>The ffmpeg player against media served on 127.0.0.1 (with Range, as real media servers do).</summary>
public sealed class StreamingVideoPlayerTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly LoopbackServer _server;
    private readonly HeadlessHost _host = new();
    private readonly StreamingVideoPlayer _player;

    public StreamingVideoPlayerTests()
    {
        var wav = TestAudio.SineWav(0.5);
        // The tone is playable, the noise is 5000 letters that hold no audio, and any other path,
        // such as /missing.wav, gets a 404.
        _server = new LoopbackServer(context => context.Request.Url!.AbsolutePath switch
        {
            "/tone.wav" => LoopbackServer.AnswerMedia(context, wav, "audio/wav"),
            "/noise.bin" => LoopbackServer.AnswerMedia(context, System.Text.Encoding.ASCII.GetBytes(new string('z', 5000)), "application/octet-stream"),
            _ => LoopbackServer.Answer(context.Response, 404, "not here", "text/plain"),
        });
        _player = _host.Scene.CreateNode("Player").AddComponent<StreamingVideoPlayer>();
        _player.Decoders = new FfmpegPcmDecoderFactory(Installed.Program("ffmpeg"));
        _host.Step();
    }

    public void Dispose()
    {
        // The player stops first, so it is done with the stream before the server goes away.
        _player.Stop();
        _server.Dispose();
    }

    private StreamSource Media(string path) => new($"{_server.BaseAddress}{path}");

    [Fact]
    public async Task Prepared_sound_reaches_the_mixer_and_pause_play_and_stop_act_at_once()
    {
        _player.Source = Media("/tone.wav");
        await _player.Prepare().WaitAsync(Patience);
        // Preparing alone makes no sound; the stream waits for Play.
        Assert.Equal(0f, TestAudio.Peak(_host.RenderAudio(480)));

        _player.Play();
        // No frame is stepped between a command and the listening, here and below, so each command
        // has to act on the very next block.
        Assert.InRange(TestAudio.Peak(_host.RenderAudio(480)), 0.45f, 0.55f);

        _player.Pause();
        Assert.Equal(0f, TestAudio.Peak(_host.RenderAudio(480)));
        _player.Play();
        Assert.True(TestAudio.Peak(_host.RenderAudio(480)) > 0.4f);

        _player.Stop();
        Assert.False(_player.IsPlaying);
        Assert.Equal(0f, TestAudio.Peak(_host.RenderAudio(480)));
    }

    [Fact]
    public async Task A_stream_played_to_its_end_fires_ended_once()
    {
        var ended = 0;
        _player.Ended.Subscribe(() => ended++);
        _player.Source = Media("/tone.wav");
        await _player.Prepare().WaitAsync(Patience);
        _player.Play();
        var deadline = DateTime.UtcNow + Patience;
        while (ended == 0 && DateTime.UtcNow < deadline)
        {
            // Rendering uses up the stream and stepping runs the scene, so the loop does both
            // until the end is reported.
            _host.RenderAudio(4800);
            _host.Step();
        }
        // One more frame gives a repeated Ended the chance to show up in the count.
        _host.Step();
        Assert.Equal(1, ended);
        Assert.False(_player.IsPlaying);
    }

    /// <summary>
    /// The expected fragments are ffmpeg's own words, which must survive into the exception
    /// message.
    /// </summary>
    [Theory]
    [InlineData("/missing.wav", "404")]
    [InlineData("/noise.bin", "Invalid data")]
    public async Task A_missing_or_non_audio_stream_fails_to_prepare_with_ffmpeg_s_words(string path, string expected)
    {
        _player.Source = Media(path);
        var failure = await Assert.ThrowsAsync<VideoResolveException>(() => _player.Prepare().WaitAsync(Patience));
        Assert.Contains(expected, failure.Message);
    }

    [Fact]
    public void Without_ffmpeg_preparing_fails()
    {
        _player.Decoders = new FfmpegPcmDecoderFactory("ffmpeg-that-is-not-installed");
        _player.Source = Media("/tone.wav");
        var prepared = _player.Prepare();
        // The task has already failed when Prepare returns, so nothing is awaited. Its Exception
        // is an AggregateException, hence the InnerException below.
        Assert.True(prepared.IsFaulted);
        Assert.Contains("cannot be started", prepared.Exception!.InnerException!.Message);
    }

    [Fact]
    public void Only_network_protocols_are_allowed_and_headers_travel_as_one_argument()
    {
        var arguments = FfmpegPcmDecoder.Arguments(
            new StreamSource("https://s/a", new Dictionary<string, string> { ["User-Agent"] = "UA", ["Referer"] = "r" }), 48000);
        // An option's value is the argument right after its name, so each lookup takes the index
        // plus one.
        Assert.Equal("http,https,tcp,tls,crypto", arguments[arguments.ToList().IndexOf("-protocol_whitelist") + 1]);
        // Each header ends in a carriage return and line feed, the last one included.
        Assert.Equal("User-Agent: UA\r\nReferer: r\r\n", arguments[arguments.ToList().IndexOf("-headers") + 1]);
        // ffmpeg applies options to the file that follows them, so protocols and headers stand
        // before -i. What comes after selects the first audio stream and writes it to standard
        // output as 32-bit little-endian floats, two channels, 48000 Hz.
        Assert.Equal(new[] { "-i", "https://s/a", "-map", "0:a:0", "-f", "f32le", "-ac", "2", "-ar", "48000", "pipe:1" }, arguments.TakeLast(11));
    }
}
