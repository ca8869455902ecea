using System.Diagnostics;

namespace Piano.Tests.Desktop;

/// <summary>Runs the built velto-piano binary (copied beside the tests) and collects what it printed.</summary>
internal static class DesktopProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static string BinaryPath => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "velto-piano.exe" : "velto-piano");

    public static Outcome Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?> environment, string? program = null,
        TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(program ?? BinaryPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (program is not null) start.ArgumentList.Add(BinaryPath);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("velto-piano did not exit in time");
        }

        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }
}
