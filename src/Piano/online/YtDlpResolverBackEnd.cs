/*
 * Gets a link's information by running a child process for each request and parsing what it prints
 * as JSON. GetInfoAsync starts the process, drains both of its output pipes, waits for it to exit
 * and only then judges the exit code and parses. A deadline, a non-zero exit and unreadable output
 * each become a VideoResolveException, while the caller's own cancellation stays an
 * OperationCanceledException. Requests share only the program path and the limits, both fixed at
 * construction.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Piano.Online;

/// <summary>
/// The local yt-dlp: "yt-dlp -J -- LINK", or "yt-dlp --flat-playlist -J -- LINK" for a listing.
/// Started with an argument list, never through a shell; the link after "--" can never be read as an option.
/// </summary>
public sealed class YtDlpResolverBackEnd : IResolverBackEnd
{
    public const string ProgramName = "yt-dlp";
    private const int KeptErrorChars = 4000;

    private readonly string _program;
    private readonly ResolverLimits _limits;

    public YtDlpResolverBackEnd(string program, ResolverLimits? limits = null)
    {
        _program = program;
        _limits = limits ?? ResolverLimits.Default;
    }

    public static IReadOnlyList<string> Arguments(string link, bool flatPlaylist) =>
        flatPlaylist ? ["--flat-playlist", "-J", "--", link] : ["-J", "--", link];

    /// <summary>The full path of yt-dlp on PATH, or null.</summary>
    public static string? FindOnPath(string? path = null) => ProgramLookup.Find(ProgramName, path);

    public async Task<JsonElement> GetInfoAsync(string link, bool flatPlaylist, CancellationToken cancellation)
    {
        var start = new ProcessStartInfo(_program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var argument in Arguments(link, flatPlaylist)) start.ArgumentList.Add(argument);

        using var process = ChildProcesses.Start(start);
        process.StandardInput.Close();

        // Fires on the caller's cancellation or on the deadline, whichever comes first.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(_limits.Timeout);
        // Started before standard output is read, so both pipes drain together; a child blocked on
        // a full error pipe would never finish its answer.
        var errors = ReadErrorsAsync(process.StandardError);
        try
        {
            var output = await BoundedRead.ReadAllAsync(process.StandardOutput.BaseStream, _limits.MaxAnswerBytes, timeout.Token)
                .ConfigureAwait(false);
            // The end of output does not mean the process has exited, and ExitCode throws until it
            // has.
            await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            var errorText = await errors.ConfigureAwait(false);
            if (process.ExitCode != 0)
                throw new VideoResolveException("yt-dlp could not resolve the link", $"{ProgramName} failed ({process.ExitCode}): {LastLine(errorText)}");
            return Parse(output);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            // Only the deadline leads here, as the filter lets the caller's cancellation through
            // unchanged.
            throw new VideoResolveException("yt-dlp timed out", $"{ProgramName} did not answer within {_limits.Timeout.TotalSeconds:0.#} s.");
        }
        finally
        {
            ChildProcesses.End(process);
        }
    }

    private static JsonElement Parse(byte[] output)
    {
        try
        {
            using var document = JsonDocument.Parse(output);
            // Clone outlives the document, whose memory is given up on return.
            return document.RootElement.Clone();
        }
        catch (JsonException failure)
        {
            throw new VideoResolveException("yt-dlp gave no answer", $"{ProgramName} printed no JSON.", failure);
        }
    }

    private static async Task<string> ReadErrorsAsync(StreamReader errors)
    {
        var kept = new StringBuilder();
        var buffer = new char[1024];
        int count;
        // Reads on past the cap to keep the pipe flowing, but stores no more: with 3072 characters
        // kept, a read of 1024 adds 928, and later ones add 0.
        while ((count = await errors.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            kept.Append(buffer, 0, Math.Min(count, Math.Max(0, KeptErrorChars - kept.Length)));
        return kept.ToString();
    }

    private static string LastLine(string text)
    {
        // Blank lines are dropped first, so a trailing newline does not hide the last message.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "no error text" : lines[^1];
    }
}
