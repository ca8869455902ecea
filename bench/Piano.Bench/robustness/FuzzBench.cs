using Piano.Robustness;
using Piano.Robustness.Hostile;

namespace Piano.Bench.Robustness;

/// <summary>
/// The long run of the damaged-input harnesses: at least 10,000 damaged files of each kind, with the count of
/// each outcome; then every hostile odd file (pipes, links, devices, read-only places) once per reader.
/// </summary>
public static class FuzzBench
{
    public const int Seed = 20240610;

    public static void Run(int cases)
    {
        using (var settings = new SettingsHarness()) Console.Write(settings.Run(cases, Seed).Report("Settings files"));
        if (Environment.GetEnvironmentVariable("ONLY_SETTINGS") is not null) return;
        using (var midi = new MidiHarness()) Console.Write(midi.Run(cases, Seed).Report("MIDI files"));
        using (var soundFonts = new SoundFontHarness()) Console.Write(soundFonts.Run(cases, Seed).Report("SoundFont files"));
        using (var hostile = new HostileFileHarness()) Console.Write(hostile.Run().Report("Hostile odd files"));
    }
}
