namespace Piano.Desktop.Cli;

/// <summary>Either the parsed options or the reason the command line was refused.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, string? Error)
{
    public static CommandLineResult Ok(DesktopOptions options) => new(options, null);

    public static CommandLineResult Fail(string error) => new(null, error);
}
