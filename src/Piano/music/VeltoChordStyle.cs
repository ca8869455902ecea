using Piano.Platform;

namespace Piano.Music;

/// <summary>
/// One bar of accompaniment rhythm: per beat, a cell for each of four chord voices and three bass voices.
/// Cells: "_" start and hold, "." start and release after half a beat, "x" release, anything else nothing.
/// </summary>
public sealed class VeltoChordStyle
{
    // Rows are written one character per cell: chord rows have four, bass rows three.
    public static readonly VeltoChordStyle Once = new(
        new[] { "____", "    ", "    ", "    ", "    ", "    ", "    ", "    " },
        new[] { "_  ", "   ", "   ", "   ", "   ", "   ", "   ", "   " });

    // Its bass has two more rows than any bar reaches; they are kept as the style was written.
    public static readonly VeltoChordStyle BasicOne = new(
        new[] { "_   ", "    ", " __ ", "    ", "_   ", "    ", " __ ", "    " },
        new[] { "_  ", "   ", "   ", "   ", "   ", "   ", "   ", "   ", "   ", "   " });

    public static readonly VeltoChordStyle BasicTwo = new(
        new[] { "_   ", "    ", " _  ", "    ", "  _ ", "    ", " _  ", "    " },
        new[] { "_  ", "   ", "   ", "   ", "   ", "   ", "   ", "   " });

    public static readonly VeltoChordStyle DanceOne = new(
        new[] { "____", "    ", "    ", "____", "    ", "    ", "____", "    " },
        new[] { "_  ", "   ", "  _", "   ", "_  ", "   ", "  _", "   " });

    public static readonly VeltoChordStyle Reggaeton = new(
        new[] { "    ", "    ", "    ", "....", "    ", "    ", "____", "    " },
        new[] { "_  ", "   ", "   ", "   ", " _ ", "   ", "   ", "   " });

    private static readonly VeltoChordStyle[] _styles = { Once, BasicOne, BasicTwo, DanceOne, Reggaeton };

    public IReadOnlyList<IReadOnlyList<string>> Chord { get; }

    public IReadOnlyList<IReadOnlyList<string>> Bass { get; }

    private VeltoChordStyle(string[] chordRows, string[] bassRows)
    {
        Chord = chordRows.Select(ToCells).ToArray();
        Bass = bassRows.Select(ToCells).ToArray();
    }

    private static IReadOnlyList<string> ToCells(string row) => row.Select(cell => cell.ToString()).ToArray();

    public static VeltoChordStyle Random() => _styles[SharedRandom.Range(0, _styles.Length)];

    public IReadOnlyList<string> GetChord(int beat) => Chord[beat];

    public IReadOnlyList<string> GetBass(int beat) => Bass[beat];
}
