/*
 * Looks through /proc for a process by command-line text and program name, then follows it by id.
 * A caller gets the id from WaitFor, asks ParentOf while that process still lives, and polls its
 * end with EndsWithin. Searching and state checks read through Read, which turns an unreadable or
 * vanished file into empty text, so a process that ends mid-scan counts as gone. ParentOf reads
 * directly and throws instead.
 */
namespace Piano.Tests.Online;

/// <summary>Finds processes by a text in their command line and tells whether they still run, from /proc.</summary>
public static class ChildProcessProbe
{
    public static IReadOnlyList<int> WithArgument(string marker, string program)
    {
        var found = new List<int>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var id)) continue;
            var command = Read($"{folder}/cmdline");
            // Another process may carry the marker in its arguments, so comm must also equal the
            // program name; Trim drops the newline that ends comm.
            if (command.Contains(marker, StringComparison.Ordinal) && Read($"{folder}/comm").Trim() == program && IsRunning(id)) found.Add(id);
        }
        return found;
    }

    /// <summary>Waits (up to <paramref name="patience"/>) for exactly one such process and returns its id.</summary>
    public static int WaitFor(string marker, string program, TimeSpan patience, Action? meanwhile = null)
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            var found = WithArgument(marker, program);
            if (found.Count == 1) return found[0];
            // Zero matches means keep polling; two or more fail at once, since no single id could
            // be returned.
            Assert.True(found.Count == 0, $"{found.Count} {program} processes for {marker}");
            Assert.True(DateTime.UtcNow < deadline, $"no {program} started for {marker}");
            meanwhile?.Invoke();
            Thread.Sleep(20);
        }
    }

    /// <summary>True when the process ended within <paramref name="patience"/> (a zombie counts as ended).</summary>
    public static bool EndsWithin(int id, TimeSpan patience, Action? meanwhile = null)
    {
        var deadline = DateTime.UtcNow + patience;
        while (IsRunning(id))
        {
            if (DateTime.UtcNow > deadline) return false;
            meanwhile?.Invoke();
            Thread.Sleep(20);
        }
        return true;
    }

    public static bool IsRunning(int id)
    {
        var stat = Read($"/proc/{id}/stat");
        // The name in parentheses may itself hold ')', so the state letter sits two characters
        // after the last one: "12 (a) b) S 1" gives 'S'. Empty text gives -1 and falls to 'Z', not
        // running.
        var state = stat.LastIndexOf(')') is var end and > 0 && end + 2 < stat.Length ? stat[end + 2] : 'Z';
        return state != 'Z' && state != 'X';
    }

    public static int ParentOf(int id)
    {
        var line = File.ReadLines($"/proc/{id}/status").First(l => l.StartsWith("PPid:", StringComparison.Ordinal));
        return int.Parse(line["PPid:".Length..].Trim());
    }

    private static string Read(string file)
    {
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
