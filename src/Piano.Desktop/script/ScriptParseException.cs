namespace Piano.Desktop.Script;

/// <summary>A script line that cannot be understood; the message names the line.</summary>
public sealed class ScriptParseException(string message) : Exception(message);
