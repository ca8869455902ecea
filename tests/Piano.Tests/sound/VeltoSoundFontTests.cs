/*
 * Checks that a VeltoSoundFont reports being empty in exact words, and that a failed load leaves
 * the bank in use untouched. Holder makes each one over a chosen asset folder with a log of its
 * own, and the generated bank serves as valid data.
 */
using Piano.Platform;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Tests.Sound;

public class VeltoSoundFontTests
{
    private static VeltoSoundFont Holder(string? assets = null) =>
        new(new Resources(assets ?? AppContext.BaseDirectory), new Log());

    [Fact]
    public void EmptyUntilLoadedWithTheExactMessage()
    {
        var holder = Holder();
        Assert.False(holder.IsLoaded);
        Assert.Equal("GeneralUserGS", holder.SoundFontFile);
        var error = Assert.Throws<InvalidOperationException>(() => holder.SoundFont);
        Assert.Equal("SoundFont is null! Use Load() to load SoundFont file into VeltoSoundFont", error.Message);
        holder.Load(new MemoryStream(GeneratedBank.Build()));
        Assert.True(holder.IsLoaded);
        Assert.Equal(GeneratedBank.BankName, holder.SoundFont.Info.BankName);
    }

    [Fact]
    public void FailedLoadsKeepTheSoundFontInUse()
    {
        // A real folder is needed because loading by name goes through Resources.
        var folder = Directory.CreateTempSubdirectory("velto-assets").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "bank.sf2"), GeneratedBank.Build());
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a SoundFont");
            var holder = Holder(folder);
            holder.Load("bank.sf2");
            var loaded = holder.SoundFont;
            Assert.Throws<FileNotFoundException>(() => holder.Load("missing.sf2"));
            // This file exists but is no bank, so it fails at a later stage than the missing one;
            // the exception's type is left open.
            Assert.ThrowsAny<Exception>(() => holder.Load("notes.txt"));
            Assert.Same(loaded, holder.SoundFont);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            Directory.Delete(folder, true);
        }
    }
}
