namespace Piano.Music;

/// <summary>The one way the music model reports a text it cannot read.</summary>
internal static class MusicFormat
{
    public static FormatException Unreadable(string kind, string content) =>
        new($"\"{content}\" is not a {kind} text.");
}
