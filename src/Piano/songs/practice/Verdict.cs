namespace Piano.Songs.Practice;

/// <summary>How one note of the melody went, or one press that matched no note (<see cref="Wrong"/>).</summary>
public enum Verdict
{
    OnTime,
    Early,
    Late,
    Missed,
    Wrong,
}
