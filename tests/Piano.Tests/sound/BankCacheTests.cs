/*
 * Checks that BankCache builds the sound bank when its folder holds no usable copy, reads the
 * saved file otherwise, and clears out banks saved by other generators. The tests plant files in a
 * temporary folder, call Load and tell the source by the bank's name: Marker can only come from a
 * planted file.
 */
using MeltySynth;
using Piano.Sound.Bank;

namespace Piano.Tests.Sound;

public sealed class BankCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-bank-cache").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void BuildsOnceThenReadsTheSavedBank()
    {
        var cache = new BankCache(_folder);
        Assert.Equal(GeneratedBank.BankName, cache.Load().Info.BankName);
        Assert.True(File.Exists(cache.FilePath));
        // A different bank in the file shows that the next load reads it rather than building.
        File.WriteAllBytes(cache.FilePath, MarkerBank());
        Assert.Equal("Marker", new BankCache(_folder).Load().Info.BankName);
    }

    [Fact]
    public void DamagedFileIsBuiltAgainAndReplaced()
    {
        var cache = new BankCache(_folder);
        // The first 200 bytes are a bank cut short, so the file exists but cannot be read.
        File.WriteAllBytes(cache.FilePath, MarkerBank()[..200]);
        Assert.Equal(GeneratedBank.BankName, cache.Load().Info.BankName);
        Assert.Equal(GeneratedBank.BankName, new SoundFont(cache.FilePath).Info.BankName);
    }

    [Fact]
    public void BanksOfOtherGeneratorsAreRemoved()
    {
        var stale = Path.Combine(_folder, "generated-bank-0123456789abcdef0123456789abcdef.sf2");
        // The content is a readable bank, so it goes because of its name and not because of
        // damage.
        File.WriteAllBytes(stale, MarkerBank());
        var unrelated = Path.Combine(_folder, "notes.txt");
        File.WriteAllText(unrelated, "kept");
        new BankCache(_folder).Load();
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void UnwritableFolderStillGivesTheBank()
    {
        // A file at the folder's path blocks creating the folder, whatever rights the user has.
        var blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        Assert.Equal(GeneratedBank.BankName, new BankCache(blocked).Load().Info.BankName);
    }

    private static byte[] MarkerBank()
    {
        var writer = new Sf2Writer("Marker");
        // About 100 samples per period at 44000 Hz is 440 Hz, MIDI key 69, and 100 to 300 spans
        // two periods.
        var sample = writer.AddSample(new Sf2Sample("Tone", Enumerable.Range(0, 400).Select(i => (short)(8000 * Math.Sin(i * 0.0628))).ToArray(), 44000, 69, 100, 300));
        writer.AddPreset("Tone", 0, 0, writer.AddInstrument("Tone", new List<Sf2Zone> { new(sample, 0, 127, new ZoneSettings().Looped().Values) }));
        return writer.ToBytes();
    }
}
