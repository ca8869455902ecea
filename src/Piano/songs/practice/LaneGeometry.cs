namespace Piano.Songs.Practice;

/// <summary>
/// Where the bars of the practice lane lie: a note's bar reaches the hit line when the note starts,
/// and is as long as the note lasts, at <paramref name="UnitsPerSecond"/> of lane per song second.
/// Distances run from the hit line back along the lane; the lane is <paramref name="Length"/> long and a
/// bar is cut where it passes either end.
/// </summary>
public readonly record struct LaneGeometry(float UnitsPerSecond, float Length)
{
    /// <summary>Song seconds from the far end of the lane to the hit line.</summary>
    public double AheadSeconds => Length / UnitsPerSecond;

    /// <summary>The bar of <paramref name="note"/> at song time <paramref name="position"/>, or false when none of it shows.</summary>
    public bool TryBar(PracticeNote note, double position, out float near, out float far)
    {
        near = (float)Math.Max(0, (note.Start - position) * UnitsPerSecond);
        far = (float)Math.Min(Length, (note.End - position) * UnitsPerSecond);
        return far > near;
    }

    /// <summary>The first of <paramref name="notes"/> (in start order) whose bar may still show at <paramref name="position"/>.</summary>
    public static int FirstShown(IReadOnlyList<PracticeNote> notes, double position, double longestNote)
    {
        // Nothing that started more than the longest note ago can still be sounding.
        var from = position - longestNote;
        int low = 0, high = notes.Count;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (notes[middle].Start < from) low = middle + 1;
            else high = middle;
        }
        return low;
    }
}
