using System.Diagnostics;

namespace Piano.Bench.Desktop;

/// <summary>
/// A load beside a real-time benchmark, as a developer makes it: <c>dotnet build</c> of this solution
/// again and again (from scratch each time, its own build servers), on a copy of its sources so the
/// benchmark's own binaries are never rebuilt under it. <c>--load build</c> on the bench's command line.
/// </summary>
public sealed class BuildLoad : IDisposable
{
    private static readonly string[] Copied = ["VeltoPiano.sln", "Directory.Build.props", "src", "tests", "bench", "tools", "assets"];

    private readonly string _folder;
    private readonly Thread _loop;
    private volatile bool _stopping;
    private Process? _build;

    /// <summary>Set by <c>--load build</c>.</summary>
    public static bool Wanted { get; set; }

    public int Builds { get; private set; }

    /// <summary>The first error of a build that failed, after which the loop stopped; null while builds succeed.</summary>
    public string? Failure { get; private set; }

    private BuildLoad(string folder)
    {
        _folder = folder;
        _loop = new Thread(Loop) { IsBackground = true, Name = "build load" };
        _loop.Start();
    }

    /// <summary>Starts the loop when <see cref="Wanted"/>; null when not wanted or the solution is not found (said once).</summary>
    public static BuildLoad? StartIfWanted()
    {
        if (!Wanted) return null;
        var solution = FindSolution();
        if (solution is null)
        {
            Console.WriteLine("load: the solution VeltoPiano.sln was not found above the bench; running without load");
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("velto-build-load").FullName;
        foreach (var name in Copied) Copy(Path.Combine(solution, name), Path.Combine(folder, name));
        return new BuildLoad(folder);
    }

    public string Description => Failure is null
        ? $"beside a loop of dotnet build of the solution ({Builds} builds finished)"
        : $"beside a loop of dotnet build that FAILED after {Builds} builds ({Failure}): the figures are not under load";

    private void Loop()
    {
        while (!_stopping)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in new[] { "build", Path.Combine(_folder, "VeltoPiano.sln"), "--no-incremental", "--disable-build-servers", "-nologo", "-v", "q" })
                start.ArgumentList.Add(argument);
            using var build = Process.Start(start)!;
            _build = build;
            string? error = null;
            build.OutputDataReceived += (_, line) => error ??= line.Data is { } text && text.Contains(": error ", StringComparison.Ordinal) ? text.Trim() : null;
            build.ErrorDataReceived += (_, _) => { };
            build.BeginOutputReadLine();
            build.BeginErrorReadLine();
            build.WaitForExit();
            if (_stopping) return;
            if (build.ExitCode != 0)
            {
                Failure = error ?? $"exit code {build.ExitCode}";
                return;
            }
            Builds++;
        }
    }

    public void Dispose()
    {
        _stopping = true;
        try
        {
            if (_build is { HasExited: false } build) build.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended just now.
        }
        _loop.Join();
        Directory.Delete(_folder, recursive: true);
    }

    // Above the bench's binaries, else above the working folder (a bench copied elsewhere, run from the repository).
    private static string? FindSolution()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "VeltoPiano.sln"))) return folder.FullName;
        return null;
    }

    // Sources only: no build output, so each build starts from nothing.
    private static void Copy(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Copy(from, to);
            return;
        }
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from))
            if (Path.GetFileName(folder) is not ("bin" or "obj")) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
