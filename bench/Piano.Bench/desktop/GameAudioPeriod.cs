using System.Globalization;

namespace Piano.Bench.Desktop;

/// <summary>The sound period the desktop benchmarks start the game with: <c>--audio-period N</c> on the bench's command line, else the game's own default.</summary>
public static class GameAudioPeriod
{
    public static int? Frames { get; set; }

    /// <summary>What to add to the game's command line.</summary>
    public static string[] Arguments => Frames is { } frames ? ["--audio-period", frames.ToString(CultureInfo.InvariantCulture)] : [];
}
