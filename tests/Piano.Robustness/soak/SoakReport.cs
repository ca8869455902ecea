using System.Text;

namespace Piano.Robustness.Soak;

/// <summary>What a soak did and met: actions by kind, errors and warnings logged, and managed memory over simulated time.</summary>
public sealed class SoakReport
{
    public double SimulatedSeconds { get; set; }

    public int Frames { get; set; }

    public int AudioBuffers { get; set; }

    public SortedDictionary<string, int> Actions { get; } = new(StringComparer.Ordinal);

    /// <summary>Each error logged, with the simulated time and the action under way.</summary>
    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    /// <summary>Managed bytes after a full collection, by simulated second.</summary>
    public List<(double Seconds, long Bytes)> Memory { get; } = new();

    /// <summary>Least-squares growth of the memory samples, in bytes per simulated minute.</summary>
    public double SlopeBytesPerMinute
    {
        get
        {
            if (Memory.Count < 2) return 0;
            var meanT = Memory.Average(m => m.Seconds);
            var meanB = Memory.Average(m => (double)m.Bytes);
            var covariance = Memory.Sum(m => (m.Seconds - meanT) * (m.Bytes - meanB));
            var variance = Memory.Sum(m => (m.Seconds - meanT) * (m.Seconds - meanT));
            return variance == 0 ? 0 : covariance / variance * 60;
        }
    }

    public void Did(string action) => Actions[action] = Actions.GetValueOrDefault(action) + 1;

    public string Format()
    {
        var text = new StringBuilder();
        text.AppendLine($"soak: {SimulatedSeconds:F0} s simulated, {Frames} frames, {AudioBuffers} audio buffers, {Actions.Values.Sum()} actions, {Errors.Count} errors, {Warnings.Count} warnings");
        text.AppendLine("  actions: " + string.Join(", ", Actions.Select(a => $"{a.Key} {a.Value}")));
        foreach (var error in Errors.Take(5)) text.AppendLine("  ERROR " + error);
        foreach (var warning in Warnings.Distinct().Take(5)) text.AppendLine("  warning " + warning);
        if (Memory.Count > 0)
        {
            text.AppendLine($"  managed memory after full collections: {Memory.Count} samples, first {Mib(Memory[0].Bytes)}, last {Mib(Memory[^1].Bytes)}, " +
                            $"min {Mib(Memory.Min(m => m.Bytes))}, max {Mib(Memory.Max(m => m.Bytes))}; slope {SlopeBytesPerMinute / 1024:F1} KiB per simulated minute");
            text.AppendLine("  samples (simulated s: MiB): " + string.Join(" ", Memory.Select(m => $"{m.Seconds:F0}:{m.Bytes / 1048576.0:F2}")));
        }
        return text.ToString();
    }

    private static string Mib(long bytes) => $"{bytes / 1048576.0:F2} MiB";
}
