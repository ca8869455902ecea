namespace Piano.Songs.Practice;

/// <summary>
/// The count of each verdict over a practice of <see cref="Notes"/> melody notes, and the points they
/// make: a note on time is worth one, early or late a half, and each wrong press takes a quarter away.
/// </summary>
public sealed class PracticeScore(int notes)
{
    private readonly int[] _counts = new int[Enum.GetValues<Verdict>().Length];

    public int Notes { get; } = notes;

    public int this[Verdict verdict] => _counts[(int)verdict];

    public void Add(Verdict verdict) => _counts[(int)verdict]++;

    /// <summary>0 to 100.</summary>
    public int Points
    {
        get
        {
            if (Notes == 0) return 0;
            var worth = this[Verdict.OnTime] + 0.5 * (this[Verdict.Early] + this[Verdict.Late]) - 0.25 * this[Verdict.Wrong];
            return Math.Clamp((int)Math.Round(100 * worth / Notes), 0, 100);
        }
    }
}
