namespace Piano.Platform;

public enum LogLevel
{
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Errors and warnings of one scene. Every entry is kept so tests can read what was logged;
/// hosts may echo entries to a writer as they arrive. Messages carry text from outside (file names,
/// titles, a resolver's words), so the echo shows control characters and bidirectional marks as escapes:
/// nothing logged can move the terminal's cursor, recolour it or reorder what it shows.
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>Where entries are echoed as they arrive (the desktop host uses standard error).</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>A copy of everything logged so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void Warning(string message) => Add(LogLevel.Warning, message);

    public void Error(string message) => Add(LogLevel.Error, message);

    public void Error(Exception exception) => Add(LogLevel.Error, exception.ToString());

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    private void Add(LogLevel level, string message)
    {
        lock (_gate) _entries.Add(new LogEntry(level, message));
        Echo?.WriteLine($"{level}: {Printable(message)}");
    }

    /// <summary>
    /// <paramref name="text"/> safe for a terminal: control characters, bidirectional marks and other
    /// invisible format characters as \u escapes. A line break stays one but the next line is indented,
    /// so it can never pass for an entry of its own.
    /// </summary>
    public static string Printable(string text)
    {
        if (!text.Any(NeedsEscape)) return text;
        var printable = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text.ReplaceLineEndings("\n"))
        {
            if (c == '\n') printable.Append("\n    ");
            else if (NeedsEscape(c)) printable.Append($"\\u{(int)c:X4}");
            else printable.Append(c);
        }
        return printable.ToString();
    }

    // Controls (C0, DEL, C1) and format characters (bidirectional marks and embeddings, zero-width joiners).
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;
}
