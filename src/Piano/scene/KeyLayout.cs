using Piano.Platform;

namespace Piano.Scenes;

/// <summary>The 25 keys (two octaves and a top C): which are black, their shortcuts and their label texts.</summary>
public static class KeyLayout
{
    public const int KeyCount = 25;

    private static readonly bool[] BlackInOctave = { false, true, false, true, false, false, true, false, true, false, true, false };

    // Black keys sit a little off the boundary between their white neighbours, as on a real piano.
    private static readonly float[] BlackOffset = { 0f, -0.1f, 0f, 0.1f, 0f, 0f, -0.12f, 0f, 0f, 0f, 0.12f, 0f };

    private static readonly string[] Names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    private static readonly string[] Solfege = { "Do", "Do#", "Re", "Re#", "Mi", "Fa", "Fa#", "Sol", "Sol#", "La", "La#", "Si" };

    private static readonly Key[] Shortcuts =
    {
        Key.Z, Key.S, Key.X, Key.D, Key.C, Key.V, Key.G, Key.B, Key.H, Key.N, Key.J, Key.M,
        Key.Q, Key.Two, Key.W, Key.Three, Key.E, Key.R, Key.Five, Key.T, Key.Six, Key.Y, Key.Seven, Key.U, Key.I,
    };

    public static bool IsBlack(int keyId) => BlackInOctave[keyId % 12];

    public static Key Shortcut(int keyId) => Shortcuts[keyId];

    public static string NoteName(int keyId) => Names[keyId % 12];

    public static string SolfegeName(int keyId) => Solfege[keyId % 12];

    /// <summary>The note value the note guide knows a white key by (C..B = 0..6); black keys have none.</summary>
    public static int GuideValue(int keyId) => IsBlack(keyId) ? -1 : WhiteIndexInOctave(keyId % 12);

    /// <summary>Centre of the key across the keyboard, in white-key widths from the keyboard's middle.</summary>
    public static float CentreX(int keyId)
    {
        var whiteBefore = WhitesBefore(keyId);
        var left = -WhiteCount / 2f;
        return IsBlack(keyId)
            ? left + whiteBefore + BlackOffset[keyId % 12]
            : left + whiteBefore + 0.5f;
    }

    public static int WhiteCount => WhitesBefore(KeyCount);

    private static int WhitesBefore(int keyId)
    {
        var count = 0;
        for (var k = 0; k < keyId; k++)
            if (!IsBlack(k)) count++;
        return count;
    }

    private static int WhiteIndexInOctave(int semitone)
    {
        var index = 0;
        for (var s = 0; s < semitone; s++)
            if (!BlackInOctave[s]) index++;
        return index;
    }
}
