using Piano.Platform;

namespace Piano.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Directory.CreateTempSubdirectory("piano-settings-").FullName, "velto-piano");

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

        Assert.Equal(new[] { SettingsStore.FileName, SettingsStore.LockFileName }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.Contains("ClickId", watcher);
        var reopened = new SettingsStore(_folder);
        Assert.Equal(1, reopened.GetInt("ClickId"));
        Assert.Equal(40, reopened.GetInt("ClickInstrumentId"));
    }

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
        Assert.False(File.Exists(store.FilePath));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        store.SetInt("ClickId", 2);
        Assert.Equal(2, new SettingsStore(_folder).GetInt("ClickId"));
    }

    [Fact]
    public void DefaultFolderFollowsXdgConfigHome()
    {
        var previous = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/velto-piano", SettingsStore.DefaultFolder());
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Assert.EndsWith("/.config/velto-piano", SettingsStore.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", previous);
        }
    }
}
