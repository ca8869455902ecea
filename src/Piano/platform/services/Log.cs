namespace Piano.Platform;

public enum LogLevel
{
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Errors and warnings of one scene. Every entry is kept so tests can read what was logged;
/// hosts may echo entries to a writer as they arrive.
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
        Echo?.WriteLine($"{level}: {message}");
    }
}
