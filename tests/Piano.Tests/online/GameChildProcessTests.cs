/*
 * Runs the built game under a virtual display and checks that its ffmpeg or yt-dlp does not
 * outlive it. A timed script makes the game open a link; the probe then finds the child, and the
 * child's parent gives the game's process id. The game ends by script or by signal, after which
 * both ids must disappear within their limits. The resolver service is passed on the command line
 * for ffmpeg, while for yt-dlp a stalled program is put first on PATH.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Piano.Tests.Desktop;

namespace Piano.Tests.Online;

/// <summary>
/// The real game under Xvfb plays a link whose stream trickles (or whose resolve stalls), then ends by
/// its own quit, by SIGTERM, or by SIGKILL with no chance to clean up: its ffmpeg or yt-dlp ends with it.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class GameChildProcessTests : IDisposable
{
    /// <summary>
    /// SIGKILL cannot be caught, so none of the game's own cleanup runs; SIGTERM can be handled.
    /// </summary>
    private const int SigKill = 9;
    private const int SigTerm = 15;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly StallingServer _stalling = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-children-").FullName;

    public void Dispose()
    {
        _stalling.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Signal(int process, int signal);

    [Theory]
    [InlineData("ffmpeg", "quit")]
    [InlineData("ffmpeg", "SIGTERM")]
    [InlineData("ffmpeg", "SIGKILL")]
    [InlineData("yt-dlp", "SIGKILL")]
    public void The_game_leaves_no_child_behind(string child, string ending)
    {
        var link = $"https://youtu.be/stalled{_stalling.Port}";
        // Answers any request with the trickling address as the stream, so ffmpeg starts and then
        // stays busy.
        using var resolver = new LoopbackServer(context => LoopbackServer.Answer(context.Response, 200,
            $$"""{"url":"{{link}}","info":{{StandInResolverBackEnd.Video(_stalling.TrickleAddress)}}}"""));
        var script = Path.Combine(_folder, "play.txt");
        // Each script line is a time and an action. The quit line is written only for that ending;
        // otherwise the game runs on until it is signalled.
        File.WriteAllText(script, $"""
            1.4 click @HelpCloseButton
            1.8 click @OnlineMenuButton
            2.2 click @OnlineLinkField
            2.4 type {link}
            2.8 click @OnlineDownloadButton
            {(ending == "quit" ? "5.0 quit" : "")}
            """);
        var arguments = new List<string> { "--script", script, "--settings", _folder };
        // Without this option the yt-dlp case resolves through the program found on PATH.
        if (child == "ffmpeg") arguments.AddRange(["--resolver", resolver.BaseAddress]);
        using var game = StartUnderXvfb(arguments, child == "yt-dlp" ? StalledYtDlpFolder() : null);
        try
        {
            // ffmpeg is given the stream's address and yt-dlp the link itself, so each is searched
            // for by its own argument.
            var marker = child == "ffmpeg" ? _stalling.TrickleAddress : link;
            var id = ChildProcessProbe.WaitFor(marker, child, Patience);
            // The started process is the xvfb-run wrapper, so the game's id is taken from the
            // child's parent. It must be read while the child still lives.
            var gameId = ChildProcessProbe.ParentOf(id);
            if (ending == "SIGTERM") Signal(gameId, SigTerm);
            if (ending == "SIGKILL") Signal(gameId, SigKill);

            Assert.True(ChildProcessProbe.EndsWithin(gameId, Patience), "the game did not end");
            // After SIGKILL the child's end cannot come from the game's cleanup, so it is allowed
            // 5 s instead of 1.
            var allowed = ending == "SIGKILL" ? TimeSpan.FromSeconds(5) : TimeSpan.FromSeconds(1);
            Assert.True(ChildProcessProbe.EndsWithin(id, allowed), $"{child} {id} outlived the game ({ending})");
        }
        finally
        {
            // Runs after a failed assertion too, so a game that hangs does not stay behind with
            // its display.
            if (!game.WaitForExit(Patience)) game.Kill(entireProcessTree: true);
        }
    }

    private static Process StartUnderXvfb(IEnumerable<string> arguments, string? firstOnPath)
    {
        var xvfbRun = DesktopProcess.XvfbRun("1280x720");
        var start = new ProcessStartInfo(xvfbRun[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The order matters: the wrapper's own options, then the game's binary, then the game's
        // arguments.
        foreach (var argument in (string[])[.. xvfbRun[1..], DesktopProcess.BinaryPath, .. arguments]) start.ArgumentList.Add(argument);
        DesktopProcess.ShareTheMachine(start);
        // Put in front of the existing PATH, so the stalled yt-dlp wins while other programs are
        // still found.
        if (firstOnPath is not null) start.Environment["PATH"] = firstOnPath + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        var process = Process.Start(start)!;
        // Output is read and dropped. With redirected pipes that nobody reads, a talkative game
        // would block once a pipe is full.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>A folder whose yt-dlp waits on the stalling server.</summary>
    private string StalledYtDlpFolder()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "bin")).FullName;
        _stalling.WriteStalledYtDlp(folder);
        return folder;
    }
}
