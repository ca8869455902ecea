using Piano.Robustness;
using Piano.Tests.Songs;

namespace Piano.Tests.Robustness;

/// <summary>
/// Damaged songs and settings files, the same ones every run, in the whole game: each ends in a
/// fallback the game goes on with (bench fuzz runs ten thousand of each).
/// </summary>
public sealed class DamagedFileTests
{
    [Fact]
    public void DamagedSongsPlayOrAreRefusedInOneLineWhileTheSongBeforeGoesOn()
    {
        using var harness = new MidiHarness();
        Outcomes.AssertCoped(harness.Run(30, Outcomes.Seed, longListenEvery: 30), 30, "plays", "refused");
    }

    [Fact]
    public void DamagedSettingsAreKeptAsideOrReadAsTheirDefaults()
    {
        using var harness = new SettingsHarness();
        var tally = harness.Run(60, Outcomes.Seed, gameEvery: 20);
        Outcomes.AssertCoped(tally, 60, "kept aside as .bad", "read; the damaged value as its default", "read; every value as stored");
        Assert.Equal(60 / 20, tally.Checks.Values.Sum());
    }
}

/// <summary>Damaged SoundFonts offered to the game's SoundFont load (no scene needed, so these run beside the others).</summary>
public sealed class DamagedSoundFontTests
{
    [Fact]
    public void DamagedSoundFontsAreTurnedAwayForTheNextCandidateOrTheGeneratedBank()
    {
        using var harness = new SoundFontHarness();
        const int cases = SoundFontHarness.GeneratedOnlyEvery * 3;
        var tally = harness.Run(cases, Outcomes.Seed);
        Outcomes.AssertCoped(tally, cases, "accepted and plays", "turned away (truncated", "turned away (the chunk", "turned away (cannot be read");
        Assert.Contains(tally.Counts.Keys, k => k.EndsWith("the generated bank plays", StringComparison.Ordinal));
    }
}

internal static class Outcomes
{
    public const int Seed = 17;

    public static void AssertCoped(OutcomeTally tally, int cases, params string[] outcomesExpected)
    {
        Assert.True(tally.Faults.Count == 0, tally.Report("faults"));
        Assert.Equal(cases, tally.Total);
        foreach (var outcome in outcomesExpected)
            Assert.True(tally.Counts.Keys.Any(k => k.StartsWith(outcome, StringComparison.Ordinal)), $"no case ended \"{outcome}\"\n{tally.Report("outcomes")}");
    }
}
