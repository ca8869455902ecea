/*
 * Checks that SettingsStore keeps its values on disk, by saving through one store and reading
 * through another opened on the same folder. Some tests first put a damaged file, an oversized
 * file or a link in that folder, to see what the store does with it. One test lets two stores save
 * at the same time. The tests work in a temporary folder of their own, which Dispose removes.
 */
using Piano.Platform;

namespace Piano.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the parent exists at first, so a store must also cope with a folder that is not there
    /// yet.
    /// </summary>
    private readonly string _folder = Path.Combine(Directory.CreateTempSubdirectory("piano-settings-").FullName, "velto-piano");

    /// <summary>
    /// Deletes the parent, which also takes along files that a test put beside the settings folder.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);

    [Fact]
    public void IntsAndTextsSurviveARestart()
    {
        var store = new SettingsStore(_folder);
        Assert.False(store.HasKey("ClickId"));
        Assert.Equal(-1, store.GetInt("ClickId", -1));
        store.SetInt("ClickId", 7);
        store.SetText("PianoColor", "{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":1.0}");

        var reopened = new SettingsStore(_folder);

        Assert.True(reopened.HasKey("ClickId"));
        Assert.Equal(7, reopened.GetInt("ClickId"));
        Assert.Equal("{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":1.0}", reopened.GetText("PianoColor"));
        Assert.Equal("fallback", reopened.GetText("ClickId", "fallback")); // an integer is not a text
    }

    [Fact]
    public void EachChangeReplacesTheWholeFileThroughARename()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("ClickId", 1);
        File.WriteAllText(store.FilePath + ".tmp", "left over by a crash"); // a write that never got renamed
        var watcher = File.ReadAllText(store.FilePath);

        store.SetInt("ClickInstrumentId", 40);

        // Exactly these two files may remain, so the leftover temporary file must be gone.
        // GetFiles promises no order, hence the sort.
        Assert.Equal(new[] { SettingsStore.FileName, SettingsStore.LockFileName }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.Contains("ClickId", watcher);
        var reopened = new SettingsStore(_folder);
        Assert.Equal(1, reopened.GetInt("ClickId"));
        Assert.Equal(40, reopened.GetInt("ClickInstrumentId"));
    }

    /// <summary>
    /// The cases are JSON cut short, valid JSON that is not an object, no JSON at all, and one key
    /// given twice. The last is refused as a whole, with neither value picked.
    /// </summary>
    [Theory]
    [InlineData("{\"ClickId\": 3,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"ClickId\": 3, \"ClickId\": \"x\"}")]
    public void DamagedFileIsKeptAsideAndTheGameStartsEmpty(string damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), damaged);
        var log = new Log();

        var store = new SettingsStore(_folder, log);

        Assert.False(store.HasKey("ClickId"));
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(_folder, "settings.json.bad")));
        // The file was moved, not copied, which leaves the name free for the save below.
        Assert.False(File.Exists(store.FilePath));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        store.SetInt("ClickId", 2);
        Assert.Equal(2, new SettingsStore(_folder).GetInt("ClickId"));
    }

    [Fact]
    public void DefaultFolderFollowsXdgConfigHome()
    {
        Assert.Equal("/tmp/xdg-test/velto-piano", SettingsStore.DefaultFolder("/tmp/xdg-test"));
        Assert.EndsWith("/.config/velto-piano", SettingsStore.DefaultFolder(null));
        // A relative path is treated like a missing one and falls back to .config.
        Assert.EndsWith("/.config/velto-piano", SettingsStore.DefaultFolder("relative/path"));
        var fromEnvironment = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        Assert.Equal(SettingsStore.DefaultFolder(fromEnvironment), SettingsStore.DefaultFolder());
    }

    [Fact]
    public void ASaveNeverWritesThroughALinkAtTheTemporaryName()
    {
        Directory.CreateDirectory(_folder);
        var victim = Path.Combine(Path.GetDirectoryName(_folder)!, "victim.txt");
        File.WriteAllText(victim, "precious");
        // Writing through this link would overwrite the victim, and renaming the link into place
        // would turn the settings file into a link; the checks below cover both.
        File.CreateSymbolicLink(Path.Combine(_folder, SettingsStore.FileName + ".tmp"), victim);
        var store = new SettingsStore(_folder);

        store.SetInt("ClickId", 4);

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(store.FilePath).LinkTarget);
        Assert.Equal(4, new SettingsStore(_folder).GetInt("ClickId"));
    }

    [Fact]
    public void TwoGamesOnOneFolderKeepEachOthersChanges()
    {
        var logs = new[] { new Log(), new Log() };
        // Each store has its own object, so a save that wrote only what that object knew would
        // drop the other's keys.
        var stores = new[] { new SettingsStore(_folder, logs[0]), new SettingsStore(_folder, logs[1]) };
        const int changes = 150;

        // Each saves its own keys while the other saves, as two games running side by side do.
        Parallel.For(0, 2, game =>
        {
            for (var i = 0; i < changes; i++) stores[game].SetInt($"Game{game}Key{i % 10}", i);
        });

        Assert.All(logs, log => Assert.Empty(log.Entries));
        var after = new SettingsStore(_folder);
        for (var game = 0; game < 2; game++)
        for (var key = 0; key < 10; key++)
            Assert.Equal(changes - 10 + key, after.GetInt($"Game{game}Key{key}", -1));
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void ASettingsFileTooLargeToBeOneIsKeptAsideUnread()
    {
        Directory.CreateDirectory(_folder);
        // SetLength gives a file one byte over the limit without writing its content. It must be
        // closed before the store opens it.
        using (var file = File.Create(Path.Combine(_folder, SettingsStore.FileName))) file.SetLength(SettingsStore.MaxBytes + 1);
        var log = new Log();

        var store = new SettingsStore(_folder, log);

        Assert.False(store.HasKey("ClickId"));
        Assert.Contains("is too large", Assert.Single(log.Entries).Message);
        Assert.Equal(SettingsStore.MaxBytes + 1, new FileInfo(store.FilePath + ".bad").Length);
    }
}
