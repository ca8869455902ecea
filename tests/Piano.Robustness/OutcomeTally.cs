using System.Text;
using Piano.Platform;

namespace Piano.Robustness;

/// <summary>How many damaged files ended each way, with one example message per outcome.</summary>
public sealed class OutcomeTally
{
    private readonly SortedDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _examples = new(StringComparer.Ordinal);

    public int Total { get; private set; }

    /// <summary>Cases that did not end in a handled outcome (crash, wrong output); empty when the game coped with all.</summary>
    public List<string> Faults { get; } = new();

    public TimeSpan Slowest { get; private set; }

    public IReadOnlyDictionary<string, int> Counts => _counts;

    /// <summary>Counts of what was checked besides the outcomes (cases run through the whole game, ...).</summary>
    public SortedDictionary<string, int> Checks { get; } = new(StringComparer.Ordinal);

    public void Checked(string what) => Checks[what] = Checks.GetValueOrDefault(what) + 1;

    public void Add(string outcome, string example, TimeSpan took)
    {
        Total++;
        _counts[outcome] = _counts.GetValueOrDefault(outcome) + 1;
        _examples.TryAdd(outcome, example);
        if (took > Slowest) Slowest = took;
    }

    public void Fault(string outcome, string what, TimeSpan took)
    {
        Add("FAULT: " + outcome, what, took);
        Faults.Add(what);
    }

    public string Report(string title)
    {
        var text = new StringBuilder();
        text.AppendLine($"{title}: {Total} cases, {Faults.Count} faults, slowest case {Slowest.TotalMilliseconds:F0} ms");
        foreach (var (outcome, count) in _counts)
            text.AppendLine($"  {count,7}  {outcome}  (e.g. {Shorten(_examples[outcome])})");
        foreach (var (what, count) in Checks) text.AppendLine($"  checked: {count} {what}");
        return text.ToString();
    }

    private static string Shorten(string message)
    {
        // Examples carry bytes of the damaged files: shown escaped, as the game's log shows them.
        var line = Log.Printable(message.ReplaceLineEndings(" "));
        return line.Length <= 150 ? line : line[..147] + "...";
    }
}
