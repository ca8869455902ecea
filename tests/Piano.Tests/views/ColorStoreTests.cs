/*
 * Checks that a colour written to the settings store as JSON text reads back equal, and that a
 * missing or damaged entry gives transparent black instead of an exception.
 */
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

public class ColorStoreTests
{
    private readonly SettingsStore _settings = new HeadlessHost().Scene.Settings;

    [Fact]
    public void AnAbsentKeyReadsAsTransparentBlack() => Assert.Equal(Color.Clear, ColorStore.GetColor(_settings, "PianoColor"));

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"r\":1}")]
    [InlineData("[1,2,3,4]")]
    public void ADamagedTextReadsAsTransparentBlack(string text)
    {
        _settings.SetText("PianoColor", text);
        Assert.Equal(Color.Clear, ColorStore.GetColor(_settings, "PianoColor"));
    }

    [Fact]
    public void ChannelsReadBackExactlyAndTheTextIsCompact()
    {
        // 127/255, 0.1 and 1/3 have no exact binary form, so the exact comparison below holds only
        // if the text keeps enough digits for each float.
        var color = new Color(127 / 255f, 0.1f, 1f / 3f, 1f);
        ColorStore.SetColor(_settings, "OtherColor", new Color(1f, 1f, 1f));
        ColorStore.SetColor(_settings, "OtherColor", color);
        Assert.Equal(color, ColorStore.GetColor(_settings, "OtherColor"));
        Assert.DoesNotContain(" ", _settings.GetText("OtherColor"));
        Assert.StartsWith("{\"r\":", _settings.GetText("OtherColor"));
    }
}
