using Piano.Platform;

namespace Piano.Music;

/// <summary>
/// A chord quality: the intervals above the root and the code that names it in chord texts.
/// Only the five shared qualities exist, so identity comparison is meaningful.
/// </summary>
public sealed class VeltoScale
{
    public static readonly VeltoScale MajorTriad = new("maj", 0, 4, 7);
    public static readonly VeltoScale MinorTriad = new("min", 0, 3, 7);
    public static readonly VeltoScale DiminishedTriad = new("dim", 0, 3, 6);
    public static readonly VeltoScale MajorSeventh = new("maj7", 0, 4, 7, 11);
    public static readonly VeltoScale MinorSeventh = new("min7", 0, 3, 7, 10);

    private static readonly VeltoScale[] _scales =
        { MajorTriad, MinorTriad, DiminishedTriad, MajorSeventh, MinorSeventh };

    public string Code { get; }

    public IReadOnlyList<int> Intervals { get; }

    private VeltoScale(string code, params int[] intervals)
    {
        Code = code;
        Intervals = intervals;
    }

    public static VeltoScale Random() => _scales[SharedRandom.Range(0, _scales.Length)];

    /// <summary>The quality whose code equals the text exactly (case-sensitive), or null.</summary>
    public static VeltoScale? Parse(string content)
    {
        foreach (var scale in _scales)
        {
            if (scale.Code == content)
                return scale;
        }
        return null;
    }

    public override string ToString() => Code;
}
