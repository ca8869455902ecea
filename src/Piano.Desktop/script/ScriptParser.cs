/*
 * Turns script text into the ordered list that ScriptPlayer walks through. Parse cuts the text
 * into lines, strips comments and passes what remains to ParseLine, which reads the time and the
 * verb and lets the verb pick the reader for its arguments. The class keeps no state. The first
 * line that does not fit throws a ScriptParseException, so a caller gets the whole script or none
 * of it. Numbers are read with the invariant culture, so "1.5" means the same under every locale.
 */
using System.Globalization;
using Raylib_cs;

namespace Piano.Desktop.Script;

/// <summary>
/// Reads the input script format: "TIME VERB [ARGS]" per line, '#' after a space (or at the start)
/// begins a comment, so links with fragments can still be typed.
/// </summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trim also drops the '\r' that a Windows line ending leaves behind. Blank and
            // comment-only lines are skipped but still counted, so i + 1 matches the line number
            // in an editor.
            var line = StripComment(lines[i]).Trim();
            if (line.Length > 0) actions.Add(ParseLine(i + 1, line));
        }

        // Stable: actions with equal times keep their order in the file.
        return actions.OrderBy(a => a.Time).ToList();
    }

    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            // "5 shot a#b.png" is kept whole, while "5 shot a.png #b" is cut to "5 shot a.png ".
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        }

        return line;
    }

    private static ScriptAction ParseLine(int number, string line)
    {
        // The limit of three leaves the spaces inside the last field alone: "2 type hello  world"
        // gives "2", "type" and "hello  world". The line is trimmed and not empty, so fields[0]
        // exists.
        var fields = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        // "NaN" parses as a double and passes the test against zero, so the finite check is needed
        // to refuse it; such a time could be neither sorted nor reached.
        if (!double.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
            || time < 0 || !double.IsFinite(time))
            throw Error(number, $"'{fields[0]}' is not a time in seconds");
        if (fields.Length < 2) throw Error(number, "an action is missing after the time");

        var verbName = fields[1];
        var rest = fields.Length > 2 ? fields[2].Trim() : "";
        var action = new ScriptAction(number, time, ParseVerb(number, verbName));
        // The last arm takes up, list and quit, where leftover text is an error rather than
        // silently ignored.
        return action.Verb switch
        {
            ScriptVerb.Down or ScriptVerb.Move or ScriptVerb.Click => action with { Target = ParseTarget(number, rest) },
            ScriptVerb.KeyDown or ScriptVerb.KeyUp => action with { Key = ParseKey(number, rest) },
            ScriptVerb.Type => action with { Text = rest.Length > 0 ? rest : throw Error(number, "type needs the text to type") },
            ScriptVerb.Shot => action with { Text = rest.Length > 0 ? rest : throw Error(number, "shot needs a file name") },
            ScriptVerb.Drop => action with { Text = rest.Length > 0 ? rest : throw Error(number, "drop needs a file name") },
            ScriptVerb.Size => action with { WindowSize = ParseSize(number, rest) },
            _ => rest.Length == 0 ? action : throw Error(number, $"{verbName} takes no arguments"),
        };
    }

    private static ScriptVerb ParseVerb(int number, string name) => name.ToLowerInvariant() switch
    {
        "down" => ScriptVerb.Down,
        "move" => ScriptVerb.Move,
        "up" => ScriptVerb.Up,
        "keydown" => ScriptVerb.KeyDown,
        "keyup" => ScriptVerb.KeyUp,
        "type" => ScriptVerb.Type,
        "click" => ScriptVerb.Click,
        "shot" => ScriptVerb.Shot,
        "drop" => ScriptVerb.Drop,
        "size" => ScriptVerb.Size,
        "list" => ScriptVerb.List,
        "quit" => ScriptVerb.Quit,
        _ => throw Error(number, $"unknown action '{name}'"),
    };

    private static ScriptTarget ParseTarget(int number, string rest)
    {
        // A lone "@" or a name containing a space falls through to the pixel reading, fails there
        // and gets the shared error below.
        if (rest.StartsWith('@') && rest.Length > 1 && !rest.Any(char.IsWhiteSpace))
            return ScriptTarget.Node(rest[1..]);

        var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
            return ScriptTarget.At(x, y);

        throw Error(number, $"expected @NodeName or X Y pixels, got '{rest}'");
    }

    private static (int Width, int Height) ParseSize(int number, string rest)
    {
        // Lower-casing lets "1024X768" pass. NumberStyles.None takes digits only, so "1024 x 768"
        // and signed numbers are refused, as is a number too big for an int.
        var parts = rest.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) && width > 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) && height > 0)
            return (width, height);
        throw Error(number, $"size expects WIDTHxHEIGHT in pixels, such as 1024x768 (got '{rest}')");
    }

    private static KeyboardKey ParseKey(int number, string rest)
    {
        // Enum.TryParse also accepts numbers such as "65" and comma-joined lists such as "A,B";
        // the digit and comma tests turn those away before it runs.
        if (rest.Length > 0 && !char.IsDigit(rest[0]) && !rest.Contains(',')
            && Enum.TryParse<KeyboardKey>(rest, ignoreCase: true, out var key) && key != KeyboardKey.Null
            && Enum.IsDefined(key))
            return key;
        throw Error(number, $"'{rest}' is not a key name (use Raylib names: Z, Two, Enter, Escape, ...)");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// switch arms and conditional expressions.
    /// </summary>
    private static ScriptParseException Error(int number, string message) => new($"script line {number}: {message}");
}
