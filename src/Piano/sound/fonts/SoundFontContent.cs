using MeltySynth;

namespace Piano.Sound.Fonts;

/// <summary>What a parsed SoundFont must hold to make any sound: the parser accepts banks that never could.</summary>
public static class SoundFontContent
{
    /// <summary>Why the bank cannot sound, or null when it can.</summary>
    public static string? Problem(SoundFont font) =>
        font.SampleHeaders.Count == 0 ? "damaged (it holds no samples)"
        : font.SampleHeaders.All(sample => sample.SampleRate <= 0) ? "damaged (every sample has a rate of 0 Hz, so nothing would sound)"
        : null;
}
