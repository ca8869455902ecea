namespace Piano.Songs.Practice;

/// <summary>
/// How a song is practised: <see cref="Listen"/> plays it all and the keys move by themselves;
/// <see cref="PlayAlong"/> plays all but the melody, which the player plays and is judged on;
/// <see cref="Wait"/> plays all but the melody and holds at each melody note until its key is pressed.
/// </summary>
public enum PracticeMode
{
    Listen,
    PlayAlong,
    Wait,
}
