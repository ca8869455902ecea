/*
 * Starts real ffmpeg and yt-dlp processes against StallingServer, lets go of them in different
 * ways and checks that they end in time. A test first waits until ChildProcessProbe finds the
 * process by a text in its arguments, then does the letting go, then polls its process id. Where a
 * panel is involved, the probe is usually given a callback that steps the host, so that frames go
 * on while it waits. The addresses carry a tag or the server's port so that one test's process is
 * not taken for another's.
 */
using System.Net;
using Piano.Online;

namespace Piano.Tests.Online;

/// <summary>
/// The real ffmpeg and yt-dlp against a stand-in server that stalls: every way of letting go of a stream
/// or a resolve ends its process at once, checked by process id.
/// </summary>
[Collection(nameof(ProcessWideTests))]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ChildProcessLifetimeTests : IDisposable
{
    private const string Link = "https://youtu.be/trickle";
    /// <summary>
    /// The longest a process may take to end after it is let go; Starting is the more generous
    /// limit for it to appear.
    /// </summary>
    private static readonly TimeSpan AtOnce = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Starting = TimeSpan.FromSeconds(10);
    private readonly StallingServer _stalling = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("stalled-ytdlp").FullName;

    public void Dispose()
    {
        _stalling.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The tag ends up in ffmpeg's arguments, which lets the probe tell streams of the same server
    /// apart, such as the one ending in ?a from the one ending in ?b.
    /// </summary>
    private string Trickle(string tag) => $"{_stalling.TrickleAddress}?{tag}";

    private OnlinePanelHarness TricklingPanel()
    {
        var panel = new OnlinePanelHarness(decoders: new FfmpegPcmDecoderFactory());
        panel.BackEnd.Answer(Link, StandInResolverBackEnd.Video(Trickle("video")));
        panel.BackEnd.Answer("https://www.youtube.com/watch?v=a", StandInResolverBackEnd.Video(Trickle("a")));
        panel.BackEnd.Answer("https://www.youtube.com/watch?v=b", StandInResolverBackEnd.Video(Trickle("b")));
        return panel;
    }

    [Theory]
    [InlineData("panel closed")]
    [InlineData("player stopped")]
    [InlineData("entry closed while loading")]
    [InlineData("entry replaced")]
    public void Letting_go_of_a_trickling_stream_ends_its_ffmpeg_at_once(string how)
    {
        using var panel = TricklingPanel();
        // Cases named after an entry start from a playlist click, the others from a submitted
        // link; this also decides which tag to look for.
        var entry = how.StartsWith("entry", StringComparison.Ordinal);
        if (entry) panel.Player.OnItemClicked(new PlaylistEntry("a", "A"));
        else panel.Submit(Link);
        var ffmpeg = ChildProcessProbe.WaitFor(Trickle(entry ? "a" : "video"), "ffmpeg", Starting, () => panel.Host.Step());

        switch (how)
        {
            case "panel closed": panel.Panel.Root.SetActive(false); break;
            case "player stopped": panel.VideoPlayer.Stop(); break;
            case "entry closed while loading": panel.Player.OnCloseButtonClicked(); break;
            case "entry replaced": panel.Player.OnItemClicked(new PlaylistEntry("b", "B")); break;
        }

        Assert.True(ChildProcessProbe.EndsWithin(ffmpeg, AtOnce, () => panel.Host.Step()), $"ffmpeg {ffmpeg} still runs");
        // The replacement must get an ffmpeg of its own, which shows that ending the first did not
        // stop the new entry too.
        if (how == "entry replaced") ChildProcessProbe.WaitFor(Trickle("b"), "ffmpeg", Starting, () => panel.Host.Step());
    }

    [Fact]
    public void Closing_the_panel_while_yt_dlp_waits_on_a_stalled_server_ends_it_at_once()
    {
        using var panel = new OnlinePanelHarness(new YtDlpResolverBackEnd(_stalling.WriteStalledYtDlp(_folder)), new FfmpegPcmDecoderFactory());
        // The port makes the link unique to this server, so the probe cannot match a yt-dlp from
        // elsewhere.
        var stalledLink = $"https://youtu.be/stalled{_stalling.Port}";
        panel.Submit(stalledLink);
        var ytDlp = ChildProcessProbe.WaitFor(stalledLink, "yt-dlp", Starting, () => panel.Host.Step());

        panel.Panel.Root.SetActive(false);

        Assert.True(ChildProcessProbe.EndsWithin(ytDlp, AtOnce, () => panel.Host.Step()), $"yt-dlp {ytDlp} still runs");
        // Closing the panel is the user's choice and not a failure, so the cancelled resolve must
        // leave nothing in the log.
        Assert.Empty(panel.Log.Entries);
    }

    [Fact]
    public async Task Quitting_ends_ffmpeg_and_a_yt_dlp_that_waits_on_a_stalled_server_at_once()
    {
        using var panel = TricklingPanel();
        panel.Submit(Link);
        var ffmpeg = ChildProcessProbe.WaitFor(Trickle("video"), "ffmpeg", Starting, () => panel.Host.Step());
        var stalledLink = $"https://youtu.be/stalled{_stalling.Port}";
        // Asked directly and not through the panel, with no cancellation token, so nothing but
        // EndAll can cut it short.
        var resolve = new YtDlpResolverBackEnd(_stalling.WriteStalledYtDlp(_folder)).GetInfoAsync(stalledLink, false, CancellationToken.None);
        var ytDlp = ChildProcessProbe.WaitFor(stalledLink, "yt-dlp", Starting);

        // The checks below step no frames, so both processes have to end without the game loop's
        // help.
        ChildProcesses.EndAll();

        Assert.True(ChildProcessProbe.EndsWithin(ffmpeg, AtOnce), $"ffmpeg {ffmpeg} still runs");
        Assert.True(ChildProcessProbe.EndsWithin(ytDlp, AtOnce), $"yt-dlp {ytDlp} still runs");
        // The caller must see a resolve failure soon. If the task hung, WaitAsync would throw a
        // TimeoutException, which is a different type and fails the test.
        await Assert.ThrowsAsync<VideoResolveException>(() => resolve.WaitAsync(AtOnce));
    }

    [Fact]
    public void A_child_started_from_a_thread_that_has_ended_lives_on_until_it_is_ended()
    {
        // Without this the child would not be tied to its parent at all, and outliving the thread
        // would prove nothing.
        Assert.True(ChildProcesses.EndWithTheGame, "setpriv is missing: install the Debian package util-linux");
        IPcmDecoder? decoder = null;
        var ffmpeg = 0;
        // The kernel's parent-death signal watches the starting thread: this one ends once ffmpeg runs.
        var starter = new Thread(() =>
        {
            decoder = FfmpegPcmDecoder.Start(new StreamSource(Trickle("thread")), 48_000);
            ffmpeg = ChildProcessProbe.WaitFor(Trickle("thread"), "ffmpeg", Starting);
        });
        starter.Start();
        // After Join the starting thread is gone, and the decoder and process id it stored can be
        // read here.
        starter.Join();

        // The probe is used the other way round: it watches for half a second and must report that
        // ffmpeg has not ended.
        Assert.False(ChildProcessProbe.EndsWithin(ffmpeg, TimeSpan.FromMilliseconds(500)), "ffmpeg ended with the thread that started it");
        decoder!.Dispose();
        Assert.True(ChildProcessProbe.EndsWithin(ffmpeg, AtOnce), $"ffmpeg {ffmpeg} still runs");
    }

    [Fact]
    public async Task A_stream_that_redirects_to_a_local_file_ends_its_ffmpeg_within_seconds()
    {
        using var server = new LoopbackServer(context =>
        {
            // Answers with a 302 towards a local file, which ffmpeg is expected to refuse, so no
            // sound should come out.
            context.Response.StatusCode = (int)HttpStatusCode.Found;
            context.Response.RedirectLocation = "file:///etc/passwd";
            context.Response.Close();
            return Task.CompletedTask;
        });
        using var decoder = FfmpegPcmDecoder.Start(new StreamSource($"{server.BaseAddress}/redirect"), 48_000);

        // Its default retries a refused redirect for minutes, waiting up to two between tries.
        var read = await decoder.Output.ReadAsync(new byte[4096]).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        // Waits for the exit before the error text and the process list are examined.
        decoder.WaitForExit(AtOnce);

        // A read of 0 bytes is the end of the output: nothing was decoded from the redirect.
        Assert.Equal(0, read);
        Assert.NotNull(decoder.ErrorText);
        Assert.Empty(ChildProcessProbe.WithArgument($"{server.BaseAddress}/redirect", "ffmpeg"));
    }
}
