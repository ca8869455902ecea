/*
 * Checks which resolver back end is chosen and how the yt-dlp one runs its program, with a shell
 * script in a temporary folder standing in for yt-dlp. FakeYtDlp writes the script, makes it
 * executable, waits until it starts and then lets ResolverBackEnds.Choose search a path that
 * begins with that folder. The script saves its arguments to a file before it runs the test's own
 * body, so a test can check the command line as well as the answer. Dispose deletes the folder
 * after each test case.
 */
using Piano.Online;
using Piano.Platform;

namespace Piano.Tests.Online;

/// <summary>A fake yt-dlp first on PATH records its arguments and prints what the test wants.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class YtDlpResolverBackEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fake-ytdlp").FullName;

    private string ArgumentsFile => Path.Combine(_folder, "arguments");

    private string PathWithFake => _folder + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private IResolverBackEnd FakeYtDlp(string body, ResolverLimits? limits = null)
    {
        var script = Path.Combine(_folder, "yt-dlp");
        // The probe's exit stands before the loop, so a probe run neither writes the arguments
        // file nor runs the body. Each argument gets a line of its own, which keeps one that holds
        // a space in one piece.
        File.WriteAllText(script, $"#!/bin/sh\n[ \"$FAKE_PROBE\" = 1 ] && exit 0\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{ArgumentsFile}'\n{body}\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        WaitUntilRunnable(script);
        return ResolverBackEnds.Choose(null, new Log(), limits, PathWithFake);
    }

    // A process forked by another test while the script was open for writing keeps it "busy" until that
    // child execs; run it once, quietly, so the test's own start never meets that.
    private static void WaitUntilRunnable(string script)
    {
        // Up to 100 failed starts are waited out at 10 ms each, about a second in all; the next
        // failure passes the filter and fails the test.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                var start = new System.Diagnostics.ProcessStartInfo(script) { UseShellExecute = false };
                start.Environment["FAKE_PROBE"] = "1";
                using var probe = System.Diagnostics.Process.Start(start)!;
                probe.WaitForExit();
                return;
            }
            catch (System.ComponentModel.Win32Exception) when (attempt < 100)
            {
                Thread.Sleep(10);
            }
        }
    }

    [Theory]
    [InlineData(false, "-J|--|--exec=touch youtu.be/x")]
    [InlineData(true, "--flat-playlist|-J|--|--exec=touch youtu.be/x")]
    public async Task The_link_goes_after_a_double_dash_in_an_argument_list(bool flat, string expected)
    {
        var backEnd = FakeYtDlp("""echo '{"title":"T"}'""");
        Assert.IsType<YtDlpResolverBackEnd>(backEnd);
        // The link looks like an option and holds a space, so it must arrive as one argument
        // behind the double dash.
        var info = await backEnd.GetInfoAsync("--exec=touch youtu.be/x", flat, CancellationToken.None);
        Assert.Equal("T", info.GetProperty("title").GetString());
        Assert.Equal(expected, string.Join('|', File.ReadAllLines(ArgumentsFile)));
    }

    [Theory]
    [InlineData("echo 'ERROR: [youtube] abc: Video unavailable' >&2; exit 1", "Video unavailable")]
    [InlineData("echo 'not json'", "printed no JSON")]
    [InlineData("exec sleep 5", "did not answer")]
    [InlineData("head -c 9000 /dev/zero", "larger than 4096")]
    public async Task A_failing_yt_dlp_is_an_error_that_says_why(string body, string expected)
    {
        // The tight limits let the sleep overrun 500 ms and the 9000 bytes overrun 4096 without
        // slowing the tests.
        var backEnd = FakeYtDlp(body, new ResolverLimits(TimeSpan.FromMilliseconds(500), 4096));
        var failure = await Assert.ThrowsAsync<VideoResolveException>(() => backEnd.GetInfoAsync("https://youtu.be/a", false, CancellationToken.None));
        Assert.Contains(expected, failure.Message);
    }

    [Fact]
    public async Task Without_service_or_yt_dlp_it_says_so_once_and_every_request_fails()
    {
        var log = new Log();
        // Only the empty folder is searched, so a yt-dlp installed on the machine cannot be found.
        var backEnd = ResolverBackEnds.Choose(null, log, path: _folder);
        await Assert.ThrowsAsync<VideoResolveException>(() => backEnd.GetInfoAsync("https://youtu.be/a", false, CancellationToken.None));
        await Assert.ThrowsAsync<VideoResolveException>(() => backEnd.GetInfoAsync("https://youtu.be/b", true, CancellationToken.None));
        Assert.Equal(UnavailableResolverBackEnd.Reason, Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void A_service_address_wins_over_yt_dlp()
    {
        // A runnable yt-dlp is on the path, so the address alone has to decide.
        FakeYtDlp("true");
        Assert.IsType<HttpResolverBackEnd>(ResolverBackEnds.Choose("http://127.0.0.1:9", new Log(), path: PathWithFake));
    }
}
