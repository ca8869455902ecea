using Piano.Platform;

namespace Piano.Songs;

/// <summary>
/// The note guide's built-in tunes, in C major on the white keys: note value 0 to 6 is C D E F G A B,
/// in whichever octave the player touches it.
/// </summary>
public static class GuideTunes
{
    private const int C = 0, D = 1, E = 2, F = 3, G = 4, A = 5, B = 6;

    public static readonly int[] TwinkleTwinkle =
    {
        C, C, G, G, A, A, G, F, F, E, E, D, D, C,
        G, G, F, F, E, E, D, G, G, F, F, E, E, D,
        C, C, G, G, A, A, G, F, F, E, E, D, D, C,
    };

    public static readonly int[] OdeToJoy =
    {
        E, E, F, G, G, F, E, D, C, C, D, E, E, D, D,
        E, E, F, G, G, F, E, D, C, C, D, E, D, C, C,
    };

    public static readonly int[] MaryHadALittleLamb =
    {
        E, D, C, D, E, E, E, D, D, D, E, G, G,
        E, D, C, D, E, E, E, E, D, D, E, D, C,
    };

    public static readonly int[] FrereJacques =
    {
        C, D, E, C, C, D, E, C, E, F, G, E, F, G,
        G, A, G, F, E, C, G, A, G, F, E, C, C, G, C, C, G, C,
    };

    public static readonly int[] JingleBells =
    {
        E, E, E, E, E, E, E, G, C, D, E, F, F, F, F, F, E, E, E, E, D, D, E, D, G,
        E, E, E, E, E, E, E, G, C, D, E, F, F, F, F, F, E, E, E, E, G, G, F, D, C,
    };

    public static readonly int[] HappyBirthday =
    {
        G, G, A, G, C, B, G, G, A, G, D, C,
        G, G, G, E, C, B, A, F, F, E, C, D, C,
    };

    public static readonly int[] AuClairDeLaLune =
    {
        C, C, C, D, E, D, C, E, D, D, C,
        D, D, D, D, A, A, D, C, B, A, G,
        C, C, C, D, E, D, C, E, D, D, C,
    };

    public static readonly int[] HotCrossBuns =
    {
        E, D, C, E, D, C, C, C, C, C, D, D, D, D, E, D, C,
    };

    /// <summary>The eight tunes in the guide's order (tune 1 first).</summary>
    public static IReadOnlyList<int[]> All { get; } = new[]
    {
        TwinkleTwinkle, OdeToJoy, MaryHadALittleLamb, FrereJacques,
        JingleBells, HappyBirthday, AuClairDeLaLune, HotCrossBuns,
    };

    /// <summary>One colour per note value, C to B: a rainbow, so neighbouring notes never look alike.</summary>
    public static IReadOnlyList<Color> NoteColors { get; } = new[]
    {
        new Color(0.91f, 0.22f, 0.20f), new Color(0.98f, 0.55f, 0.13f), new Color(0.98f, 0.84f, 0.16f),
        new Color(0.28f, 0.74f, 0.30f), new Color(0.16f, 0.62f, 0.90f), new Color(0.30f, 0.33f, 0.80f),
        new Color(0.66f, 0.32f, 0.80f),
    };

    /// <summary>Titles in the same order, for labels beside the pictures.</summary>
    public static IReadOnlyList<string> Titles { get; } = new[]
    {
        "Twinkle Twinkle", "Ode to Joy", "Mary Had a Little Lamb", "Frère Jacques",
        "Jingle Bells", "Happy Birthday", "Au clair de la lune", "Hot Cross Buns",
    };
}
