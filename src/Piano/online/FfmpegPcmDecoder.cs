using System.Diagnostics;
using System.Text;

namespace Piano.Online;

/// <summary>
/// ffmpeg as a child process, started with an argument list: it reads the stream over http(s) only and
/// writes float32 stereo to its standard output. At -loglevel error any line on standard error is a failure.
/// It gives up reconnecting after a few seconds (its default waits up to two minutes between tries, and a
/// redirect it refuses is retried like a lost connection), and it ends with the game.
/// </summary>
public sealed class FfmpegPcmDecoder : IPcmDecoder
{
    public const string ProgramName = "ffmpeg";
    private const int KeptErrorChars = 2000;

    private readonly Process _process;
    private readonly StringBuilder _errors = new();
    private volatile string? _errorText;
    private readonly Task _errorReader;

    private FfmpegPcmDecoder(Process process)
    {
        _process = process;
        _errorReader = ReadErrorsAsync(process.StandardError);
    }

    public Stream Output => _process.StandardOutput.BaseStream;

    public string? ErrorText => _errorText;

    public static IReadOnlyList<string> Arguments(StreamSource source, int sampleRate)
    {
        var arguments = new List<string>
        {
            "-nostdin", "-loglevel", "error",
            "-reconnect", "1", "-reconnect_streamed", "1", "-reconnect_on_network_error", "1", "-reconnect_delay_max", "4",
            "-rw_timeout", "10000000",
            "-protocol_whitelist", "http,https,tcp,tls,crypto",
        };
        if (source.HttpHeaders.Count > 0)
        {
            arguments.Add("-headers");
            arguments.Add(string.Concat(source.HttpHeaders.Select(header => $"{header.Key}: {header.Value}\r\n")));
        }
        arguments.AddRange(["-i", source.Url, "-map", "0:a:0", "-f", "f32le", "-ac", "2", "-ar",
            sampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "pipe:1"]);
        return arguments;
    }

    public static FfmpegPcmDecoder Start(StreamSource source, int sampleRate, string program = ProgramName)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in Arguments(source, sampleRate)) start.ArgumentList.Add(argument);
        return new FfmpegPcmDecoder(ChildProcesses.Start(start));
    }

    /// <summary>Waits for ffmpeg to end and for its last words on standard error to be read.</summary>
    public void WaitForExit(TimeSpan timeout)
    {
        if (_process.WaitForExit(timeout)) _errorReader.Wait(timeout);
    }

    public void Kill() => ChildProcesses.End(_process);

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private async Task ReadErrorsAsync(StreamReader errors)
    {
        var buffer = new char[512];
        try
        {
            int count;
            while ((count = await errors.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                lock (_errors)
                {
                    _errors.Append(buffer, 0, Math.Min(count, Math.Max(0, KeptErrorChars - _errors.Length)));
                    var text = _errors.ToString().Trim();
                    if (text.Length > 0) _errorText = text;
                }
            }
        }
        catch (Exception failure) when (failure is IOException or ObjectDisposedException)
        {
            // The process was killed.
        }
    }
}
